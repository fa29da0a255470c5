#nullable enable
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Config;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>
/// An ad network under the test's control: it records every call, is ready when told and, when
/// <see cref="finishAtOnce"/>, plays each video to the end and closes it as soon as it is shown.
/// </summary>
public sealed class FakeAdAdapter : IAdAdapter
{
    public readonly List<string> calls = [];
    public readonly List<(string position, AdShowListener? listener)> shown = [];
    public AdConfig config = new() { adID = "fake", enableReward = true, enableInterstitial = true, enableBanner = true };
    public bool rewardReady = true;
    public bool interstitialReady = true;
    public bool finishAtOnce;

    /// <summary>Makes <paramref name="adapter"/> the current game's ad network, with preloading once and no policy.</summary>
    public static FakeAdAdapter Install(FakeAdAdapter? adapter = null)
    {
        adapter ??= new FakeAdAdapter();
        var manager = AdManager.Instance!;
        manager.adAdapterInstance = adapter;
        manager.gameConfig = new CandyConfig { adLoadInterval = 0 };
        return adapter;
    }

    public void init(string appID, string appKey, AdConfig? config)
    {
        calls.Add("init");
        if (config != null) this.config = config;
    }
    public void preloadRewardVideoAd(bool vertical, AdLoadListener? listener) => calls.Add("preloadReward");
    public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener) => calls.Add($"preloadInterstitial {width}x{height}");
    public void hideBanner() => calls.Add("hideBanner");
    public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener) => calls.Add("showBanner");

    public void showInterstitialAd(AdShowListener? listener, string position)
    {
        calls.Add("showInterstitial " + position);
        shown.Add((position, listener));
    }

    public void showRewardVideo(AdShowListener? listener, string position)
    {
        calls.Add("showReward " + position);
        shown.Add((position, listener));
        if (!finishAtOnce) return;
        listener?.onComplete("fake");
        listener?.onClose("fake");
    }

    public bool canShowRewardAd() => rewardReady;
    public bool canShowInterstitialAd() => interstitialReady;
    public AdConfig? getConfig() => config;

    /// <summary>The player closes the last video after watching it.</summary>
    public void CloseLast() => shown[^1].listener?.onClose("fake");
}
