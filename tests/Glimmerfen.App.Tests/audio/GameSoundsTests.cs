/*
 * Holds the sound catalogue to the list of names used in play and checks each rendered clip as a
 * signal: length, loudness, offset, and behaviour at its edges. Most signal checks are theories
 * fed by the name lists in SoundSamples and read the renders cached there. One-shots must begin
 * and end in silence, while loops must run on across the seam without a fade, so the two groups
 * have opposite edge rules. Tests of determinism and takes render afresh.
 */
using Glimmerfen.App.Audio;

namespace Glimmerfen.App.Tests.Audio;

public class GameSoundsTests
{
    /// <summary>The names the game asks for; renaming one here or in the catalogue silences that sound in play.</summary>
    private static readonly string[] NamesTheGamePlays =
    [
        "CandyMatch", "Error", "Swap", "LineVerticalHorizontal", "CandyWrap", "ColorBomb", "Honey", "Syrup", "Ice", "Marshmallow",
        "Chocolate", "ChocolateExpand", "Collectable", "ReachedGoal", "StarProgressBar", "BoosterAward", "Button", "CoinsPopButton",
        "BuyPopButton", "BuyLivesPopButton", "Win", "Lose", "Compliment", "Rain", "MusicMap", "MusicGame",
        "Land", "ComboScore", "SpecialFlash", "Rumble", "StarPop", "ScoreTick", "Confetti",
    ];

    [Fact]
    public void TheCatalogueHoldsExactlyTheNamesTheGamePlays()
    {
        // Both sides are sorted, so order is free, but a missing, extra or duplicated name on
        // either side fails.
        Assert.Equal(NamesTheGamePlays.Order(), GameSounds.Names.Order());
        Assert.Equal(["MusicGame", "MusicMap"], GameSounds.Music.Order());
        Assert.DoesNotContain("MusicMap", GameSounds.Effects);
        // Rain is a loop but is listed among the effects, not the music; the one-shot edge test
        // below therefore has to filter loops out.
        Assert.Contains("Rain", GameSounds.Effects);
    }

    [Theory]
    [MemberData(nameof(SoundSamples.Names), MemberType = typeof(SoundSamples))]
    public void EveryClipIsAudibleWithinItsLengthAndNeverAboveThePeakTarget(string name)
    {
        var samples = SoundSamples.All[name];
        double seconds = AudioFormat.Seconds(samples.Length);
        if (GameSounds.IsMusic(name)) Assert.InRange(seconds, GameSounds.MinMusicSeconds, GameSounds.MaxMusicSeconds);
        else Assert.InRange(seconds, GameSounds.MinEffectSeconds, GameSounds.MaxEffectSeconds);

        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        // The peak is taken after conversion to 16 bits, so it includes the rounding. The cast to
        // int matters: Math.Abs on a short throws for -32768.
        var pcm = WavWriter.ToPcm16(samples);
        double peakDb = SoundSamples.Db(pcm.Max(s => Math.Abs((int)s)) / 32767.0);
        // Half a decibel too quiet is accepted, but only 0.01 dB too loud.
        Assert.InRange(peakDb, GameSounds.PeakDb - 0.5, GameSounds.PeakDb + 0.01);
        // The peak alone would pass a clip made of one spike; the RMS level shows there is sound
        // throughout.
        Assert.True(SoundSamples.Db(Dynamics.Rms(samples)) > -35, $"{name} is nearly silent");
        Assert.True(Math.Abs(samples.Average(s => (double)s)) < 0.002, $"{name} carries a DC offset");
    }

    [Theory]
    [MemberData(nameof(SoundSamples.Effects), MemberType = typeof(SoundSamples))]
    public void OneShotsStartAndEndAtSilenceSoTheyNeverClick(string name)
    {
        var samples = SoundSamples.All[name];
        // Equal to three decimals, so a residue of about 0.0005 still counts as silence.
        Assert.Equal(0, samples[0], 3);
        Assert.Equal(0, samples[^1], 3);
        // The edges ramp: the first and last half millisecond stay far below the clip's peak.
        int edge = AudioFormat.Samples(0.0005);
        // The start may reach 0.2 because a percussive attack rises quickly; the end is held to a
        // tenth of that.
        Assert.True(Dynamics.Peak(samples.AsSpan(0, edge)) < 0.2, $"{name} starts with a jump");
        Assert.True(Dynamics.Peak(samples.AsSpan(samples.Length - edge)) < 0.02, $"{name} ends with a jump");
    }

