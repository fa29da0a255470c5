/*
 * Fans the ad manager's requests out over several network adapters held in one list. The list is
 * filled from the configuration entries, and their order is the priority order for shows. Each
 * later call filters that list through Enabled: preloads and banner hiding go to every match,
 * while a show goes to one adapter at most. The readiness queries use the same filter and test as
 * the matching shows.
 */
#nullable enable
using Glimmerfen.Game.Config;

namespace Glimmerfen.Game.Ads;

/// <summary>
/// The adapter the ad manager uses: one network adapter per configured entry, each request routed to the
/// adapters enabled for its kind of ad. A show request that no adapter can serve is dropped.
/// </summary>
public sealed class CompositeAdAdapter : IAdAdapter
{
    private readonly List<IAdAdapter> _adAdapters = [];

    public IReadOnlyList<IAdAdapter> Adapters => _adAdapters;

    public void init(IEnumerable<AdConfig> adConfigs)
    {
        ArgumentNullException.ThrowIfNull(adConfigs);
        // A null entry, or one the registry makes no adapter for, is skipped without disturbing
        // the others.
        foreach (var config in adConfigs)
            if (config != null && AdAdapterRegistry.CreateFor(config) is { } adapter) _adAdapters.Add(adapter);
    }

    /// <summary>The first adapter whose configuration names <paramref name="adID"/> exactly.</summary>
    public IAdAdapter? GetAdAdapter(string adID) =>
        _adAdapters.FirstOrDefault(a => string.Equals(a.getConfig()?.adID, adID, StringComparison.Ordinal));

    public void init(string appID, string appKey, AdConfig? config) { }

    public void preloadRewardVideoAd(bool vertical, AdLoadListener? listener)
    {
        // Every enabled network gets the same listener, so one preload request can bring it
        // several callbacks.
        foreach (var a in Enabled(c => c.enableReward)) a.preloadRewardVideoAd(vertical, listener);
    }

    public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener)
    {
        foreach (var a in Enabled(c => c.enableInterstitial)) a.preloadInterstitialAd(width, height, vertical, listener);
    }

    public void hideBanner()
    {
        foreach (var a in Enabled(c => c.enableBanner)) a.hideBanner();
    }

    /// <summary>
    /// The adapter contract has no readiness query for banners, so the first enabled network gets
    /// the request unconditionally.
    /// </summary>
    public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener) =>
        Enabled(c => c.enableBanner).FirstOrDefault()?.showBannerAd(width, height, showAtTop, listener);

    public void showInterstitialAd(AdShowListener? listener, string position) =>
        Enabled(c => c.enableInterstitial).FirstOrDefault(a => a.canShowInterstitialAd())?.showInterstitialAd(listener, position);

    public void showRewardVideo(AdShowListener? listener, string position) =>
        Enabled(c => c.enableReward).FirstOrDefault(a => a.canShowRewardAd())?.showRewardVideo(listener, position);

    public bool canShowRewardAd() => Enabled(c => c.enableReward).Any(a => a.canShowRewardAd());

    public bool canShowInterstitialAd() => Enabled(c => c.enableInterstitial).Any(a => a.canShowInterstitialAd());

    public AdConfig? getConfig() => null;

    /// <summary>
    /// Evaluated lazily on each call, so it reads the adapters' current configuration. An adapter
    /// whose getConfig returns null matches no kind.
    /// </summary>
    private IEnumerable<IAdAdapter> Enabled(Func<AdConfig, bool> kind) =>
        _adAdapters.Where(a => a.getConfig() is { } c && kind(c));
}
