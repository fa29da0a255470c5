/*
 * Tests the small text notation the songs are written in, from the bottom up: note names to MIDI
 * numbers and frequencies, chord names to roots and intervals, then melody, bass and drum lines to
 * timed events. The last test applies the same parsers to the real songs, so a typing mistake in a
 * score fails here. Malformed text must raise a FormatException instead of being skipped.
 */
using Glimmerfen.App.Audio;

namespace Glimmerfen.App.Tests.Audio;

public class ScoreTests
{
    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C: Bb3 is 48 + 10 = 58 and F#5 is 72
    /// + 6 = 78. Lower case and a negative octave are accepted, as c-1 shows.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("Bb3", 58)]
    [InlineData("F#5", 78)]
    [InlineData("c-1", 0)]
    public void NoteNamesReadAsMidiNumbers(string name, int midi) => Assert.Equal(midi, Pitch.Midi(name));

    [Fact]
    public void MidiNumbersMapToEqualTemperedFrequencies()
    {
        Assert.Equal(440, Pitch.Hz(69), 9);
        Assert.Equal(880, Pitch.Hz("A5"), 9);
        // Nine semitones below A4: 440 * 2^(-9/12) = 261.6256.
        Assert.Equal(261.6256, Pitch.Hz("C4"), 3);
    }

    /// <summary>
    /// In turn: nothing at all, a letter outside A to G, a missing octave, and text left over after
    /// a valid note.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("E5x")]
    public void BadNoteNamesAreRefused(string name) => Assert.Throws<FormatException>(() => Pitch.Midi(name));

    /// <summary>
    /// The root is a pitch class from 0 to 11 and the intervals are semitones above it. Cb is one
    /// below C and wraps to 11; Fmaj7 must not be taken for a minor chord because of its m.
    /// </summary>
    [Theory]
    [InlineData("C", 0, new[] { 0, 4, 7 })]
    [InlineData("Am", 9, new[] { 0, 3, 7 })]
    [InlineData("G7", 7, new[] { 0, 4, 7, 10 })]
    [InlineData("Fmaj7", 5, new[] { 0, 4, 7, 11 })]
    [InlineData("Bb", 10, new[] { 0, 4, 7 })]
    [InlineData("Cb", 11, new[] { 0, 4, 7 })]
    [InlineData("Dsus4", 2, new[] { 0, 5, 7 })]
    public void ChordNamesReadAsRootAndIntervals(string name, int root, int[] intervals)
    {
        var chord = Chord.Parse(name);
        Assert.Equal(root, chord.Root);
        Assert.Equal(intervals, chord.Intervals);
    }

    [Fact]
    public void ChordNotesSitInTheAskedOctaveAndBadQualitiesAreRefused()
    {
        // Only the root is bound to the octave: A4 is 69, and C and E stack above it as 72 and 76,
        // already in octave 5.
        Assert.Equal<int>([69, 72, 76], Chord.Parse("Am").Notes(4));
        Assert.Equal(43, Chord.Parse("G").RootNote(2));
        Assert.Throws<FormatException>(() => Chord.Parse("Cdim"));
    }

    [Fact]
    public void AMelodyLineReadsAsTimedNotesWithRestsSkipped()
    {
        // A rest makes no note but moves time on: G5 ends at beat 1.5, the rest lasts until 3, and
        // C6 starts there. Length counts the rest too, giving 5.
        var notes = Notation.Melody("E5:1 G5:.5 r:1.5 C6:2");
        Assert.Equal(
            [new ScoreNote(0, 1, 76), new ScoreNote(1, 0.5, 79), new ScoreNote(3, 2, 84)],
            notes);
        Assert.Equal(5, Notation.Length("E5:1 G5:.5 r:1.5 C6:2"));
    }

    [Fact]
    public void BassDegreesFollowTheChord()
    {
        // Degrees are semitones above the chord's root, not absolute pitches. 3 picks the chord's
        // own third, so it gives 3 in A minor and 4 in C major, and 8 is the octave.
        var minor = Notation.Degrees("R:1 3:1 5:1 8:1", Chord.Parse("Am"));
        Assert.Equal([0, 3, 7, 12], minor.Select(n => n.Midi));
        Assert.Equal([0, 4, 7, 12], Notation.Degrees("R:1 3:1 5:1 8:1", Chord.Parse("C")).Select(n => n.Midi));
        Assert.Throws<FormatException>(() => Notation.Degrees("6:1", Chord.Parse("C")));
    }

    /// <summary>
    /// Missing duration mark, empty duration, zero, negative, and a duration without a pitch.
    /// </summary>
    [Theory]
    [InlineData("E5")]
    [InlineData("E5:")]
    [InlineData("E5:0")]
    [InlineData("E5:-1")]
    [InlineData(":1")]
    public void BadScoreTokensAreRefused(string line) => Assert.Throws<FormatException>(() => Notation.Melody(line));

    [Fact]
    public void DrumLinesReadAsStepVelocities()
    {
        // X is full strength, x is 0.55 and a dot is silent. The space is only for reading, so
        // five characters give four steps.
        Assert.Equal([1, 0, 0.55, 0], Notation.Steps("X.x ."));
        Assert.Empty(Notation.Steps(""));
        Assert.Throws<FormatException>(() => Notation.Steps("X-x"));
    }

    public static TheoryData<string> SongNames()
    {
        var data = new TheoryData<string>();
        foreach (var song in Songs.All) data.Add(song.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void EverySongLineFillsItsBarsExactly(string name)
    {
        // A note too many or too few shifts everything after it off the beat and breaks the loop.
        var song = Songs.All.Single(s => s.Name == name);
        // The melody is written out for the whole song, while the bass is a pattern of one bar.
        Assert.Equal(song.Bars * Song.BeatsPerBar, Notation.Length(song.Melody));
        Assert.Equal(Song.BeatsPerBar, Notation.Length(song.Bass));
        // Drum patterns have four steps per beat for one bar, or are empty for a voice that stays
        // silent.
        foreach (var drums in new[] { song.Kick, song.Snap, song.Shaker })
            Assert.Contains(Notation.Steps(drums).Length, new[] { 0, Song.BeatsPerBar * 4 });
        Assert.All(song.Chords, c => Chord.Parse(c));
        Assert.Equal(AudioFormat.Samples(song.Seconds), SoundSamples.All[name].Length);
    }
}