    [Theory]
    [MemberData(nameof(SoundSamples.Loops), MemberType = typeof(SoundSamples))]
    public void LoopsRunOnAcrossTheirSeam(string name)
    {
        // Played end to end, the step and the bend from the last sample into the first must be ordinary ones for this clip.
        var samples = SoundSamples.All[name];
        int n = samples.Length;
        // Wraps the index in both directions. With n = 100, At(-1) gives (-1 + 100) % 100 = 99 and
        // At(100) gives 0, so the measures below can cross the seam.
        float At(int i) => samples[((i % n) + n) % n];
        // Step is the first difference and Bend the second. Step(0) spans last sample to first.
        // Bend reaches one sample each way, so two positions touch the seam: 0 and n - 1.
        double Step(int i) => Math.Abs(At(i) - At(i - 1));
        double Bend(int i) => Math.Abs(At(i + 1) - 2 * At(i) + At(i - 1));
        // The 99.9th percentile of the measure inside the clip, leaving out the seam positions so
        // that a bad seam cannot raise its own limit. The index fits the n - 2 values only when
        // the clip is longer than 2000 samples.
        double Typical(Func<int, double> measure) =>
            Enumerable.Range(1, n - 2).Select(measure).Order().ElementAt((int)(n * 0.999));
        Assert.True(Step(0) <= Typical(Step), $"{name} jumps by {Step(0):F4} at its loop point");
        Assert.True(Math.Max(Bend(0), Bend(n - 1)) <= Typical(Bend), $"{name} kinks at its loop point");

        // Neither end fades: a loop that faded out and back in would dip every time round.
        int edge = AudioFormat.Samples(0.002);
        double rms = Dynamics.Rms(samples);
        // Two milliseconds is less than one period of anything below 500 Hz, so the level here
        // depends on where in the wave the clip starts. Hence the low bar of 3% of the clip's own
        // RMS.
        Assert.True(Dynamics.Rms(samples.AsSpan(0, edge)) > 0.03 * rms, $"{name} fades in");
        Assert.True(Dynamics.Rms(samples.AsSpan(n - edge)) > 0.03 * rms, $"{name} fades out");
    }

    [Fact]
    public void RenderingIsDeterministic()
    {
        // The cached renders were made in parallel with other clips, so equality also shows that
        // renders don't disturb each other.
        foreach (var name in new[] { "CandyMatch", "Chocolate", "ColorBomb", "Rain", "MusicMap" })
            Assert.Equal(SoundSamples.All[name], GameSounds.Render(name));
        Assert.Equal(GameSounds.Render("CandyMatch", 3), GameSounds.Render("CandyMatch", 3));
    }

    [Fact]
    public void CandyMatchTakesDifferInPitchAndClimb()
    {
        int takes = GameSounds.VariantCount("CandyMatch");
        Assert.True(takes > 1);
        // The strongest semitone between E5 and E6 in each take is its note.
        var notes = Enumerable.Range(0, takes)
            .Select(v => GameSounds.Render("CandyMatch", v))
            .Select(take => Enumerable.Range(76, 13).MaxBy(midi => SoundSamples.Amplitude(take, Pitch.Hz(midi))))
            .ToArray();
        // Sorted order equal to take order means the notes never fall, and the distinct count
        // rules out repeats: together they climb strictly.
        Assert.Equal(notes.Order(), notes);
        Assert.Equal(takes, notes.Distinct().Count());
        Assert.Equal(1, GameSounds.VariantCount("Win"));
    }

    [Fact]
    public void UnknownNamesAndTakesAreRefused()
    {
        Assert.False(GameSounds.Contains("NoSuchClip"));
        Assert.False(GameSounds.Contains(null));
        Assert.Throws<KeyNotFoundException>(() => GameSounds.Render("NoSuchClip"));
        // Takes count from 0, so a clip with one take has no take 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSounds.Render("Win", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSounds.Render("CandyMatch", -1));
    }
}
