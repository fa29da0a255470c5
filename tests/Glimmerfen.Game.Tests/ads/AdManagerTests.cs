/*
 * Checks how the ad manager forwards requests to its adapters, counts and reports shows, and
 * preloads ads. A test takes the manager from Manager(), which captures its tracking events, then
 * either lets InitAd build the adapters from a fake config or puts a fake in place with
 * FakeAdAdapter.Install. The fake network keeps the calls and shown positions that the assertions
 * compare. Preload intervals pass only as frames are stepped, so no test waits for them in real
 * time.
 */
#nullable enable
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Ads;

public sealed class AdManagerTests : GameTest
{
    /// <summary>
    /// Runs once before the first test of the class, so InitAd can find an adapter for the "fake"
    /// config.
    /// </summary>
    static AdManagerTests() => AdAdapterRegistry.Register<FakeAdAdapter>();

    /// <summary>
    /// The second item is null when an event has no parameters or no "canShow" among them.
    /// </summary>
    private readonly List<(string name, string? canShow)> tracked = [];

    private AdManager Manager()
    {
        var manager = AdManager.Instance!;
        manager.trackEvent = (name, parameters) => tracked.Add((name, parameters?.GetValueOrDefault("canShow")));
        return manager;
    }

    private static AdConfig FakeConfig() => new() { adID = "fake", enableReward = true, enableInterstitial = true, enableBanner = true };

    /// <summary>
    /// Usable only after InitAd, which creates the composite; index 0 is the network of the single
    /// config passed in.
    /// </summary>
    private static FakeAdAdapter Network(AdManager manager) => (FakeAdAdapter)((CompositeAdAdapter)manager.adAdapterInstance!).Adapters[0];

    private void RunSeconds(int seconds)
    {
        // Frames of a quarter second: the clock takes no longer step.
        for (int i = 0; i < seconds * 4; i++) Context.Framework.Step(0.25f);
    }

    [Fact]
    public void ABannerAskedForBeforeTheAdaptersExistShowsRightAfterThem()
    {
        var manager = Manager();
        // With no adapter yet, the request is only remembered in needShowBanner, and InitAd
        // carries it out. Take(2) pins the banner right behind the init and leaves open which
        // calls follow.
        manager.showBannerAd();
        Assert.True(manager.needShowBanner);
        manager.InitAd([FakeConfig()], new CandyConfig { adLoadInterval = 0 });
        Assert.Equal(["init", "showBanner"], Network(manager).calls.Take(2));
        manager.hideBanner();
        Assert.False(manager.needShowBanner);
        Assert.Equal("hideBanner", Network(manager).calls[^1]);
    }

    [Theory]
    [InlineData(30, 3)]
    [InlineData(0, 1)]
    public void PreloadsRepeatEveryIntervalOrHappenOnce(int interval, int expected)
    {
        var manager = Manager();
        manager.InitAd([FakeConfig()], new CandyConfig { adLoadInterval = interval });
        // With an interval of 30, 61 seconds hold the first load and the repeats after 30 and 60
        // seconds, so three; the spare second keeps the last repeat off the boundary. An interval
        // of 0 turns repeating off and leaves one.
        RunSeconds(61);
        var calls = Network(manager).calls;
        Assert.Equal(expected, calls.Count(c => c == "preloadReward"));
        Assert.Equal(expected, calls.Count(c => c == "preloadInterstitial 1080x1920"));
    }

    public static TheoryData<bool, bool> CloseOrDismiss => new() { { true, true }, { true, false }, { false, true }, { false, false } };

    [Theory]
    [MemberData(nameof(CloseOrDismiss))]
    public void PreloadAfterCloseRunsTheCallersHandlerFirstThenOnePreload(bool interstitial, bool close)
    {
        var manager = Manager();
        var network = FakeAdAdapter.Install();
        manager.gameConfig = new CandyConfig { preloadAdAfterClose = true };
        var order = new List<string>();
        var listener = new AdShowListener
        {
            onCloseListener = _ => order.Add("caller close"),
            onDissmissListener = _ => order.Add("caller dismiss"),
        };
        // The show call hooks the preload into the very listener it is given, which is why the
        // test can end the ad by calling that listener directly.
        if (interstitial) manager.ShowInterstitialWithKey(listener, AdManager.OverLevelKey);
        else manager.ShowRewardBasedVideoWithKey(listener, "RedEnvelopeReward");
        // Forgets the calls made by the show itself, so the last assertion sees only the preload
        // set off by the ending.
        network.calls.Clear();
        if (close) listener.onClose("id");
        else listener.onDissmiss("id");
        Assert.Equal([close ? "caller close" : "caller dismiss"], order);
        Assert.Equal([interstitial ? "preloadInterstitial 1080x1920" : "preloadReward"], network.calls);
    }

