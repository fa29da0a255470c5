/*
 * Exercises loading from asset bundles: where a bundle file is found, how its dependencies are
 * opened, and how loaded assets are cached, released and handed to sprites, views and list
 * templates. BundleRig supplies the folders, and its Install call puts the downloaded bundles in
 * place; tests that skip it cover the fallbacks. AssetBundleManager counts the files it opens, and
 * differences in that count show whether a load came from the cache. The asynchronous loads
 * advance only as the tests step frames, so callbacks are awaited with FramesUntil.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.Assets;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress.Lists;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Update;

namespace Glimmerfen.Game.Tests.Update;

/// <summary>
/// Bundle and resource managers keep static caches, so these tests share a collection and do not
/// run in parallel with its other members.
/// </summary>
[Collection(SharedStateGroup.Name)]
public sealed class ResourceManagerTests
{
    [Fact]
    public void TheDownloadedBundleFileWinsAndThePackagedOneIsTheFallback()
    {
        using var rig = new BundleRig();
        Directory.CreateDirectory(rig.Temp.Sub("S/Android/AssetBundle/resource"));
        File.WriteAllText(rig.Temp.Sub("S/Android/AssetBundle/resource/lobby"), "packaged");

        // Before Install only the packaged file exists, so the path points into the local bundle
        // folder; afterwards the same name resolves to the downloaded copy.
        Assert.Equal(AssetBundleManager.LocalBundlePath + "resource/lobby", AssetBundleManager.GetAssetBundlePath("resource/lobby"));
        rig.Install("1");
        Assert.Equal(rig.P + "AssetBundle/resource/lobby", AssetBundleManager.GetAssetBundlePath("resource/lobby"));
    }

    [Fact]
    public void DependenciesLoadBeforeTheBundleAndADeclaredCommonBundleIsOpenedOnceAndKept()
    {
        using var rig = new BundleRig();
        rig.Install("1");
        ResourceManager.AddCommonBundleName("common");

        Assert.Equal(["common"], AssetBundleManager.LoadAsyncDepends("lobby"));
        Assert.Empty(AssetBundleManager.LoadAsyncDepends("common"));
        // Taken after the dependency lookups, so files they opened do not count. The running
        // totals are 2 for lobby plus common, 3 when only lobby is opened again, and 5 once
        // UnLoadCommon has dropped common and both are needed.
        int before = AssetBundleManager.FilesOpened;
        Assert.NotNull(AssetBundleManager.LoadAssetBundleHasDepends<TextAsset>("lobby", "LobbyTexts"));
        Assert.True(AssetBundleManager.CommonAssetbundle.ContainsKey("common"));
        Assert.Equal(2, AssetBundleManager.FilesOpened - before);
        Assert.NotNull(AssetBundleManager.LoadAssetBundleHasDepends<TextAsset>("lobby", "LobbyTexts"));
        Assert.Equal(3, AssetBundleManager.FilesOpened - before);

        AssetBundleManager.UnLoadCommon();
        Assert.NotNull(AssetBundleManager.LoadAssetBundleHasDepends<TextAsset>("lobby", "LobbyTexts"));
        Assert.Equal(5, AssetBundleManager.FilesOpened - before);
    }

    /// <summary>
    /// No bundles are installed, so single loads return null. The batch must still call its end
    /// callback, and does so within StartAsyncLoad, since no frame is stepped before the check.
    /// </summary>
    [Fact]
    public void WithoutAnInstalledFolderLoadsGiveNothingAndABatchStillEnds()
    {
        using var rig = new BundleRig();
        ResourceManager.State.Instance.CheckError = false;
        bool ended = false;

        Assert.Null(ResourceManager.LoadSprite("lobby", "background", false));
        Assert.Null(ResourceManager.LoadLuaView(rig.Game.Shown.CreateObject("Layer").transform, "Views/ShopView"));
        ResourceManager.AsyncAddResourceAssetBundleName("background", "Sprite", "lobby");
        ResourceManager.StartAsyncLoad(null, () => ended = true);

        Assert.True(ended);
    }

    [Fact]
    public void ACachedPathIsLoadedFromItsBundleOnceAndATextureBecomesAFullSprite()
    {
        using var rig = new BundleRig();
        rig.Install("1");
        int before = AssetBundleManager.FilesOpened;

        // Both paths end in "background", and the second call returns the same sprite without
        // opening another file: the folder part does not separate cache entries.
        var sprite = ResourceManager.LoadSprite("lobby", "UI/background", false);
        Assert.Same(sprite, ResourceManager.LoadSprite("lobby", "other/background", false));
        Assert.Equal(1, AssetBundleManager.FilesOpened - before);
        Assert.Equal(new Rect(0, 0, 4, 4), sprite!.rect);

        // The texture is cached first, so the sprite load wraps that very texture with a rectangle
        // covering its full 4 by 4 size. The cache entry stays the texture and is not replaced by
        // the wrapper.
        var texture = ResourceManager.LoadTexture2D("common", "panel", false);
        var wrapped = ResourceManager.LoadSprite("common", "panel", false);
        Assert.Same(texture, wrapped!.texture);
        Assert.Equal(new Rect(0, 0, 4, 4), wrapped.rect);
        Assert.Same(texture, ResourceManager.IsExist("panel"));
    }

    [Fact]
    public void UnloadingACacheEntryReleasesItsTextureAndTheNextLoadReadsTheBundleAgain()
    {
        using var rig = new BundleRig();
        rig.Install("1");
        var sprite = ResourceManager.LoadSprite("lobby", "background", false)!;
        Assert.Same(sprite.texture, RuntimeTextures.Find(sprite.key));

        ResourceManager.UnLoadAsset("background");

        Assert.True(sprite.texture.released);
        Assert.Null(RuntimeTextures.Find(sprite.key));
        // Unloading empties the entry but keeps its name: Has still answers true while IsExist
        // gives null. Code that needs the asset must therefore test IsExist. The reload yields a
        // new key, so a holder of the old one no longer finds a texture.
        Assert.True(ResourceManager.Has("background"));
        Assert.Null(ResourceManager.IsExist("background"));
        var again = ResourceManager.LoadSprite("lobby", "background", false)!;
        Assert.NotEqual(sprite.key, again.key);
    }

    /// <summary>
    /// Sets up three fates: "background" stays in the cache, the shown sprite is referenced only by
    /// an image, and the dropped texture has neither.
    /// </summary>
    [Fact]
    public void UnusedAssetsAreReleasedButCachedOnesAndThoseAnImageShowsStay()
    {
        using var rig = new BundleRig();
        rig.Install("1");
        var cached = ResourceManager.LoadSprite("lobby", "background", false)!;
        var shown = ResourceManager.LoadSprite("common", "panel", true)!;
        var dropped = ResourceManager.LoadTexture2D("common", "panel", false)!;
        // Overwriting the entry with null takes the cache's hold off the dropped texture.
        ResourceManager.AddResource("panel", null);
        // The image refers to the sprite by its key string, so the sweep has to match keys used by
        // images and cannot rely on object references.
        rig.Game.Shown.CreateObject("Image").AddComponent<Image>().sprite = shown.key;
        // Adding and then removing the sprite leaves it without an entry of this name, so the
        // image's key is what keeps it alive.
        ResourceManager.AddResource("shown", shown);
        ResourceManager.RemoveResource("shown");

        ResourceManager.UnloadUnusedAssets();

        Assert.False(cached.texture.released);
        Assert.False(shown.texture.released);
        Assert.True(dropped.released);
    }

    [Fact]
    public void ABatchLoadsDependenciesThenAssetsWithOneBarStepEachAndCachesThemByTheirOwnNames()
    {
        using var rig = new BundleRig();
        rig.Install("1");
        var loading = LoadingScreenBuilder.Build(rig.Game.Services.Resident);
        var steps = new List<float>();
        bool ended = false;
        ResourceManager.AsyncAddResourceAssetBundleName("Background", "Sprite", "lobby");
        // The duplicate request must not count: the expected 3 is one dependency (common) plus two
        // distinct assets.
        ResourceManager.AsyncAddResourceAssetBundleName("Background", "Sprite", "lobby");
        ResourceManager.AsyncAddResourceAssetBundleName("LobbyTexts", null, "lobby");

        ResourceManager.StartAsyncLoad(null, () => ended = true);
        Assert.Equal("进入游戏中，此操作不消耗流量", loading.textTips.text);
        Assert.Equal(3, ResourceManager.assetCount);
        rig.Game.FramesUntil(() =>
        {
            // Records a value only when the bar has moved, so the list holds the distinct
            // positions seen between frames. With three steps, finishing the single dependency
            // puts the bar at 1/3.
            if (steps.Count == 0 || steps[^1] != loading.press) steps.Add(loading.press);
            return ended;
        });

        // One step per dependency and per asset; the dependency phase ends in a frame of its own.
        Assert.Equal(3f, loading.increment);
        Assert.Equal(1f, steps[^1]);
        Assert.Contains(steps, press => Math.Abs(press - 1f / 3) < 1e-4);
        // Requested as "Background" but looked up as "background", the asset's own name.
        Assert.IsType<Sprite>(ResourceManager.IsExist("background"));
        Assert.IsType<TextAsset>(ResourceManager.IsExist("LobbyTexts"));
        Assert.False(ResourceManager.BatchRunning);
        // With its asset already cached, a second batch has nothing to load and ends inside
        // StartAsyncLoad, without a frame.
        ended = false;
        ResourceManager.AsyncAddResourceAssetBundleName("Background", "Sprite", "lobby");
        ResourceManager.StartAsyncLoad(null, () => ended = true);
        Assert.True(ended);
    }

    [Fact]
    public void AViewComesFromItsBundleInactiveUnderItsLayerWithItsBundleSpritesAndACachedOneCallsBackInTheSameFrame()
    {
        using var rig = new BundleRig();
        rig.Install("1");
        var layer = rig.Game.Shown.CreateObject("Layer").transform;

        var view = ResourceManager.LoadLuaView(layer, "Views/ShopView")!;
        Assert.Same(layer, view.transform.parent);
        Assert.False(view.gameObject.ActiveSelf);
        var image = view.transform.Find("Shop")!.gameObject.GetComponent<Image>()!;
        Assert.StartsWith(RuntimeTextures.KeyPrefix, image.sprite);
        Assert.Equal("TITLE", view.transform.Find("Shop")!.Find("Title")!.gameObject.GetComponent<Text>()!.text);

        Glimmerfen.Game.Script.LuaBehaviour? called = null;
        // The first load cached what the view is built from, so the callback arrives before any
        // frame is stepped. It still receives a new instance, because views are not shared between
        // callers.
        ResourceManager.LoadLuaView(layer, "Views/ShopView", "self", (self, v) => called = v);
        Assert.NotNull(called);
        Assert.NotSame(view, called);
    }

    [Fact]
    public void AListTemplateComesFromTheBundleOfItsFolderOnceAndItsCopiesDrawTheBundleSprites()
    {
        using var rig = new BundleRig();
        rig.Install("1");
        var parent = rig.Game.Shown.CreateObject("Pool").transform;
        int before = AssetBundleManager.FilesOpened;

        var card = ListTemplates.Load("Lists/Card").Copy(parent);
        // Remembered after the first copy, so the second one can be shown to open no file at all.
        // The template is cached under its full path "Lists/Card".
        int opened = AssetBundleManager.FilesOpened;
        Assert.IsType<ViewTemplate>(ResourceManager.IsExist("Lists/Card"));
        ListTemplates.Load("Lists/Card").Copy(parent);

        // The manifest, "lists" with its dependency "common", and "common" for the sprite; nothing the second time.
        Assert.Equal(4, opened - before);
        Assert.Equal(opened, AssetBundleManager.FilesOpened);
        var image = card.GetComponent<Image>()!;
        Assert.StartsWith(RuntimeTextures.KeyPrefix, image.sprite);
        Assert.Equal(Color.FromHex("#FF0000"), image.color);
        Assert.Same(parent, card.transform.parent);
    }

    /// <summary>
    /// With nothing installed, the images carry the host's plain sprite names instead of runtime
    /// texture keys. The fallback is neither logged as a failed load nor put in the resource cache,
    /// so it cannot hide a bundle template installed later.
    /// </summary>
    [Fact]
    public void WithoutInstalledBundlesAListTemplateIsThePackagedCopyDrawingTheHostsSpritesOfTheSameNames()
    {
        using var rig = new BundleRig();
        using var log = new LogCapture("Load Resource");

        var card = ListTemplates.Load("Lists/ShopCard").Copy(rig.Game.Shown.CreateObject("Pool").transform);

        Assert.Equal("ui_popup_panel", card.GetComponent<Image>()!.sprite);
        Assert.Equal("icon_coin", card.transform.Find("Buy")!.Find("Coin")!.gameObject.GetComponent<Image>()!.sprite);
        Assert.Empty(log.Entries);
        Assert.False(ResourceManager.Has("Lists/ShopCard"));
    }

    [Fact]
    public void TheRoutineViewLoadCallsBackOnceItsBundlesAreReadAndNotAtAllForAMissingView()
    {
        using var rig = new BundleRig();
        rig.Install("1");
        var layer = rig.Game.Shown.CreateObject("Layer").transform;
        Glimmerfen.Game.Script.LuaBehaviour? view = null;
        int missing = 0;

        ResourceManager.LoadLuaView(layer, "Views/ShopView", null, (_, v) => view = v);
        // A missing view never calls back, so a caller that waits for the callback needs another
        // way to notice the failure.
        ResourceManager.LoadLuaView(layer, "Views/NoSuchView", null, (_, _) => missing++);
        rig.Game.FramesUntil(() => view != null);
        // Ten further frames give the missing view's load time to finish, so that a late callback
        // would be counted.
        for (int i = 0; i < 10; i++) rig.Game.Frame();

        Assert.Equal("ShopView", view!.name);
        Assert.Equal(0, missing);
    }
}
