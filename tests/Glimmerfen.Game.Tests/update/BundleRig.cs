#nullable enable
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Tests.Framework.Services;
using Glimmerfen.Game.Tests.Support;
using Glimmerfen.Game.Update;

namespace Glimmerfen.Game.Tests.Update;

/// <summary>
/// A game with its own persistent folder P, a loopback content server serving patches by name, a signing key of its
/// own and small bundle sets of solid-colour images: "common" (panel), "lobby" (background and a text, needs common),
/// "shopview" (a view whose image is common/panel, needs common) and "lists" (the entry template "Card", likewise).
/// </summary>
public sealed class BundleRig : IDisposable
{
    public readonly ServicesHarness Game = new();
    public readonly TempFolder Temp = new();
    public readonly LoopbackHttp Server = new();
    public readonly string PrivatePem;
    public readonly string PublicKey;
    /// <summary>What the content server offers under "/AssetBundle/", by file name.</summary>
    public readonly Dictionary<string, string> Served = new(StringComparer.Ordinal);
    public int ReadyCalls;

    public const string ShopView = """
        { "component": "Popup", "openAnimation": false, "closeAnimation": false,
          "root": { "name": "ShopView", "children": [
            { "name": "Shop", "image": { "sprite": "common/panel", "raycastTarget": false },
              "children": [ { "name": "Title", "text": { "text": "TITLE" } } ] } ] } }
        """;

    public const string Card = """
        { "component": "Popup", "openAnimation": false, "closeAnimation": false,
          "root": { "name": "Card", "rect": { "size": [200, 100] }, "image": { "sprite": "common/panel", "color": "#FF0000" } } }
        """;

    public BundleRig()
    {
        (PrivatePem, PublicKey) = PackageSignature.NewKeyPair();
        AppConfigManager.Instance.PersistentFolder = Temp.Sub("P");
        Directory.CreateDirectory(Temp.Sub("P"));
        var updates = AssetBundleUpdateManager.Instance;
        updates.PublicKey = () => PublicKey;
        updates.PackagedZip = Temp.Sub("S/Android/AssetBundle.zip");
        AssetBundleManager.LocalBundlePath = Temp.Sub("S/Android/AssetBundle");
        Constant.AssetBundleZipUrl = Server.BaseUrl + "AssetBundle/";
        Server.Respond = path =>
        {
            var file = path.Split('?')[0];
            return file.StartsWith("/AssetBundle/", StringComparison.Ordinal) && Served.TryGetValue(file["/AssetBundle/".Length..], out var served) && File.Exists(served)
                ? new LoopbackHttp.Answer(200, File.ReadAllBytes(served))
                : new LoopbackHttp.Answer(404, []);
        };
    }

    public string P => Temp.Sub("P") + "/";

    /// <summary>4×4 pictures of one colour, by name ("red", "blue", …).</summary>
    public static (int, int, byte[]) Paint(string name)
    {
        var colour = name switch { "red" => (255, 0, 0), "blue" => (0, 0, 255), "green" => (0, 255, 0), _ => (128, 128, 128) };
        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)colour.Item1, (byte)colour.Item2, (byte)colour.Item3, 255);
        return (4, 4, pixels);
    }

    /// <summary>The sources of a set whose background is <paramref name="background"/> and whose shop title is <paramref name="title"/>.</summary>
    public string Sources(string version, string background = "blue", string title = "TITLE")
    {
        var folder = Temp.Sub("src-" + version);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, BundleSetSource.FileName), $$"""
            { "bundles": {
                "common": { "images": { "panel": { "paint": "red" } } },
                "lobby": { "depends": ["common"], "images": { "background": { "paint": "{{background}}" } }, "texts": { "LobbyTexts": "lobby.txt" } },
                "shopview": { "depends": ["common"], "views": { "ShopView": "ShopView.json" } },
                "lists": { "depends": ["common"], "views": { "Card": "Card.json" } } } }
            """);
        File.WriteAllText(Path.Combine(folder, "Card.json"), Card);
        File.WriteAllText(Path.Combine(folder, "lobby.txt"), "title=" + version);
        File.WriteAllText(Path.Combine(folder, "ShopView.json"), ShopView.Replace("TITLE", title));
        return folder;
    }

    /// <summary>The full set zip of a version.</summary>
    public string Set(string version, string background = "blue", string title = "TITLE")
    {
        var zip = Temp.Sub($"sets/{version}/AssetBundle.zip");
        BundleSetBuilder.BuildZip(Sources(version, background, title), zip, Paint, null);
        return zip;
    }

    /// <summary>Makes the packaged set (S + "Android/AssetBundle.zip") of a version.</summary>
    public void Package(string version, string background = "blue")
    {
        Directory.CreateDirectory(Temp.Sub("S/Android"));
        File.Copy(Set(version, background), Temp.Sub("S/Android/AssetBundle.zip"), true);
    }

    /// <summary>Serves the signed patch from set <paramref name="from"/> to <paramref name="to"/> under the name "AssetBundle.from_name.zip".</summary>
    public string Publish(string from, string name, string fromZip, string toZip)
    {
        var patch = Temp.Sub("served/" + BundlePatchBuilder.FileName(from, name));
        BundlePatchBuilder.Build(fromZip, toZip, patch, PrivatePem);
        Served[Path.GetFileName(patch)] = patch;
        Served[Path.GetFileName(patch) + PackageSignature.Extension] = patch + PackageSignature.Extension;
        return patch;
    }

    /// <summary>Installs a set into P as if an earlier run had: the folder and the version.</summary>
    public void Install(string version, string background = "blue")
    {
        Assert.True(ZipManager.UnzipFile(Set(version + "-installed", background), P));
        AppConfigManager.Instance.UpdateAssetBundleVersion(version);
    }

    public void Chain(params (string Version, string Name)[] entries)
    {
        Constant.SourceDcitionary = entries.Select(e => e.Version).ToList();
        Constant.SourceNamesDcitionary = entries.Select(e => e.Name).ToList();
    }

    /// <summary>Starts the update as the scripts do and runs frames until the ready callback ran <paramref name="calls"/> times or the update gave up.</summary>
    public bool Start(int calls = 1, bool walkChain = true)
    {
        var updates = AssetBundleUpdateManager.Instance;
        bool failed = false;
        Game.Services.Trace += (step, _) => failed |= step == "BundleError";
        updates.Init("self", self =>
        {
            Assert.Equal("self", self);
            ReadyCalls++;
            if (walkChain && Constant.assetNeedUpdate && ReadyCalls == 1) updates.CheckUpdate();
        });
        Game.FramesUntil(() =>
        {
            Game.Context.RunPosted();
            return failed || ReadyCalls >= calls;
        }, 20);
        return !failed;
    }

    public string PatchDownloads => string.Join(" ", Server.Paths.Select(p => p.Split('?')[0]).Where(p => p.EndsWith(".zip", StringComparison.Ordinal)));

    public void Dispose()
    {
        Server.Dispose();
        Game.Dispose();
        Temp.Dispose();
    }
}
