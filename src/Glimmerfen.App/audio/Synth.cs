namespace Glimmerfen.App.Audio;

/// <summary>Renders <see cref="Tone"/>s into float samples (−1..1, before mastering).</summary>
public static class Synth
{
    /// <summary>
    /// FM depth is capped so the strong sidebands (about index + 2 of them) stay below this: above it they add only fizz,
    /// and past Nyquist they would fold back as aliasing. High notes therefore come out as purer tones.
    /// </summary>
    public const double FmCeilingHz = 12000;

    /// <summary>
    /// Sweeps, vibrato and the envelope update every few samples (5.5 kHz control rate; the envelope is interpolated
    /// in between): far faster than the ear follows, and much cheaper than exact curves per sample.
    /// </summary>
    private const int ControlInterval = 8;

    public static float[] Render(Tone tone)
    {
        var samples = new float[AudioFormat.Samples(tone.TotalSeconds)];
        var carrier = new Oscillator(tone.Wave, tone.StartPhase, tone.Seed);
        var chorus = new Oscillator(tone.Wave, tone.StartPhase + 0.37, tone.Seed * 7919 + 13);
        var modulator = new Oscillator(Waveform.Sine);
        double detune = Math.Pow(2, tone.DetuneCents / 1200);
        double sweepSamples = AudioFormat.Samples(tone.SweepTime > 0 ? tone.SweepTime : tone.TotalSeconds);
        double sweepOctaves = tone.EndFrequency > 0 ? Math.Log2(tone.EndFrequency / tone.Frequency) : 0;
        bool steady = sweepOctaves == 0 && tone.VibratoDepth == 0;
        double vibratoStep = 2 * Math.PI * tone.VibratoRate / AudioFormat.SampleRate;
        double fmIndex = tone.FmIndex;
        double fmFall = tone.FmDecay > 0 ? Math.Exp(-4.605 / (tone.FmDecay * AudioFormat.SampleRate)) : 1;
        double frequency = tone.Frequency;
        double level = 0, levelStep = 0;

        for (int i = 0; i < samples.Length; i++)
        {
            if (i % ControlInterval == 0)
            {
                double next = tone.Envelope.Level(AudioFormat.Seconds(i + ControlInterval), tone.Duration);
                level = tone.Envelope.Level(AudioFormat.Seconds(i), tone.Duration);
                levelStep = (next - level) / ControlInterval;
            }
            if (!steady && i % ControlInterval == 0)
            {
                double octaves = sweepOctaves * Math.Min(i / sweepSamples, 1);
                if (tone.VibratoDepth > 0) octaves += tone.VibratoDepth / 12 * Math.Sin(vibratoStep * i);
                frequency = tone.Frequency * Math.Pow(2, octaves);
            }

            double pm = 0;
            if (fmIndex > 1e-4)
            {
                double modulatorHz = frequency * tone.FmRatio;
                double index = Math.Min(fmIndex, Math.Max(0, (FmCeilingHz - frequency) / modulatorHz - 2));
                pm = index * modulator.Next(modulatorHz) / (2 * Math.PI);
                fmIndex *= fmFall;
            }

            double value = carrier.Next(frequency, pm);
            if (tone.DetuneCents != 0) value = 0.5 * (value + chorus.Next(frequency * detune, pm));
            samples[i] = (float)(value * level * tone.Gain);
            level += levelStep;
        }
        return samples;
    }
}
