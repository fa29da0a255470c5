#nullable enable
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Ads;

/// <summary>The continue after the last move, paid by a video of the desktop network, played through the real scene.</summary>
public sealed class RewardedFlowTests : GameTest
{
    private readonly LevelFixture fixture = new();

    public override void Dispose()
    {
        fixture.Dispose();
        base.Dispose();
    }

    private static readonly string[] OneMoveBoard =
    [
        "R. R. G. R. O. B.",
        "G. B. R. O. B. G.",
        "B. O. B. G. O. B.",
        "O. G. O. B. G. O.",
        "G. B. G. O. B. G.",
    ];

    public enum Player { WatchesToTheEnd, ClosesEarly, GetsNoFill }

    // Frames of the level and the resident scene together, with the posted reports.
    private void Frames(HeadlessGame game, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f) Frame(game);
    }

    private void Frame(HeadlessGame game)
    {
        game.Step(0.05f);
        Context.Framework.Step(0.05f);
        Context.RunPosted();
    }

    // The network answers from other threads: frames run until it did, within a few seconds of wall time.
    private void FramesUntil(HeadlessGame game, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!done() && DateTime.UtcNow < until)
        {
            Frame(game);
            Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData(Player.WatchesToTheEnd)]
    [InlineData(Player.ClosesEarly)]
    [InlineData(Player.GetsNoFill)]
    public void TheAdContinuePaysOnlyForAVideoWatchedToItsEnd(Player player)
    {
        double fill = player == Player.GetsNoFill ? 0 : 1;
        AdManager.Instance!.InitAd(
            [new AdConfig { adID = "house", enableReward = true, extraInfo = $$"""{ "fillRate": {{fill}}, "loadLatencyMs": 5, "videoSeconds": 2, "closeDelaySeconds": 0.5 }""" }],
            new CandyConfig { adLoadInterval = 0 });
        var game = fixture.Build(OneMoveBoard, colors: "\"Red\", \"Green\", \"Blue\", \"Orange\"",
            goals: """{ "$type": "Glimmerfen.Game.Common.ReachScoreGoal", "score": 1000000 }""");
        game.Board.currentLimit = 1;
        game.Swap(2, 1, 0, -1);
        game.RunUntil(() => game.GameScene.currentPopups.Count > 0 && game.GameScene.currentPopups.Peek().GetComponent<NoMovesOrTimePopup>() != null, 60f);
        var popup = game.GameScene.currentPopups.Peek().GetComponent<NoMovesOrTimePopup>()!;
        if (player == Player.GetsNoFill) Frames(game, 0.5f);
        else FramesUntil(game, () => AdManager.Instance!.isRewardReady());

        popup.OnAdButtonPressed();
        var show = HouseAdScreen.Instance!.Showing;
        if (player == Player.GetsNoFill)
        {
            Assert.Null(show);
            Assert.Equal(GameplayConstants.VideoNotReadyTip, BubbleManager.Instance!.tipsText.text);
            Assert.True(game.GameScene.gameFinished);
            return;
        }
        Assert.NotNull(show);
        popup.OnAdButtonPressed();
        Frames(game, player == Player.WatchesToTheEnd ? 2.2f : 1f);
        show.Close();
        show.Close();
        FramesUntil(game, () => show.CloseReported);
        Frames(game, 0.5f);

        bool paid = player == Player.WatchesToTheEnd;
        Assert.Equal(paid ? 1 : 0, game.GameScene.level.ADWatchTimes);
        Assert.Equal(!paid, game.GameScene.gameFinished);
        if (paid) Assert.Equal(game.Board.gameConfig.numExtraMoves, game.Board.currentLimit);
    }
}
