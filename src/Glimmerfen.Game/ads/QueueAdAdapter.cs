/*
 * Spreads loading over a list of placements that may belong to different networks. The placement
 * init sorts them by kind, merges them into one configuration per adID and creates one adapter for
 * each. Preloads then walk each kind's list with a wrapping index, while the reward show and the
 * readiness queries scan from the start of the list. Loading and showing reach a network only
 * through IQueueAdAdapter.
 */
#nullable enable
using Glimmerfen.Game.Config;

namespace Glimmerfen.Game.Ads;

public sealed class AdPlacementConfig
{
    public string adID = "";
    public string placementID = "";
    public AdType type;
}

/// <summary>The load state of one placement of the queue.</summary>
public sealed class AdPlacementInstance
{
    public AdPlacementConfig config = new();
    public bool loaded;
    public bool loading;
}

/// <summary>
/// Placements of several networks loaded in rotation: each preload request loads the next placement of its kind.
/// The scripts fill its placement list.
/// </summary>
public sealed class QueueAdAdapter : IAdAdapter
{
    public int interstitialCacheSize;
    public int rewardCacheSize;
    /// <summary>
    /// Keyed by adID, so all placements of one network share a single adapter.
    /// </summary>
    private readonly Dictionary<string, IAdAdapter> _adAdapters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdPlacementInstance> _rewardInstances = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdPlacementInstance> _interstitialInstances = new(StringComparer.Ordinal);
    public readonly List<AdPlacementConfig> rewardConfigs = [];
    public readonly List<AdPlacementConfig> interstitialConfigs = [];
    /// <summary>
    /// Position of the next placement to preload. It is used before it is advanced, so it must stay
    /// within the list whenever the list is not empty.
    /// </summary>
    public int currentRewardLoadIndex;
    public int currentInterstitialLoadIndex;

    /// <summary>The configuration collected per adapter kind, in the order the kinds first appeared.</summary>
    public List<AdConfig> CollectedConfigs { get; } = [];

    /// <summary>
    /// Grouping example: (a, r1, reward), (b, i1, interstitial), (a, r2, reward) collects two
    /// configurations, a with rewardID "r1,r2" and b with interstitialID "i1". The reward list then
    /// holds r1 and r2 in that order.
    /// </summary>
    public void init(int interstitialCacheSize, int rewardCacheSize, AdPlacementConfig[] placementConfigs)
    {
        ArgumentNullException.ThrowIfNull(placementConfigs);
        this.interstitialCacheSize = interstitialCacheSize;
        this.rewardCacheSize = rewardCacheSize;
        var byKind = new Dictionary<string, AdConfig>(StringComparer.Ordinal);
        foreach (var placement in placementConfigs)
        {
            if (!byKind.TryGetValue(placement.adID, out var config))
            {
                config = new AdConfig { adID = placement.adID };
                byKind[placement.adID] = config;
                CollectedConfigs.Add(config);
            }
            var instance = new AdPlacementInstance { config = placement };
            if (placement.type == AdType.REWARD_AD)
            {
                rewardConfigs.Add(placement);
                // A repeated placementID replaces the entry here but is added to the list again,
                // so it takes two turns in the rotation.
                _rewardInstances[placement.placementID] = instance;
                config.rewardID = Join(config.rewardID, placement.placementID);
                config.enableReward = true;
            }
            else
            {
                interstitialConfigs.Add(placement);
                _interstitialInstances[placement.placementID] = instance;
                config.interstitialID = Join(config.interstitialID, placement.placementID);
                config.enableInterstitial = true;
            }
        }
        // Runs after the grouping loop so that each configuration already carries all its joined
        // ids and enable flags when its adapter is created. If the registry yields none, the
        // placements stay listed but are passed over.
        foreach (var config in CollectedConfigs)
            if (AdAdapterRegistry.CreateFor(config) is { } adapter) _adAdapters[config.adID!] = adapter;
    }

    /// <summary>
    /// Comma-separated without a leading comma: "" and "r1" give "r1", then "r2" gives "r1,r2".
    /// HouseAdAdapter splits on that comma and takes the first id as its default placement.
    /// </summary>
    private static string Join(string ids, string id) => ids.Length == 0 ? id : ids + "," + id;

    public IAdAdapter? getAdAdapter(string adID) => _adAdapters.GetValueOrDefault(adID);

    public void preloadRewardVideoAd(bool vertical, AdLoadListener? listener)
    {
        if (rewardConfigs.Count == 0) return;
        var placement = rewardConfigs[currentRewardLoadIndex];
        // The lookup can give null or an adapter without placement support; the type test covers
        // both, and the listener then hears nothing.
        if (getAdAdapter(placement.adID) is IQueueAdAdapter queue) queue.preloadRewardVideoAd(placement.placementID, listener);
        // Advances even when nothing was loaded, so an unserved placement cannot block the
        // rotation. Three placements go 0, 1, 2, 0.
        currentRewardLoadIndex = (currentRewardLoadIndex + 1) % rewardConfigs.Count;
    }

    public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener)
    {
        if (interstitialConfigs.Count == 0) return;
        var placement = interstitialConfigs[currentInterstitialLoadIndex];
        if (getAdAdapter(placement.adID) is IQueueAdAdapter queue) queue.preloadInterstitialAd(placement.placementID, listener);
        currentInterstitialLoadIndex = (currentInterstitialLoadIndex + 1) % interstitialConfigs.Count;
    }

    // The queue's show side: the first placement whose network has it ready.
    public void showRewardVideo(AdShowListener? listener, string position)
    {
        // List order decides, not the load rotation: an earlier ready placement wins over one
        // loaded more recently. When none is ready the listener gets no call.
        foreach (var placement in rewardConfigs)
            if (getAdAdapter(placement.adID) is IQueueAdAdapter queue && queue.canShowReward(placement.placementID))
            {
                queue.showRewardVideo(placement.placementID, listener, position);
                return;
            }
    }

    /// <summary>
    /// Applies the same test as showRewardVideo, so true means that scan would find a placement at
    /// this moment.
    /// </summary>
    public bool canShowRewardAd() =>
        rewardConfigs.Any(p => getAdAdapter(p.adID) is IQueueAdAdapter queue && queue.canShowReward(p.placementID));

    public bool canShowInterstitialAd() =>
        interstitialConfigs.Any(p => getAdAdapter(p.adID) is IQueueAdAdapter queue && queue.canShowInterstitial(p.placementID));

    public void init(string appID, string appKey, AdConfig? config) { }
    public void hideBanner() { }
    public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener) { }
    public void showInterstitialAd(AdShowListener? listener, string position) { }
    /// <summary>
    /// No single configuration describes the queue; the one for each network is in
    /// CollectedConfigs.
    /// </summary>
    public AdConfig? getConfig() => null;
    public void onInterstitialAdError(string placementID) { }
    public void onInterstitialAdClose(string placementID) { }
    public void onRewardAdError(string placementID) { }
    public void onRewardAdClose(string placementID) { }
}
