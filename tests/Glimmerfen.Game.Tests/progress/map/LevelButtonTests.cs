/*
 * Checks what a level button on the map shows and what pressing it opens, and how the map's marker
 * travels to the current level. Tests write their progress into the preferences or the manager
 * first and then open the map, which builds its buttons from that state. Buttons are found by
 * level number among those placed, and are either tapped through the input or pressed by calling
 * their handler. A step follows before the popup stack is read.
 */
using System.Numerics;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Progress.Map;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Progress.Map;

public sealed class LevelButtonTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of this class for every test case, so each one has
    /// its own map, which Dispose releases.
    /// </summary>
    private readonly MapFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void APlayedLevelLightsItsStoredStarsAndThreeForNone(int stored, int lit)
    {
        // Puts level 3 behind the current level, so its button counts as played.
        PlayerPrefs.SetInt(ProgressPrefsKeys.NextLevel, 10);
        PlayerPrefs.SetInt(ProgressPrefsKeys.LevelStars(3), stored);
        f.Open();

        var button = f.List.FindPlacedButton(3);
        Assert.Equal("level_button_played", button.buttonImage.sprite);
        Assert.True(button.numLevelTextPink.gameObject.ActiveSelf);
        Assert.Equal("3", button.numLevelTextPink.text);
        Assert.False(button.shineAnimation.ActiveSelf);
        Assert.Equal(lit, button.LitStars);
        // Level 10 is the current level and not yet played, so the rule of three stars for a
        // stored 0 does not apply to it.
        Assert.Equal(0, f.List.FindPlacedButton(10).LitStars);
    }

    [Fact]
    public void TappingTheCurrentLevelOpensItsStartPopupAndPlayAsksForTheGame()
    {
        var router = new SceneRouter(SceneRouter.LevelSceneName);
        SceneRouter.Current = router;
        f.Open();

        // No progress is stored, so level 1 is the current level. This goes through the input at
        // the button's centre and so also covers hit testing.
        f.Tap(f.CenterOf(f.List.FindPlacedButton(1).buttonImage));
        f.Step();
        var popup = f.FrontPopup<StartGamePopup>();
        Assert.NotNull(popup);
        Assert.Equal("关卡 1", popup.levelText.text);
        Assert.Equal((1, 1), (popup.fakerLevel, popup.numLevel));

        f.Run(0.5f);
        f.Tap(f.CenterOf(popup.playButton));
        Assert.Equal((1, 1), (f.Manager.lastSelectedLevel, f.Manager.lastSelectedFakerLevel));
        // The game scene loads once the fade has covered the map.
        Assert.True(router.Transition._loading);
        Assert.Equal(SceneRouter.GameSceneName, router.Transition._prepareSceneName);
        // Advancing by the whole fade time completes the cover and returns the scene that was
        // loaded.
        Assert.Equal(SceneRouter.GameSceneName, router.Advance(SceneTransition.DefaultFadeSeconds).name);
    }

    [Fact]
    public void DraggingMovesTheMapAndATapAfterwardsOpensNothing()
    {
        f.Open();
        f.Run(1.4f); // the marker's walk from level 1 to level 1 keeps the map still meanwhile
        var start = f.CenterOf(f.List.FindPlacedButton(1).buttonImage);
        // Dragging downwards raises the distance, as the map starts at its lower end and later
        // levels lie above.
        f.Drag(start, start + new Vector2(0, 600));

        Assert.Equal(600f, f.List.map.distance, 1f);
        Assert.Empty(f.Map.currentPopups);
        // Looks again one frame later, since a press opens its popup with a delay of up to a step.
        f.Step();
        Assert.Empty(f.Map.currentPopups);

        // A press starts on the map (the view takes presses on itself only), wherever the drag goes.
        f.Drag(start, start + new Vector2(0, 4400));
        // The second drag adds to the first: 600 + 4400. Different map segments are then placed.
        Assert.Equal(5000f, f.List.map.distance, 1f);
        Assert.Equal<int>([3, 4], f.Placed);
    }

    [Fact]
    public void ALockedLevelDoesNothing()
    {
        f.Open();
        // With no stored progress level 2 is still locked. The handler is called directly, so the
        // button itself must refuse.
        f.List.FindPlacedButton(2).OnButtonPressed();
        f.Step();
        Assert.Empty(f.Map.currentPopups);
    }

    [Fact]
    public void WithoutLivesTheLivesPopupOpensInstead()
    {
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumLives, 0);
        f.Open();
        f.List.FindPlacedButton(1).OnButtonPressed();
        f.Step();
        Assert.NotNull(f.FrontPopup<BuyLivesPopup>());
    }

    [Fact]
    public void AMissingLevelFileGivesTheAlertButAFakerLevelNeedsNoFile()
    {
        using var levels = new LevelFixture(); // an empty level folder: no level file exists
        GameResources.UseLevelFolder(levels.Folder);
        // Lies beyond both 180 and 181, so neither button is locked and the outcome depends on the
        // level files alone.
        PlayerPrefs.SetInt(ProgressPrefsKeys.NextLevel, 185);
        f.Open();

        var real = f.List.FindPlacedButton(180);
        Assert.False(real.isFaker);
        real.OnButtonPressed();
        f.Step();
        var alert = f.FrontPopup<AlertPopup>();
        Assert.Equal(LevelButton.NoSuchLevelText, alert.messageText.text);
        // The alert is closed and given time to go, so that the front popup afterwards can only
        // come from the second press.
        alert.Close();
        f.Run(0.5f);

        var faker = f.List.FindPlacedButton(181);
        Assert.True(faker.isFaker);
        faker.OnButtonPressed();
        f.Step();
        var popup = f.FrontPopup<StartGamePopup>();
        Assert.NotNull(popup);
        Assert.Equal(181, popup.fakerLevel);
        // A faker level is played as a real level from 31 to 149, both included. The choice is
        // stored under the faker level's own key.
        Assert.InRange(popup.numLevel, 31, 149);
        Assert.Equal(popup.numLevel, PlayerPrefs.GetInt(ProgressPrefsKeys.PlayerFakerLevel(181)));
    }

    [Fact]
    public void TheMarkerWalksFromTheLevelPlayedLastToTheCurrentOne()
    {
        PlayerPrefs.SetInt(ProgressPrefsKeys.NextLevel, 5);
        // The marker starts at this level, so the walk goes from 3 to 5.
        f.Manager.lastSelectedFakerLevel = 3;
        f.Open();

        var marker = f.List.avatar.GetComponent<RectTransform>();
        Assert.True(f.List.avatar.ActiveSelf);
        Assert.Equal(f.List.MarkerPositionFor(3), marker.anchoredPosition);
        Assert.False(f.List.map.scrollEnabled);
        f.Run(0.45f); // it waits half a second before it walks
        Assert.Equal(f.List.MarkerPositionFor(3), marker.anchoredPosition);
        // Together with the first 0.45 s this makes 1.4 s, enough for the wait and the walk.
        // Scrolling, locked until the marker arrives, must then be free again.
        f.Run(0.95f);
        Assert.Equal(f.List.MarkerPositionFor(5).X, marker.anchoredPosition.X, 0.5f);
        Assert.Equal(f.List.MarkerPositionFor(5).Y, marker.anchoredPosition.Y, 0.5f);
        Assert.True(f.List.map.scrollEnabled);

        // 0.8 units (60 reference pixels) above the button.
        var button = f.List.FindPlacedButton(5).GetComponent<RectTransform>();
        // A button's position is relative to its map segment, so the segment's own position is
        // added. Subtracting 60 moves up, because y runs down.
        var segment = button.transform.parent.gameObject.GetComponent<RectTransform>();
        Assert.Equal(segment.anchoredPosition.Y + button.anchoredPosition.Y - 60f, f.List.MarkerPositionFor(5).Y, 0.01f);
    }

    [Fact]
    public void WithoutAPreviousLevelTheMarkerStandsAtTheCurrentOneAtOnce()
    {
        PlayerPrefs.SetInt(ProgressPrefsKeys.NextLevel, 4);
        // Zero stands for no level played before, so there is no walk: position and scrolling are
        // checked without running any time.
        f.Manager.lastSelectedFakerLevel = 0;
        f.Open();
        Assert.Equal(f.List.MarkerPositionFor(4), f.List.avatar.GetComponent<RectTransform>().anchoredPosition);
        Assert.True(f.List.map.scrollEnabled);
        Assert.True(f.Map.IsShown);
    }
}
