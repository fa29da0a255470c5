#nullable enable
using Glimmerfen.Engine.Assets;
using Newtonsoft.Json;

namespace Glimmerfen.Game.Update;

/// <summary>
/// The sources of a bundle set (content/AssetBundles/bundles.json): per bundle its dependencies and its assets.
/// Images name a picture the caller paints (the game's art code) with an optional hue turn; views, texts, sounds
/// and fonts name files beside the description, or (sounds) a clip the caller renders.
/// </summary>
public sealed class BundleSetSource
{
    public Dictionary<string, BundleSource> bundles = new(StringComparer.Ordinal);

    public sealed class BundleSource
    {
        public string[] depends = [];
        public Dictionary<string, ImageSource> images = new(StringComparer.Ordinal);
        public Dictionary<string, string> views = new(StringComparer.Ordinal);
        public Dictionary<string, string> texts = new(StringComparer.Ordinal);
        public Dictionary<string, string> sounds = new(StringComparer.Ordinal);
        public Dictionary<string, string> fonts = new(StringComparer.Ordinal);
    }

    public sealed class ImageSource
    {
        /// <summary>The picture to paint, by the art code's sprite name.</summary>
        public string paint = "";
        /// <summary>Degrees to turn the hue by (0: as painted).</summary>
        public float hue;
    }

    public const string FileName = "bundles.json";

    /// <exception cref="InvalidDataException">The file is missing, not JSON of this form, or a bundle names a dependency that is not in the set.</exception>
    public static BundleSetSource Read(string folder)
    {
        var file = Path.Combine(folder, FileName);
        if (!File.Exists(file)) throw new InvalidDataException($"{file}: no bundle set description");
        BundleSetSource? set;
        try
        {
            set = JsonConvert.DeserializeObject<BundleSetSource>(File.ReadAllText(file), new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{file}: {ex.Message}");
        }
        if (set == null || set.bundles.Count == 0) throw new InvalidDataException($"{file}: bundles: no bundles");
        foreach (var (name, bundle) in set.bundles)
        {
            if (name.Any(char.IsUpper) || name.Contains('/')) throw new InvalidDataException($"{file}: bundles: '{name}' must be lower case without '/'");
            foreach (var dependency in bundle.depends)
                if (!set.bundles.ContainsKey(dependency)) throw new InvalidDataException($"{file}: bundles.{name}.depends: '{dependency}' is not a bundle of the set");
        }
        return set;
    }
}

/// <summary>
/// Writes a bundle set: one file per bundle under "AssetBundle/resource/", the manifest bundle "AssetBundle/AssetBundle",
/// zipped under the folder entry "AssetBundle/" as the full set's "AssetBundle.zip". The same sources give the same
/// bundle bytes, so a patch between two builds carries only what changed.
/// </summary>
public static class BundleSetBuilder
{
    /// <summary>Paints an image source: width, height and RGBA pixels.</summary>
    public delegate (int Width, int Height, byte[] Rgba) Painter(string paint);

    /// <summary>Renders a named sound clip as WAV bytes.</summary>
    public delegate byte[] SoundRenderer(string clip);

