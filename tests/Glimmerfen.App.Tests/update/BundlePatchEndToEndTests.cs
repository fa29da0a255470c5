/*
 * Starts the headless game several times as the same player and compares what the lobby shows
 * before and after its asset bundles change. The change comes either as a signed patch, packed by
 * the command line tool into the content folder that the in-process server uses, or as a different
 * packaged zip under an unchanged version. Start boots the game and returns a Lobby snapshot;
 * EditedSources makes the altered bundle sources. The preference store and the player folder
 * outlive each start, which is how an installed set carries over to the next.
 */
#nullable enable
using Glimmerfen.App.Tests.Cli;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Assets;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Script;
using Glimmerfen.Game.Update;
using Glimmerfen.Server.Hosting;
using Glimmerfen.App.Tests.Support;

namespace Glimmerfen.App.Tests.Update;

/// <summary>
/// An operator publishes a bundle patch with the content tooling to the real in-process server, and the next start of
/// the game (headless, the shipped scripts and packaged set) walks the chain and shows the changed lobby; a new build
/// whose packaged set changed under the same versions shows its lobby at the next start just as well.
/// </summary>
public sealed class BundlePatchEndToEndTests : IAsyncLifetime, IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("glimmer-bundle-e2e-").FullName;
    /// <summary>
    /// Shared by the starts of one test: it keeps AssetBundleVersion, so a second Start continues
    /// where the first ended.
    /// </summary>
    private readonly PreferenceStore prefs = new(null);
    /// <summary>
    /// The private half goes to a file for the patch tool, the public half to the game, which gets
    /// it in Start.
    /// </summary>
    private readonly (string PrivatePem, string PublicKey) key = PackageSignature.NewKeyPair();
    private RunningServer server = null!;

    private string Content => Path.Combine(root, "content");
    private string Persistent => Path.Combine(root, "player");

    public async Task InitializeAsync()
    {
        // The server serves the package folders that exist when it starts.
        Directory.CreateDirectory(Path.Combine(Content, AssetBundleUpdateManager.FolderName));
        Directory.CreateDirectory(Persistent);
        // Start waits for CommonScene, so the served configuration must name it as the first
        // scene. The text has to match the shipped file exactly, spacing included, for the
        // replacement to happen.
        var web = File.ReadAllText(Path.Combine(ServerPaths.FindContentFolder(), "WebAppConfig.json"))
            .Replace("\"FirstScene\": \"HomeScene\"", "\"FirstScene\": \"CommonScene\"");
        File.WriteAllText(Path.Combine(Content, "WebAppConfig.json"), web);
        File.WriteAllText(Path.Combine(root, "operator.pem"), key.PrivatePem);
        server = await LoopbackServer.StartAsync(Path.Combine(root, "server"), Content, o => o.Logging = logging => { });
    }

    public async Task DisposeAsync()
    {
        // The server's own folder lies under root, so it is stopped before root is deleted.
        await server.DisposeAsync();
        Directory.Delete(root, true);
    }

    public void Dispose() => prefs.Dispose();

    /// <summary>
    /// Runs as a child process with a data folder apart from the player's, so the tool's state does
    /// not mix with the game's.
    /// </summary>
    private void Tool(params string[] args)
    {
        var run = GlimmerProcess.Run(["content", .. args], info => info.Environment["GLIMMER_DATA"] = Path.Combine(root, "tool"));
        Assert.True(run.ExitCode == 0, string.Join(' ', args) + ": " + run.Error);
    }

    /// <summary>
    /// What one start showed, copied out so it can be compared after the next start.
    /// </summary>
    private sealed record Lobby(string Title, byte[] BackgroundPixel, Color CardColour, List<string> Tips, List<string> Steps);

    /// <summary>One start of the player's game up to the lobby, ready and shown; <paramref name="packaged"/> stands for another build's packaged set.</summary>
    private Lobby Start(string? packaged = null)
    {
        // A new context for each start, with the same preferences: this is what makes it a restart
        // and not a new player.
        using var _ = GameContext.Enter(new GameContext(1) { Prefs = prefs });
        PlayerPrefs.Store = prefs;
        AppConfigManager.Instance.PersistentFolder = Persistent;
        AssetBundleUpdateManager.Instance.PublicKey = () => key.PublicKey;
        if (packaged != null) AssetBundleUpdateManager.Instance.PackagedZip = packaged;
        new BootSettings(server.BaseAddress.ToString(), false, false).Apply();
        var boot = new HeadlessBoot();
        var tips = new List<string>();
        // Notes the loading tip only when it differs from the last one noted. It returns true so
        // that it can also sit in the condition below, which lets tips be sampled both at trace
        // events and while waiting.
        bool Sample()
        {
            if (AsyncLoad.Instance is { } l && (tips.Count == 0 || tips[^1] != l.textTips.text)) tips.Add(l.textTips.text);
            return true;
        }
        boot.Services.Trace += (_, _) => Sample();
        // The order counts: the shown scene's name is read only once the next scene is ready.
        Assert.True(boot.Run(TimeSpan.FromSeconds(30), () => Sample() && boot.NextSceneReady() && boot.Router.Shown!.name == CommonScene.SceneName),
            "the lobby did not open: " + string.Join(", ", boot.Steps.Select(s => s.Name + " " + s.Detail)));
        var scene = boot.Router.Shown!;
        var backdrop = scene.Find("Backdrop")!.GetComponent<Image>()!;
        var texture = RuntimeTextures.Find(backdrop.sprite!);
        Assert.True(texture?.pixels != null, $"the backdrop '{backdrop.sprite}' is no bundle texture");
        // Index of the centre pixel at 4 bytes a pixel: for a texture 100 wide and 50 high, (25 ×
        // 100 + 50) × 4 = 10200.
        int middle = (texture.height / 2 * texture.width + texture.width / 2) * 4;
        var title = scene.Find("ShopTitle")!.GetComponent<Glimmerfen.Engine.UI.Text>()!.text;
        // The key prefix shows that the picture comes from a runtime texture.
        Assert.StartsWith(RuntimeTextures.KeyPrefix, scene.Find("ShopFace")!.GetComponent<Image>()!.sprite);
        // The first shop card, placed by the grid under the name of its index; it draws the bundle's panel.
        var card = scene.Find("ShopGrid")!.GetComponent<ScrollView>()!.content.transform.Find("0")!.gameObject.GetComponent<Image>()!;
        Assert.StartsWith(RuntimeTextures.KeyPrefix, card.sprite);
        return new Lobby(title, texture.pixels[middle..(middle + 4)], card.color, tips, boot.Steps.Select(step => step.Name).ToList());
    }

    [Fact]
    public void APublishedPatchChangesTheLobbyAndItsListCardsAtTheNextStartAndStaysInstalled()
    {
        var before = Start();
        Assert.Equal("道具商店", before.Title);
        Assert.Equal("1.0.0", prefs.GetString("AssetBundleVersion"));

        // The operator keeps set 1.0.0, edits the sources (a new backdrop colour, a renamed shop, tinted shop cards) and publishes 2.
        var sources = EditedSources("sources-2", "限时特惠");
        // The patch tool needs both ends of the step, so the unedited set is packed as 1.0.0
        // beside the edited set 2.
        Tool("pack-bundles", "--version", "1.0.0", "--content", Content);
        Tool("pack-bundles", "--version", "2", "--sources", sources, "--content", Content);
        Tool("patch", "--from", "1.0.0", "--to", "2", "--content", Content, "--key", Path.Combine(root, "operator.pem"));

        var after = Start();

        Assert.Equal("限时特惠", after.Title);
        Assert.NotEqual(before.BackgroundPixel, after.BackgroundPixel);
        Assert.Equal(Color.White, before.CardColour);
        Assert.Equal(Color.FromHex("#A0E0FF"), after.CardColour);
        Assert.Equal("2", prefs.GetString("AssetBundleVersion"));
        // Exactly one download: the step from 1.0.0 to 2 is a single patch.
        Assert.Single(after.Steps, "BundleDownload");
        Assert.Contains("资源更新中，此操作消耗流量", after.Tips);
        Assert.Contains("进入游戏中，此操作不消耗流量", after.Tips);
        // The downloaded zip must not stay behind in the player's folder.
        Assert.False(File.Exists(Path.Combine(Persistent, "AssetBundle.2.zip")));

        // A third start must show the patched lobby from what is installed, without downloading
        // again.
        var again = Start();
        Assert.Equal("限时特惠", again.Title);
        Assert.Equal(after.CardColour, again.CardColour);
        Assert.DoesNotContain("BundleDownload", again.Steps);
    }

    [Fact]
    public void ABuildShippingADifferentSetUnderTheSameVersionShowsItAtTheNextStartWithoutWipingTheData()
    {
        var before = Start();
        Assert.Equal("道具商店", before.Title);

        // The next build changes the shop's view but keeps AppVersion and AssetBundleVersion.
        var build = Path.Combine(root, "build-2");
        // Nothing is published to the server here; the changed set reaches the game only as its
        // packaged zip.
        Tool("pack-bundles", "--sources", EditedSources("sources-build-2", "新品上架"), "--packaged", build);
        var packaged = Path.Combine(build, "Android", AssetBundleUpdateManager.PackageFileName);

        var after = Start(packaged);
        Assert.Equal("新品上架", after.Title);
        Assert.Equal(Color.FromHex("#A0E0FF"), after.CardColour);
        // The stored version stays 1.0.0, so the reinstall has to be triggered by something other
        // than a version change.
        Assert.Contains("BundleReinstall", after.Steps);
        Assert.Equal("1.0.0", prefs.GetString("AssetBundleVersion"));

        // The same zip once more: the set now counts as installed, so it is neither reinstalled
        // nor copied.
        var again = Start(packaged);
        Assert.Equal("新品上架", again.Title);
        Assert.DoesNotContain("BundleReinstall", again.Steps);
        Assert.DoesNotContain("BundleCopy", again.Steps);
    }

    /// <summary>A copy of the shipped bundle sources with a turned backdrop, the shop titled <paramref name="title"/> and tinted shop cards.</summary>
    private string EditedSources(string name, string title)
    {
        // The name must be new within the test, since copying does not overwrite files.
        var sources = Path.Combine(root, name);
        CopyFolder(Path.Combine(RepositoryRoot(), "content", "AssetBundles"), sources);
        Edit(Path.Combine(sources, "bundles.json"), "\"background\": { \"paint\": \"background\" }", "\"background\": { \"paint\": \"background\", \"hue\": 150 }");
        Edit(Path.Combine(sources, "views", "ShopView.json"), "道具商店", title);
        Edit(Path.Combine(sources, "lists", "ShopCard.json"), "\"sprite\": \"common/ui_popup_panel\",", "\"sprite\": \"common/ui_popup_panel\", \"color\": \"#A0E0FF\",");
        return sources;
    }

    /// <summary>
    /// Requires the old text first, because Replace leaves a file unchanged without complaint when
    /// nothing matches, and the test would then fail far from the cause. Each occurrence is
    /// replaced.
    /// </summary>
    private static void Edit(string file, string from, string to)
    {
        var text = File.ReadAllText(file);
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
    }

    /// <summary>
    /// Climbs from the test's output folder to the first parent that holds the solution file, so
    /// the build's folder depth does not matter.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerfen.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Glimmerfen.slnx above the test's folder");
    }

    /// <summary>
    /// Goes by files, creating their folders as needed; empty folders are not carried over.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
