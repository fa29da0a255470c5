namespace Glimmerfen.App.Audio;

/// <summary>The game's instrument palette: small, named recipes built from <see cref="Tone"/>s that clips and music share.</summary>
public static class Voices
{
    /// <summary>Candy pluck: an FM-bright attack that melts into a pure sine.</summary>
    public static float[] Pluck(double hz, double decay = 0.25, double gain = 1) => Synth.Render(new Tone
    {
        Frequency = hz, Duration = decay, Envelope = Envelope.Pluck(decay), Gain = gain,
        FmRatio = 1, FmIndex = 2.2, FmDecay = decay * 0.35,
    });

    /// <summary>Glassy bell: an inharmonic FM partial on top of a clean fundamental, the shimmer dying first.</summary>
    public static float[] Bell(double hz, double decay = 0.6, double gain = 1, double brightness = 1.6)
    {
        var body = Synth.Render(new Tone
        {
            Frequency = hz, Duration = decay, Envelope = Envelope.Pluck(decay, 0.001), Gain = gain,
            FmRatio = 3.5, FmIndex = brightness, FmDecay = decay * 0.4,
        });
        var octave = Synth.Render(Tone.Of(hz * 2, decay * 0.4, Envelope.Pluck(decay * 0.4, 0.001), gain: gain * 0.25));
        return Layer(body, octave);
    }

    /// <summary>Wooden mallet (marimba-like): a knock of upper partials over a round, quickly fading sine.</summary>
    public static float[] Mallet(double hz, double decay = 0.35, double gain = 1) => Synth.Render(new Tone
    {
        Frequency = hz, Duration = decay, Envelope = Envelope.Pluck(decay, 0.0015), Gain = gain,
        FmRatio = 4, FmIndex = 1.3, FmDecay = 0.04,
    });

    /// <summary>Music box tine: fundamental, a soft octave and a brief twelfth for the metallic tick.</summary>
    public static float[] MusicBox(double hz, double decay = 0.9, double gain = 1) => Layer(
        Synth.Render(Tone.Of(hz, decay, Envelope.Pluck(decay, 0.001), gain: gain)),
        Synth.Render(Tone.Of(hz * 2, decay * 0.5, Envelope.Pluck(decay * 0.5, 0.001), gain: gain * 0.3)),
        Synth.Render(Tone.Of(hz * 3, 0.08, Envelope.Pluck(0.08, 0.001), gain: gain * 0.15)));

    /// <summary>Soft pad: detuned triangles that swell in, low-passed to stay behind the melody.</summary>
    public static float[] Pad(double hz, double seconds, double gain = 1, double attack = 0.25, double release = 0.35) =>
        Filter.LowPass(Synth.Render(new Tone
        {
            Wave = Waveform.Triangle, Frequency = hz, Duration = seconds, Gain = gain, DetuneCents = 7,
            Envelope = Envelope.Swell(attack, release, 0.8), VibratoRate = 4.5, VibratoDepth = 0.03,
        }), 2200);

    /// <summary>Round bass: sine with a little triangle for definition on small speakers.</summary>
    public static float[] Bass(double hz, double seconds, double gain = 1) => Layer(
        Synth.Render(new Tone { Frequency = hz, Duration = seconds, Envelope = new Envelope(0.004, seconds * 1.5, 0.4, 0.06), Gain = gain }),
        Filter.LowPass(Synth.Render(new Tone
        {
            Wave = Waveform.Triangle, Frequency = hz, Duration = seconds, Envelope = new Envelope(0.004, seconds, 0.2, 0.06), Gain = gain * 0.35,
        }), 900));

    /// <summary>Pop: a sine that drops an octave in a few milliseconds, the way a bubble of gum bursts.</summary>
    public static float[] Pop(double hz, double decay = 0.12, double gain = 1) => Synth.Render(new Tone
    {
        Frequency = hz * 2, EndFrequency = hz, SweepTime = 0.018, Duration = decay,
        Envelope = Envelope.Pluck(decay, 0.0015), Gain = gain,
    });

    /// <summary>Bubble: a sine that rises quickly, as air bubbles in liquid do.</summary>
    public static float[] Bubble(double hz, double seconds = 0.06, double rise = 2.2, double gain = 1) => Synth.Render(new Tone
    {
        Frequency = hz, EndFrequency = hz * rise, SweepTime = seconds, Duration = seconds * 0.6,
        Envelope = new Envelope(0.004, seconds, 0, seconds * 0.4), Gain = gain,
    });

    /// <summary>Boom: a sine whose pitch falls fast, like a soft kick drum.</summary>
    public static float[] Boom(double fromHz = 150, double toHz = 48, double decay = 0.35, double gain = 1) => Synth.Render(new Tone
    {
        Frequency = fromHz, EndFrequency = toHz, SweepTime = decay * 0.3, Duration = decay,
        Envelope = Envelope.Pluck(decay, 0.003), Gain = gain,
    });

    /// <summary>A burst of noise kept between two frequencies.</summary>
    public static float[] Noise(double seconds, Envelope envelope, double lowHz, double highHz, uint seed = 7, double gain = 1, int poles = 2) =>
        Filter.BandPass(Synth.Render(new Tone { Wave = Waveform.Noise, Duration = seconds, Envelope = envelope, Gain = gain, Seed = seed }), lowHz, highHz, poles);

    /// <summary>
    /// Sparkle: <paramref name="count"/> tiny bell pings from a major pentatonic between two MIDI notes, scattered
    /// (or climbing, when <paramref name="rising"/>) over <paramref name="seconds"/>.
    /// </summary>
    public static float[] Sparkle(double seconds, int count, int lowMidi, int highMidi, uint seed, double gain = 1, bool rising = false)
    {
        int[] pentatonic = [0, 2, 4, 7, 9];
        var notes = Enumerable.Range(lowMidi, highMidi - lowMidi + 1).Where(m => pentatonic.Contains(((m % 12) + 12) % 12)).ToArray();
        var random = new Random((int)seed);
        var mix = new Mix(seconds + 0.25);
        for (int i = 0; i < count; i++)
        {
            double progress = count == 1 ? 0 : i / (double)(count - 1);
            double at = rising ? progress * seconds : random.NextDouble() * seconds;
            int note = rising ? notes[(int)Math.Round(progress * (notes.Length - 1))] : notes[random.Next(notes.Length)];
            double level = gain * (0.55 + 0.45 * random.NextDouble());
            mix.Add(Bell(Pitch.Hz(note), 0.18, level, brightness: 0.9), at);
        }
        return mix.Samples;
    }

    /// <summary>Sums clips that all start together.</summary>
    public static float[] Layer(params float[][] clips)
    {
        var mix = new Mix(clips.Max(c => c.Length));
        foreach (var clip in clips) mix.AddAt(clip, 0);
        return mix.Samples;
    }
}
