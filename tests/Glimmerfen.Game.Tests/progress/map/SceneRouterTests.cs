/*
 * Checks the way between map and level: first the router and its fade alone, then a whole round in
 * which a level is chosen, won and left. A requested scene stays pending until CurrentScene or
 * Advance builds it, so the tests must call one of these before they look at the new scene.
 * Advance moves the fade's time and returns the scene that is current, but does not step that
 * scene, so its frames are run separately. Tests that go through popups or GameScene set
 * SceneRouter.Current first, because those take no router as an argument.
 */
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress.Map;

namespace Glimmerfen.Game.Tests.Progress.Map;

public sealed class SceneRouterTests : IDisposable
{
    private readonly MapFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void TheRouterBuildsTheAskedSceneBetweenFramesAndLeavingALevelReturnsToTheMap()
    {
        var router = new SceneRouter(SceneRouter.LevelSceneName);
        var map = router.CurrentScene();
        Assert.NotNull(map.Find(LevelScene.ObjectName));
        // Without a request, asking again returns the same scene and does not build another.
        Assert.Same(map, router.CurrentScene());

        f.Manager.lastSelectedFakerLevel = 1;
        f.Manager.lastSelectedLevel = 1;
        // Open only records the name; the map stays until the next CurrentScene swaps it for the
        // level.
        router.Open(SceneRouter.GameSceneName);
        Assert.Equal(SceneRouter.GameSceneName, router.Pending);
        var game = router.CurrentScene();
        Assert.NotSame(map, game);
        var gameScene = game.Find("GameScene").GetComponent<GameScene>();

        SceneRouter.Current = router;
        // The request starts a fade. After half its time the level is still current, and the
        // second half completes the cover and brings the map.
        gameScene.LeaveLevel(2);
        // The map loads under the fade's cover, and the old scene is unloaded then.
        Assert.Same(game, router.Advance(SceneTransition.DefaultFadeSeconds / 2));
        var back = router.Advance(SceneTransition.DefaultFadeSeconds / 2);
        Assert.NotSame(game, back);
        // The map's marker then walks from the level just played.
        Assert.Equal(1, f.Manager.lastSelectedFakerLevel);
        Assert.Empty(game.Roots);
        Assert.NotNull(back.Find(LevelScene.ObjectName));

        // The cover stays until the map has placed its marker, then lifts.
        Assert.Equal(1f, router.Transition.Cover.a, 3);
        for (int i = 0; i < 3; i++) back.Step(1f / 60f);
        // Advancing by no time lets the transition see that the map is ready, so the next half
        // fade counts fully towards lifting the cover and leaves it near 0.5.
        router.Advance(0f);
        router.Advance(SceneTransition.DefaultFadeSeconds / 2);
        Assert.InRange(router.Transition.Cover.a, 0.3f, 0.7f);
        router.Advance(SceneTransition.DefaultFadeSeconds);
        Assert.Equal(0f, router.Transition.Cover.a);
        Assert.False(router.Transition._loading);
        // An unknown name fails at the request itself, before anything is built.
        Assert.Throws<ArgumentException>(() => router.Open("NoSuchScene"));
    }
}

/// <summary>
/// Plays the full round with real level files. Both ways of leaving the win popup must store the
/// same progress and differ only in the popup that the map then shows.
/// </summary>
public sealed class MapToLevelAndBackTests : IDisposable
{
    private readonly MapFixture f = new();
    private readonly Tests.Support.LevelFixture levels = new();

    public void Dispose()
    {
        levels.Dispose();
        f.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelChosenOnTheMapPlaysAndItsWinUnlocksTheNextLevelThere(bool next)
    {
        // The goal of 10 points on a one-move board lets a single swap win the level.
        string json = Tests.Support.LevelFixture.Json(Glimmerfen.Game.Tests.Support.LevelFixture.OneMoveBoard, "\"Red\", \"Green\", \"Blue\", \"Orange\"",
            """{ "$type": "Glimmerfen.Game.Common.ReachScoreGoal", "score": 10 }""", 0);
        levels.Write(1, json);
        // Level 2 needs a file as well, since the next-level path opens its start popup on the
        // map.
        levels.Write(2, json);
        GameResources.UseLevelFolder(levels.Folder);
        var router = new SceneRouter(SceneRouter.LevelSceneName);
        SceneRouter.Current = router;

        var map = router.Advance(0f);
        // The router does not step scenes, so these frames let the map build its list before
        // button 1 is looked up.
        for (int i = 0; i < 3; i++) map.Step(MapFixture.Frame);
        var levelScene = map.Find(LevelScene.ObjectName).GetComponent<LevelScene>();
        levelScene._mapList.FindPlacedButton(1).OnButtonPressed();
        for (int i = 0; i < 3; i++) map.Step(MapFixture.Frame);
        levelScene.currentPopups.Peek().GetComponent<StartGamePopup>().OnPlayButtonPressed();

        // A full fade time completes the cover, so Advance returns the level scene, which is then
        // run through the headless driver.
        var game = Game.Board.HeadlessGame.Attach(router.Advance(SceneTransition.DefaultFadeSeconds));
        game.RunUntil(() => game.GameScene.gameStarted, 10f);
        game.Swap(2, 1, 0, -1);
        WinPopup win = null;
        // The win popup appears only after the board has settled and other popups may come first,
        // so the front popup is tested until it is one, for at most 120 s of game time. The
        // assignment inside the condition keeps the popup for the steps below.
        game.RunUntil(() => (win = game.GameScene.currentPopups.Count > 0 ? game.GameScene.currentPopups.Peek().GetComponent<WinPopup>() : null) != null, 120f);
        game.RunFor(1f);
        if (next) win.NextLevelHandle();
        else win.Exit();
        game.RunFor(0.5f);

        var back = router.Advance(SceneTransition.DefaultFadeSeconds);
        Assert.Equal(SceneRouter.LevelSceneName, back.name);
        for (int i = 0; i < 3; i++) back.Step(MapFixture.Frame);
        var list = back.Find(LevelScene.ObjectName).GetComponent<LevelScene>()._mapList;
        // Winning level 1 must have moved the stored next level to 2; the sprites of both buttons
        // are then checked against it.
        Assert.Equal(2, PlayerPrefs.GetInt(ProgressPrefsKeys.NextLevel));
        var won = list.FindPlacedButton(1);
        Assert.Equal(won.playedButtonSprite, won.buttonImage.sprite);
        Assert.Equal(won.currentButtonSprite, list.FindPlacedButton(2).buttonImage.sprite);
        // The marker walks from the level just won to the new one.
        Assert.Equal((2, 1), (list.NowLevel, list.PreLevel));
        // "下一关" lands on the next level's start popup; "退出" on the bare map.
        for (int i = 0; i < 10; i++) back.Step(MapFixture.Frame);
        var popups = back.Find(LevelScene.ObjectName).GetComponent<LevelScene>().currentPopups;
        if (next) Assert.Equal(2, Assert.Single(popups).GetComponent<StartGamePopup>().numLevel);
        else Assert.Empty(popups);
    }
}
