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

/// <summary>The application update plugin: the check fetches the update record and offers the in-window prompt.</summary>
internal sealed class DesktopAppUpdateClass(PluginBridge bridge)
{
    private readonly DesktopAppUpdate instance = new(bridge.Services);

    public DesktopAppUpdate GetInstance() => instance;
}

internal sealed class DesktopAppUpdate(Framework.FrameworkServices services)
{
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(10);

    public void init(object? activity, bool storeBuild) { }

    /// <summary>Fetches the record on the pool; the prompt, or the one error line, comes on the main thread.</summary>
    public void checkUpdate(string url)
    {
        Engine.Log.Info($"AppUpdatePlugin checkUpdate({url})");
        var http = services.Http;
        var main = services.MainThread;
        _ = Task.Run(async () =>
        {
            try
            {
                using var timeout = new CancellationTokenSource(FetchTimeout);
                var text = await http.GetStringAsync(url, timeout.Token).ConfigureAwait(false);
                var config = UpdateConfigReader.Parse(text);
                main.Enqueue(() => UpdatePrompt.Offer(config));
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or FormatException or InvalidOperationException or UriFormatException)
            {
                main.Enqueue(() => Engine.Log.Error($"update check {url}: {ex.Message}; no prompt"));
            }
        });
    }
}
