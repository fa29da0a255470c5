/*
 * Calls WinResult.Store directly, without playing a level, and reads the effect back from
 * PlayerPrefs. The tests prepare stored values where they matter and pass in Level7, whose star
 * thresholds are 100, 200 and 300. The unlock goes by the manager's lastSelectedFakerLevel, not by
 * the id of the level passed in.
 */
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Flow;

/// <summary>What a win stores: stars only ever raised, the total grown by the improvement, the unlock and the best score.</summary>
public class WinResultTests : GameTest
{
    private static readonly Glimmerfen.Game.Common.Level Level7 = new() { id = 7, score1 = 100, score2 = 200, score3 = 300 };

    private static PuzzleMatchManager ManagerAfterPlaying(int played)
    {
        var manager = PuzzleMatchManager.Instance;
        manager.lastSelectedFakerLevel = played;
        return manager;
    }

    /// <summary>
    /// A score of 320 earns 3 stars where 1 was stored, so the total grows by 2, from 5 to 7. A
    /// score of 120 earns 1 against a stored 3 and changes neither number.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> StarCases => new()
    {
        // name, stored stars, stored total, score, stars after, total after
        { "first win of a fresh level", 0, 4, 250, 2, 6 },
        { "weaker replay of a three-star win", 3, 9, 120, 3, 9 },
        { "better replay", 1, 5, 320, 3, 7 },
        { "below the first threshold", 0, 0, 50, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void StarsAreOnlyEverRaised(string name, int stored, int total, int score, int starsAfter, int totalAfter)
    {
        _ = name;
        var manager = ManagerAfterPlaying(7);
        PlayerPrefs.SetInt(ProgressPrefsKeys.LevelStars(7), stored);
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumStars, total);
        var result = WinResult.Store(Level7, score, manager);
        // The result carries the stars of this score, not the stored best: the weaker replay
        // returns 1 while 3 stay stored.
        Assert.Equal(WinResult.StarsFor(Level7, score), result.Stars);
        Assert.Equal(starsAfter, PlayerPrefs.GetInt(ProgressPrefsKeys.LevelStars(7)));
        Assert.Equal(totalAfter, PlayerPrefs.GetInt(ProgressPrefsKeys.NumStars));
    }

    [Theory]
    [InlineData(null, 1, 2, true)]    // never stored: read as 1
    [InlineData(5, 5, 6, true)]
    [InlineData(5, 3, 5, false)]      // an older level changes nothing
    public void WinningTheNewestLevelUnlocksTheNext(int? stored, int played, int nextAfter, bool unlocked)
    {
        var manager = ManagerAfterPlaying(played);
        // Null leaves the key unwritten, so that case tests a missing entry and not a stored 0.
        if (stored is int s) PlayerPrefs.SetInt(ProgressPrefsKeys.NextLevel, s);
        var result = WinResult.Store(Level7, 150, manager);
        Assert.Equal(nextAfter, PlayerPrefs.GetInt(ProgressPrefsKeys.NextLevel));
        Assert.Equal(unlocked, manager.unlockedNextLevel);
        Assert.Equal(unlocked, result.UnlockedNextLevel);
    }

    [Fact]
    public void TheBestScoreIsKept()
    {
        var manager = ManagerAfterPlaying(7);
        WinResult.Store(Level7, 250, manager);
        // The lower second score must not replace the 250.
        WinResult.Store(Level7, 180, manager);
        Assert.Equal(250, PlayerPrefs.GetInt(ProgressPrefsKeys.LevelScore(7)));
    }
}
