/*
 * Holds the scores that SongRenderer plays and GameSounds registers under their Name. The number
 * of chords sets the length: 12 bars of 0.6 s beats (28.8 s) for Map, 16 bars of 0.5 s beats (32
 * s) for Game. The melody is not checked against that; its beats should total four per bar, 48 and
 * 64 here, since a longer line wraps over the start and a shorter one leaves a gap. Line breaks
 * and spacing in the melodies only separate tokens.
 */
namespace Glimmerfen.App.Audio;

/// <summary>The two background pieces, as scores.</summary>
public static class Songs
{
    /// <summary>The map: an unhurried music-box tune in F over a gentle pulse, 12 bars.</summary>
    public static readonly Song Map = new()
    {
        Name = "MusicMap",
        Bpm = 100,
        Chords = ["F", "C", "Dm", "Bb", "F", "C", "Bb", "C", "Dm", "Bb", "Gm", "C7"],
        Melody = """
            A5:1.5 G5:.5 F5:1 C5:1    E5:1.5 F5:.5 G5:2        F5:1 A5:1 D6:1 C6:1       Bb5:1.5 A5:.5 F5:2
            A5:1 C6:1 A5:1 F5:1       G5:1 E5:.5 F5:.5 G5:2    F5:1 D5:1 Bb5:1 A5:.5 G5:.5   G5:3 r:1
            D5:.5 F5:.5 A5:1 A5:.5 G5:.5 F5:1   F5:.5 G5:.5 Bb5:1 A5:1 F5:1   G5:1 Bb5:1 D6:1 C6:1   C6:1.5 Bb5:.5 G5:1 E5:1
            """,
        Lead = (hz, seconds, gain) => Voices.MusicBox(hz, Math.Max(0.7, seconds * 1.2), gain),
        LeadGain = 0.42,
        LeadEchoBeats = 0.75,
        Arpeggio = [0, 1, 2, 1, 3, 2, 1, 2],
        ArpeggioGain = 0.07,
        PadGain = 0.07,
        Bass = "R:2 5:2",
        BassGain = 0.32,
        Kick = "X.......x.......",
        Snap = "",
        Shaker = "..x...x...x...x.",
        ReverbWet = 0.28,
    };

    /// <summary>In a level: a bouncy mallet tune in C with a light backbeat, 16 bars.</summary>
    public static readonly Song Game = new()
    {
        Name = "MusicGame",
        Bpm = 120,
        Chords = ["C", "Am", "F", "G", "C", "Am", "Dm", "G", "F", "G", "Em", "Am", "F", "G", "C", "G7"],
        Melody = """
            E5:1 G5:.5 E5:.5 C5:1 D5:1    E5:1 C5:.5 A4:.5 A4:1.5 r:.5   F5:1 A5:.5 F5:.5 C5:1 F5:1   G5:1.5 F5:.5 E5:1 D5:1
            E5:1 G5:.5 E5:.5 C6:1 G5:1    A5:1 G5:.5 E5:.5 C5:1.5 r:.5   D5:1 F5:.5 A5:.5 G5:1 F5:1   E5:1 D5:1 G4:1.5 r:.5
            A5:.5 A5:.5 G5:.5 F5:.5 G5:1 A5:1   B5:.5 A5:.5 G5:1 D5:2   G5:.5 G5:.5 F5:.5 E5:.5 F5:1 G5:1   A5:1.5 G5:.5 E5:2
            F5:1 E5:.5 F5:.5 A5:1 C6:1    B5:1 A5:.5 B5:.5 D6:2          C6:1 G5:.5 E5:.5 G5:1 E5:1   D5:1 E5:.5 F5:.5 G5:1 r:1
            """,
        Lead = (hz, seconds, gain) => Voices.Layer(
            Voices.Mallet(hz, Math.Max(0.3, seconds), gain),
            Voices.Pluck(hz * 2, 0.15, gain * 0.18)),
        LeadGain = 0.5,
        LeadEchoBeats = 0.75,
        Arpeggio = [0, 2, 1, 2, 0, 2, 1, 2],
        ArpeggioGain = 0.06,
        PadGain = 0.06,
        Bass = "R:1 r:.5 5:.5 8:1 5:1",
        BassGain = 0.38,
        Kick = "X.......X.......",
        Snap = "....X.......X...",
        Shaker = "x.x.x.x.x.x.x.xx",
        ReverbWet = 0.2,
    };

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below Map and Game or it would
    /// capture nulls. GameSounds.Music takes its names from this list, but the GameSounds recipes
    /// name the songs separately, so a new piece has to be added in both places.
    /// </summary>
    public static IReadOnlyList<Song> All { get; } = [Map, Game];
}
