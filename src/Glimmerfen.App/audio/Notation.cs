using System.Globalization;

namespace Glimmerfen.App.Audio;

/// <summary>A note of a score: when it starts and how long it lasts, both in beats.</summary>
public readonly record struct ScoreNote(double Beat, double Beats, int Midi);

/// <summary>
/// Reads the compact score lines the music is written in. A melody is "E5:1 G5:.5 r:1" (note or r for a rest, colon,
/// length in beats). A bass line uses chord degrees instead of notes: R root, 3 third, 5 fifth, 8 octave.
/// A drum line has one character per sixteenth: X accent, x soft, . silent.
/// </summary>
public static class Notation
{
    public static List<ScoreNote> Melody(string line) => Read(line, Pitch.Midi);

    /// <summary>Degrees are returned as semitones above the chord root.</summary>
    public static List<ScoreNote> Degrees(string line, Chord chord) => Read(line, degree => degree switch
    {
        "R" => 0,
        "3" => chord.Intervals[1],
        "5" => chord.Intervals[2],
        "8" => 12,
        _ => throw new FormatException($"unknown degree '{degree}'"),
    });

    /// <summary>Velocities per sixteenth: 1 for X, 0.55 for x, 0 for a rest.</summary>
    public static double[] Steps(string line) => line.Where(c => !char.IsWhiteSpace(c)).Select(c => c switch
    {
        'X' => 1.0,
        'x' => 0.55,
        '.' => 0.0,
        _ => throw new FormatException($"unknown drum step '{c}'"),
    }).ToArray();

    /// <summary>Total length of a line in beats.</summary>
    public static double Length(string line) => Tokens(line).Sum(t => t.Beats);

    private static List<ScoreNote> Read(string line, Func<string, int> pitchOf)
    {
        var notes = new List<ScoreNote>();
        double beat = 0;
        foreach (var (name, beats) in Tokens(line))
        {
            if (name != "r") notes.Add(new ScoreNote(beat, beats, pitchOf(name)));
            beat += beats;
        }
        return notes;
    }

    private static IEnumerable<(string Name, double Beats)> Tokens(string line)
    {
        foreach (var token in line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon <= 0 || !double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double beats) || beats <= 0)
                throw new FormatException($"score token '{token}' is not NAME:BEATS");
            yield return (token[..colon], beats);
        }
    }
}
