/*
 * Sits between game code and the ad adapters: InitAd stores the configuration, builds a composite
 * adapter and starts one preload loop per ad kind. Until then the adapter is null, so show and
 * load calls reach nothing and the can-show checks answer false. The configuration decides whether
 * extra loads also run before a show, before a check or after an ad closes. Show calls pass the
 * caller's listener on to the adapter, then raise a stored counter.
 */
#nullable enable
using System.Collections;
using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Ads;

#pragma warning disable CA1707, IDE1006 // the ad layer's names

/// <summary>
/// The one place the game asks for ads: builds the adapters from the configuration, keeps interstitials and
/// rewarded videos preloaded, shows them and the banner, answers whether one can show, counts the shows and
/// reports each request. It lives in the resident scene, so its preload loops run for the whole game.
/// </summary>
public sealed class AdManager : SceneSingleton<AdManager>
{
    public const string InterstitialShowCountKey = "InterstitialShowCount";
    public const string RewardShowCountKey = "RewardShowCount";
    public const string OverLevelKey = "OverLevel";
    public const string ComebackKey = "Comeback";

    /// <summary>The game's manager, declared here so the scripts find it on this type.</summary>
    public static new AdManager? Instance => SceneSingleton<AdManager>.Instance;

    public IAdAdapter? adAdapterInstance;
    public IGameConfig? gameConfig;
    /// <summary>
    /// Remembers a banner request made before an adapter exists, so that InitAd can replay it.
    /// </summary>
    public bool needShowBanner;

    /// <summary>Where request and can-show events go: the game's trackers (a test may put a recorder here).</summary>
    public Action<string, IReadOnlyDictionary<string, string>?> trackEvent = Framework.CommonUtils.TrackEvent;

    public void InitAd(IEnumerable<AdConfig> adConfigs, IGameConfig config)
    {
        // Set before the loops start, because they read their interval from it; the adapter
        // likewise has to be in place before the banner and the preloads use it.
        gameConfig = config;
        var composite = new CompositeAdAdapter();
        composite.init(adConfigs);
        adAdapterInstance = composite;
        if (needShowBanner) showBannerAd();
        preloadAd();
    }

    public void showBannerAd()
    {
        needShowBanner = true;
        adAdapterInstance?.showBannerAd(0, 0, false, new AdShowListener());
    }

    public void hideBanner()
    {
        needShowBanner = false;
        adAdapterInstance?.hideBanner();
    }

    /// <summary>
    /// Each call starts two new loops and stops none that already run.
    /// </summary>
    public void preloadAd()
    {
        preloadInterstitialAd();
        preloadRewardAd();
    }

    public void preloadInterstitialAd() => StartRoutine(PreloadLoop(false));

    public void preloadRewardAd() => StartRoutine(PreloadLoop(true));

    public void doPreloadInterstitial() => adAdapterInstance?.preloadInterstitialAd(1080, 1920, true, new AdLoadListener());

    public void doPreloadReward() => adAdapterInstance?.preloadRewardVideoAd(true, new AdLoadListener());

    /// <summary>
    /// Loads once at the start, then again after each interval. With an interval of 30 it loads at
    /// about 0, 30 and 60 seconds; with 0 it loads once and ends.
    /// </summary>
    private IEnumerator PreloadLoop(bool reward)
    {
        while (true)
        {
            if (reward)
            {
                Log.Info("preload reward video!");
                doPreloadReward();
            }
            else doPreloadInterstitial();
            // Read again on each pass, so a changed interval applies from the next wait; a missing
            // configuration counts as 0 and ends the loop.
            int interval = gameConfig?.getAdLoadInterval() ?? 0;
            if (interval <= 0) yield break;
            yield return new WaitForSeconds(interval);
        }
    }

    private void PreloadBoth()
    {
        doPreloadInterstitial();
        doPreloadReward();
    }

    public void ShowInterstitialWithKey(AdShowListener? listener, string position)
    {
        if (gameConfig?.shouldPreloadAdBeforeShow() == true) PreloadBoth();
        // The close hooks need an object to attach to, so a null listener is replaced first.
        listener ??= new AdShowListener();
        bool afterClose = gameConfig?.shouldPreloadAdAfterClose() == true;
        Log.Info("shouldPreloadAfterClose:" + (afterClose ? "True" : "False"));
        if (afterClose)
        {
            Log.Info("preload after close!");
            PreloadAfterClose(listener, doPreloadInterstitial);
        }
        trackEvent("Interstitial_RequestShow", null);
        adAdapterInstance?.showInterstitialAd(listener, position);
        // Counts requests passed on, whether or not an ad appeared.
        CountShow(InterstitialShowCountKey);
    }

    public void ShowRewardBasedVideoWithKey(AdShowListener? listener, string position)
    {
        if (gameConfig?.shouldPreloadAdBeforeShow() == true) PreloadBoth();
        if (gameConfig?.shouldPreloadAdAfterClose() == true)
        {
            // Replaced only when hooks are needed; otherwise a null listener reaches the adapter
            // as null.
            listener ??= new AdShowListener();
            PreloadAfterClose(listener, doPreloadReward);
        }
        trackEvent("RewardVideo_ReqeustShow", null);
        adAdapterInstance?.showRewardVideo(listener, position);
        CountShow(RewardShowCountKey);
    }

    /// <summary>
    /// Changes the caller's listener in place, so that both close and dismiss start a load after
    /// the caller's own handler. Each call adds another layer of wrapping, so a listener used for
    /// one show keeps one load per callback.
    /// </summary>
    private static void PreloadAfterClose(AdShowListener listener, Action preload)
    {
        // Held in a local because the field is about to be overwritten; reading the field inside
        // the lambda would make it call itself.
        var close = listener.onCloseListener;
        listener.onCloseListener = id =>
        {
            close?.Invoke(id);
            preload();
        };
        var dismiss = listener.onDissmissListener;
        listener.onDissmissListener = id =>
        {
            dismiss?.Invoke(id);
            preload();
        };
    }

    private static void CountShow(string key) => PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key) + 1);

    /// <summary>
    /// Asks without sending an event, though the check may still start loads.
    /// </summary>
    public bool isRewardReady() => canShowRewardAd(false);

    public bool canShowRewardAd(bool trackingEvent)
    {
        var adapter = adAdapterInstance;
        // Leaves before any load or event, so a missing adapter is not tracked as "False".
        if (adapter == null) return false;
        if (gameConfig?.shouldPreLoadBeforeCheck() == true) PreloadBoth();
        bool can = adapter.canShowRewardAd();
        if (trackingEvent) TrackCanShow("CanShowReward", can);
        return can;
    }

    public bool canShowInterstitialAd()
    {
        var adapter = adAdapterInstance;
        if (adapter == null) return false;
        if (gameConfig?.shouldPreLoadBeforeCheck() == true) PreloadBoth();
        bool can = adapter.canShowInterstitialAd();
        TrackCanShow("CanShowInterstitial", can);
        return can;
    }

    private void TrackCanShow(string name, bool can) =>
        trackEvent(name, new Dictionary<string, string> { ["canShow"] = can.ToString(CultureInfo.InvariantCulture) });
}
