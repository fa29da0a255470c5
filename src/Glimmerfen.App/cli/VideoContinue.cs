#nullable enable
using System.Diagnostics;
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `play --until-end --continue-with-video`: when the limit runs out the first time, the player presses the
/// video button and watches the house network's video to its end. The network is the one of the packaged game
/// configuration, with its fill and latency; its reports come back from worker threads as in the window.
/// </summary>
public sealed class VideoContinue
{
    private const float Frame = 0.05f;
    private static readonly TimeSpan WallLimit = TimeSpan.FromSeconds(20);

    private string result = "not offered";

    private VideoContinue() { }

    public static VideoContinue Start()
    {
        var context = GameContext.Current;
        var config = ConfigText.ReadGroup<CandyConfig>(context.Text.Load(ConfigManager<CandyConfig>.PackagedConfigPath) ?? "", ConfigManager<CandyConfig>.PackagedConfigPath)
            .GetConfigByLabel("UserA", () => 0);
        AdManager.Instance!.InitAd(config.adConfigs ?? [], config);
        return new VideoContinue();
    }

    public string Report() => "video: " + result;

    /// <summary>Takes the offer once: true when play goes on after a watched video.</summary>
    public bool TryContinue(HeadlessGame game, NoMovesOrTimePopup popup)
    {
        if (result != "not offered") return false;
        var context = GameContext.Current;
        var ads = AdManager.Instance!;
        var clock = Stopwatch.StartNew();
        // The player waits for the video to load, as long as the network takes.
        while (!ads.isRewardReady() && clock.Elapsed < WallLimit) Pump(game, context);
        popup.OnAdButtonPressed();
        var show = HouseAdScreen.Instance?.Showing;
        if (show == null)
        {
            result = "no fill (" + Game.Common.GameplayConstants.VideoNotReadyTip + ")";
            return false;
        }
        while (!show.CanClose && clock.Elapsed < WallLimit) Pump(game, context);
        show.Close();
        while (!show.CloseReported && clock.Elapsed < WallLimit) Pump(game, context);
        result = popup.IsClosing ? $"watched, continued with {game.Board.currentLimit} more" : "not paid";
        return popup.IsClosing;
    }

    private static void Pump(HeadlessGame game, GameContext context)
    {
        game.Step(Frame);
        context.Framework.Step(Frame);
        context.RunPosted();
        Thread.Sleep(1);
    }
}
