/*
 * Plays levels through to their end, in-process where the game objects can be examined, and once
 * through the play command. The in-process tests enter a GameContext, start a game with
 * ScriptPlayer and hand it to LevelPlaythrough.PlayToEnd, then compare the returned outcome with
 * the scene and the stored preferences.
 */
using System.Text.RegularExpressions;
using Glimmerfen.App.Cli;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.App.Tests.Cli;

public class PlayUntilEndTests
{
    [Fact]
    public void PlayUntilEndReportsTheOutcomeTheLevelFlowDecided()
    {
        using var _ = GameContext.Enter(new GameContext(3));
        var game = Glimmerfen.Game.Playtest.ScriptPlayer.Start(1, 3);
        var outcome = LevelPlaythrough.PlayToEnd(game);
        Assert.NotNull(outcome);
        Assert.Same(outcome, game.GameScene.Outcome);
        Assert.True(game.GameScene.gameFinished && game.Board.gameEnd);
        Assert.Matches(new Regex(@"^result: (win stars=[0-3] score=\d+ moves_left=\d+|lose score=\d+)$"), outcome.ToString());
        // A loss is also a valid end, and then no progress is checked. A win on level 1 must store
        // its stars and make 2 the next level.
        if (outcome.Won)
        {
            Assert.Equal(outcome.Stars, PlayerPrefs.GetInt(ProgressPrefsKeys.LevelStars(1)));
            Assert.Equal(2, PlayerPrefs.GetInt(ProgressPrefsKeys.NextLevel));
        }
        Assert.True(game.GameScene.leftLevel, "the player chose exit on the end popup");
    }

    [Fact]
    public void TheCommandPrintsOneResultLine()
    {
        var result = GlimmerProcess.Run(["play", "--level", "2", "--seed", "1", "--until-end"]);
        Assert.Equal(0, result.ExitCode);
        Assert.Matches(new Regex(@"(?m)^result: (win stars=\d score=\d+ moves_left=\d+|lose score=\d+)$"), result.Out);
    }

    [Fact]
    public void TheFirstContinueIsPaidOnceByAWatchedVideoOfTheHouseNetwork()
    {
        using var _ = GameContext.Enter(new GameContext(1));
        // Relies on level 20 with seed 1 reaching the continue offer; if the level were won before
        // that, the report would differ.
        var game = Glimmerfen.Game.Playtest.ScriptPlayer.Start(20, 1);
        var video = VideoContinue.Start();
        var outcome = LevelPlaythrough.PlayToEnd(game, video);
        Assert.NotNull(outcome);
        Assert.Equal("video: watched, continued with 5 more", video.Report());
        Assert.Equal(1, game.GameScene.level.ADWatchTimes);
        Assert.Equal(1, PlayerPrefs.GetInt(Glimmerfen.Game.Ads.AdManager.RewardShowCountKey));
    }
}
