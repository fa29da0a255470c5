#nullable enable
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Ads;

/// <summary>
/// The desktop's ad network ("house"): an in-process server of the game's own promotions. Its loads finish on
/// another thread after the served latency and are filled at the served rate; like a phone SDK's, every
/// callback comes back from a worker thread and meets the game only through the main-thread queue.
/// </summary>
public sealed class HouseAdAdapter : IAdAdapter, IQueueAdAdapter
{
    private readonly Lock gate = new();
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private AdConfig? served;
    private Action<Action> post = _ => { };
    private int promotionIndex;

    public HouseAdSettings Settings { get; private set; } = new();

    /// <summary>Draws the fill of each load, 0 to 1; tests put a fixed one here.</summary>
    public Func<double> FillDraw { get; set; } = Random.Shared.NextDouble;

    public void init(string appID, string appKey, AdConfig? config)
    {
        served = config;
        Settings = HouseAdSettings.From(config);
        var context = GameContext.Current;
        post = context.Post;
        // The house network serves the native cards too: its served ids prepare the native plugin.
        if (config is { enableNative: true }) TopOnNativePlugin.GetInstance().InitSDK(appID, appKey, config.nativeID);
    }

    public AdConfig? getConfig() => served;

    private string RewardId => FirstId(served?.rewardID, "house-reward");
    private string InterstitialId => FirstId(served?.interstitialID, "house-interstitial");

    private static string FirstId(string? ids, string fallback) =>
        string.IsNullOrEmpty(ids) ? fallback : ids.Split(',')[0];

    public void preloadRewardVideoAd(bool vertical, AdLoadListener? listener) => Load(RewardId, listener);

    public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener) => Load(InterstitialId, listener);

    public void preloadRewardVideoAd(string placementID, AdLoadListener? listener) => Load(placementID, listener);

    public void preloadInterstitialAd(string placementID, AdLoadListener? listener) => Load(placementID, listener);

    public bool canShowRewardAd() => canShowReward(RewardId);

    public bool canShowInterstitialAd() => canShowInterstitial(InterstitialId);

    public bool canShowReward(string placementID) => IsLoaded(placementID);

    public bool canShowInterstitial(string placementID) => IsLoaded(placementID);

    public void showRewardVideo(AdShowListener? listener, string position) => showRewardVideo(RewardId, listener, position);

    public void showInterstitialAd(AdShowListener? listener, string position) => showInterstitialAd(InterstitialId, listener, position);

    public void showRewardVideo(string placementID, AdShowListener? listener, string position) =>
        Show(HouseAdKind.RewardVideo, placementID, listener, position);

    public void showInterstitialAd(string placementID, AdShowListener? listener, string position) =>
        Show(HouseAdKind.Interstitial, placementID, listener, position);

    public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener)
    {
        if (HouseAdScreen.Instance is not { } screen) return;
        screen.Banner = NextPromotion();
        screen.BannerShown = true;
        Deliver(() => listener?.onAdShow(FirstId(served?.bannerID, "house-banner")));
    }

    public void hideBanner()
    {
        if (HouseAdScreen.Instance is { } screen) screen.BannerShown = false;
    }

    private bool IsLoaded(string placementID)
    {
        lock (gate) return loaded.Contains(placementID);
    }

    private void Load(string placementID, AdLoadListener? listener)
    {
        lock (gate)
        {
            if (loaded.Contains(placementID))
            {
                Deliver(() => listener?.onSuccess(placementID));
                return;
            }
            if (!loading.Add(placementID)) return;
        }
        int latency = Settings.loadLatencyMs;
        double fill = Settings.fillRate;
        _ = Task.Run(async () =>
        {
            if (latency > 0) await Task.Delay(latency).ConfigureAwait(false);
            bool filled = FillDraw() < fill;
            lock (gate)
            {
                loading.Remove(placementID);
                if (filled) loaded.Add(placementID);
            }
            post(() =>
            {
                if (filled) listener?.onSuccess(placementID);
                else listener?.onError(placementID, "no fill");
            });
        });
    }

    private void Show(HouseAdKind kind, string placementID, AdShowListener? listener, string position)
    {
        lock (gate)
        {
            if (!loaded.Remove(placementID))
            {
                Deliver(() => listener?.onError(placementID, "no ad loaded"));
                return;
            }
        }
        if (HouseAdScreen.Instance is not { } screen) return;
        screen.Show(new HouseAdShow(kind, placementID, position, NextPromotion(), Settings, listener, Deliver));
    }

    private HousePromotion NextPromotion()
    {
        var inventory = Settings.Inventory;
        return inventory[promotionIndex++ % inventory.Count];
    }

    private readonly object deliveryGate = new();
    private Task delivered = Task.CompletedTask;

    // The network's reports leave from a worker thread, as an SDK's do, and are queued for the game's thread, one
    // after the other: a show's close never overtakes its start.
    private void Deliver(Action report)
    {
        var target = post;
        lock (deliveryGate)
            delivered = delivered.ContinueWith(_ => target(report), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