    /// <summary>Writes the bundle folder "AssetBundle" under <paramref name="outputFolder"/>; returns the number of bundles (the manifest's included).</summary>
    public static int WriteFolder(BundleSetSource set, string sourceFolder, string outputFolder, Painter paint, SoundRenderer? sounds)
    {
        var root = Path.Combine(outputFolder, AssetBundleUpdateManager.FolderName);
        var resource = Path.Combine(root, "resource");
        Directory.CreateDirectory(resource);
        var manifest = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, bundle) in set.bundles.OrderBy(b => b.Key, StringComparer.Ordinal))
        {
            var entries = new List<BundleEntry>();
            foreach (var (asset, image) in bundle.images.OrderBy(i => i.Key, StringComparer.Ordinal))
            {
                var (w, h, rgba) = paint(image.paint);
                if (image.hue != 0) TurnHue(rgba, image.hue);
                entries.Add(new BundleEntry(asset, BundleAssetKind.Image, BundleFile.ImagePayload(w, h, rgba)));
            }
            Add(entries, bundle.views, BundleAssetKind.View, sourceFolder, name);
            Add(entries, bundle.texts, BundleAssetKind.Text, sourceFolder, name);
            Add(entries, bundle.fonts, BundleAssetKind.Font, sourceFolder, name);
            foreach (var (asset, clip) in bundle.sounds.OrderBy(s => s.Key, StringComparer.Ordinal))
            {
                var file = Path.Combine(sourceFolder, clip);
                var data = File.Exists(file) ? File.ReadAllBytes(file)
                    : sounds?.Invoke(clip) ?? throw new InvalidDataException($"bundles.{name}.sounds.{asset}: '{clip}' is neither a file nor a clip");
                entries.Add(new BundleEntry(asset, BundleAssetKind.Sound, data));
            }
            File.WriteAllBytes(Path.Combine(resource, name), BundleFile.Write(entries));
            manifest[AssetBundleManager.ResourcePrefix + name] = Dependencies(set, name).Select(d => AssetBundleManager.ResourcePrefix + d).ToArray();
        }
        var manifestBytes = System.Text.Encoding.UTF8.GetBytes(new AssetBundleManifest(manifest).ToJson());
        File.WriteAllBytes(Path.Combine(root, AssetBundleManifest.BundleFileName),
            BundleFile.Write([new BundleEntry(AssetBundleManifest.AssetName, BundleAssetKind.Text, manifestBytes)]));
        return set.bundles.Count + 1;
    }

    /// <summary>Builds the set into <paramref name="zipPath"/>; returns the number of bundles.</summary>
    public static int BuildZip(string sourceFolder, string zipPath, Painter paint, SoundRenderer? sounds)
    {
        var set = BundleSetSource.Read(sourceFolder);
        var staging = Directory.CreateTempSubdirectory("glimmer-bundles-");
        try
        {
            int count = WriteFolder(set, sourceFolder, staging.FullName, paint, sounds);
            WriteZip(Path.Combine(staging.FullName, AssetBundleUpdateManager.FolderName), zipPath);
            return count;
        }
        finally
        {
            staging.Delete(true);
        }
    }

    /// <summary>Zips a folder named "AssetBundle" into <paramref name="zipPath"/>, written aside and moved into place.</summary>
    public static void WriteZip(string bundleFolder, string zipPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(zipPath))!);
        var temporary = zipPath + ".tmp";
        if (!ZipManager.Zip([bundleFolder], temporary)) throw new IOException($"{zipPath}: the bundle zip could not be written");
        File.Move(temporary, zipPath, true);
    }

    /// <summary>Every bundle <paramref name="name"/> needs, deepest first, each once.</summary>
    private static List<string> Dependencies(BundleSetSource set, string name)
    {
        var order = new List<string>();
        void Visit(string bundle, HashSet<string> path)
        {
            foreach (var dependency in set.bundles[bundle].depends)
            {
                if (!path.Add(dependency)) throw new InvalidDataException($"bundles.{bundle}.depends: '{dependency}' depends on itself through its dependencies");
                Visit(dependency, path);
                path.Remove(dependency);
                if (!order.Contains(dependency)) order.Add(dependency);
            }
        }
        Visit(name, [name]);
        return order;
    }

    private static void Add(List<BundleEntry> entries, Dictionary<string, string> files, BundleAssetKind kind, string sourceFolder, string bundle)
    {
        foreach (var (asset, relative) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            var file = Path.GetFullPath(Path.Combine(sourceFolder, relative));
            if (!file.StartsWith(Path.GetFullPath(sourceFolder), StringComparison.Ordinal) || !File.Exists(file))
                throw new InvalidDataException($"bundles.{bundle}: {relative}: no such file in {sourceFolder}");
            var data = File.ReadAllBytes(file);
            if (kind == BundleAssetKind.View)
            {
                try
                {
                    LevelFlow.PopupResources.Parse(System.Text.Encoding.UTF8.GetString(data), relative);
                }
                catch (LevelFlow.PopupResourceException ex)
                {
                    throw new InvalidDataException(ex.Message);
                }
            }
            entries.Add(new BundleEntry(asset, kind, data));
        }
    }

    /// <summary>Turns the hue of RGBA pixels by <paramref name="degrees"/>, keeping luminance roughly (the standard rotation about the grey axis).</summary>
    public static void TurnHue(byte[] rgba, float degrees)
    {
        double a = degrees * Math.PI / 180, c = Math.Cos(a), s = Math.Sin(a);
        double k = (1 - c) / 3, r3 = Math.Sqrt(1.0 / 3) * s;
        double m0 = c + k, m1 = k - r3, m2 = k + r3;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            double r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            rgba[i] = Clamp(r * m0 + g * m1 + b * m2);
            rgba[i + 1] = Clamp(r * m2 + g * m0 + b * m1);
            rgba[i + 2] = Clamp(r * m1 + g * m2 + b * m0);
        }
    }

    private static byte Clamp(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);
}
