#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Assets;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Script;

namespace Glimmerfen.Game.Update;

/// <summary>
/// What scripts and list pools get assets from: a cache by name in front of <see cref="AssetBundleManager"/>,
/// loaders for templates, sounds, fonts, textures and sprites, view loaders that make script-driven objects, and
/// batches of asynchronous loads with the loading screen's progress (ResourceManager.Batch.cs). State is per game.
/// Textures stay in memory (and on the GPU) until their cache entry is unloaded.
/// </summary>
public static partial class ResourceManager
{
    public const string AtlasPrefix = "Sprites/Atlas/";

    /// <summary>The per-game state behind the static surface.</summary>
    public sealed partial class State : Singleton<State>
    {
        public readonly Dictionary<string, Asset?> dicResource = new(StringComparer.Ordinal);
        public readonly List<string> textSpriteList = new();
        public bool CheckError = true;
        /// <summary>Every texture this cache loaded and has not released, for <see cref="UnloadUnusedAssets"/>.</summary>
        public readonly HashSet<Texture2D> loadedTextures = new();
    }

    private static State S => State.Instance;

    // ---- The cache ----------------------------------------------------------------------------------

    public static void AddResource(string name, Asset? obj)
    {
        S.dicResource[name] = obj;
        Track(obj);
    }

    public static Asset? IsExist(string name) => S.dicResource.TryGetValue(name, out var asset) ? asset : null;

    public static bool Has(string name) => S.dicResource.ContainsKey(name);

    public static void RemoveResource(string name)
    {
        if (S.dicResource.ContainsKey(name)) S.dicResource[name] = null;
    }

    public static int CachedCount => S.dicResource.Count(pair => pair.Value != null);

    // ---- Synchronous loads --------------------------------------------------------------------------

    public static TextAsset? LoadAnimationClip(string name, string ResPath) => LoadResource<TextAsset>(name, ResPath);

    public static FontAsset? LoadFont(string name, string ResPath, string houzhui) => LoadResource<FontAsset>(name, ResPath);

    public static AudioClip? LoadAudioClip(string name, string ResPath) => LoadResource<AudioClip>(name, ResPath);

    /// <summary>A cached asset or template; with <paramref name="isClone"/> a template comes back as a new copy in the shown scene.</summary>
    public static object? LoadObjectResource(string name, string ResPath, bool isClone)
    {
        var asset = LoadTemplate(name, ResPath);
        if (!isClone || asset == null) return asset;
        return ActiveRoot() is { } root ? asset.Instantiate(root) : null;
    }

    public static Texture2D? LoadTexture2D(string bundleName, string resPath, bool UnLoad = false)
    {
        var key = KeyOf(bundleName, resPath);
        if (IsExist(key) is Texture2D cached) return cached;
        var texture = AssetBundleManager.LoadAssetBundle<Texture2D>(bundleName, key);
        if (texture == null) Failed(typeof(Texture2D), AtlasPrefix + bundleName + "/" + resPath);
        if (!UnLoad) AddResource(key, texture);
        return texture;
    }

    public static Sprite? LoadSprite(string bundleName, string resPath, bool UnLoad = false)
    {
        var key = KeyOf(bundleName, resPath);
        switch (IsExist(key))
        {
            case Sprite cached: return cached;
            case Texture2D texture: return Sprite.Create(texture, Vector2.Zero);
        }
        var sprite = AssetBundleManager.LoadAssetBundle<Sprite>(bundleName, key);
        if (sprite == null) Failed(typeof(Sprite), AtlasPrefix + bundleName + "/" + resPath);
        if (!UnLoad) AddResource(key, sprite);
        return sprite;
    }

    /// <summary>A language-dependent sprite: cached and remembered, so <see cref="UnLoadLangAsset"/> can drop it for another language.</summary>
    public static Sprite? LoadTextSprite(string bundleName, string resPath)
    {
        var key = LastPart(resPath);
        switch (IsExist(key))
        {
            case Sprite cached: return cached;
            case Texture2D texture: return Sprite.Create(texture, Vector2.Zero);
        }
        var sprite = AssetBundleManager.LoadAssetBundle<Sprite>(bundleName, key);
        if (!S.textSpriteList.Contains(key)) S.textSpriteList.Add(key);
        AddResource(key, sprite);
        return sprite;
    }

    public static TextAsset? LoadSkeletonData(string name, string sourcePath, string suffix) =>
        IsExist(name) as TextAsset ?? AssetBundleManager.LoadAssetBundle<TextAsset>(name, name);

    /// <summary>Always nothing: sprites come through <see cref="LoadSprite"/>.</summary>
    public static Sprite? GetSprite(string spritePath) => null;

    // ---- Views --------------------------------------------------------------------------------------

    /// <summary>A copy of the template named by the last part of <paramref name="resource"/>, in the shown scene, with a <see cref="LuaBehaviour"/>.</summary>
    public static LuaBehaviour? Load(string resource)
    {
        var root = ActiveRoot();
        return root == null ? null : Load(resource, root);
    }

