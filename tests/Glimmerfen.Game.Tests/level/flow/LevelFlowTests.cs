/*
 * Drives a small fixture level, mostly by one fixed swap, and checks what follows: the popup on
 * top, lives, coins, the stored score and the scene's Outcome. The goal score and move limit given
 * to Build choose the ending, as the swap reaches a goal of 10 but not one of 1,000,000. Popups
 * open some frames later, so a test steps the game until the wanted type is on top before it
 * presses a button.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Flow;

/// <summary>One level from its goals popup to the end popups, played headless through real frames.</summary>
public sealed class LevelFlowTests : LevelFixtureTest
{
    /// <summary>
    /// The goal is written into the level, but the limit is set on the built board only.
    /// level.limit keeps the fixture's value, and that is the one a replay returns to.
    /// </summary>
    private HeadlessGame Build(int goalScore, int limit)
    {
        var game = fixture.Build(LevelFixture.OneMoveBoard, colors: "\"Red\", \"Green\", \"Blue\", \"Orange\"",
            goals: $$"""{ "$type": "Glimmerfen.Game.Common.ReachScoreGoal", "score": {{goalScore}} }""");
        game.Board.currentLimit = limit;
        return game;
    }

    /// <summary>
    /// Looks only at the top of the stack: null means that no popup is open or that the top one has
    /// no T, even if a T lies beneath it.
    /// </summary>
    private static T Front<T>(GameScene scene) where T : Popup =>
        scene.currentPopups.Count > 0 ? scene.currentPopups.Peek().GetComponent<T>() : null;

    private static T RunUntilOpen<T>(HeadlessGame game, float seconds = 60f) where T : Popup
    {
        game.RunUntil(() => Front<T>(game.GameScene) != null, seconds);
        return Front<T>(game.GameScene);
    }

    private static int Lives => PlayerPrefs.GetInt(ProgressPrefsKeys.NumLives);
    private static int Coins => PlayerPrefs.GetInt(ProgressPrefsKeys.NumCoins);

    [Fact]
    public void TheGoalsPopupHoldsPlayBackFor168SecondsThenStartsIt()
    {
        fixture.Write(1, LevelFixture.Json(LevelFixture.OneMoveBoard, "\"Red\", \"Green\", \"Blue\", \"Orange\"", null, 0));
        GameResources.UseLevelFolder(fixture.Folder);
        PuzzleMatchManager.Instance.lastSelectedLevel = 1;
        var scene = new Scene("GameScene");
        var gameScene = GameSceneBuilder.Build(scene);
        // The zero step and one frame are enough to bring up the goals popup, before the wait is
        // measured.
        scene.Step(0f);
        scene.Step(1f / 60f);
        Assert.NotNull(Front<LevelGoalsPopup>(gameScene));
        Assert.False(gameScene.gameStarted);
        // With the frame above this makes 96 frames, short of the 1.68 s (about 101 frames). Ten
        // more make 106, about 1.77 s, and by then play has begun and the popup is gone.
        for (int i = 0; i < 95; i++) scene.Step(1f / 60f);   // 1.6 s
        Assert.False(gameScene.gameStarted);
        for (int i = 0; i < 10; i++) scene.Step(1f / 60f);
        Assert.True(gameScene.gameStarted);
        Assert.False(gameScene.HasOpenPopup);
    }

    [Fact]
    public void AWinWithTheLastMoveTakesTheWinPathWithoutTheAward()
    {
        var game = Build(goalScore: 10, limit: 1);
        game.Swap(2, 1, 0, -1);
        var win = RunUntilOpen<WinPopup>(game);
        Assert.NotNull(win);
        // The winning move was the only one, so no moves are left to award and the popup opens
        // without that phase.
        Assert.False(game.Board.currentlyAwarding);
        Assert.True(game.GameScene.gameFinished && game.Board.gameEnd);
        int score = game.Board.gameState.score;
        // The outcome holds won, stars, score and moves left, here 0. The score is read after the
        // popup opens, when it no longer changes.
        Assert.Equal(new LevelOutcome(true, WinResult.StarsFor(game.Board.level, score), score, 0), game.GameScene.Outcome);
        Assert.Equal(game.Board.gameState.score, PlayerPrefs.GetInt(ProgressPrefsKeys.LevelScore(1)));
    }

    [Fact]
    public void AWinWithMovesLeftRunsTheAwardWhichOpensTheWinPopupOnce()
    {
        var game = Build(goalScore: 10, limit: 4);
        game.Swap(2, 1, 0, -1);
        // One of four moves is spent, which leaves three for the award. The win popup must not be
        // open yet while the award runs.
        game.RunUntil(() => game.Board.currentlyAwarding, 10f);
        Assert.Null(Front<WinPopup>(game.GameScene));
        RunUntilOpen<WinPopup>(game);
        // Gives a second popup time to appear. The whole scene is searched because Front would see
        // only the top one.
        game.RunFor(3f);
        var wins = new List<WinPopup>();
        game.Scene.FindComponents(wins);
        Assert.Single(wins);
        Assert.Equal(3, game.GameScene.Outcome.MovesLeft);
        Assert.True(game.GameScene.Outcome.Score > 10);
    }

    [Fact]
    public void ALostLevelCostsExactlyOneLife()
    {
        var game = Build(goalScore: 1_000_000, limit: 1);
        int lives = Lives;
        game.Swap(2, 1, 0, -1);
        var noMoves = RunUntilOpen<NoMovesOrTimePopup>(game);
        Assert.Equal(NoMovesOrTimePopup.NoMovesTitle, noMoves.titleText.text);
        // Running out of moves costs nothing yet, since the player may still continue; the life
        // goes after Exit.
        Assert.Equal(lives, Lives);
        noMoves.OnExitButtonPressed();
        RunUntilOpen<LosePopup>(game);
        // The extra second would reveal a life taken twice.
        game.RunFor(1f);
        Assert.Equal(lives - 1, Lives);
        Assert.Equal(new LevelOutcome(false, 0, game.Board.gameState.score, 0), game.GameScene.Outcome);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void AContinueForCoinsNeedsTheWholePrice(int coinsAbovePrice, bool continues)
    {
        var game = Build(goalScore: 1_000_000, limit: 1);
        var config = game.Board.gameConfig;
        // Case 0 starts one coin short of the price and is refused; case 1 has exactly the price
        // and ends with 0 coins.
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumCoins, config.extraMovesCost - 1 + coinsAbovePrice);
        game.Swap(2, 1, 0, -1);
        var popup = RunUntilOpen<NoMovesOrTimePopup>(game);
        popup.OnCoinsButtonPressed();
        game.Step();
        // A refusal must leave everything as it was: same coins, same popup on top, level still
        // finished. Only the tip is new.
        if (!continues)
        {
            Assert.Equal(config.extraMovesCost - 1, Coins);
            Assert.Same(popup.gameObject, game.GameScene.currentPopups.Peek());
            Assert.Equal(BubbleManager.NoEnoughMoney, BubbleManager.Instance.tipsText.text);
            Assert.True(game.GameScene.gameFinished);
            return;
        }
        Assert.Equal(0, Coins);
        Assert.False(game.GameScene.HasOpenPopup);
        // Continuing takes back the end of the level: both flags drop, Outcome is null again, and
        // the limit equals numExtraMoves because no move was left to add to.
        Assert.False(game.GameScene.gameFinished || game.Board.gameEnd);
        Assert.Equal(config.numExtraMoves, game.Board.currentLimit);
        Assert.Null(game.GameScene.Outcome);
    }

    [Fact]
    public void TheAdContinueShowsTheTipWhileNoVideoIsReady()
    {
        var game = Build(goalScore: 1_000_000, limit: 1);
        game.Swap(2, 1, 0, -1);
        var popup = RunUntilOpen<NoMovesOrTimePopup>(game);
        // The button stays pressable without a video, as the press is what brings up the tip. No
        // watched ad is counted and the level stays finished.
        Assert.True(popup.adButton.interactable);
        popup.OnAdButtonPressed();
        Assert.Equal(GameplayConstants.VideoNotReadyTip, BubbleManager.Instance.tipsText.text);
        Assert.Equal(0, game.GameScene.level.ADWatchTimes);
        Assert.True(game.GameScene.gameFinished);
    }

    [Fact]
    public void PauseClosesAnOpenPopupInsteadOfOpeningTheMenu()
    {
        var game = Build(goalScore: 1_000_000, limit: 10);
        var scene = game.GameScene;
        scene.OnPauseButtonPressed();
        var menu = RunUntilOpen<InGameSettingsPopup>(game, 1f);
        // The second press closes the menu, which leaves the stack at once. Its object is checked
        // for destruction only after another second, to give the closing time to end.
        scene.OnPauseButtonPressed();
        Assert.True(menu.IsClosing);
        Assert.False(scene.HasOpenPopup);
        game.RunFor(1f);
        Assert.False(scene.HasOpenPopup);
        Assert.True(menu.gameObject.IsDestroyed);
    }

    [Fact]
    public void ReplayWithoutLivesOpensTheLivesPopupAndKeepsTheEndPopup()
    {
        var game = Build(goalScore: 1_000_000, limit: 1);
        game.Swap(2, 1, 0, -1);
        RunUntilOpen<NoMovesOrTimePopup>(game).OnExitButtonPressed();
        var lose = RunUntilOpen<LosePopup>(game);
        // Set after the loss has taken its life, so that the replay finds exactly 0.
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumLives, 0);
        lose.OnReplayButtonPressed();
        RunUntilOpen<BuyLivesPopup>(game, 1f);
        Assert.False(lose.IsClosing);

        // The end popup was kept, so the same button works once there are lives and the lives
        // popup is closed. The replay then clears Outcome and restores the level's own limit.
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumLives, 2);
        game.GameScene.CloseCurrentPopup();
        lose.OnReplayButtonPressed();
        game.RunUntil(() => game.GameScene.gameStarted, 5f);
        Assert.Null(game.GameScene.Outcome);
        Assert.Equal(game.Board.level.limit, game.Board.currentLimit);
    }
}
