/*
 * Synthesises the button and shop clips as raw samples, which GameSounds.Render later masters as
 * one-shots. A method lays short voices into a Mix whose length caps the clip: whatever rings past
 * the end is dropped, reverb tail included, because Blend works in place on that same buffer.
 * Noise and sparkle seeds are fixed, so repeated renders match.
 */
namespace Glimmerfen.App.Audio;

/// <summary>Clips of buttons and the shop.</summary>
internal static class InterfaceSounds
{
    public static float[] Button()
    {
        var tock = Synth.Render(new Tone
        {
            Frequency = 1500, EndFrequency = 1000, SweepTime = 0.012, Duration = 0.05, Envelope = Envelope.Pluck(0.055, 0.0008),
        });
        return new Mix(0.1)
            .Add(tock, 0)
            .Add(Voices.Noise(0.002, Envelope.Pluck(0.003, 0.0003), 3000, 12000, seed: 81, gain: 0.35), 0).Samples;
    }

    public static float[] CoinsPopButton()
    {
        var mix = new Mix(0.6)
            .Add(Voices.Bell(Pitch.Hz("B6"), 0.08, 0.7, 1.2), 0)
            .Add(Voices.Bell(Pitch.Hz("E7"), 0.4, 0.8, 1.2), 0.07)
            .Add(Voices.Sparkle(0.22, 5, 96, 108, seed: 83, gain: 0.2), 0.09);
        return Processing.Blend(mix.Samples, new Reverb(0.35, 0.4), 0.2);
    }

    public static float[] BuyPopButton()
    {
        var mix = new Mix(0.7);
        foreach (double at in new[] { 0, 0.032 })
        {
            // The seed is derived from the start time, 91 at 0 s and 123 at 0.032 s, so the two
            // clicks carry different noise.
            mix.Add(Voices.Noise(0.01, Envelope.Pluck(0.012, 0.0005), 1500, 5000, seed: (uint)(at * 1000 + 91), gain: 0.5), at)
               .Add(Synth.Render(Tone.Of(900, 0.02, Envelope.Pluck(0.025, 0.0005), gain: 0.35)), at);
        }
        mix.Add(Voices.Bell(Pitch.Hz("E6"), 0.5, 0.7, 2.0), 0.06)
           .Add(Voices.Bell(Pitch.Hz("E7"), 0.4, 0.35, 1.5), 0.062);
        return Processing.Blend(mix.Samples, new Reverb(0.35, 0.4), 0.25);
    }

    public static float[] BuyLivesPopButton()
    {
        var mix = new Mix(0.85);
        // 89 is F6, an octave above the chord root F5 (77), and closes the upward run; after a
        // three-note chord it starts at 0.15 s.
        int[] notes = [.. Chord.Parse("F").Notes(5), 89];
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Pitch.Hz(notes[i]);
            mix.Add(Voices.MusicBox(hz, 0.55, 0.5), i * 0.05).Add(Voices.Bell(hz, 0.4, 0.2, 0.7), i * 0.05);
        }
        foreach (int note in Chord.Parse("F").Notes(4)) mix.Add(Voices.Pad(Pitch.Hz(note), 0.4, 0.12, attack: 0.06), 0);
        return Processing.Blend(mix.Samples, new Reverb(0.55, 0.5), 0.35);
    }
}
