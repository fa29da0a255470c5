#nullable enable
namespace Glimmerfen.Game.Device.Plugins;

/// <summary>The analytics plugin: calls are logged until an analytics service is wired in.</summary>
internal sealed class DesktopFirebase
{
    public void init(object? activity) => StandIn.Called(PluginNames.Firebase, "init", "no analytics service bound");

    public void setUserProperty(string label, string name) =>
        StandIn.Called(PluginNames.Firebase, $"setUserProperty({label}, {name})", "no analytics service records it");

    public void logEvent(string name) => logEvent(name, null);

    public void logEvent(string name, string? json) =>
        StandIn.Called(PluginNames.Firebase, $"logEvent({name}, {json ?? "none"})", "no analytics service records it");
}

/// <summary>The native ad plugin class; its one instance serves the house network's native card.</summary>
internal sealed class DesktopNativeAdClass(PluginBridge bridge)
{
    private readonly DesktopNativeAd instance = new(bridge);

    public DesktopNativeAd getInstance() => instance;
}

internal sealed class DesktopNativeAd(PluginBridge bridge)
{
    private PluginProxy? loadListener;

    public void Init(string appId, string appKey, string placementId) { }

    public void IsNativeReady(PluginProxy listener) => loadListener = listener;

    public void LoadNativeADAutoShow(int width, int height, int top, int left, int style, string position)
    {
        if (Ads.HouseAdScreen.Instance is { } screen) screen.Native = new Ads.NativePlacement(width, height, top, left);
        ReportLoad(true);
    }

    public void LoadNativeAD(string position) => ReportLoad(true);

    public void DestroyNative()
    {
        if (Ads.HouseAdScreen.Instance is { } screen) screen.Native = null;
    }

    // A real plugin answers on its own thread; so does this one, through the bridge to the main thread.
    private void ReportLoad(bool loaded)
    {
        var listener = loadListener;
        if (listener != null) ThreadPool.QueueUserWorkItem(_ => bridge.Deliver(listener, "onNativeLoadOver", loaded));
    }
}

/// <summary>The splash ad plugin: the house network's splash, drawn by the window over everything.</summary>
internal sealed class DesktopSplashAdClass
{
    private readonly DesktopSplashAd instance = new();

    public DesktopSplashAd getInstance() => instance;
}

public sealed class DesktopSplashAd
{
    public bool On { get; private set; }
    public string? PlacementId { get; private set; }

    public void showSplashAd(object? activity, string placementId) => Ads.HouseAdScreen.Instance?.ShowSplash(placementId);

    public void setSplashParameter(bool on, string placementId)
    {
        On = on;
        PlacementId = placementId;
    }
}

/// <summary>The application update prompt: the check is logged, no prompt shows yet.</summary>
internal sealed class DesktopAppUpdateClass
{
    private readonly DesktopAppUpdate instance = new();

    public DesktopAppUpdate GetInstance() => instance;
}

internal sealed class DesktopAppUpdate
{
    public void init(object? activity, bool storeBuild) { }

    public void checkUpdate(string url) =>
        StandIn.Called(PluginNames.AppUpdate, $"checkUpdate({url})", "no update prompt");
}
