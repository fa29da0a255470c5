using System.Numerics;

namespace Glimmerfen.Engine.Assets;

/// <summary>
/// A bundle file opened for loading its assets. Opening a damaged or missing file logs one line naming the file and
/// the fault and gives nothing; an asset that fails its checks comes back as nothing the same way. Assets taken
/// stay usable after <see cref="Unload"/>.
/// </summary>
public sealed class AssetBundle
{
    private BundleFile? file;

    public string name { get; }
    public string path { get; }
    public bool isLoaded => file != null;

    private AssetBundle(string path, BundleFile file)
    {
        this.path = path;
        name = Path.GetFileName(path);
        this.file = file;
    }

    public static AssetBundle? LoadFromFile(string path)
    {
        try
        {
            return new AssetBundle(path, BundleFile.ReadFile(path));
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: bundle refused, {Reason(ex)}");
            return null;
        }
    }

    /// <summary>Reads and checks the file on a worker thread; poll <see cref="AssetBundleCreateRequest.isDone"/>.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => new(Task.Run(() => LoadFromFile(path)));

    public string[] GetAllAssetNames() => file?.Entries.Select(e => e.Name).ToArray() ?? [];

    public bool Contains(string assetName) => file?.Contains(assetName) == true;

    public T? LoadAsset<T>(string assetName) where T : Asset => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>
    /// The asset of that name as <paramref name="type"/>: an image as a <see cref="Texture2D"/> or (asked for a
    /// <see cref="Sprite"/>) a sprite over the whole image, pivot at the lower left; text and views as
    /// <see cref="TextAsset"/>; sounds as <see cref="AudioClip"/>; fonts as <see cref="FontAsset"/>. Any asset type
    /// (<see cref="Asset"/> or null) takes the kind's natural type. Nothing when the name is absent or the kind does not fit.
    /// </summary>
    public Asset? LoadAsset(string assetName, Type? type)
    {
        var bundle = file;
        if (bundle == null || bundle.Find(assetName) is not { } entry) return null;
        byte[] raw;
        try
        {
            raw = bundle.ReadEntry(entry);
            return Make(entry, raw, type ?? typeof(Asset));
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"{path}: asset {assetName} refused, {ex.Message}");
            return null;
        }
    }

    public AssetBundleRequest LoadAssetAsync(string assetName, Type? type) => new(Task.Run(() => LoadAsset(assetName, type)));

    /// <summary>Closes the bundle; assets already taken stay (the flag is kept for the original engine's call shape).</summary>
    public void Unload(bool unloadAllLoadedObjects) => file = null;

    private static Asset? Make(BundleFile.Entry entry, byte[] raw, Type type)
    {
        switch (entry.Kind)
        {
            case BundleAssetKind.Image:
                if (type != typeof(Asset) && type != typeof(Texture2D) && type != typeof(Sprite)) return null;
                var (w, h, pixels) = BundleFile.ReadImage(entry.Name, raw);
                var texture = new Texture2D(entry.Name, w, h, pixels);
                return type == typeof(Sprite) ? Sprite.Create(texture, Vector2.Zero) : texture;
            case BundleAssetKind.Text or BundleAssetKind.View:
                return type == typeof(Asset) || type == typeof(TextAsset) ? new TextAsset(entry.Name, raw) : null;
            case BundleAssetKind.Sound:
                return type == typeof(Asset) || type == typeof(AudioClip) ? new AudioClip(entry.Name, raw) : null;
            case BundleAssetKind.Font:
                return type == typeof(Asset) || type == typeof(FontAsset) ? new FontAsset(entry.Name, raw) : null;
            default:
                return null;
        }
    }

    private static string Reason(Exception ex) => ex switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        _ => ex.Message,
    };
}

/// <summary>A bundle being opened on a worker thread.</summary>
public sealed class AssetBundleCreateRequest
{
    private readonly Task<AssetBundle?> task;

    internal AssetBundleCreateRequest(Task<AssetBundle?> task) => this.task = task;

    public bool isDone => task.IsCompleted;

    /// <summary>The bundle once done (nothing for a missing or damaged file); waits when asked before.</summary>
    public AssetBundle? assetBundle => task.GetAwaiter().GetResult();
}

/// <summary>An asset being read from an open bundle on a worker thread.</summary>
public sealed class AssetBundleRequest
{
    private readonly Task<Asset?> task;

    internal AssetBundleRequest(Task<Asset?> task) => this.task = task;

    public bool isDone => task.IsCompleted;

    public Asset? asset => task.GetAwaiter().GetResult();
}

/// <summary>
/// The dependency list of a bundle set: the text asset "AssetBundleManifest" of the manifest bundle "AssetBundle",
/// JSON {"resource/name": ["resource/dependency", …], …}, listing every bundle of the set (dependencies in load order).
/// </summary>
public sealed class AssetBundleManifest
{
    public const string BundleFileName = "AssetBundle";
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> dependencies;

    public AssetBundleManifest(Dictionary<string, string[]> dependencies) => this.dependencies = dependencies;

    public string[] GetAllAssetBundles() => dependencies.Keys.ToArray();

    public string[] GetAllDependencies(string bundle) => dependencies.TryGetValue(bundle, out var list) ? list : [];

    public static AssetBundleManifest Parse(string json)
    {
        var map = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string[]>>(json)
                  ?? throw new InvalidDataException("the manifest is empty");
        foreach (var (bundle, list) in map)
            if (list == null || list.Any(string.IsNullOrEmpty)) throw new InvalidDataException($"manifest: {bundle} has an empty dependency");
        return new AssetBundleManifest(map);
    }

    private static readonly System.Text.Json.JsonSerializerOptions Indented = new() { WriteIndented = true };

    public string ToJson() => System.Text.Json.JsonSerializer.Serialize(dependencies, Indented);
}
