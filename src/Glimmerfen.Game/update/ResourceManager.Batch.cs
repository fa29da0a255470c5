#nullable enable
using Glimmerfen.Engine.Assets;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Update;

/// <summary>One queued asset of a batch: its bundle, its (lower-case) name and its type ("Sprite" or any).</summary>
public readonly record struct AssetBundleData(string BundleName, string Name, string? type);

/// <summary>A running load of a batch: the bundle (a started load or a loaded common bundle), then the asset.</summary>
public sealed class AssetBundleAsnyc
{
    public string bundleName = "";
    public string name = "";
    public string? type;
    public AssetBundleCreateRequest? assetBundleCreate;
    public AssetBundle? assetBundle;
    public bool assetBundleIsDone;
    public AssetBundleRequest? bundleRequest;
    public bool objIsDone;
    public bool IsDepend;

    /// <summary>The bundle once it can be used: common, or loaded; null while loading or when it failed.</summary>
    public AssetBundle? Bundle => assetBundle ?? (assetBundleCreate is { isDone: true } request ? request.assetBundle : null);

    /// <summary>Whether the bundle's part is over: available, failed, or never startable (no bundles installed).</summary>
    public bool BundleSettled => assetBundle != null || assetBundleCreate == null || assetBundleCreate.isDone;
}

public static partial class ResourceManager
{
    public sealed partial class State
    {
        public readonly List<string> AsyncAssetsNames = new();
        public readonly List<AssetBundleData> AsyncAssetBundleNames = new();
        public readonly List<AssetBundleData> AsyncAssetDependsBundleNames = new();
        public readonly List<AssetBundleAsnyc> AsyncAssetBundleRes = new();
        public readonly List<AssetBundleAsnyc> AsyncAssetDependBundleRes = new();
        public readonly Dictionary<string, AssetBundleCreateRequest?> AssetBundles = new(StringComparer.Ordinal);
        public bool DependsLoad;
        public int assetCount, assetBundleCount, assetDependsCount;
        public Action? luaAsyncLoadEndCall;
        public Action? frameCheck;
    }

    public static int assetCount => S.assetCount;

    /// <summary>Whether a batch is running (between <see cref="StartAsyncLoad"/> and its end call).</summary>
    public static bool BatchRunning => S.frameCheck != null;

    public static void AsyncAddResourceAssetBundleName(string name, string? type, string? bundleName)
    {
        var lower = name.ToLowerInvariant();
        if (S.AsyncAssetsNames.Contains(name) || IsExist(lower) != null) return;
        S.AsyncAssetsNames.Add(name);
        S.AsyncAssetBundleNames.Add(new AssetBundleData(string.IsNullOrEmpty(bundleName) ? lower : bundleName.ToLowerInvariant(), lower, type));
    }

    /// <summary>
    /// Loads every queued asset: dependency bundles first, then the assets, all bundle loads started at once and
    /// polled each frame; the loading screen shows <see cref="LoadingType.Type_AsyncResource"/> with a step per
    /// dependency and per asset. <paramref name="endCallback"/> runs once all are cached (at once for an empty batch).
    /// <paramref name="callback"/> is not used.
    /// </summary>
    public static void StartAsyncLoad(Action? callback, Action? endCallback)
    {
        CleardUp();
        var s = S;
        foreach (var asset in s.AsyncAssetBundleNames)
            foreach (var dependency in AssetBundleManager.LoadAsyncDepends(asset.BundleName))
            {
                if (s.AsyncAssetsNames.Contains(dependency)) continue;
                s.AsyncAssetsNames.Add(dependency);
                s.AsyncAssetDependsBundleNames.Add(new AssetBundleData(dependency, dependency, null));
            }
        s.assetDependsCount = s.AsyncAssetDependsBundleNames.Count;
        s.assetBundleCount = s.AsyncAssetBundleNames.Count;
        s.assetCount = s.assetDependsCount + s.assetBundleCount;
        s.luaAsyncLoadEndCall = endCallback;
        foreach (var dependency in s.AsyncAssetDependsBundleNames) s.AsyncAssetDependBundleRes.Add(Start(dependency, true));
        foreach (var asset in s.AsyncAssetBundleNames) s.AsyncAssetBundleRes.Add(Start(asset, false));
        // Without installed bundles nothing can load: the batch ends at once rather than never.
        if (s.assetCount == 0 || !AssetBundleManager.IsInstalled())
        {
            End();
            return;
        }
        s.frameCheck = Check;
        if (UpdateManager.Instance is { } hub) hub.update += s.frameCheck;
        AsyncLoad.Instance?.AsyncLoadStart(LoadingType.Type_AsyncResource, s.assetCount);
    }

