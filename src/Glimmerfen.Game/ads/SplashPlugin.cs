#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Device.Plugins;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Ads;

/// <summary>
/// The splash ad at start and on return to the foreground. Its switches are kept in the preference store, so
/// a start shows the splash the previous run's configuration asked for before this run's has arrived.
/// </summary>
public sealed class SplashPlugin : Singleton<SplashPlugin>
{
    public const string EnableSplashKey = "enableSplash";
    public const string SplashIDKey = "splashID";

    public static SplashPlugin GetInstance() => Instance;

    public void CheckSplash()
    {
        string id = PlayerPrefs.GetString(SplashIDKey);
        if (PlayerPrefs.GetInt(EnableSplashKey) > 0 && id.Length > 0) ShowSplash(id);
    }

    public void OnConfigLoad(CandyConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        int stored = PlayerPrefs.GetInt(EnableSplashKey);
        if (!config.enableSplash || string.IsNullOrEmpty(config.splashAdID))
        {
            PlayerPrefs.SetInt(EnableSplashKey, 0);
            PlayerPrefs.SetString(SplashIDKey, "");
            return;
        }
        PlayerPrefs.SetInt(EnableSplashKey, 1);
        PlayerPrefs.SetString(SplashIDKey, config.splashAdID);
        // Splashes were off (or this is the first run): the start went by without one, so it shows now.
        if (stored <= 0) ShowSplash(config.splashAdID);
    }

    public void ShowSplash(string splashID) => Call("showSplashAd", plugins => [plugins.CurrentActivity, splashID]);

    public void setSplashParameter(bool enableSplash, string splashID) => Call("setSplashParameter", _ => [enableSplash, splashID]);

    private static void Call(string method, Func<PluginBridge, object?[]> args)
    {
        try
        {
            var plugins = FrameworkServices.Current.Plugins;
            plugins.Class(PluginNames.SplashAd).CallStatic<PluginObject>("getInstance")?.Call(method, args(plugins));
        }
        catch (PluginException ex) { Log.Error("SplashPlugin " + method + ": " + ex.Message); }
    }
}
