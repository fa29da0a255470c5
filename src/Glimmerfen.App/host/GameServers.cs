#nullable enable
using Glimmerfen.App.Cli;
using Glimmerfen.Game.Framework;
using Glimmerfen.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Glimmerfen.App.Host;

/// <summary>
/// Which configuration server a booting game talks to: by default the project's own server, started in this
/// process on a free loopback port (SQLite in the player's data folder, the repository's server-content/);
/// `--server URL` a running one; `--offline` none. The address in use goes to the log.
/// </summary>
public sealed class GameServers : IAsyncDisposable
{
    /// <summary>
    /// Files of the data folder that are the host's, not downloaded content: the repair leaves them (the preference
    /// file's temporary one too, which its writer thread may have open at that moment).
    /// </summary>
    public static readonly string[] HostFiles = ["prefs.json", "prefs.json.tmp", "server.db", "server.db-wal", "server.db-shm", "server-secrets.json", "server-settings.json", Game.Update.PackageSigningKey.DevelopmentKeyFile];

    private readonly RunningServer? running;

    private GameServers(BootSettings settings, RunningServer? running)
    {
        Settings = settings;
        this.running = running;
    }

    public BootSettings Settings { get; }

    /// <summary>"--server URL", "--offline" and "--debug"; without the first two the in-process server is meant (no address yet).</summary>
    public static BootSettings Parse(CommandLine line)
    {
        bool debug = line.Has("debug");
        if (line.Has("offline"))
        {
            if (line.Has("server")) throw new UsageException("--offline and --server exclude each other");
            return new BootSettings(null, true, debug);
        }
        if (line.Get("server") is not { } url) return new BootSettings(null, false, debug);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new UsageException($"--server needs an http:// or https:// address, got '{url}'");
        return new BootSettings(url, false, debug);
    }

    /// <summary>Starts the in-process server when the settings name no server and are not offline.</summary>
    public static async Task<GameServers> StartAsync(BootSettings settings)
    {
        if (settings.Offline || settings.ConfigServer != null) return new GameServers(settings, null);
        // The server settings of the data folder apply here as they do to `glimmer server`.
        var options = ServerOptions.FromSettings(DataRoots.Persistent);
        options.Urls = "http://127.0.0.1:0";
        // The game's own log carries what matters; the server says only what went wrong.
        options.Logging = logging => logging.SetMinimumLevel(LogLevel.Warning).AddSimpleConsole();
        try
        {
            var server = await GameServerHost.StartAsync(options);
            _ = WarmUpAsync(server.BaseAddress);
            return new GameServers(settings with { ConfigServer = server.BaseAddress.ToString() }, server);
        }
        catch (Exception ex)
        {
            // The game still starts without its server, as it does when the network is down.
            Engine.Log.Error($"the in-process server did not start ({ex.GetType().Name}: {ex.Message}); start-up goes on offline");
            return new GameServers(settings with { Offline = true }, null);
        }
    }

    // The first request through a fresh server and client pays for compiling both; one made while the window
    // opens takes that off the game's own first request.
    private static async Task WarmUpAsync(Uri server)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            using var _ = await client.GetAsync(new Uri(server, "WebAppConfig.json"));
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            // Only a head start; the game's request reports any real fault.
        }
    }

    /// <summary>What the log says about the server in use.</summary>
    public string Description =>
        Settings.Offline ? "offline (no configuration server)"
        : running != null ? $"{Settings.ConfigServer} (in-process)"
        : Settings.ConfigServer!;

    /// <summary>Applies the settings to the current game and keeps the host's files out of the repair.</summary>
    public void Apply()
    {
        Settings.Apply();
        AppConfigManager.Instance.KeepOnRepair = HostFiles;
        Engine.Log.Info("configuration server: " + Description);
    }

    public async ValueTask DisposeAsync()
    {
        if (running != null) await running.StopAsync();
    }
}
