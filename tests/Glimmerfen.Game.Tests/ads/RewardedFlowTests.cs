/*
 * Plays the ad-paid offers end to end: a test loads the desktop network, builds a level, brings up
 * the popup with the ad button, presses it and runs frames while the video plays. Level and
 * framework time advance together in Frame, but loads finish on worker threads in real time, so
 * FramesUntil waits for them. Payment is read from stored preferences or level state, not from
 * callbacks, so a reward that is lost or paid twice shows in the number.
 */
#nullable enable
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Rewards;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Ads;

/// <summary>The ad buttons of the level flow (the continue, the lives, a booster pack), paid by videos of the desktop network, played through the real scene.</summary>
public sealed class RewardedFlowTests : LevelFixtureTest
{
    /// <summary>
    /// Decides the fill rate, how long the video runs before it is closed and whether payment is
    /// expected.
    /// </summary>
    public enum Player { WatchesToTheEnd, ClosesEarly, GetsNoFill }

    // Frames of the level and the resident scene together, with the posted reports.
    private void Frames(HeadlessGame game, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f) Frame(game);
    }

    /// <summary>
    /// Posted reports run last, so what the network queued during both steps is delivered within
    /// the same frame.
    /// </summary>
    private void Frame(HeadlessGame game)
    {
        game.Step(0.05f);
        Context.Framework.Step(0.05f);
        Context.RunPosted();
    }

    // The network answers from other threads: frames run until it did, within half a minute of wall time (a loaded machine can starve the pool).
    private void FramesUntil(HeadlessGame game, Func<bool> done)
    {
        // Running out of time does not fail here; the assertion that follows the call notices it.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            Frame(game);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Looks only at the top of the popup stack, so a T lying under another popup does not count
    /// until that one is gone.
    /// </summary>
    private T Front<T>(HeadlessGame game) where T : Popup
    {
        game.RunUntil(() => game.GameScene.currentPopups.Count > 0 && game.GameScene.currentPopups.Peek().GetComponent<T>() != null, 60f);
        return game.GameScene.currentPopups.Peek().GetComponent<T>()!;
    }

    private static int Lives => PlayerPrefs.GetInt(ProgressPrefsKeys.NumLives);

    /// <summary>
    /// Three flows times three players make nine cases.
    /// </summary>
    public static TheoryData<string, Player> Flows()
    {
        var flows = new TheoryData<string, Player>();
        foreach (var flow in new[] { "continue", "lives", "booster" })
            foreach (var player in Enum.GetValues<Player>()) flows.Add(flow, player);
        return flows;
    }

    [Theory]
    [MemberData(nameof(Flows))]
    public void AnAdButtonPaysOnlyForAVideoWatchedToItsEnd(string flow, Player player)
    {
        double fill = player == Player.GetsNoFill ? 0 : 1;
        // The video lasts 2 seconds and may be cut short after 0.5. An interval of 0 turns
        // repeated preloads off, so no timed load interferes.
        AdManager.Instance!.InitAd(
            [new AdConfig { adID = "house", enableReward = true, extraInfo = $$"""{ "fillRate": {{fill}}, "loadLatencyMs": 5, "videoSeconds": 2, "closeDelaySeconds": 0.5 }""" }],
            new CandyConfig { adLoadInterval = 0 });
        // The score goal is far beyond a single swap, so running out of moves ends the level
        // instead of a win.
        var game = fixture.Build(LevelFixture.OneMoveBoard, colors: "\"Red\", \"Green\", \"Blue\", \"Orange\"",
            goals: """{ "$type": "Glimmerfen.Game.Common.ReachScoreGoal", "score": 1000000 }""");
        Action press;
        Func<int> paid;
        if (flow == "booster")
        {
            // With none in stock, pressing the booster button offers the purchase, and the stock
            // afterwards equals the amount paid.
            PlayerPrefs.SetInt(BoosterBar.StockKey(BoosterType.Bomb), 0);
            game.RunUntil(() => game.GameScene.gameStarted && !game.GameScene.HasOpenPopup);
            game.Board.boosterBar.ButtonFor(BoosterType.Bomb).OnButtonPressed();
            var popup = Front<BuyBoostersPopup>(game);
            press = popup.OnADButtonPressed;
            paid = () => PlayerPrefs.GetInt(BoosterBar.StockKey(BoosterType.Bomb));
        }
        else if (flow == "continue")
        {
            // With one move left, the swap spends it and brings up the out-of-moves popup.
            game.Board.currentLimit = 1;
            game.Swap(2, 1, 0, -1);
            var popup = Front<NoMovesOrTimePopup>(game);
            press = popup.OnAdButtonPressed;
            paid = () => game.GameScene.level.ADWatchTimes;
        }
        else
        {
            game.Board.currentLimit = 1;
            game.Swap(2, 1, 0, -1);
            Front<NoMovesOrTimePopup>(game).OnExitButtonPressed();
            var lose = Front<LosePopup>(game);
            // Lives are emptied only now, so that replaying leads to the purchase popup and the
            // count starts from zero.
            PlayerPrefs.SetInt(ProgressPrefsKeys.NumLives, 0);
            lose.OnReplayButtonPressed();
            var popup = Front<BuyLivesPopup>(game);
            press = popup.OnAdButtonPressed;
            paid = () => Lives;
        }
        // Without fill the ad never becomes ready, so there is nothing to wait for; half a second
        // of frames gives the failed load time to come back.
        if (player == Player.GetsNoFill) Frames(game, 0.5f);
        else FramesUntil(game, () => AdManager.Instance!.isRewardReady());

        press();
        var show = HouseAdScreen.Instance!.Showing;
        if (player == Player.GetsNoFill)
        {
            Assert.Null(show);
            Assert.Equal(GameplayConstants.VideoNotReadyTip, BubbleManager.Instance!.tipsText.text);
            Assert.Equal(0, paid());
            return;
        }
        Assert.NotNull(show);
        // A second press while the video runs asks for nothing more.
        press();
        // Against a video of 2 seconds, 2.2 run past its end, while 1 is beyond the 0.5 second
        // close delay but short of the end.
        Frames(game, player == Player.WatchesToTheEnd ? 2.2f : 1f);
        show.Close();
        // The second close must not pay again; the half second of frames after the report would
        // let a repeated payment arrive before the check.
        show.Close();
        FramesUntil(game, () => show.CloseReported);
        Frames(game, 0.5f);

        bool watched = player == Player.WatchesToTheEnd;
        // A pack grants the configured number of bombs; the other two flows pay one each, a
        // watched ad or a life.
        int granted = flow == "booster" ? PuzzleMatchManager.Instance.gameConfig.ingameBoosterAmount[BoosterType.Bomb] : 1;
        Assert.Equal(watched ? granted : 0, paid());
        // The purchase popup goes once the pack is in; a video cut short leaves it open to try again.
        if (flow == "booster") Assert.Equal(!watched, game.GameScene.HasOpenPopup);
        if (flow == "continue")
        {
            // A paid continue puts the level back in play. The last move was already spent, so the
            // limit equals the extra moves alone.
            Assert.Equal(!watched, game.GameScene.gameFinished);
            if (watched) Assert.Equal(game.Board.gameConfig.numExtraMoves, game.Board.currentLimit);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVideoDuringWhichTheWindowLostTheFocusPaysAtMostOnce(bool runsOutWhileAway)
    {
        AdManager.Instance!.InitAd(
            [new AdConfig { adID = "house", enableReward = true, enableInterstitial = true, extraInfo = """{ "fillRate": 1, "loadLatencyMs": 5, "videoSeconds": 2, "closeDelaySeconds": 0.5 }""" }],
            new CandyConfig { adLoadInterval = 0 });
        // Creates the watcher that shows an interstitial when the window regains the focus.
        _ = ReenterAd.Instance;
        var game = fixture.Build(LevelFixture.OneMoveBoard, colors: "\"Red\", \"Green\", \"Blue\", \"Orange\"");
        PlayerPrefs.SetInt(BoosterBar.StockKey(BoosterType.Bomb), 0);
        game.RunUntil(() => game.GameScene.gameStarted && !game.GameScene.HasOpenPopup);
        game.Board.boosterBar.ButtonFor(BoosterType.Bomb).OnButtonPressed();
        var popup = Front<BuyBoostersPopup>(game);
        // Both kinds must be loaded first: the video for the button and the interstitial for the
        // return.
        FramesUntil(game, () => AdManager.Instance!.isRewardReady() && AdManager.Instance.canShowInterstitialAd());
        popup.OnADButtonPressed();
        var video = HouseAdScreen.Instance!.Showing!;
        Frames(game, 0.5f);

        // The player leaves the window mid-video and comes back: the return's interstitial takes the video's place.
        var app = Context.Framework.Application;
        app.RaiseFocus(false);
        // Half a second has already played. Two more make 2.5, past the end of the 2 second video;
        // 0.2 more make 0.7, so it is still running when the player returns.
        Frames(game, runsOutWhileAway ? 2f : 0.2f);
        app.RaiseFocus(true);
        FramesUntil(game, () => video.CloseReported);
        var comeback = HouseAdScreen.Instance!.Showing;
        Assert.Equal(AdManager.ComebackKey, comeback?.Position);
        // The video has already reported its close, so closing it again, like the double close of
        // the interstitial, must add nothing.
        video.Close();
        comeback!.Close();
        comeback.Close();
        Frames(game, 0.5f);

        int pack = PuzzleMatchManager.Instance.gameConfig.ingameBoosterAmount[BoosterType.Bomb];
        // The stock began at zero, so a double payment would read as two packs. A video that was
        // replaced before its end pays nothing.
        Assert.Equal(runsOutWhileAway ? pack : 0, PlayerPrefs.GetInt(BoosterBar.StockKey(BoosterType.Bomb)));
    }
}
