/*
 * Builds the bundle zips of the game and the patches between them, as two sub-commands that meet
 * only on disk: `pack-bundles` writes a set's zip to the path where `patch` later looks for it.
 * Each checks its options, versions and paths before it builds anything, and prints its results
 * last. `patch` also reads the version chain of the web configuration, refuses a step that does
 * not fit, and writes the chain back only once the patch is built. Content the bundle builders
 * reject with InvalidDataException becomes an InputException, so it is reported like any other bad
 * input.
 */
using Glimmerfen.App.Art;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Update;
using Newtonsoft.Json.Linq;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer content pack-bundles [--version V]`: builds the bundle set from content/AssetBundles (images painted by the
/// game's art code now) into the packaged "Android/AssetBundle.zip", or with --version the server's full set V
/// ("AssetBundle/sets/V/AssetBundle.zip", which patches are made from). `glimmer content patch --from A --to B`: the
/// signed patch "AssetBundle.A_B.zip" of what set B changed or added, announced in the chain of the served web
/// configuration.
/// </summary>
public static partial class ContentCommand
{
    public const string BundleSourceFolder = "AssetBundles";
    public const string SetsFolder = "sets";

    private static int PackBundles(CommandLine line)
    {
        line.AllowOnly("version", "sources", "packaged", "content");
        if (line.Words.Count > 2) throw new UsageException($"content pack-bundles takes no word '{line.Words[2]}'");
        var version = line.Get("version");
        if (version != null) CheckVersion("--version", version);
        var sources = CliPaths.ReadableFolder("sources", line.Get("sources") ?? Path.Combine(RepositoryRoot(), "content", BundleSourceFolder));
        var targets = new List<(string Label, string Zip)>();
        // Without --version the packaged zip is the only target; --version alone builds only the
        // server's set; --version together with --packaged builds both from the same sources.
        if (version == null || line.Has("packaged"))
            targets.Add(("packaged", PackagedBundleZip(CliPaths.WritableFolder("packaged", line.Get("packaged") ?? DataRoots.Packaged))));
        if (version != null) targets.Add(("set " + version, SetZip(ContentFolder(line), version)));
        int bundles = 0;
        foreach (var (_, zip) in targets)
        {
            try
            {
                // Each pass overwrites the count, so the number printed below is that of the last
                // zip built. Nothing is printed until every target is done.
                bundles = BundleSetBuilder.BuildZip(sources, zip, Paint, null);
            }
            catch (InvalidDataException ex)
            {
                throw new InputException(ex.Message);
            }
        }
        foreach (var (label, zip) in targets) Console.WriteLine($"{label}: {zip} bundles={bundles}");
        return 0;
    }

    private static int Patch(CommandLine line)
    {
        line.AllowOnly("from", "to", "key", "packaged", "content");
        if (line.Words.Count > 2) throw new UsageException($"content patch takes no word '{line.Words[2]}'");
        var from = line.Get("from") ?? throw new UsageException("content patch needs --from A");
        var to = line.Get("to") ?? throw new UsageException("content patch needs --to B");
        CheckVersion("--from", from);
        CheckVersion("--to", to);
        if (from == to) throw new UsageException($"--from and --to are both {from}");
        var content = ContentFolder(line);
        var webConfig = Path.Combine(content, WebAppConfigFile);
        if (!File.Exists(webConfig)) throw new InputException($"--content: {webConfig} does not exist");
        var fromZip = FromSet(line, content, from);
        var toZip = SetZip(content, to);
        if (!File.Exists(toZip)) throw new InputException($"--to: {toZip} does not exist; run content pack-bundles --version {to} first");
        var (keyFile, pem) = Key(line.Get("key"));

        var chain = ReadChain(webConfig);
        // A version the chain already holds can be patched from only when it is the last entry:
        // with 1.0, 1.1, 1.2, --from 1.2 passes and --from 1.1 is refused.
        if (chain.Versions.Count > 0 && chain.Versions.Contains(from) && chain.Versions[^1] != from)
            throw new InputException($"{webConfig}: SourceDcitionary ends at {chain.Versions[^1]}, not {from}; a patch leads from the chain's last version");
        // Keeps each step leading to a new version: with 1.0, 1.1, 1.2, a patch from 1.2 back to
        // 1.0 stops here.
        if (chain.Versions.Contains(to)) throw new InputException($"{webConfig}: SourceDcitionary already holds {to}");

        var patch = Path.Combine(CliPaths.WritableFolder("content", Path.Combine(content, AssetBundleUpdateManager.FolderName)), BundlePatchBuilder.FileName(from, to));
        IReadOnlyList<string> changed;
        try
        {
            // Built before the chain is touched: if this throws, the web configuration does not
            // announce a patch that was never made.
            changed = BundlePatchBuilder.Build(fromZip, toZip, patch, pem);
        }
        catch (InvalidDataException ex)
        {
            throw new InputException(ex.Message);
        }
        // An empty chain needs its starting point first: a patch from 1.0 to 1.1 leaves 1.0, 1.1.
        // If A is already the last entry, only B is added. Both lists grow together, with the
        // version serving as its own name.
        if (!chain.Versions.Contains(from))
        {
            chain.Versions.Add(from);
            chain.Names.Add(from);
        }
        chain.Versions.Add(to);
        chain.Names.Add(to);
        WriteChain(webConfig, chain);
        Console.WriteLine($"patch: {patch} files={changed.Count} key={keyFile}");
        foreach (var file in changed) Console.WriteLine("  " + file);
        Console.WriteLine($"SourceDcitionary: {string.Join(", ", chain.Versions)} ({webConfig})");
        return 0;
    }

    /// <summary>The art code's picture of that sprite name.</summary>
    private static (int, int, byte[]) Paint(string name)
    {
        // Thrown as InvalidDataException because PackBundles, which hands this method to the
        // builder, turns that type into a one-line input error.
        if (!SpritePainter.Contains(name)) throw new InvalidDataException($"images: '{name}' is not a sprite the art code paints");
        var image = SpritePainter.Paint(name);
        return (image.Width, image.Height, image.Pixels);
    }

    public static string PackagedBundleZip(string packaged) => Path.Combine(packaged, Constant.Platform, AssetBundleUpdateManager.PackageFileName);

    /// <summary>
    /// Only composes the path; callers test whether the zip exists.
    /// </summary>
    public static string SetZip(string content, string version) =>
        Path.Combine(content, AssetBundleUpdateManager.FolderName, SetsFolder, version, AssetBundleUpdateManager.PackageFileName);

    private static string ContentFolder(CommandLine line) =>
        CliPaths.ReadableFolder("content", line.Get("content") ?? Path.Combine(RepositoryRoot(), "server-content"));

    /// <summary>Set A: the server's copy, else the packaged set when the packaged configuration names A as its version.</summary>
    private static string FromSet(CommandLine line, string content, string from)
    {
        // Without the packaged configuration, or without its AssetBundleVersion, the shipped
        // version is null and matches no A, so the error calls the packaged set unknown.
        var set = SetZip(content, from);
        if (File.Exists(set)) return set;
        var packaged = line.Get("packaged") ?? DataRoots.Packaged;
        var zip = PackagedBundleZip(packaged);
        var config = Path.Combine(packaged, "Configs", "CommonConfig.json");
        var shipped = File.Exists(config) ? JObject.Parse(File.ReadAllText(config))["AssetBundleVersion"]?.ToString() : null;
        if (shipped == from && File.Exists(zip)) return zip;
        throw new InputException($"--from: {set} does not exist (and the packaged set is {shipped ?? "unknown"}); run content pack-bundles --version {from} first");
    }

    /// <summary>
    /// Versions become folder and file names. The underscore is refused because it separates A from
    /// B in a patch's name: 1.2-beta passes, 1_2 does not. A bare --version arrives as empty text
    /// and is refused too.
    /// </summary>
    private static void CheckVersion(string option, string version)
    {
        if (version.Length == 0 || version.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-')))
            throw new UsageException($"{option} '{version}' must be letters, digits, dots and dashes");
    }

    /// <summary>
    /// Versions and Names are paired by index and must stay equally long. Json is the whole parsed
    /// document, kept so that WriteChain can put back the other settings around the two lists.
    /// </summary>
    private sealed record Chain(JObject Json, List<string> Versions, List<string> Names);

    private static Chain ReadChain(string webConfig)
    {
        JObject json;
        try
        {
            json = JObject.Parse(File.ReadAllText(webConfig));
        }
        catch (Newtonsoft.Json.JsonException ex)
        {
            throw new InputException($"{webConfig}: {ex.Message}");
        }
        // A key that is missing or not an array counts as an empty chain. Entries are taken as
        // text, so a number in the file is written back as a string.
        List<string> Read(string key) => json[key] is JArray array ? array.Select(v => v.ToString()).ToList() : [];
        var chain = new Chain(json, Read("SourceDcitionary"), Read("SourceNamesDcitionary"));
        if (chain.Versions.Count != chain.Names.Count)
            throw new InputException($"{webConfig}: SourceDcitionary has {chain.Versions.Count} entries but SourceNamesDcitionary {chain.Names.Count}");
        return chain;
    }

    private static void WriteChain(string webConfig, Chain chain)
    {
        chain.Json["SourceDcitionary"] = new JArray(chain.Versions);
        chain.Json["SourceNamesDcitionary"] = new JArray(chain.Names);
        AtomicFile.WriteAllText(webConfig, chain.Json.ToString() + "\n");
    }
}
