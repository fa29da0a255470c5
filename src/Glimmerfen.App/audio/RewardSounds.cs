/*
 * Synthesises the reward and end-of-level clips as raw samples, which GameSounds.Render then
 * trims, fades and levels. The clip methods share no state: they build a fresh Mix, add voices at
 * times in seconds, and blend reverb over the sum in place as the last step, so a voice added
 * after that would stay dry. The Mix length is a hard limit that cuts late notes and reverb tails.
 * Brass is a helper for the BoosterAward chord.
 */
namespace Glimmerfen.App.Audio;

/// <summary>Clips that reward the player: collecting, goals, stars, boosters, and the end of a level.</summary>
internal static class RewardSounds
{
    public static float[] Collectable()
    {
        var mix = new Mix(0.75);
        int[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            // The run climbs C6, E6, G6, C7; the top note starts at 0.165 s and gets the longer
            // ring, which carries the rest of the 0.75 s clip.
            bool last = i == notes.Length - 1;
            double hz = Pitch.Hz(notes[i]);
            mix.Add(Voices.Mallet(hz, last ? 0.45 : 0.18, 0.7), i * 0.055)
               .Add(Voices.Bell(hz, last ? 0.5 : 0.15, 0.3, 1.0), i * 0.055);
        }
        return Processing.Blend(mix.Samples, new Reverb(0.45, 0.4), 0.3);
    }

    public static float[] ReachedGoal()
    {
        var mix = new Mix(0.85)
            .Add(Voices.Bell(Pitch.Hz("B5"), 0.32, 0.8, 1.3), 0)
            .Add(Voices.Pluck(Pitch.Hz("B5"), 0.2, 0.3), 0)
            .Add(Voices.Bell(Pitch.Hz("E6"), 0.62, 1.0, 1.3), 0.13)
            .Add(Voices.Pluck(Pitch.Hz("E6"), 0.35, 0.35), 0.13);
        return Processing.Blend(mix.Samples, new Reverb(0.5, 0.4), 0.3);
    }

    public static float[] StarProgressBar()
    {
        var mix = new Mix(0.6);
        string[] notes = ["C7", "G6", "E7", "C7", "G7"];
        // Starts are 45 ms apart; from i = 0 to 4 the bell's second argument grows from 0.14 to
        // 0.30 while its third drops from 0.8 to 0.4.
        for (int i = 0; i < notes.Length; i++)
            mix.Add(Voices.Bell(Pitch.Hz(notes[i]), 0.14 + 0.04 * i, 0.8 - 0.1 * i, 0.8), i * 0.045);
        mix.Add(Synth.Render(new Tone
        {
            Frequency = Pitch.Hz("E7"), Duration = 0.2, Envelope = Envelope.Swell(0.08, 0.18, 1), VibratoRate = 14, VibratoDepth = 0.15, Gain = 0.12,
        }), 0.05);
        return Processing.Blend(mix.Samples, new Reverb(0.5, 0.35), 0.35);
    }

    public static float[] BoosterAward()
    {
        var mix = new Mix(1.05);
        string[] grace = ["G5", "C6", "E6"];
        for (int i = 0; i < grace.Length; i++) mix.Add(Voices.Pluck(Pitch.Hz(grace[i]), 0.1, 0.4), i * 0.035);
        // The three grace notes start at 0, 0.035 and 0.07 s, so 0.105 is the next step of that
        // rhythm; if their spacing or count changes, this must move too.
        const double hit = 0.105;
        foreach (int note in Chord.Parse("C").Notes(5).Append(84))
        {
            mix.Add(Brass(Pitch.Hz(note), 0.3, 0.22), hit)
               .Add(Voices.Bell(Pitch.Hz(note + 12), 0.5, 0.18, 1.1), hit);
        }
        mix.Add(Voices.Boom(130, 50, 0.3, 0.5), hit)
           .Add(Voices.Sparkle(0.55, 12, 84, 103, seed: 51, gain: 0.25, rising: true), hit + 0.03);
        return Processing.Blend(mix.Samples, new Reverb(0.6, 0.4), 0.3);
    }

