using Glimmerfen.App.Art;
using Glimmerfen.Engine.Assets;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// The textures the renderers draw: the atlas's sprites by name, and textures made at run time from bundle images
/// (their "tex:" keys), uploaded on first use with mipmaps and freed on the GPU once the game releases them (the
/// game unloads the cache entry; <see cref="Collect"/> runs every frame on the window's thread).
/// </summary>
public sealed class BundleTextures : IDisposable
{
    private readonly SpriteAtlas atlas;
    private readonly Dictionary<string, Raylib_cs.Texture2D> uploaded = new(StringComparer.Ordinal);
    private readonly List<string> released = new();

    public BundleTextures(SpriteAtlas atlas)
    {
        this.atlas = atlas;
        RuntimeTextures.Watch();
    }

    /// <summary>Runtime textures on the GPU now.</summary>
    public int Uploaded => uploaded.Count;

    public Raylib_cs.Texture2D Get(string name)
    {
        if (!RuntimeTextures.IsRuntimeKey(name)) return atlas.Get(name);
        if (uploaded.TryGetValue(name, out var texture)) return texture;
        if (RuntimeTextures.Find(name) is not { pixels: { } pixels } source) return atlas.Get(name);
        var chain = MipChain.Build(pixels, source.width, source.height, 4, out int levels);
        texture = SpriteAtlas.Upload(new RgbaImage(source.width, source.height, pixels), chain, levels);
        uploaded[name] = texture;
        return texture;
    }

    /// <summary>Frees the GPU copies of the textures released since the last call.</summary>
    public void Collect()
    {
        released.Clear();
        RuntimeTextures.DrainReleased(released);
        foreach (var key in released)
            if (uploaded.Remove(key, out var texture)) Raylib.UnloadTexture(texture);
    }

    public void Dispose()
    {
        foreach (var texture in uploaded.Values) Raylib.UnloadTexture(texture);
        uploaded.Clear();
    }
}
