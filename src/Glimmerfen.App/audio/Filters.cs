namespace Glimmerfen.App.Audio;

/// <summary>A sample-by-sample effect; buffers run through it with <see cref="Processing"/>.</summary>
public interface IEffect
{
    float Process(float input);
}

/// <summary>One-pole low-pass (6 dB per octave): rounds off highs without ringing.</summary>
public sealed class LowPass : IEffect
{
    private double coefficient, state;

    public LowPass(double cutoffHz) => Cutoff = cutoffHz;

    public double Cutoff
    {
        set => coefficient = 1 - Math.Exp(-2 * Math.PI * Math.Clamp(value, 1, AudioFormat.SampleRate * 0.49) / AudioFormat.SampleRate);
    }

    public float Process(float input) => (float)(state += coefficient * (input - state));
}

/// <summary>One-pole high-pass: the input minus its low-passed self.</summary>
public sealed class HighPass : IEffect
{
    private readonly LowPass low;

    public HighPass(double cutoffHz) => low = new LowPass(cutoffHz);

    public double Cutoff { set => low.Cutoff = value; }

    public float Process(float input) => input - low.Process(input);
}

/// <summary>Filters applied over whole buffers, in place; <c>poles</c> cascades the one-pole stage for a steeper slope.</summary>
public static class Filter
{
    public static float[] LowPass(float[] samples, double cutoffHz, int poles = 1) => Cascade(samples, poles, () => new LowPass(cutoffHz));
    public static float[] HighPass(float[] samples, double cutoffHz, int poles = 1) => Cascade(samples, poles, () => new HighPass(cutoffHz));
    public static float[] BandPass(float[] samples, double lowHz, double highHz, int poles = 1) =>
        LowPass(HighPass(samples, lowHz, poles), highHz, poles);

    /// <summary>Low-pass whose cutoff follows a curve of time in seconds (sweeps, wah, a whoosh's rising band).</summary>
    public static float[] LowPassCurve(float[] samples, Func<double, double> cutoffAt, int poles = 1)
    {
        var stages = Enumerable.Range(0, poles).Select(_ => new LowPass(cutoffAt(0))).ToArray();
        for (int i = 0; i < samples.Length; i++)
        {
            double cutoff = cutoffAt(AudioFormat.Seconds(i));
            float x = samples[i];
            foreach (var stage in stages)
            {
                stage.Cutoff = cutoff;
                x = stage.Process(x);
            }
            samples[i] = x;
        }
        return samples;
    }

    /// <summary>High-pass whose cutoff follows a curve: the input minus its curve-low-passed self.</summary>
    public static float[] HighPassCurve(float[] samples, Func<double, double> cutoffAt, int poles = 1)
    {
        var lows = LowPassCurve((float[])samples.Clone(), cutoffAt, poles);
        for (int i = 0; i < samples.Length; i++) samples[i] -= lows[i];
        return samples;
    }

    private static float[] Cascade(float[] samples, int poles, Func<IEffect> stage)
    {
        for (int p = 0; p < poles; p++) Processing.Apply(samples, stage());
        return samples;
    }
}
