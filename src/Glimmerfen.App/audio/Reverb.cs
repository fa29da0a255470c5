namespace Glimmerfen.App.Audio;

/// <summary>
/// A small mono room (Schroeder style): four damped feedback combs in parallel, then two all-passes to thicken the echoes.
/// Output is the reverberant signal only; mix it with <see cref="Processing.Blend"/>.
/// </summary>
public sealed class Reverb : IEffect
{
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassDelays = [556, 441];

    private readonly DelayLine[] combs;
    private readonly double[] combLow;
    private readonly DelayLine[] allPasses;
    private readonly double feedback, damping;

    /// <param name="roomSize">0..1: longer delays and a longer tail.</param>
    /// <param name="damping">0..1: how fast the highs die in the tail.</param>
    public Reverb(double roomSize = 0.6, double damping = 0.4)
    {
        double scale = 0.6 + 0.6 * roomSize;
        combs = CombDelays.Select(d => new DelayLine((int)(d * scale))).ToArray();
        combLow = new double[combs.Length];
        allPasses = AllPassDelays.Select(d => new DelayLine(d)).ToArray();
        feedback = 0.7 + 0.26 * roomSize;
        this.damping = damping;
    }

    public float Process(float input)
    {
        double x = input * 0.25, sum = 0;
        for (int c = 0; c < combs.Length; c++)
        {
            double delayed = combs[c].Read();
            combLow[c] = delayed * (1 - damping) + combLow[c] * damping;
            combs[c].Write(x + combLow[c] * feedback);
            sum += delayed;
        }
        foreach (var ap in allPasses)
        {
            double delayed = ap.Read();
            ap.Write(sum + delayed * 0.5);
            sum = delayed - sum;
        }
        return (float)sum;
    }
}

/// <summary>Feedback echo with a low-pass in the loop, so each repeat is softer and darker.</summary>
public sealed class Echo : IEffect
{
    private readonly DelayLine line;
    private readonly LowPass tone;
    private readonly double feedback;

    public Echo(double delaySeconds, double feedback = 0.35, double toneHz = 5000)
    {
        line = new DelayLine(Math.Max(1, AudioFormat.Samples(delaySeconds)));
        tone = new LowPass(toneHz);
        this.feedback = feedback;
    }

    public float Process(float input)
    {
        double delayed = line.Read();
        line.Write(input + tone.Process((float)delayed) * feedback);
        return (float)delayed;
    }
}

/// <summary>A fixed ring buffer: read the oldest sample, then write the newest in its place.</summary>
internal sealed class DelayLine
{
    private readonly double[] buffer;
    private int index;

    public DelayLine(int length) => buffer = new double[length];

    public double Read() => buffer[index];

    public void Write(double value)
    {
        buffer[index] = value;
        if (++index == buffer.Length) index = 0;
    }
}
