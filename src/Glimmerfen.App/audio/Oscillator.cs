namespace Glimmerfen.App.Audio;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// A phase-accumulating oscillator. Square and saw use PolyBLEP corrections at their jumps so high
/// notes and fast sweeps do not fold back as aliasing; noise is a seeded xorshift, so every render repeats exactly.
/// </summary>
public struct Oscillator
{
    private readonly Waveform wave;
    private double phase;
    private uint noise;

    public Oscillator(Waveform wave, double startPhase = 0, uint seed = 0x9E3779B9)
    {
        this.wave = wave;
        phase = startPhase - Math.Floor(startPhase);
        noise = seed == 0 ? 1u : seed;
    }

    /// <param name="frequency">Hz for this sample.</param>
    /// <param name="phaseOffset">Phase modulation in cycles (used for FM voices).</param>
    public float Next(double frequency, double phaseOffset = 0)
    {
        double dt = Math.Min(frequency / AudioFormat.SampleRate, 0.5);
        double p = phase;
        if (phaseOffset != 0)
        {
            p += phaseOffset;
            p -= Math.Floor(p);
        }
        double value = wave switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => 4 * Math.Abs(Wrap(p + 0.75) - 0.5) - 1,
            Waveform.Square => (p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep(Wrap(p + 0.5), dt),
            Waveform.Saw => 2 * p - 1 - Blep(p, dt),
            _ => NextNoise(),
        };
        phase += dt;
        if (phase >= 1) phase -= 1;
        return (float)value;
    }

    private static double Wrap(double p) => p >= 1 ? p - 1 : p;

    private double NextNoise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return noise / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>Polynomial band-limited step: smooths a unit jump over the sample on each side of it.</summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