    /// <summary>
    /// The entry point for views: a copy of the template "Views/Name" (bundle "name", asset "Name") under
    /// <paramref name="Layer"/>, at its local origin, inactive, with a <see cref="LuaBehaviour"/> for the script to
    /// fill; nothing when the template cannot be loaded. The template is read from its bundle once and cached.
    /// </summary>
    public static LuaBehaviour? LoadLuaView(Transform Layer, string path)
    {
        var view = Load(path, Layer);
        if (view == null) return null;
        if (view.gameObject.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = Vector2.Zero;
        else view.transform.LocalPosition = Vector3.Zero;
        view.gameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// The asynchronous form: a cached template is handled at once (the callback runs in this frame), else the
    /// bundle routine loads it first. The callback gets (self, view); it is not called when the template fails.
    /// </summary>
    public static void LoadLuaView(Transform Layer, string resourcePath, object? self, Action<object?, LuaBehaviour>? call)
    {
        var name = LastPart(resourcePath);
        if (IsExist(name) is ViewTemplate cached)
        {
            HandleTemplate(cached);
            return;
        }
        AssetBundleManager.StartAsyncAssetBundle(name, name, asset => HandleTemplate(ViewTemplate.From(asset as TextAsset, name)));

        void HandleTemplate(ViewTemplate? template)
        {
            if (template == null || Layer.gameObject.IsDestroyed) return;
            AddResource(name, template);
            var copy = template.Instantiate(Layer);
            var behaviour = copy.AddComponent<LuaBehaviour>();
            copy.SetActive(false);
            call?.Invoke(self, behaviour);
        }
    }

    /// <summary>
    /// The view template of a resource path "Folder/Name": asset "Name" of the bundle "folder" (a path without a folder
    /// names its own bundle), dependencies loaded first, read once and cached under the whole path so that equal names
    /// of two folders stay apart. Nothing without installed bundles; a failed load is logged and tried again next time.
    /// </summary>
    public static ViewTemplate? LoadViewTemplate(string resPath)
    {
        if (IsExist(resPath) is ViewTemplate cached) return cached;
        if (!AssetBundleManager.IsInstalled()) return null;
        var name = LastPart(resPath);
        int slash = resPath.LastIndexOf('/');
        var bundle = slash > 0 ? resPath[..slash] : name;
        var template = ViewTemplate.From(AssetBundleManager.LoadAssetBundleHasDepends<TextAsset>(bundle, name), resPath);
        if (template == null) Failed(typeof(ViewTemplate), resPath);
        AddResource(resPath, template);
        return template;
    }

    private static LuaBehaviour? Load(string resource, Transform parent)
    {
        var template = LoadTemplate(LastPart(resource), resource);
        if (template == null) return null;
        return template.Instantiate(parent).AddComponent<LuaBehaviour>();
    }

    private static ViewTemplate? LoadTemplate(string name, string resPath)
    {
        if (IsExist(name) is ViewTemplate cached) return cached;
        var template = ViewTemplate.From(AssetBundleManager.LoadAssetBundleHasDepends<TextAsset>(name, name), name);
        if (template == null) Failed(typeof(ViewTemplate), resPath);
        AddResource(name, template);
        return template;
    }

    // ---- Common bundles and unloading ---------------------------------------------------------------

    public static void AddCommonBundleName(string bundleName) => AssetBundleManager.CommonNameManager(bundleName);

    /// <summary>Releases one asset: a texture (or a sprite's texture) leaves memory and the GPU.</summary>
    public static void UnLoadAsset(Asset? obj)
    {
        var texture = obj switch { Texture2D t => t, Sprite s => s.texture, _ => null };
        if (texture == null) return;
        texture.Release();
        S.loadedTextures.Remove(texture);
    }

    /// <summary>Releases the cached asset of that name and keeps the key with nothing under it.</summary>
    public static void UnLoadAsset(string name)
    {
        if (!S.dicResource.TryGetValue(name, out var asset)) return;
        S.dicResource[name] = null;
        UnLoadAsset(asset);
    }

    /// <summary>Releases every texture this cache loaded that neither the cache nor an image of a loaded scene still names.</summary>
    public static void UnloadUnusedAssets()
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in S.dicResource.Values)
            if (asset is Texture2D t) used.Add(t.key);
            else if (asset is Sprite s) used.Add(s.key);
        if (FrameworkServices.HasCurrent)
        {
            var images = new List<Image>();
            foreach (var scene in FrameworkServices.Current.LoadedScenes()) scene.FindComponents(images);
            foreach (var image in images)
                if (image.sprite != null) used.Add(image.sprite);
        }
        foreach (var texture in S.loadedTextures.ToArray())
            if (!used.Contains(texture.key)) UnLoadAsset(texture);
        GC.Collect();
    }

    public static void UnLoadLangAsset()
    {
        foreach (var name in S.textSpriteList) UnLoadAsset(name);
        S.textSpriteList.Clear();
    }

    // ---- Helpers ------------------------------------------------------------------------------------

    /// <summary>The cache key and asset name of "Sprites/Atlas/" + bundle + "/" + path: its last part.</summary>
    public static string KeyOf(string bundleName, string resPath) => LastPart(AtlasPrefix + bundleName + "/" + resPath);

    private static string LastPart(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static T? LoadResource<T>(string name, string ResPath) where T : Asset
    {
        if (IsExist(name) is T cached) return cached;
        var asset = AssetBundleManager.LoadAssetBundleHasDepends<T>(name, name);
        if (asset == null) Failed(typeof(T), ResPath + name);
        AddResource(name, asset);
        return asset;
    }

    private static void Failed(Type type, string path)
    {
        if (S.CheckError) Log.Error(string.Format("Load Resource [{0}]{1} Failed", type.FullName, path));
    }

    private static void Track(Asset? asset)
    {
        var texture = asset switch { Texture2D t => t, Sprite s => s.texture, _ => null };
        if (texture != null && !texture.released) S.loadedTextures.Add(texture);
    }

    private static Transform? ActiveRoot()
    {
        if (!FrameworkServices.HasCurrent || FrameworkServices.Current.ActiveScene() is not { } scene) return null;
        return scene.CreateObject("View").transform;
    }
}
