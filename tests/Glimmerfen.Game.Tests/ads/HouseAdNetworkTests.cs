/*
 * Runs the desktop ad adapter from load through playback to the final report. Network() sets fill,
 * latency and video length through the JSON settings. Loads finish in real time on worker threads,
 * so PumpUntil runs frames and posted work until a callback has arrived, while Watch moves the
 * playback time on. Reports pass through Hear, and their order in heard is what the tests compare.
 */
#nullable enable
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Ads;

/// <summary>The desktop network for real: loads and reports come back from worker threads through the main-thread queue.</summary>
public sealed class HouseAdNetworkTests : GameTest
{
    /// <summary>
    /// The tests are synchronous and pump the queue on this thread, so reports have to arrive on
    /// it.
    /// </summary>
    private readonly int testThread = Environment.CurrentManagedThreadId;
    private readonly List<string> heard = [];

    /// <summary>
    /// A fill of 1 makes loads succeed and 0 makes them fail with "no fill". In the raw string
    /// single braces belong to the JSON, and only double braces insert a value.
    /// </summary>
    private HouseAdAdapter Network(double fill, int latencyMs = 10)
    {
        var network = new HouseAdAdapter();
        network.init("", "", new AdConfig
        {
            adID = "house", enableReward = true, enableInterstitial = true,
            extraInfo = $$"""{ "fillRate": {{fill}}, "loadLatencyMs": {{latencyMs}}, "videoSeconds": 3, "closeDelaySeconds": 1 }""",
        });
        return network;
    }

    private AdShowListener Listener() => new()
    {
        onAdShowListener = id => Hear("show"),
        onCompleteListener = id => Hear("complete"),
        onCloseListener = id => Hear("close"),
        onDissmissListener = id => Hear("dismiss"),
        onErrorListener = (id, message) => Hear("error " + message),
    };

    private void Hear(string what)
    {
        // Every report reaches the game on its own thread.
        Assert.Equal(testThread, Environment.CurrentManagedThreadId);
        heard.Add(what);
    }

    /// <summary>Runs frames of the resident scene and the posted work until <paramref name="done"/>, within thirty seconds of wall time (a loaded machine can starve the pool for seconds).</summary>
    private void PumpUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            // Zero-length frames let the resident scene work without moving the playback time, so
            // waiting never plays a running video further.
            Context.Framework.Step(0f);
            Context.RunPosted();
            Thread.Sleep(1);
        }
        Assert.True(done(), "the network did not report in time; heard: " + string.Join(", ", heard));
    }

    private void Watch(float seconds)
    {
        // A quarter is exact in binary, so the frame count is too: 1.5 seconds are six frames and
        // 3 seconds are twelve.
        for (float t = 0; t < seconds; t += 0.25f) Context.Framework.Step(0.25f);
    }

    /// <summary>
    /// Waits for the load before showing, as a show without a loaded ad only reports an error. The
    /// ad is on screen as soon as showRewardVideo returns, so no pumping is needed before reading
    /// Showing.
    /// </summary>
    private HouseAdShow ShowLoadedVideo(HouseAdAdapter network)
    {
        bool loaded = false;
        network.preloadRewardVideoAd(true, new AdLoadListener { onSuccessListener = _ => loaded = true });
        PumpUntil(() => loaded);
        Assert.True(network.canShowRewardAd());
        network.showRewardVideo(Listener(), "RedEnvelopeReward");
        var show = HouseAdScreen.Instance!.Showing!;
        Assert.Equal(HouseAdKind.RewardVideo, show.Kind);
        return show;
    }

    [Fact]
    public void AVideoWatchedToItsEndClosesOnceHoweverOftenItIsClosed()
    {
        var network = Network(fill: 1);
        var show = ShowLoadedVideo(network);
        // Showing the ad uses up the loaded one, so another load is needed before the next show.
        Assert.False(network.canShowRewardAd());
        Watch(3);
        Assert.True(show.CanClose);
        show.Close();
        show.Close();
        PumpUntil(() => heard.Contains("close"));
        // One more drain gives a second "close" report the chance to turn up before the exact
        // comparison.
        Context.RunPosted();
        Assert.Equal(["show", "complete", "close"], heard);
        Assert.Null(HouseAdScreen.Instance!.Showing);
    }

    [Fact]
    public void AVideoCutShortIsDismissedWithoutReward()
    {
        var show = ShowLoadedVideo(Network(fill: 1));
        // Halfway through the 3 second video: past the close delay of 1 second, so it can be
        // skipped, but not yet finished.
        Watch(1.5f);
        Assert.True(show.CanSkip);
        Assert.False(show.CanClose);
        show.Close();
        // Enough time to pass the end of the video had it gone on, so a late "complete" would show
        // up in heard.
        Watch(5);
        PumpUntil(() => heard.Contains("dismiss"));
        Assert.Equal(["show", "dismiss"], heard);
    }

    [Fact]
    public void WithoutFillTheLoadFailsAndNothingCanShow()
    {
        var network = Network(fill: 0);
        string? error = null;
        network.preloadRewardVideoAd(true, new AdLoadListener { onErrorListener = (_, message) => error = message });
        PumpUntil(() => error != null);
        Assert.Equal("no fill", error);
        Assert.False(network.canShowRewardAd());
        // The failure reaches the show listener as its only report, without a "show" before it,
        // and the screen stays empty.
        network.showRewardVideo(Listener(), "RedEnvelopeReward");
        PumpUntil(() => heard.Count > 0);
        Assert.Equal(["error no ad loaded"], heard);
        Assert.Null(HouseAdScreen.Instance!.Showing);
    }

    [Fact]
    public void BadServedSettingsFallBackToTheDefaults()
    {
        // Broken JSON must not throw: the defaults still fill each load and have something to
        // show.
        var settings = HouseAdSettings.From(new AdConfig { adID = "house", extraInfo = "{ not json" });
        Assert.Equal(1, settings.fillRate);
        Assert.NotEmpty(settings.Inventory);
    }
}
