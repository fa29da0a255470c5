/*
 * Defines the two contracts an ad network can meet. IAdAdapter lets the network choose which
 * placement to load or show, while IQueueAdAdapter has the caller name it. HouseAdAdapter
 * implements both; QueueAdAdapter finds networks by the first and loads and shows through the
 * second.
 */
#nullable enable
using Glimmerfen.Game.Config;

namespace Glimmerfen.Game.Ads;

#pragma warning disable CA1707, IDE1006 // the adapter contract's names

public enum AdType
{
    /// <summary>
    /// Zero, and therefore the type of a placement that sets none.
    /// </summary>
    INTERSTITIAL = 0,
    REWARD_AD = 1,
}

/// <summary>One ad network as the ad manager sees it.</summary>
public interface IAdAdapter
{
    void init(string appID, string appKey, AdConfig? config);
    void preloadRewardVideoAd(bool vertical, AdLoadListener? listener);
    void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener);
    void hideBanner();
    void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener);
    void showInterstitialAd(AdShowListener? listener, string position);
    void showRewardVideo(AdShowListener? listener, string position);
    bool canShowRewardAd();
    bool canShowInterstitialAd();
    /// <summary>
    /// May be null; CompositeAdAdapter then routes nothing to the adapter.
    /// </summary>
    AdConfig? getConfig();
}

/// <summary>A network that serves several placements at once, each by its id.</summary>
public interface IQueueAdAdapter
{
    bool canShowReward(string placementID);
    bool canShowInterstitial(string placementID);
    void preloadRewardVideoAd(string placementID, AdLoadListener? listener);
    void preloadInterstitialAd(string placementID, AdLoadListener? listener);
    void showInterstitialAd(string placementID, AdShowListener? listener, string position);
    void showRewardVideo(string placementID, AdShowListener? listener, string position);
}
