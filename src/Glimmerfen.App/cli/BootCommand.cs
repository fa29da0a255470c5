using Glimmerfen.App.Host;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer boot --trace [--offline] [--server URL] [--debug] [--prefs FILE]`: runs start-up headless through the
/// script update to the script host's start and prints one `step: ms detail` line per step. A fresh in-memory
/// store and a temporary data folder unless --prefs names a store (then the player's data folder is the one used).
/// </summary>
public static class BootCommand
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private static void ChooseProduction()
    {
        if (AsyncLoad.Instance is not { } loading) return;
        loading.choseServer.value = 0;
        loading.login.onClick.Invoke();
    }

    public static int Run(CommandLine line)
    {
        line.AllowOnly("trace", "offline", "server", "debug", "prefs");
        if (!line.Has("trace")) throw new UsageException("boot needs --trace");
        var settings = GameServers.Parse(line);
        ConsoleLog.Attach();
        var temp = line.Has("prefs") ? null : Directory.CreateTempSubdirectory("glimmer-boot-").FullName;
        try
        {
            using var _ = GameContext.Enter(new GameContext());
            using var store = line.Get("prefs") is { } prefs ? new PreferenceStore(CliPaths.WritableFile("prefs", prefs)) : null;
            if (store != null) PlayerPrefs.Store = store;
            var started = DateTime.UtcNow;
            var servers = GameServers.StartAsync(settings).GetAwaiter().GetResult();
            try
            {
                Console.WriteLine($"server: {(DateTime.UtcNow - started).TotalMilliseconds:0} ms {servers.Description}");
                servers.Apply();
                if (temp != null) AppConfigManager.Instance.PersistentFolder = temp;
                var boot = new HeadlessBoot();
                var context = GameContext.Current;
                context.Framework.Trace += (step, detail) =>
                {
                    Console.WriteLine($"{step}: {boot.Steps[^1].Millis} ms{(detail.Length > 0 ? " " + detail : "")}");
                    // Headless nobody picks a server: the trace takes the production one, as a tester would first.
                    if (step == "ShowServerChose") context.Post(ChooseProduction);
                };
                if (boot.Run(Limit, () => boot.ScriptsStarted))
                {
                    if (store != null) CliPaths.Flush("prefs", store);
                    return 0;
                }
                Console.Error.WriteLine(boot.Stopped
                    ? $"glimmer: boot: start-up stopped {(boot.UpdateFailed ? "in the script update" : "after InitConfig")} (see the error above)"
                    : $"glimmer: boot: the script host did not start within {Limit.TotalSeconds:0} s (last step: {(boot.Steps.Count > 0 ? boot.Steps[^1].Name : "none")})");
                return 1;
            }
            finally
            {
                servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            if (temp != null) Directory.Delete(temp, true);
        }
    }
}
