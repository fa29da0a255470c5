/*
 * Checks the two ways of spreading ad requests over several networks. The composite builds an
 * adapter per known config and chooses among them by enabled kind and readiness; the queue takes
 * single placements, groups them by network and loads them in turn. Both run for real on top of
 * registered fakes, whose recorded calls show which network or placement a request reached.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Ads;

public sealed class CompositeAdAdapterTests : GameTest
{
    /// <summary>
    /// Both fakes must be registered before any init, because init looks adapters up by their adID.
    /// </summary>
    static CompositeAdAdapterTests()
    {
        AdAdapterRegistry.Register<FakeAdAdapter>();
        AdAdapterRegistry.Register<FakeQueueAdAdapter>();
    }

    private static AdConfig Reward(string adID) => new() { adID = adID, enableReward = true };

    [Fact]
    public void TheFirstReadyRewardAdapterShowsAndAnUnknownKindIsSkipped()
    {
        var errors = new List<string>();
        // Keeps only the errors about missing adapters, so unrelated log lines cannot upset the
        // exact comparison below.
        Action<LogEntry> listen = e => { if (e.Level == LogLevel.Error && e.Message.StartsWith("AdAdapter is Null", StringComparison.Ordinal)) errors.Add(e.Message); };
        Log.AddListener(listen);
        var composite = new CompositeAdAdapter();
        // Three configs give two adapters: "nowhere" matches nothing, is logged and skipped, and
        // the third config reaches the fake by another id, so it lands at index 1. The listener
        // comes off in the finally block because the log outlives this test.
        try { composite.init([Reward("fake"), Reward("nowhere"), Reward("Glimmerfen.Game.Tests.Support.Fake")]); }
        finally { Log.RemoveListener(listen); }

        Assert.Equal(["AdAdapter is Null![adID=nowhere]"], errors);
        Assert.Equal(2, composite.Adapters.Count);
        var first = (FakeAdAdapter)composite.Adapters[0];
        var second = (FakeAdAdapter)composite.Adapters[1];
        // Only the first adapter is made unready, so the composite has to pass it over and still
        // answer true because of the second.
        first.rewardReady = false;
        Assert.True(composite.canShowRewardAd());
        composite.showRewardVideo(null, "RedEnvelopeReward");
        Assert.Empty(first.shown);
        Assert.Single(second.shown);
        Assert.Same(second, composite.GetAdAdapter("Glimmerfen.Game.Tests.Support.Fake"));
    }

    [Fact]
    public void RequestsGoOnlyToAdaptersEnabledForTheirKind()
    {
        var composite = new CompositeAdAdapter();
        composite.init([new AdConfig { adID = "fake", enableInterstitial = true }]);
        var network = (FakeAdAdapter)composite.Adapters[0];
        // Only interstitials are enabled, so the reward load, the reward show and the banner must
        // all stop in the composite; a call list holding nothing but "init" proves that none got
        // through.
        composite.preloadRewardVideoAd(true, null);
        composite.showRewardVideo(null, "RedEnvelopeReward");
        composite.showBannerAd(0, 0, false, null);
        Assert.False(composite.canShowRewardAd());
        Assert.Equal(["init"], network.calls);
    }

    [Fact]
    public void TheQueueLoadsItsPlacementsInRotationAndJoinsTheirIds()
    {
        var queue = new QueueAdAdapter();
        queue.init(1, 2,
        [
            new AdPlacementConfig { adID = "fakeQueue", placementID = "p1", type = AdType.REWARD_AD },
            new AdPlacementConfig { adID = "fakeQueue", placementID = "p2", type = AdType.REWARD_AD },
            new AdPlacementConfig { adID = "fakeQueue", placementID = "p3", type = AdType.REWARD_AD },
            new AdPlacementConfig { adID = "fakeQueue", placementID = "i1", type = AdType.INTERSTITIAL },
        ]);
        var network = (FakeQueueAdAdapter)queue.getAdAdapter("fakeQueue")!;
        // Three reward placements and four loads: the fourth wraps round to p1. The interstitial
        // placement i1 takes no turn in this rotation.
        for (int i = 0; i < 4; i++) queue.preloadRewardVideoAd(true, null);
        Assert.Equal(["p1", "p2", "p3", "p1"], network.loads);
        // The four placements name the same network, so they fold into one config, with the ids of
        // a kind joined by commas in list order and both kinds switched on.
        var collected = Assert.Single(queue.CollectedConfigs);
        Assert.Equal("p1,p2,p3", collected.rewardID);
        Assert.Equal("i1", collected.interstitialID);
        Assert.True(collected.enableReward && collected.enableInterstitial);
    }
}

/// <summary>A placement-serving network that records which placement each load asked for.</summary>
public sealed class FakeQueueAdAdapter : IAdAdapter, IQueueAdAdapter
{
    public readonly List<string> loads = [];
    /// <summary>
    /// Whatever config init was given, handed back unchanged by getConfig; null until then.
    /// </summary>
    private AdConfig? served;

    public void init(string appID, string appKey, AdConfig? config) => served = config;
    public void preloadRewardVideoAd(bool vertical, AdLoadListener? listener) { }
    public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener) { }
    public void hideBanner() { }
    public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener) { }
    public void showInterstitialAd(AdShowListener? listener, string position) { }
    public void showRewardVideo(AdShowListener? listener, string position) { }
    public bool canShowRewardAd() => false;
    public bool canShowInterstitialAd() => false;
    public AdConfig? getConfig() => served;
    public bool canShowReward(string placementID) => false;
    public bool canShowInterstitial(string placementID) => false;
    /// <summary>
    /// Only the overloads that take a placement record anything, so a load sent without one would
    /// be missing from the list. Reward and interstitial loads share it and differ only by their
    /// ids.
    /// </summary>
    public void preloadRewardVideoAd(string placementID, AdLoadListener? listener) => loads.Add(placementID);
    public void preloadInterstitialAd(string placementID, AdLoadListener? listener) => loads.Add(placementID);
    public void showInterstitialAd(string placementID, AdShowListener? listener, string position) { }
    public void showRewardVideo(string placementID, AdShowListener? listener, string position) { }
}
