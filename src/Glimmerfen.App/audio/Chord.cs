namespace Glimmerfen.App.Audio;

/// <summary>A chord as a root (0..11 from C) and intervals in semitones, read from a name like "Am", "G7" or "Fmaj7".</summary>
public sealed record Chord(int Root, int[] Intervals)
{
    private static readonly (string Suffix, int[] Intervals)[] Qualities =
    [
        ("maj7", [0, 4, 7, 11]), ("m7", [0, 3, 7, 10]), ("sus2", [0, 2, 7]), ("sus4", [0, 5, 7]),
        ("add9", [0, 4, 7, 14]), ("7", [0, 4, 7, 10]), ("m", [0, 3, 7]), ("", [0, 4, 7]),
    ];

    public static Chord Parse(string name)
    {
        int at = 0;
        int root = Pitch.RootSemitone(name, ref at);
        string suffix = name[at..];
        foreach (var (s, intervals) in Qualities)
            if (suffix == s) return new Chord((root % 12 + 12) % 12, intervals);
        throw new FormatException($"unknown chord quality in '{name}'");
    }

    /// <summary>MIDI notes of the chord with the root in the given octave (4 puts C at 60).</summary>
    public int[] Notes(int octave) => Intervals.Select(i => (octave + 1) * 12 + Root + i).ToArray();

    /// <summary>MIDI note of the root in the given octave.</summary>
    public int RootNote(int octave) => (octave + 1) * 12 + Root;
}
