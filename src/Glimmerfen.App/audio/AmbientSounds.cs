namespace Glimmerfen.App.Audio;

/// <summary>Loops of weather and background.</summary>
internal static class AmbientSounds
{
    public const double RainSeconds = 1.0;

    /// <summary>A bed of soft filtered noise with scattered droplets; rendered as a loop, so it repeats without a seam.</summary>
    public static float[] Rain()
    {
        var bed = new Mix(RainSeconds, looped: true);
        bed.AddAt(CrossfadedNoise(AudioFormat.Samples(RainSeconds), AudioFormat.Samples(0.1), seed: 101), 0);
        // Soft rain is dark: a steep roll-off above 2.5 kHz, and no rumble below 300 Hz.
        Processing.ApplyLooped(bed.Samples, new HighPass(300));
        Processing.ApplyLooped(bed.Samples, new HighPass(300));
        for (int pole = 0; pole < 4; pole++) Processing.ApplyLooped(bed.Samples, new LowPass(2500));

        var rain = new Mix(RainSeconds, looped: true).AddAt(bed.Samples, 0, 1.2);
        var random = new Random(103);
        for (int i = 0; i < 70; i++)
        {
            double hz = 1200 + random.NextDouble() * 3000;
            double decay = 0.008 + random.NextDouble() * 0.02;
            var drop = Synth.Render(new Tone
            {
                Frequency = hz, EndFrequency = hz * 1.25, Duration = decay, Envelope = Envelope.Pluck(decay, 0.001),
                Gain = 0.04 + 0.1 * random.NextDouble(),
            });
            rain.Add(drop, random.NextDouble() * RainSeconds);
        }
        return Processing.Blend(rain.Samples, new Reverb(0.4, 0.6), 0.3, looped: true);
    }

    /// <summary>
    /// White noise one loop plus <paramref name="overlap"/> long, faded in and out with equal-power curves: wrapped into a
    /// looped mix, the two uncorrelated ends overlap and keep the level constant across the seam.
    /// </summary>
    private static float[] CrossfadedNoise(int length, int overlap, uint seed)
    {
        var noise = Synth.Render(new Tone { Wave = Waveform.Noise, Duration = AudioFormat.Seconds(length + overlap), Envelope = new Envelope(0, 0, 1, 0), Seed = seed });
        noise = noise[..(length + overlap)];
        for (int i = 0; i < overlap; i++)
        {
            double u = (i + 0.5) / overlap * Math.PI / 2;
            noise[i] *= (float)Math.Sin(u);
            noise[length + i] *= (float)Math.Cos(u);
        }
        return noise;
    }
}