    [Fact]
    public void EachShowRequestIsCountedAndReported()
    {
        var manager = Manager();
        FakeAdAdapter.Install();
        for (int i = 0; i < 3; i++) manager.ShowRewardBasedVideoWithKey(null, "RedEnvelopeReward");
        manager.ShowInterstitialWithKey(null, AdManager.ComebackKey);
        // Each kind has its own stored counter, and a null listener still counts: three reward
        // shows and one interstitial give 3 and 1.
        Assert.Equal(3, PlayerPrefs.GetInt(AdManager.RewardShowCountKey));
        Assert.Equal(1, PlayerPrefs.GetInt(AdManager.InterstitialShowCountKey));
        Assert.Equal(3, tracked.Count(t => t.name == "RewardVideo_ReqeustShow"));
        Assert.Single(tracked, t => t.name == "Interstitial_RequestShow");
    }

    [Theory]
    [InlineData(true, true, "True")]
    [InlineData(false, true, "False")]
    [InlineData(true, false, null)]
    public void CanShowRewardReportsItsAnswerWhenAskedTo(bool ready, bool trackingEvent, string? reported)
    {
        var manager = Manager();
        FakeAdAdapter.Install().rewardReady = ready;
        Assert.Equal(ready, manager.canShowRewardAd(trackingEvent));
        // The report carries the answer as text, "True" or "False"; with tracking off the list
        // must stay empty even though the answer is the same.
        Assert.Equal(reported == null ? [] : [("CanShowReward", reported)], tracked);
    }

    [Fact]
    public void BeforeTheAdaptersExistNothingCanShowAndNothingIsReported()
    {
        var manager = Manager();
        // Tracking is asked for here, so the empty list below shows that missing adapters suppress
        // the report as well as the ad.
        Assert.False(manager.canShowRewardAd(true));
        Assert.False(manager.canShowInterstitialAd());
        Assert.Empty(tracked);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheNextReportStillArrives()
    {
        int completes = 0;
        var listener = new AdShowListener
        {
            onCompleteListener = _ => completes++,
            onCloseListener = _ => throw new InvalidOperationException("faulty popup"),
        };
        // If the handler's exception escaped, the test would end here and onComplete would never
        // be reached.
        listener.onClose("id");
        listener.onComplete("id");
        Assert.Equal(1, completes);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ReturningToTheWindowShowsTheComebackInterstitialWhenOneIsReady(bool ready, int shows)
    {
        Manager();
        var network = FakeAdAdapter.Install();
        network.interstitialReady = ready;
        // The focus watcher has to exist before the focus changes below, or nothing would react to
        // them.
        Assert.NotNull(ReenterAd.Instance);
        Context.Framework.Step(0f);
        var application = Context.Framework.Application;
        application.RaiseFocus(true);
        application.RaiseFocus(false);
        // The window gains focus twice but loses it once, and a single show is expected, so not
        // every gain may bring an ad. RunPosted then runs the work queued for this thread before
        // the count.
        application.RaiseFocus(true);
        Context.RunPosted();
        Assert.Equal(shows, network.shown.Count(s => s.position == AdManager.ComebackKey));
        Assert.Equal(shows, PlayerPrefs.GetInt(AdManager.InterstitialShowCountKey));
    }

    [Fact]
    public void EverySecondEndPopupAsksForTheOverLevelInterstitial()
    {
        Manager();
        var network = FakeAdAdapter.Install();
        // Four counted popups at an interval of 2 give two shows.
        Common.GameplayConstants.cpLevelInterval = 2;
        for (int i = 0; i < 4; i++) LevelFlow.GameScene.CPADCount();
        Assert.Equal(2, network.shown.Count(s => s.position == AdManager.OverLevelKey));
    }
}
