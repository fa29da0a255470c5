/*
 * Renders the default take of each clip on first use and shares the arrays between the audio
 * tests, so a test must copy a clip before processing it in place. The name lists feed theories
 * and need only the catalogue, not the renders. The measuring helpers work on any signal.
 */
using System.Collections.Concurrent;
using Glimmerfen.App.Audio;

namespace Glimmerfen.App.Tests.Audio;

/// <summary>Renders every clip once for all audio tests (the music takes a while), and measures signals.</summary>
public static class SoundSamples
{
    private static readonly Lazy<IReadOnlyDictionary<string, float[]>> all = new(() =>
    {
        // Clips finish on several threads at once, which a plain Dictionary would not survive.
        var rendered = new ConcurrentDictionary<string, float[]>();
        Parallel.ForEach(GameSounds.Names, name => rendered[name] = GameSounds.Render(name));
        return rendered;
    });

    public static IReadOnlyDictionary<string, float[]> All => all.Value;

    /// <summary>
    /// Looping effects are left out because they need not start and end at silence.
    /// </summary>
    public static TheoryData<string> Effects() => Data(GameSounds.Effects.Where(n => !GameSounds.IsLoop(n)));
    public static TheoryData<string> Loops() => Data(GameSounds.Names.Where(GameSounds.IsLoop));
    public static TheoryData<string> Names() => Data(GameSounds.Names);

    /// <summary>Amplitude (0..1 for a full-scale sine) of one frequency in the signal, by the Goertzel recurrence.</summary>
    public static double Amplitude(ReadOnlySpan<float> samples, double hz)
    {
        double w = 2 * Math.PI * hz / AudioFormat.SampleRate, coefficient = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (float x in samples)
        {
            double s0 = x + coefficient * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // Squared magnitude at hz. A full-scale sine over N samples reaches N / 2, so the scaling
        // below returns 1. Rounding can leave a tiny negative value, which Max stops from becoming
        // NaN.
        double power = s1 * s1 + s2 * s2 - coefficient * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(power, 0)) / samples.Length;
    }

    public static double Db(double gain) => AudioFormat.GainToDb(gain);

    private static TheoryData<string> Data(IEnumerable<string> names)
    {
        var data = new TheoryData<string>();
        foreach (var name in names) data.Add(name);
        return data;
    }
}
