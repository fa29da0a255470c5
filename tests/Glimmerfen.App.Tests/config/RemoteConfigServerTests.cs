/*
 * Starts players' games in-process against a real server on loopback and checks which
 * configuration variant they receive. Each test gets its own folder with a copy of the
 * repository's configuration, so it can be edited while the server runs. Start stands for one
 * launch of the game: it takes the player's preference store, loads the configuration over HTTP
 * and returns it. Passing the same store again makes it the same player's next launch. The last
 * test goes through the whole boot instead.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;
using Glimmerfen.Server.Content;
using Glimmerfen.Server.Hosting;
using Glimmerfen.App.Tests.Support;

namespace Glimmerfen.App.Tests.Config;

/// <summary>Players against the real configuration server, serving a copy of the repository's two variants.</summary>
public sealed class RemoteConfigServerTests : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rconf-" + Guid.NewGuid().ToString("N"));
    private RunningServer server = null!;

    private string ServedFile => Path.Combine(folder, "content", ContentEndpoints.GameConfigFolder, ContentEndpoints.GameConfigFile);

    /// <summary>
    /// xUnit awaits this before each test. The configuration file is in place before the server
    /// starts.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ServedFile)!);
        File.Copy(Path.Combine(RepositoryRoot(), "server-content", "GameConfig", "GameConfig.json"), ServedFile);
        server = await LoopbackServer.StartAsync(Path.Combine(folder, "data"), Path.Combine(folder, "content"), o => o.Logging = logging => { });
    }

    public async Task DisposeAsync()
    {
        // The server goes first, so that it no longer uses the folder when it is deleted.
        await server.DisposeAsync();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Climbs from the test's output folder until a parent holds the solution file, and throws if
    /// it passes the drive's root without finding one.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerfen.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Glimmerfen.slnx above the test's folder");
    }

    /// <summary>One start of a player's game: the configuration loaded from the server with the player's store.</summary>
    private CandyConfig Start(PreferenceStore prefs, int seed, out string source)
    {
        // Each launch gets a new context with its own seed, so what a player keeps between
        // launches has to come from the store.
        using var _ = GameContext.Enter(new GameContext(seed));
        PlayerPrefs.Store = prefs;
        Constant.AppConfigJsonWebPath = server.BaseAddress + "WebAppConfig.json";
        var services = GameContext.Current.Framework;
        var host = services.Resident.CreateObject("Host").AddComponent<Host>();
        var loader = new ConfigManager<CandyConfig>(new WebConfigFetch(), () => null, () => GameRandom.Cosmetic.Range(0, 100));
        CandyConfig? ready = null;
        loader.Init(host, ConfigAddress.Resolve(Glimmerfen.Game.Config.AppConfig.Instance.GetLocalizedConfig("cn")!.configURL), v => ready = v, null, null);
        var limit = DateTime.UtcNow.AddSeconds(10);
        // No game loop runs here, so the method steps the framework itself until the callback has
        // set ready. The limit is 10 seconds of real time, whatever the number of steps.
        while (ready == null && DateTime.UtcNow < limit)
        {
            Thread.Sleep(1);
            services.Step(0.01f);
        }
        source = loader.Source;
        return ready ?? throw new TimeoutException("the configuration did not load within 10 s");
    }

    [Fact]
    public void NewPlayersSplitByRatioAndKeepTheirVariantOnTheNextStart()
    {
        const int players = 1000;
        var stores = Enumerable.Range(0, players).Select(_ => new PreferenceStore(null)).ToArray();
        var first = Enumerable.Range(0, players).Select(i => Start(stores[i], 1000 + i, out _).userLabel).ToArray();
        int a = first.Count(label => label == "UserA");
        // For an even split of 1000 players the standard deviation is about 16, so 50 either way
        // is a little over three of them. The seeds are fixed at 1000 to 1999.
        Assert.InRange(a, 450, 550);
        Assert.Equal(players - a, first.Count(label => label == "UserB"));

        // The second launch uses other seeds, 5000 and up, so a new draw would move many players
        // to the other variant. A launch not served remotely yields an empty label and fails the
        // comparison as well.
        var again = Enumerable.Range(0, players).Select(i => Start(stores[i], 5000 + i, out var source) is var v && source == "remote" ? v.userLabel : "").ToArray();
        Assert.Equal(first, again);
    }

    [Fact]
    public void APriceChangedOnTheServerReachesTheGameAtTheNextStart()
    {
        var prefs = new PreferenceStore(null);
        var variant = Start(prefs, 1, out _);
        // The price is taken from the variant this player received, so the test works with either
        // variant and with whatever price the file holds.
        var price = variant.gameParameters!["extraMovesCost"];
        var text = File.ReadAllText(ServedFile).Replace($"\"extraMovesCost\": {price}", "\"extraMovesCost\": 123", StringComparison.Ordinal);
        // The server keeps running, so the new price arrives only if the file's current content is
        // served at the next request.
        File.WriteAllText(ServedFile, text);
        var next = Start(prefs, 2, out _);
        Assert.Equal(variant.userLabel, next.userLabel);
        Assert.Equal(123, next.gameParameters!["extraMovesCost"]);
    }

    [Fact]
    public void TheBootHandsOverToTheHomeSceneWhichLoadsTheServedVariant()
    {
        using var _ = GameContext.Enter(new GameContext(7));
        PlayerPrefs.Store = new PreferenceStore(null);
        AppConfigManager.Instance.PersistentFolder = Directory.CreateDirectory(Path.Combine(folder, "persistent")).FullName + "/";
        new BootSettings(server.BaseAddress.ToString(), false, false).Apply();
        var services = GameContext.Current.Framework;
        services.HandOverScene = Glimmerfen.Game.LevelFlow.SceneRouter.HomeSceneName;
        var boot = new HeadlessBoot();

        // Waits for both the applied configuration and the next scene, since the assertions below
        // look at each of them.
        Assert.True(boot.Run(TimeSpan.FromSeconds(20), () => GameConfigManager.Instance?.Applied != null && boot.NextSceneReady()));
        var owner = GameConfigManager.Instance!;
        Assert.Equal("remote", owner.Loader!.Source);
        // The script package switched OpenCommon on, so the loaded configuration moves the game on to its lobby.
        Assert.Equal(Glimmerfen.Game.Script.CommonScene.SceneName, boot.Router.Shown!.name);
        Assert.Equal(owner.Applied!.userLabel, PlayerPrefs.GetString("userLabel"));
        // Exactly one group with exactly one address is expected, and it must be this server's
        // own.
        Assert.Equal(server.BaseUrl + "/", Assert.Single(Assert.Single(owner.ServerGroups)));
    }

    /// <summary>
    /// An empty component, needed only because Init takes a host object.
    /// </summary>
    private sealed class Host : Component;
}
