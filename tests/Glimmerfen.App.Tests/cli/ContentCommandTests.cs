/*
 * Tests the content commands that pack Lua scripts and asset bundles, sign and verify packages and
 * build patches between bundle versions, and then a game start that installs the result. Each test
 * has its own temporary root with an operator key, a server content folder and a place for the
 * packaged copies. Content runs a command against that root, and Pack adds the key and folders
 * that pack-scripts needs. Start runs in-process against a loopback server over the same content
 * folder and reads the packaged zip and public key, so Pack has to come before it.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Update;
using Glimmerfen.Server.Hosting;
using Glimmerfen.App.Tests.Support;

namespace Glimmerfen.App.Tests.Cli;

/// <summary>The content tooling publishes a signed script package; a game against the real server installs it on its next start.</summary>
public sealed class ContentCommandTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("glimmer-content-test-").FullName;
    private readonly string keyFile;
    private readonly string content;
    private readonly string packaged;

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with a new key and an
    /// unchanged copy of WebAppConfig.json, and a version raised by one test cannot reach another.
    /// </summary>
    public ContentCommandTests()
    {
        keyFile = Path.Combine(root, "operator.pem");
        File.WriteAllText(keyFile, PackageSignature.NewKeyPair().PrivatePem);
        content = Path.Combine(root, "server-content");
        Directory.CreateDirectory(Path.Combine(content, "LuaScripts"));
        File.Copy(Path.Combine(ServerPaths.FindContentFolder(), "WebAppConfig.json"), Path.Combine(content, "WebAppConfig.json"));
        // Only the path is set here; the folder and its files come from running Pack.
        packaged = Path.Combine(root, "packaged");
    }

    private GlimmerProcess.Result Content(params string[] args) =>
        GlimmerProcess.Run(["content", .. args], info => info.Environment["GLIMMER_DATA"] = Path.Combine(root, "data"));

    /// <summary>
    /// Called without extra arguments it names no version. The installation test relies on that
    /// leaving nothing for the game to download.
    /// </summary>
    private GlimmerProcess.Result Pack(params string[] extra) =>
        Content(["pack-scripts", "--key", keyFile, "--content", content, "--packaged", packaged, .. extra]);

    [Fact]
    public void PackScriptsWritesSignedPackagedAndServerCopiesAndRaisesTheServedVersion()
    {
        var run = Pack("--version", "3");

        Assert.True(run.ExitCode == 0, run.Error);
        var served = Path.Combine(content, "LuaScripts", "3", "LuaScripts.zip");
        // Both copies must be the same bytes, so that one signature holds for the packaged and the
        // served zip.
        Assert.Equal(File.ReadAllBytes(Path.Combine(packaged, "LuaScripts.zip")), File.ReadAllBytes(served));
        // The signature lies beside the numbered version folders, not inside folder 3.
        Assert.True(File.Exists(Path.Combine(content, "LuaScripts", "LuaScripts.zip.sig")));
        Assert.Contains("\"LuaVersion\": 3,", File.ReadAllText(Path.Combine(content, "WebAppConfig.json")));
        // The block closes the zip before the same file is rewritten further down. The folder
        // entry must come first, followed by scripts and proto files directly below it, with no
        // deeper folders.
        using (var zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(served))
        {
            var names = zip.Cast<ICSharpCode.SharpZipLib.Zip.ZipEntry>().Select(e => e.Name).ToList();
            Assert.Equal("LuaScripts/", names[0]);
            Assert.Contains("LuaScripts/main.lua", names);
            Assert.All(names.Skip(1), n => Assert.Matches(@"^LuaScripts/[^/]+\.(lua|proto)$", n));
        }
        var publicKey = Path.Combine(packaged, "LuaScripts.pub");
        Assert.Equal("ok\n", Content("verify", served, "--public-key", publicKey).Out);

        var bytes = File.ReadAllBytes(served);
        // XOR with 0x20 flips exactly one bit, so the byte is sure to change while the length
        // stays the same. A fixed value could happen to equal the old byte.
        bytes[bytes.Length / 3] ^= 0x20;
        File.WriteAllBytes(served, bytes);
        var tampered = Content("verify", served, "--public-key", publicKey);
        Assert.Equal(1, tampered.ExitCode);
        // The verdict is part of the command's result, so it is expected on standard output
        // although the status is 1.
        Assert.Contains("the signature does not match the package", tampered.Out);
    }

    /// <summary>
    /// Status 2 marks arguments that are missing, unknown or out of range; status 1 marks
    /// well-formed ones that name something that is not there. The bundles.json case needs a /tmp
    /// folder without such a file in it.
    /// </summary>
    [Theory]
    [InlineData(2, "--version 0 must be 1 or more", "pack-scripts", "--version", "0")]
    [InlineData(1, "--key: /nonexistent/key.pem: no such key file", "pack-scripts", "--key", "/nonexistent/key.pem")]
    [InlineData(1, "--sources: folder '/nonexistent' does not exist", "pack-scripts", "--sources", "/nonexistent")]
    [InlineData(2, "content verify needs one FILE", "verify")]
    [InlineData(2, "unknown content command 'publish'", "publish")]
    [InlineData(2, "content patch needs --from A", "patch", "--to", "2")]
    [InlineData(2, "--from and --to are both 2", "patch", "--from", "2", "--to", "2")]
    [InlineData(2, "--version 'a b' must be letters, digits, dots and dashes", "pack-bundles", "--version", "a b")]
    [InlineData(1, "bundles.json: no bundle set description", "pack-bundles", "--sources", "/tmp")]
    [InlineData(1, "AssetBundle/sets/9/AssetBundle.zip does not exist; run content pack-bundles --version 9 first", "patch", "--from", "1.0.0", "--to", "9")]
    public void BadInputIsOneClearLine(int status, string expected, params string[] args)
    {
        var run = Content(args);

        Assert.Equal(status, run.ExitCode);
        Assert.Contains(expected, run.Error);
        Assert.DoesNotContain("   at ", run.Error);
    }

    [Fact]
    public void APatchHoldsOnlyTheChangedBundlesIsSignedAndExtendsTheServedChain()
    {
        // The bundle sources are copied, subfolders included, because the test edits one of them
        // later and must leave the repository's files alone.
        var sources = Path.Combine(root, "bundle-sources");
        foreach (var file in Directory.GetFiles(Path.Combine(ServerPaths.FindContentFolder(), "..", "content", "AssetBundles"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(sources, Path.GetRelativePath(Path.Combine(ServerPaths.FindContentFolder(), "..", "content", "AssetBundles"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Versions 1 and 2 are packed from identical sources, so the patch between them has
        // nothing to hold and must be refused.
        Assert.Equal(0, Content("pack-bundles", "--version", "1", "--sources", sources, "--content", content).ExitCode);
        Assert.Equal(0, Content("pack-bundles", "--version", "2", "--sources", sources, "--content", content).ExitCode);
        var same = Content("patch", "--from", "1", "--to", "2", "--content", content, "--key", keyFile);
        Assert.Equal(1, same.ExitCode);
        Assert.Contains("nothing differs", same.Error);

        var texts = Path.Combine(sources, "texts", "LobbyTexts.txt");
        // The old text has to occur in the source file. If it did not, version 3 would equal
        // version 1 and the patch below would fail as the one above did.
        File.WriteAllText(texts, File.ReadAllText(texts).Replace("甜蜜大厅", "糖果大厅"));
        Assert.Equal(0, Content("pack-bundles", "--version", "3", "--sources", sources, "--content", content).ExitCode);
        var run = Content("patch", "--from", "1", "--to", "3", "--content", content, "--key", keyFile);

        Assert.True(run.ExitCode == 0, run.Error);
        var patch = Path.Combine(content, "AssetBundle", "AssetBundle.1_3.zip");
        // The two folder entries and the lobby bundle are the whole patch: one changed text file
        // touches one bundle, and the unchanged ones stay out.
        using (var zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(patch))
            Assert.Equal(["AssetBundle/", "AssetBundle/resource/", "AssetBundle/resource/lobby"], zip.Cast<ICSharpCode.SharpZipLib.Zip.ZipEntry>().Select(e => e.Name).ToList());
        // The public half is derived from the private key file, since this test never runs
        // pack-scripts, which writes LuaScripts.pub.
        File.WriteAllText(Path.Combine(root, "operator.pub"), PackageSignature.PublicKeyOfPem(File.ReadAllText(keyFile)));
        Assert.Equal("ok\n", Content("verify", patch, "--public-key", Path.Combine(root, "operator.pub")).Out);
        var web = File.ReadAllText(Path.Combine(content, "WebAppConfig.json"));
        // The chain goes from 1 straight to 3, because the refused patch to 2 must leave no trace
        // in it. LuaVersion stays 0, as bundle patches do not touch the script version.
        Assert.Matches(@"""SourceDcitionary"": \[\s*""1"",\s*""3""\s*\]", web);
        Assert.Matches(@"""SourceNamesDcitionary"": \[\s*""1"",\s*""3""\s*\]", web);
        Assert.Contains("\"LuaVersion\": 0", web);
    }

    [Fact]
    public void APublishedVersionIsDownloadedAndInstalledOnTheNextStartAgainstTheRealServer()
    {
        Assert.Equal(0, Pack().ExitCode);
        using var prefs = new PreferenceStore(Path.Combine(root, "prefs.json"));
        var persistent = Path.Combine(root, "persistent");

        // The same store and persistent folder go into all three starts and play the part of one
        // player's device. The first start sees no newer version, the second downloads version 1,
        // and the third must find it already installed.
        var first = Start(prefs, persistent);
        Assert.Equal(0, prefs.GetInt("LuaVersion"));
        Assert.DoesNotContain("LuaDownload", first);

        Assert.Equal(0, Pack("--version", "1").ExitCode);
        var second = Start(prefs, persistent);

        Assert.Contains("LuaDownload", second);
        Assert.Equal(1, prefs.GetInt("LuaVersion"));
        Assert.Equal(0, prefs.GetInt("Unzip"));
        Assert.DoesNotContain("LuaDownload", Start(prefs, persistent));
    }

    /// <summary>One start-up headless against the real server over the content folder, to the script host; its step names.</summary>
    private List<string> Start(PreferenceStore prefs, string persistent)
    {
        // A new server is started for each call, over the content folder as the latest Pack left
        // it.
        var server = LoopbackServer.StartAsync(Path.Combine(root, "server"), content).GetAwaiter().GetResult();
        try
        {
            using var _ = GameContext.Enter(new GameContext());
            PlayerPrefs.Store = prefs;
            new BootSettings(server.BaseAddress.ToString(), false, false).Apply();
            AppConfigManager.Instance.PersistentFolder = persistent;
            var updates = LuaUpdateManager.Instance;
            updates.PackagedZip = Path.Combine(packaged, "LuaScripts.zip");
            // The key is read when the function is called, and Trim drops any line end around it.
            updates.PublicKey = () => File.ReadAllText(Path.Combine(packaged, "LuaScripts.pub")).Trim();
            var boot = new HeadlessBoot();
            // Waits up to 20 seconds for the scripts to start. On failure the message lists the
            // steps reached, which shows where the boot stopped.
            Assert.True(boot.Run(TimeSpan.FromSeconds(20), () => boot.ScriptsStarted), string.Join(", ", boot.Steps.Select(s => s.Name)));
            return boot.Steps.Select(s => s.Name).ToList();
        }
        finally
        {
            // Stops the server even after a failed assertion, and before Dispose deletes the
            // folders it works in.
            server.StopAsync().GetAwaiter().GetResult();
        }
    }

    public void Dispose() => Directory.Delete(root, true);
}
