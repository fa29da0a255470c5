#nullable enable
using System.Globalization;
using Glimmerfen.Game.Analytics;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Net;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Rewards;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer play --server URL [--money]`: the headless play logs in to that game server before the level starts,
/// and after every step lets the answers arrive; with --money the money system is on, so the level asks for red
/// envelopes, and a granted one is opened (a headless player watches its videos at once) and the popup closed.
/// The tracked events and logged errors of the play are reported to that server too.
/// </summary>
public sealed class PlayServerSession
{
    private const double AnswerSeconds = 5;
    // The first answer of a server that has just started (migrations, a cold runtime) may take longer.
    private const double LoginSeconds = 15;
    private readonly GameContext game;

    private PlayServerSession(GameContext game) => this.game = game;

    /// <summary>The session of --server, logged in; null without the option.</summary>
    public static PlayServerSession? Start(CommandLine line)
    {
        if (line.Get("server") is not { } url)
        {
            if (line.Has("money")) throw new UsageException("--money needs --server URL");
            return null;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new UsageException($"--server needs an http:// or https:// address, got '{url}'");
        var session = new PlayServerSession(GameContext.Current);
        GameplayConstants.OpenMoneySystem = line.Has("money");
        // Every rewarded video of the play is watched to its end at once.
        Game.Ads.InstantAdNetwork.Install();
        _ = MainThreadDispatcher.Instance;
        NetworkManager.Instance.Init();
        CandyNetWorkManager.Instance!.Init([[url]]);
        // A login the transport gave up on (its 5 s limit) is sent again, as the game's alert does, until the wait is over.
        var loginUntil = DateTime.UtcNow.AddSeconds(LoginSeconds);
        session.Pump(null, LoginSeconds);
        while (GameplayConstants.PlayId == 0 && DateTime.UtcNow < loginUntil)
        {
            Thread.Sleep(500);
            CandyNetWorkManager.Instance!.Login();
            session.Pump(null, (loginUntil - DateTime.UtcNow).TotalSeconds);
        }
        if (GameplayConstants.PlayId == 0) throw new InputException($"--server: {url} gave no login answer within {LoginSeconds} s");
        Console.WriteLine($"server: player {GameplayConstants.PlayId} logged in, balance {Balance()}元");
        // The play's events and errors go to the same server, as a boot with error reporting on would send them.
        ReportAddress.StartEventReport(url);
        ReportAddress.StartErrorReport(url);
        DataTrackingManager.Instance.Init(Glimmerfen.Game.Config.AppConfig.Instance);
        return session;
    }

    /// <summary>Lets the awaited answers arrive (at most 5 s), and opens and closes a granted envelope's popup.</summary>
    public void Pump(HeadlessGame? play, double seconds = AnswerSeconds)
    {
        var client = CandyNetWorkManager.Instance!;
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        bool opening = false;
        while (DateTime.UtcNow < limit)
        {
            Thread.Sleep(1);
            game.Framework.Step(HeadlessGame.Frame);
            play?.Step();
            var popup = play?.GameScene.currentPopups.Count > 0 ? play.GameScene.currentPopups.Peek().GetComponent<RewardPopup>() : null;
            if (popup is { PayNumber: not null, IsClosing: false })
            {
                if (popup.Pending.ActiveSelf && !opening)
                {
                    opening = true;
                    popup.OpenReward();
                }
                else if (popup.Open.ActiveSelf)
                {
                    Console.WriteLine($"envelope: opened {popup.RewardGold.text}, balance {Balance()}元");
                    popup.OnlyClose();
                    opening = false;
                }
                continue;
            }
            if (client.message.Count == 0 && !NetworkManager.Instance.HasBufferedMessage() && popup == null) return;
        }
    }

    /// <summary>Lets the queued reports go out before the process ends (at most 5 s each).</summary>
    public void Finish()
    {
        EventReport.GetInstance().WaitForPosts(TimeSpan.FromSeconds(AnswerSeconds));
        ErrorReport.GetInstance().WaitForPosts(TimeSpan.FromSeconds(AnswerSeconds));
    }

    private static string Balance() => PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins).ToString(CultureInfo.InvariantCulture);
}
