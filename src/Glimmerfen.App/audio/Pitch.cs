namespace Glimmerfen.App.Audio;

/// <summary>Note names and MIDI numbers to frequencies (A4 = MIDI 69 = 440 Hz).</summary>
public static class Pitch
{
    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);
    public static double Hz(string note) => Hz(Midi(note));

    /// <summary>"C4" = 60, "F#5" = 78, "Bb3" = 58.</summary>
    public static int Midi(string note)
    {
        if (string.IsNullOrEmpty(note)) throw new FormatException("empty note name");
        int at = 0;
        int semitone = RootSemitone(note, ref at);
        if (!int.TryParse(note.AsSpan(at), out int octave)) throw new FormatException($"note '{note}' has no octave");
        return (octave + 1) * 12 + semitone;
    }

    /// <summary>Reads a letter and accidental ("C", "F#", "Bb") from <paramref name="text"/>, returning 0..11 from C.</summary>
    public static int RootSemitone(string text, ref int at)
    {
        char letter = char.ToUpperInvariant(text[at]);
        if (letter < 'A' || letter > 'G') throw new FormatException($"'{text}' does not start with a note letter");
        int semitone = LetterSemitones[letter - 'A'];
        at++;
        while (at < text.Length && (text[at] == '#' || text[at] == 'b'))
        {
            semitone += text[at] == '#' ? 1 : -1;
            at++;
        }
        return semitone;
    }
}
