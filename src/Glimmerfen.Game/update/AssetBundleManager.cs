#nullable enable
using System.Collections;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Assets;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Update;

/// <summary>
/// Finds bundle files (the downloaded copy first, the packaged one second), resolves dependencies through the
/// manifest, keeps "common" bundles loaded and loads assets, synchronously or as a routine. Every other bundle is
/// open only for one load. State is per game.
/// </summary>
public static class AssetBundleManager
{
    public const string ResourcePrefix = "resource/";
    private const string LogClass = nameof(AssetBundleManager);

    /// <summary>The per-game state behind the static surface.</summary>
    public sealed class State : Singleton<State>
    {
        public readonly Dictionary<string, AssetBundle> CommonAssetbundle = new(StringComparer.Ordinal);
        public readonly List<string> CommonAssetbundleNames = new();
        public AssetBundle? manifestBundle;
        public AssetBundleManifest? manifest;
        public readonly List<AssetBundleCreateRequest> AsyncBundles = new();
        /// <summary>The packaged bundle folder (S + "Android/AssetBundle/"); tests move it.</summary>
        public string LocalBundlePath = Constant.LocalBundlePath;
        /// <summary>Bundle files opened so far, by path; for the tests and the benchmark.</summary>
        public int FilesOpened;
    }

    private static State S => State.Instance;

    public static Dictionary<string, AssetBundle> CommonAssetbundle => S.CommonAssetbundle;
    public static List<string> CommonAssetbundleNames => S.CommonAssetbundleNames;
    public static AssetBundleManifest? manifest => S.manifest;

    /// <summary>P + "AssetBundle": its existence means bundles are installed.</summary>
    public static string InstalledFolder => AssetBundleUpdateManager.Instance.InstalledFolder;

    /// <summary>P + "AssetBundle/": downloaded bundles.</summary>
    public static string BundlePath => InstalledFolder + "/";

    public static string LocalBundlePath { get => S.LocalBundlePath; set => S.LocalBundlePath = DataRoots.AsFolder(value); }

    public static int FilesOpened => S.FilesOpened;

    private static bool Installed => Directory.Exists(InstalledFolder);

    /// <summary>Whether a bundle set is installed (scripts fall back to the host's own sprites without one).</summary>
    public static bool IsInstalled() => Installed;

    public static string GetAssetBundlePath(string path)
    {
        var downloaded = BundlePath + path;
        return File.Exists(downloaded) ? downloaded : LocalBundlePath + path;
    }

    public static void CommonNameManager(string bundleName)
    {
        if (!S.CommonAssetbundleNames.Contains(bundleName)) S.CommonAssetbundleNames.Add(bundleName);
    }

    public static void CommonBundleManager(string bundleName, AssetBundle? bundle)
    {
        if (bundle != null && S.CommonAssetbundleNames.Contains(bundleName)) S.CommonAssetbundle.TryAdd(bundleName, bundle);
    }

    public static void UnLoadCommon()
    {
        foreach (var bundle in S.CommonAssetbundle.Values) bundle.Unload(false);
        S.CommonAssetbundle.Clear();
        S.CommonAssetbundleNames.Clear();
    }

    public static AssetBundleCreateRequest? LoadAnsyAssetBundle(string bundleName)
    {
        if (!Installed) return null;
        S.FilesOpened++;
        return AssetBundle.LoadFromFileAsync(GetAssetBundlePath(ResourcePrefix + bundleName));
    }

    public static string[] LoadAsyncDepends(string name)
    {
        if (!Installed) return [];
        var loaded = LoadManifest();
        if (loaded == null) return [];
        return loaded.GetAllDependencies(ResourcePrefix + name).Select(ShortName).ToArray();
    }

    public static Asset? LoadAssetBundle(string bundleName, string name) => LoadAssetBundle<Asset>(bundleName, name);

    public static T? LoadAssetBundle<T>(string bundleName, string name) where T : Asset => LoadAssetBundle(bundleName, name, typeof(T)) as T;

    public static Asset? LoadAssetBundle(string bundleName, string name, Type type)
    {
        if (!Installed) return null;
        bundleName = bundleName.ToLowerInvariant();
        if (S.CommonAssetbundle.TryGetValue(bundleName, out var common)) return common.LoadAsset(name, type);
        var bundle = Open(ResourcePrefix + bundleName);
        if (bundle == null) return null;
        var asset = bundle.LoadAsset(name, type);
        bundle.Unload(false);
        return asset;
    }

    public static Asset? LoadAssetBundleHasDepends(string bundleName, string name) => LoadAssetBundleHasDepends<Asset>(bundleName, name);

    public static T? LoadAssetBundleHasDepends<T>(string bundleName, string name) where T : Asset => LoadAssetBundleHasDepends(bundleName, name, typeof(T)) as T;

