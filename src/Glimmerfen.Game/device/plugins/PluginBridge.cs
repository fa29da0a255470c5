#nullable enable
using System.Reflection;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Device.Plugins;

/// <summary>
/// The bridge to the device plugins: plugin class names resolve through a registry to implementations; plugins
/// call the game back through listener proxies and messages to named scene objects. Plugins may call back on
/// their own threads, so every callback is queued to the main thread and runs at its next drain.
/// </summary>
public sealed class PluginBridge
{
    private readonly Dictionary<string, object> classes = new(StringComparer.Ordinal);
    private readonly FrameworkServices services;

    public PluginBridge(FrameworkServices services) => this.services = services;

    public FrameworkServices Services => services;

    /// <summary>Makes <paramref name="className"/> resolve to <paramref name="statics"/>, whose public methods are the class's static methods.</summary>
    public void Register(string className, object statics) => classes[className] = statics;

    public bool Has(string className) => classes.ContainsKey(className);

    public PluginClass Class(string className) =>
        classes.TryGetValue(className, out var statics)
            ? new PluginClass(className, statics)
            : throw new PluginException($"no plugin class named '{className}' on this platform");

    /// <summary>The activity of the game's window, which takes the activity-level calls.</summary>
    public PluginObject CurrentActivity => Class(PluginNames.Player).GetStatic<PluginObject>("currentActivity")!;

    /// <summary>Calls the listener's method on the main thread at the next drain; any thread may call this.</summary>
    public void Deliver(PluginProxy listener, string method, params object?[] args)
    {
        services.MainThread.Enqueue(() => listener.Invoke(method, args));
    }

    /// <summary>
    /// Calls <paramref name="method"/> with <paramref name="message"/> on every component of the scene object
    /// named <paramref name="objectName"/> that has such a method, on the main thread; any thread may call this.
    /// </summary>
    public void SendMessage(string objectName, string method, string message)
    {
        services.MainThread.Enqueue(() => DeliverMessage(objectName, method, message));
    }

    private void DeliverMessage(string objectName, string method, string message)
    {
        var target = services.LoadedScenes().Select(s => s.Find(objectName)).FirstOrDefault(o => o != null);
        if (target == null)
        {
            Log.Warning($"plugin message {method}(\"{message}\") for '{objectName}': no such scene object");
            return;
        }
        int received = 0;
        foreach (var component in target.Components.ToList())
        {
            var handler = component.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(string)]);
            if (handler == null) continue;
            handler.Invoke(component, [message]);
            received++;
        }
        if (received == 0) Log.Warning($"plugin message {method}(\"{message}\") for '{objectName}': no component takes it");
    }

    /// <summary>The bridge of the desktop: every plugin class of the device contract resolves to its desktop implementation.</summary>
    public static PluginBridge Desktop(FrameworkServices services, DesktopActivity? activity = null)
    {
        // Callbacks run at the dispatcher's drain: bring it up here, on the main thread, before any plugin calls back.
        if (FrameworkServices.HasCurrent && FrameworkServices.Current == services) _ = MainThreadDispatcher.Instance;
        var bridge = new PluginBridge(services);
        var player = new DesktopPlayer(activity ?? new DesktopActivity(bridge));
        bridge.Register(PluginNames.Player, player);
        bridge.Register(PluginNames.Application, new DesktopApplicationClass(bridge));
        bridge.Register(PluginNames.Firebase, new DesktopFirebase());
        bridge.Register(PluginNames.TopOnNative, new DesktopNativeAdClass(bridge));
        bridge.Register(PluginNames.SplashAd, new DesktopSplashAdClass());
        bridge.Register(PluginNames.AppUpdate, new DesktopAppUpdateClass(bridge));
        bridge.Register(PluginNames.SecureSettings, new DesktopSecureSettings(player.currentActivity()));
        return bridge;
    }
}

/// <summary>The plugin class and interface names of the device contract.</summary>
public static class PluginNames
{
    public const string Player = "com.unity3d.player.UnityPlayer";
    public const string Application = "cn.sorvik.game.android.MyApplication";
    public const string ApplicationStateListener = "cn.sorvik.game.android.ApplicationStateListener";
    public const string Firebase = "cn.sorvik.plugin.FirebasePlugin";
    public const string TopOnNative = "cn.sorvik.plugin.TopOnNativePlugin";
    public const string TopOnNativeListener = "cn.sorvik.plugin.TopOnNativeListener";
    public const string SplashAd = "cn.sorvik.game.android.splash.SplashAdPlugin";
    public const string AppUpdate = "cn.sorvik.game.android.appupdate.AppUpdatePlugin";
    public const string SecureSettings = "android.provider.Settings$Secure";
}
