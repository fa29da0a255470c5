#nullable enable
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.App.Host;

/// <summary>
/// `--ad KIND`: shows one ad of the house network as soon as the window's game can (for screenshots and for
/// judging the creatives by eye). A game that has not received its configuration yet gets the house network
/// of the packaged defaults.
/// </summary>
public sealed class AdPreview
{
    public static readonly string[] Kinds = ["reward", "interstitial", "banner", "splash"];

    private readonly string kind;
    private bool done;

    private AdPreview(string kind) => this.kind = kind;

    public static void Start(string kind)
    {
        var preview = new AdPreview(kind);
        var hub = UpdateManager.Instance!;
        hub.update += preview.Tick;
    }

    private void Tick()
    {
        if (done || AdManager.Instance is not { } ads) return;
        if (ads.adAdapterInstance == null)
        {
            var served = GameConfigManager.Instance?.Applied;
            ads.InitAd(served?.adConfigs is { Count: > 0 } configs ? configs : [PackagedHouse()], served ?? new CandyConfig());
        }
        switch (kind)
        {
            case "splash":
                SplashPlugin.Instance.ShowSplash(CandyConfig.DefaultSplashAdID);
                done = true;
                break;
            case "banner":
                ads.showBannerAd();
                done = true;
                break;
            case "reward" when ads.isRewardReady():
                ads.ShowRewardBasedVideoWithKey(new AdShowListener(), "RedEnvelopeReward");
                done = true;
                break;
            case "interstitial" when ads.canShowInterstitialAd():
                ads.ShowInterstitialWithKey(null, AdManager.OverLevelKey);
                done = true;
                break;
        }
    }

    internal static AdConfig PackagedHouse() => new()
    {
        adID = "house", enableReward = true, enableInterstitial = true, enableBanner = true, enableNative = true, nativeID = "house-native",
        extraInfo = """{ "fillRate": 1, "loadLatencyMs": 100, "videoSeconds": 5, "closeDelaySeconds": 2 }""",
    };
}
