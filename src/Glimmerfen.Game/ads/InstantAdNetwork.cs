#nullable enable
using Glimmerfen.Game.Config;

namespace Glimmerfen.Game.Ads;

/// <summary>
/// An ad network whose rewarded videos are always there and always watched to the end at once: for the headless
/// tools and tests that play a flow a video pays for, without a window to show it in.
/// </summary>
public sealed class InstantAdNetwork : IAdAdapter
{
    /// <summary>Makes this network the current game's, with no preloading.</summary>
    public static void Install()
    {
        var ads = AdManager.Instance!;
        ads.adAdapterInstance = new InstantAdNetwork();
        ads.gameConfig = new CandyConfig { adLoadInterval = 0 };
    }

    public void init(string appID, string appKey, AdConfig? config) { }
    public void preloadRewardVideoAd(bool vertical, AdLoadListener? listener) { }
    public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener) { }
    public void hideBanner() { }
    public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener) { }
    public void showInterstitialAd(AdShowListener? listener, string position) => listener?.onClose(nameof(InstantAdNetwork));
    public bool canShowRewardAd() => true;
    public bool canShowInterstitialAd() => false;
    public AdConfig? getConfig() => null;

    public void showRewardVideo(AdShowListener? listener, string position)
    {
        listener?.onComplete(nameof(InstantAdNetwork));
        listener?.onClose(nameof(InstantAdNetwork));
    }
}