    public static float[] Win()
    {
        var mix = new Mix(1.15);
        string[] run = ["C5", "E5", "G5"];
        for (int i = 0; i < run.Length; i++)
            mix.Add(Voices.Mallet(Pitch.Hz(run[i]), 0.2, 0.7), i * 0.1).Add(Voices.Pluck(Pitch.Hz(run[i]) * 2, 0.12, 0.15), i * 0.1);
        // The run uses 0.1 s steps, so 0.3 is where a fourth note would fall, and C6 completes C5,
        // E5, G5 in time.
        const double land = 0.3;
        mix.Add(Voices.Mallet(Pitch.Hz("C6"), 0.6, 0.8), land)
           .Add(Voices.Bell(Pitch.Hz("C6"), 0.7, 0.45, 1.2), land)
           .Add(Voices.Bass(Pitch.Hz("C3"), 0.45, 0.5), land);
        foreach (int note in Chord.Parse("C").Notes(4)) mix.Add(Voices.Pad(Pitch.Hz(note), 0.4, 0.14, attack: 0.05), land);
        mix.Add(Voices.Sparkle(0.45, 10, 84, 103, seed: 61, gain: 0.2), land + 0.05);
        return Processing.Blend(mix.Samples, new Reverb(0.55, 0.4), 0.3);
    }

    public static float[] Lose()
    {
        var mix = new Mix(1.1);
        (string note, double at, double decay)[] phrase = [("E5", 0, 0.25), ("D5", 0.17, 0.25), ("C5", 0.34, 0.25), ("A4", 0.51, 0.5)];
        foreach (var (note, at, decay) in phrase)
            mix.Add(Voices.Mallet(Pitch.Hz(note), decay, 0.6), at).Add(Voices.MusicBox(Pitch.Hz(note), decay, 0.3), at);
        // This tone starts with the last phrase note at 0.51 s and sinks from 440 to 431.2 Hz,
        // about a third of a semitone, so the ending droops.
        mix.Add(Synth.Render(new Tone
        {
            Frequency = Pitch.Hz("A4"), EndFrequency = Pitch.Hz("A4") * 0.98, Duration = 0.3, Envelope = Envelope.Swell(0.06, 0.22, 0.7),
            VibratoRate = 5, VibratoDepth = 0.12, Gain = 0.15,
        }), 0.51);
        foreach (int note in Chord.Parse("Am").Notes(3)) mix.Add(Voices.Pad(Pitch.Hz(note), 0.5, 0.1, attack: 0.2), 0.3);
        return Processing.Blend(mix.Samples, new Reverb(0.55, 0.5), 0.3);
    }

    public static float[] Compliment()
    {
        var mix = new Mix(1.0);
        foreach (int note in Chord.Parse("G").Notes(4)) mix.Add(Voices.Pluck(Pitch.Hz(note), 0.1, 0.3), 0);
        // The G chord at 0 resolves to C here, dominant to tonic; the C voices share this one time
        // so that they land together.
        const double da = 0.14;
        foreach (int note in Chord.Parse("C").Notes(5).Append(84))
        {
            mix.Add(Voices.Pluck(Pitch.Hz(note), 0.4, 0.3), da)
               .Add(Voices.Bell(Pitch.Hz(note), 0.55, 0.2, 1.0), da)
               .Add(Voices.Pad(Pitch.Hz(note - 12), 0.35, 0.08, attack: 0.03), da);
        }
        mix.Add(Voices.Boom(140, 60, 0.22, 0.3), da)
           .Add(Voices.Sparkle(0.5, 12, 86, 105, seed: 71, gain: 0.25, rising: true), da + 0.02);
        return Processing.Blend(mix.Samples, new Reverb(0.55, 0.4), 0.3);
    }

    /// <summary>Soft brass: detuned saws whose low-pass opens on the attack and settles, kept dark enough not to buzz.</summary>
    private static float[] Brass(double hz, double seconds, double gain)
    {
        var tone = Synth.Render(new Tone
        {
            Wave = Waveform.Saw, Frequency = hz, Duration = seconds, Envelope = new Envelope(0.015, 0.3, 0.55, 0.18), DetuneCents = 8, Gain = gain,
        });
        // The cutoff starts at 3000 Hz and decays towards 700: about 1546 Hz at 0.12 s and 890 Hz
        // at 0.3 s.
        return Filter.LowPassCurve(tone, t => 700 + 2300 * Math.Exp(-t / 0.12), poles: 2);
    }
}
