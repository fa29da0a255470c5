/*
 * Runs the texture cache on fake upload and free callbacks, so that ids alone show which texture a
 * key gives and when it is freed.
 */
using Glimmerfen.App.Host;
using Glimmerfen.Engine.Assets;

namespace Glimmerfen.App.Tests.Host;

public sealed class BundleTexturesTests
{
    [Fact]
    public void ABundleTextureIsUploadedOnceAndFreedOnTheGpuOnceTheGameReleasesIt()
    {
        var uploads = new List<string>();
        var freed = new List<uint>();
        var atlas = new Raylib_cs.Texture2D { Id = 1 };
        // The count is taken after the key is added, so the first upload gets id 101, apart from
        // the atlas's 1.
        using var textures = new BundleTextures(_ => atlas, source => { uploads.Add(source.key); return new Raylib_cs.Texture2D { Id = 100 + (uint)uploads.Count }; }, t => freed.Add(t.Id));
        var texture = new Texture2D("background", 1, 1, [1, 2, 3, 4]);

        Assert.Equal(101u, textures.Get(texture.key).Id);
        Assert.Equal(101u, textures.Get(texture.key).Id);
        Assert.Equal(1u, textures.Get("ui_panel").Id);
        Assert.Single(uploads);

        textures.Collect();
        Assert.Empty(freed);
        texture.Release();
        textures.Collect();

        Assert.Equal([101u], freed);
        Assert.Equal(0, textures.Uploaded);
        // Once freed, the key falls back to the atlas.
        Assert.Equal(1u, textures.Get(texture.key).Id);
    }
}
