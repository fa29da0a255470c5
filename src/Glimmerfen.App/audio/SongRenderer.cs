/*
 * Turns a Song score into one seamless loop of samples. Render writes the melody to a separate
 * lead mix so that the echo touches only the melody, sums it into the band mix, adds chords, bass
 * and drums bar by bar, and finally runs reverb over everything. Both mixes have exactly the
 * loop's length and wrap, and Blend edits their buffers in place, so the order of these steps
 * matters.
 */
namespace Glimmerfen.App.Audio;

/// <summary>
/// Plays a <see cref="Song"/> note by note into a looped mix: notes that ring past the end come back at the start,
/// and echo and reverb run as loops, so the last sample flows into the first.
/// </summary>
public static class SongRenderer
{
    public static float[] Render(Song song)
    {
        int loop = AudioFormat.Samples(song.Seconds);
        var band = new Mix(loop, looped: true);
        var lead = new Mix(loop, looped: true);
        double beat = song.SecondsPerBeat;

        foreach (var note in Notation.Melody(song.Melody))
        {
            // Notes on a whole beat play at full gain, others at 85 %. The test is exact, which
            // suits halves and quarters but could miss a beat reached by summing lengths such as
            // .1.
            double accent = note.Beat % 1 == 0 ? 1 : 0.85;
            lead.Add(song.Lead(Pitch.Hz(note.Midi), note.Beats * beat, song.LeadGain * accent), note.Beat * beat);
        }
        if (song.LeadEchoBeats > 0) Processing.Blend(lead.Samples, new Echo(song.LeadEchoBeats * beat, 0.3, 3500), 0.3, looped: true);
        band.AddAt(lead.Samples, 0);

        for (int bar = 0; bar < song.Bars; bar++)
        {
            var chord = Chord.Parse(song.Chords[bar]);
            double start = bar * Song.BeatsPerBar * beat;
            AddAccompaniment(band, song, chord, start);
            AddDrums(band, song, start);
        }
        Processing.Blend(band.Samples, new Reverb(0.65, 0.45), song.ReverbWet, looped: true);
        return band.Samples;
    }

    private static void AddAccompaniment(Mix band, Song song, Chord chord, double start)
    {
        double beat = song.SecondsPerBeat, barSeconds = Song.BeatsPerBar * beat;
        // Roots from F upward sit an octave lower so every chord stays in the same comfortable range.
        int padOctave = chord.Root >= 5 ? 3 : 4;
        var tones = chord.Notes(padOctave);
        foreach (int note in tones.Take(3))
            band.Add(Voices.Pad(Pitch.Hz(note), barSeconds - 0.2, song.PadGain, attack: 0.3, release: 0.5), start);

        if (song.Arpeggio != null)
        {
            for (int step = 0; step < Song.BeatsPerBar * 2; step++)
            {
                // Index 3 on a three-note chord becomes tone 0 raised by 24 semitones; on a
                // four-note chord it is the fourth tone raised by 12. A pattern shorter than eight
                // steps repeats within the bar, and it must not be empty: null means no arpeggio.
                int index = song.Arpeggio[step % song.Arpeggio.Length];
                int note = tones[index % tones.Length] + 12 + 12 * (index / tones.Length);
                double gain = song.ArpeggioGain * (step % 2 == 0 ? 1 : 0.75);
                band.Add(Voices.Pluck(Pitch.Hz(note), 0.22, gain), start + step * beat / 2);
            }
        }

        if (song.Bass != null)
        {
            int root = chord.RootNote(chord.Root >= 7 ? 2 : 3);
            foreach (var note in Notation.Degrees(song.Bass, chord))
                band.Add(Voices.Bass(Pitch.Hz(root + note.Midi), note.Beats * beat * 0.9, song.BassGain), start + note.Beat * beat);
        }
    }

    private static void AddDrums(Mix band, Song song, double start)
    {
        double sixteenth = song.SecondsPerBeat / 4;
        // An empty pattern yields no steps, so "" silences a drum, while null would throw. Sixteen
        // characters fill a bar; extra ones would spill into the next.
        AddSteps(band, Notation.Steps(song.Kick), start, sixteenth, Kick);
        AddSteps(band, Notation.Steps(song.Snap), start, sixteenth, Snap);
        AddSteps(band, Notation.Steps(song.Shaker), start, sixteenth, Shaker);
    }

    private static void AddSteps(Mix band, double[] steps, double start, double sixteenth, float[] hit)
    {
        for (int i = 0; i < steps.Length; i++)
            if (steps[i] > 0) band.Add(hit, start + i * sixteenth, steps[i]);
    }

    /// <summary>
    /// The drum hits are rendered once and shared by all songs. Mix only reads them; code that
    /// edits buffers in place, such as Processing.Apply, must not be given them.
    /// </summary>
    private static readonly float[] Kick = Voices.Boom(110, 45, 0.22, 0.55);

    private static readonly float[] Snap = Voices.Layer(
        Voices.Noise(0.01, Envelope.Pluck(0.09, 0.001), 1200, 6000, seed: 201, gain: 0.22),
        Synth.Render(new Tone { Frequency = 240, EndFrequency = 180, Duration = 0.04, Envelope = Envelope.Pluck(0.05, 0.001), Gain = 0.1 }));

    private static readonly float[] Shaker = Voices.Noise(0.01, new Envelope(0.004, 0.04, 0, 0.02), 6000, 14000, seed: 203, gain: 0.12);
}
