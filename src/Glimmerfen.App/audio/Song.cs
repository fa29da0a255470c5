namespace Glimmerfen.App.Audio;

/// <summary>Renders one note of an instrument line: frequency, held seconds and gain in, samples out.</summary>
public delegate float[] NoteVoice(double hz, double seconds, double gain);

/// <summary>
/// A looping background piece written as a small score: one chord per bar, a melody line, and the patterns the
/// accompaniment repeats every bar.
/// </summary>
public sealed record Song
{
    public const int BeatsPerBar = 4;

    public string Name { get; init; }
    public double Bpm { get; init; }
    /// <summary>One chord name per bar; the piece is as long as this list.</summary>
    public string[] Chords { get; init; }
    public string Melody { get; init; }
    public NoteVoice Lead { get; init; }
    public double LeadGain { get; init; } = 0.5;
    /// <summary>Echo of the lead in beats (0: none).</summary>
    public double LeadEchoBeats { get; init; }
    /// <summary>Chord-tone indices per eighth note (tones beyond the chord climb an octave); null for no arpeggio.</summary>
    public int[] Arpeggio { get; init; }
    public double ArpeggioGain { get; init; } = 0.12;
    public double PadGain { get; init; } = 0.08;
    /// <summary>A bar of bass in degrees, repeated under every chord.</summary>
    public string Bass { get; init; }
    public double BassGain { get; init; } = 0.4;
    public string Kick { get; init; } = "";
    public string Snap { get; init; } = "";
    public string Shaker { get; init; } = "";
    public double ReverbWet { get; init; } = 0.2;

    public int Bars => Chords.Length;
    public double SecondsPerBeat => 60 / Bpm;
    public double Seconds => Bars * BeatsPerBar * SecondsPerBeat;
}
