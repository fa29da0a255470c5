#nullable enable
namespace Glimmerfen.Game.Framework;

/// <summary>Where a run finds its configuration server, and whether it runs with the debug settings.</summary>
public sealed record BootSettings(string? ConfigServer, bool Offline, bool Debug)
{
    /// <summary>Applies the settings to the current game's configuration manager; a server address gets its closing "/".</summary>
    public void Apply()
    {
        var config = AppConfigManager.Instance;
        config.ForceDebug = Debug;
        if (Offline) config.GoOffline();
        else if (ConfigServer != null) config.ConfigServerOverride = ConfigServer.EndsWith('/') ? ConfigServer : ConfigServer + "/";
    }
}
