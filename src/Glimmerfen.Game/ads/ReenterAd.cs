#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Device.Plugins;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Ads;

/// <summary>
/// Registers the listener through which the app's return to the foreground offers an ad. It lives in the
/// resident scene and registers once, when it starts.
/// </summary>
public sealed class ReenterAd : SceneSingleton<ReenterAd>
{
    private PluginProxy? stateListener;

    public PluginProxy? StateListener
    {
        get => stateListener;
        set => stateListener = value;
    }

    public void Init() { }

    protected override void Start()
    {
        var services = FrameworkServices.Current;
        // The dispatcher is made here, on the main thread, before any plugin thread needs it.
        services.MainThread.Enqueue(() => { });
        services.MainThread.Enqueue(() => { });
        stateListener ??= new ApplicationStateListener(GameContext.Current.Post);
        try { services.Plugins.Class(PluginNames.Application).CallStatic("setStateListener", stateListener); }
        catch (PluginException ex) { Log.Error("ReenterAd: " + ex.Message); }
    }
}

/// <summary>The default foreground listener: an interstitial ("Comeback") when one can show.</summary>
public sealed class ApplicationStateListener(Action<Action> post) : PluginProxy(PluginNames.ApplicationStateListener)
{
    // Called on a plugin thread: it only hands the work to the main thread.
    public void onForeground() => post(() =>
    {
        if (AdManager.Instance is { } ads && ads.canShowInterstitialAd())
            ads.ShowInterstitialWithKey(new AdShowListener(), AdManager.ComebackKey);
    });
}