    public static Asset? LoadAssetBundleHasDepends(string bundleName, string name, Type type)
    {
        if (!Installed) return null;
        bundleName = bundleName.ToLowerInvariant();
        var temporary = new List<AssetBundle>();
        foreach (var dependency in LoadManifest()?.GetAllDependencies(ResourcePrefix + bundleName) ?? [])
        {
            var shortName = ShortName(dependency);
            if (S.CommonAssetbundle.ContainsKey(shortName)) continue;
            var loaded = Open(dependency);
            if (loaded == null) continue;
            if (S.CommonAssetbundleNames.Contains(shortName)) S.CommonAssetbundle[shortName] = loaded;
            else temporary.Add(loaded);
        }
        Asset? asset = null;
        if (S.CommonAssetbundle.TryGetValue(bundleName, out var common)) asset = common.LoadAsset(name, type);
        else if (Open(ResourcePrefix + bundleName) is { } bundle)
        {
            asset = bundle.LoadAsset(name, type);
            bundle.Unload(false);
        }
        foreach (var dependency in temporary) dependency.Unload(false);
        return asset;
    }

    /// <summary>Starts <see cref="AsyncAssetBundle"/> on the per-frame hub's object.</summary>
    public static Routine? StartAsyncAssetBundle(string bundleName, string name, Action<Asset?> handler) =>
        UpdateManager.Instance?.IEnumeratorHandler(AsyncAssetBundle(bundleName, name, handler));

    /// <summary>
    /// Loads the dependencies, then the bundle, then the view template <paramref name="name"/>, and hands it over.
    /// Its bundles are listed in <see cref="State.AsyncBundles"/> while it runs; at its end it unloads its own only,
    /// so two routines running at once never close each other's bundles.
    /// </summary>
    public static IEnumerator AsyncAssetBundle(string bundleName, string name, Action<Asset?> handler)
    {
        bundleName = bundleName.ToLowerInvariant();
        var loadedManifest = LoadManifest();
        var own = new List<AssetBundleCreateRequest>();
        foreach (var dependency in loadedManifest?.GetAllDependencies(ResourcePrefix + bundleName) ?? [])
        {
            if (S.CommonAssetbundle.ContainsKey(ShortName(dependency))) continue;
            var request = StartOpen(dependency, own);
            while (!request.isDone) yield return null;
        }
        var main = StartOpen(ResourcePrefix + bundleName, own);
        while (!main.isDone) yield return null;
        Asset? asset = null;
        if (main.assetBundle is { } bundle)
        {
            var load = bundle.LoadAssetAsync(name, typeof(TextAsset));
            while (!load.isDone) yield return null;
            asset = load.asset;
        }
        foreach (var request in own)
        {
            S.AsyncBundles.Remove(request);
            request.assetBundle?.Unload(false);
        }
        handler(asset);
    }

    private static AssetBundleCreateRequest StartOpen(string path, List<AssetBundleCreateRequest> own)
    {
        S.FilesOpened++;
        var request = AssetBundle.LoadFromFileAsync(GetAssetBundlePath(path));
        own.Add(request);
        S.AsyncBundles.Add(request);
        return request;
    }

    public static void AsyncBundleClear()
    {
        foreach (var request in S.AsyncBundles)
            if (request.isDone) request.assetBundle?.Unload(false);
        S.AsyncBundles.Clear();
    }

    /// <summary>The manifest, read once per game from the downloaded bundle folder.</summary>
    private static AssetBundleManifest? LoadManifest()
    {
        if (S.manifest != null) return S.manifest;
        var bundle = S.manifestBundle ??= Open(AssetBundleManifest.BundleFileName);
        if (bundle?.LoadAsset<TextAsset>(AssetBundleManifest.AssetName) is not { } text) return null;
        try
        {
            S.manifest = AssetBundleManifest.Parse(text.Text);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidDataException)
        {
            Log.Error($"{bundle.path}: the manifest is unreadable ({ex.Message}); bundles load without their dependencies");
        }
        return S.manifest;
    }

    private static AssetBundle? Open(string path)
    {
        S.FilesOpened++;
        return AssetBundle.LoadFromFile(GetAssetBundlePath(path));
    }

    public static string ShortName(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>Closes the manifest and the common bundles (a new bundle version was installed); the declared common names stay.</summary>
    public static void Reset()
    {
        foreach (var bundle in S.CommonAssetbundle.Values) bundle.Unload(false);
        S.CommonAssetbundle.Clear();
        S.manifestBundle?.Unload(false);
        S.manifestBundle = null;
        S.manifest = null;
        GameLog.Log("bundles reset", LogClass, Constant.User_Tamsel);
    }
}
