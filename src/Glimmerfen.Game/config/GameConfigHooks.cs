#nullable enable
namespace Glimmerfen.Game.Config;

/// <summary>
/// Where the game configuration reaches the services that come with their own parts (HTTP transport, re-entry
/// ads, trackers, ad manager, update check, splash ads, loading screen, log viewer). Each is called in the order
/// of start-up; a service that does not exist yet leaves its hook empty.
/// </summary>
public sealed class GameConfigHooks
{
    public Action? initTransport;
    public Action? setForegroundListener;
    public Action<AppConfig>? initTrackers;
    public Action? checkSplash;
    /// <summary>The game server groups, their addresses made absolute; the game server client logs in with them.</summary>
    public Action<IReadOnlyList<IReadOnlyList<string>>>? initServers;
    public Action<IReadOnlyList<AdConfig>, CandyConfig>? initAd;
    /// <summary>The update check address with the time filled in.</summary>
    public Action<string>? startUpdateCheck;
    public Action<bool>? showLogViewer;
    public Action? hideLoading;
    public Action<CandyConfig>? storeSplashSettings;
}
