#nullable enable
using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Game.Device.Plugins;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Device;

/// <summary>The device's ids: both are per-install ids kept by the game, never a hardware serial.</summary>
public static class DeviceUtils
{
    /// <summary>The platform's "android_id" secure setting; the desktop's is made per install.</summary>
    public static string getDeviceIdfa()
    {
        try
        {
            var plugins = FrameworkServices.Current.Plugins;
            return plugins.Class(PluginNames.SecureSettings).CallStatic<string>("getString", null, "android_id") ?? "";
        }
        catch (PluginException ex)
        {
            Log.Error("DeviceUtils.getDeviceIdfa: " + ex.Message);
            return "";
        }
    }

    /// <summary>The install's unique id, made once and kept in the preference store.</summary>
    public static string getDeviceUDID() => GameUtils.GetUDID();
}

/// <summary>The screen size for the scripts.</summary>
public static class GamePlugin
{
    public static float screenBoundsWidth() => GameContext.Current.ScreenSize.X;

    public static float screenBoundsHeight() => GameContext.Current.ScreenSize.Y;
}

/// <summary>The application update check that the game configuration starts.</summary>
public sealed class AppUpdatePlugin : Singleton<AppUpdatePlugin>
{
    private PluginObject? plugin;

    private PluginObject? Plugin
    {
        get
        {
            if (plugin != null) return plugin;
            try { plugin = FrameworkServices.Current.Plugins.Class(PluginNames.AppUpdate).CallStatic<PluginObject>("GetInstance"); }
            catch (PluginException ex) { Log.Error("AppUpdatePlugin: " + ex.Message); }
            return plugin;
        }
    }

    public void Init(bool isGooglePlay)
    {
        var bridge = FrameworkServices.Current.Plugins;
        Plugin?.Call("init", bridge.CurrentActivity, isGooglePlay);
    }

    /// <summary>Asks the plugin to check <paramref name="updateUrl"/>, its "{0}" filled with the time in milliseconds.</summary>
    public void CheckUpdate(string updateUrl) =>
        Check(string.Format(CultureInfo.InvariantCulture, updateUrl, GameUtils.CurrentTimeMillis()));

    /// <summary>Asks the plugin to check the address as it is (the configuration hands it on with the time filled in).</summary>
    public void Check(string url) => Plugin?.Call("checkUpdate", url);
}