    /// <summary>Resets the batch state (flags, counts, the end call).</summary>
    public static void CleardUp()
    {
        var s = S;
        s.CheckError = true;
        s.DependsLoad = true;
        s.assetCount = s.assetBundleCount = s.assetDependsCount = 0;
        s.luaAsyncLoadEndCall = null;
    }

    /// <summary>Runs the batch's per-frame check until it ends (for headless callers that drive no frame hub).</summary>
    public static void PollBatch() => S.frameCheck?.Invoke();

    private static AssetBundleAsnyc Start(AssetBundleData data, bool depend)
    {
        var s = S;
        var load = new AssetBundleAsnyc { bundleName = data.BundleName, name = data.Name, type = data.type, IsDepend = depend };
        if (AssetBundleManager.CommonAssetbundle.TryGetValue(data.BundleName, out var common)) load.assetBundle = common;
        else if (s.AssetBundles.TryGetValue(data.BundleName, out var started)) load.assetBundleCreate = started;
        else
        {
            load.assetBundleCreate = AssetBundleManager.LoadAnsyAssetBundle(data.BundleName);
            s.AssetBundles[data.BundleName] = load.assetBundleCreate;
        }
        return load;
    }

    private static void Check()
    {
        var s = S;
        var loading = AsyncLoad.Instance;
        if (s.DependsLoad)
        {
            foreach (var dependency in s.AsyncAssetDependBundleRes)
            {
                if (dependency.assetBundleIsDone || !dependency.BundleSettled) continue;
                dependency.assetBundleIsDone = true;
                s.assetDependsCount--;
                loading?.ValueChange();
            }
            if (s.assetDependsCount <= 0) s.DependsLoad = false;
            return;
        }
        foreach (var asset in s.AsyncAssetBundleRes)
        {
            if (asset.objIsDone) continue;
            if (asset.bundleRequest == null)
            {
                if (!asset.BundleSettled) continue;
                asset.assetBundleIsDone = true;
                if (asset.Bundle is not { } bundle)
                {
                    // The bundle is missing or damaged (its load logged why): the asset counts as done, uncached.
                    Finish(asset);
                    continue;
                }
                asset.bundleRequest = bundle.LoadAssetAsync(asset.name, asset.type == "Sprite" ? typeof(Sprite) : typeof(Asset));
            }
            if (!asset.bundleRequest.isDone) continue;
            if (asset.bundleRequest.asset is { } loaded) AddResource(loaded.name, loaded);
            Finish(asset);
        }
        if (s.assetBundleCount <= 0) End();

        void Finish(AssetBundleAsnyc asset)
        {
            asset.objIsDone = true;
            s.assetBundleCount--;
            loading?.ValueChange();
        }
    }

    private static void End()
    {
        var s = S;
        foreach (var (name, request) in s.AssetBundles)
        {
            if (request is not { isDone: true } || request.assetBundle is not { } bundle) continue;
            if (AssetBundleManager.CommonAssetbundleNames.Contains(name)) AssetBundleManager.CommonBundleManager(name, bundle);
            else bundle.Unload(false);
        }
        s.AssetBundles.Clear();
        s.AsyncAssetBundleNames.Clear();
        s.AsyncAssetDependsBundleNames.Clear();
        s.AsyncAssetBundleRes.Clear();
        s.AsyncAssetDependBundleRes.Clear();
        if (s.frameCheck != null && UpdateManager.Instance is { } hub) hub.update -= s.frameCheck;
        s.frameCheck = null;
        var end = s.luaAsyncLoadEndCall;
        s.luaAsyncLoadEndCall = null;
        end?.Invoke();
    }
}
