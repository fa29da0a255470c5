/*
 * Checks what the start popup shows for a level number: the real level behind a faker number, the
 * lit stars, and either a goal list or a score. The tests go through Open, which opens the
 * fixture's map, loads the level data in the popup's open callback and steps once. Stored stars
 * and the level folder live outside the popup, so they have to be set before the Open call that
 * should show them.
 */
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Progress.Map;

public sealed class StartGamePopupTests : IDisposable
{
    private readonly MapFixture f = new();

    public void Dispose() => f.Dispose();

    private StartGamePopup Open(int level, bool faker)
    {
        f.Open();
        StartGamePopup popup = null;
        // The callback hands the popup out through a captured local; Open would return null if the
        // callback had not run by the end of the step.
        f.Map.OpenPopup<StartGamePopup>(StartGamePopup.ResourcePath, p => { popup = p; p.LoadLevelData(level, faker); });
        f.Step();
        return popup;
    }

    private static int Lit(StartGamePopup p) =>
        new[] { p.star1Image, p.star2Image, p.star3Image }.Count(s => s.sprite == p.enabledStarSprite);

    [Fact]
    public void AFakerLevelReplaysTheSameRealLevelAndShowsItsOwnStars()
    {
        var first = Open(200, faker: true);
        int real = first.numLevel;
        Assert.InRange(real, 31, 149);
        Assert.Equal(200, f.Manager.lastSelectedFakerLevel);
        // Three stars go under the real level and none under 200. A popup that looked its stars up
        // by numLevel would light three, so the expected zero proves it uses the faker number.
        PlayerPrefs.SetInt(ProgressPrefsKeys.LevelStars(real), 3);

        for (int i = 0; i < 5; i++)
        {
            var again = Open(200, faker: true);
            Assert.Equal(real, again.numLevel);
            Assert.Equal(0, Lit(again));
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void TheStoredStarsOfTheShownNumberLight(int stored, int lit)
    {
        PlayerPrefs.SetInt(ProgressPrefsKeys.LevelStars(2), stored);
        Assert.Equal(lit, Lit(Open(2, faker: false)));
    }

    [Fact]
    public void AScoreOnlyLevelShowsItsScoreAndPutsPlayAtTheNoScorePosition()
    {
        using var levels = new LevelFixture();
        levels.Write(5, LevelFixture.Json(["R. G. B.", "G. B. R.", "B. R. G."], "\"Red\", \"Green\", \"Blue\"",
            "{ \"$type\": \"Glimmerfen.Game.Common.ReachScoreGoal\", \"score\": 5000 }", 0));
        // The folder must be switched before Open, because level 5 is read while the popup loads
        // its data.
        GameResources.UseLevelFolder(levels.Folder);

        var popup = Open(5, faker: false);
        Assert.True(popup.scoreGoalOnlyItem.ActiveSelf);
        Assert.Equal("5000", popup.scoreGoalOnlyItemText.text);
        Assert.False(popup.scoreGoalGroup.ActiveSelf);
        Assert.Equal(popup.playButtonPositionNoScore, popup.playButton.GetComponent<RectTransform>().anchoredPosition);
    }

    [Fact]
    public void AGoalLevelListsItsGoalsWithoutTheScoreLines()
    {
        var popup = Open(2, faker: false); // the shipped level 2 collects candies
        Assert.True(popup.goalGroup.childCount > 0);
        Assert.False(popup.scoreGoalOnlyItem.ActiveSelf);
        Assert.False(popup.scoreGoalGroup.ActiveSelf);
        Assert.Equal(popup.playButtonPositionNoScore, popup.playButton.GetComponent<RectTransform>().anchoredPosition);
    }
}
