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
    private readonly Func<string, Raylib_cs.Texture2D> atlas;
    private readonly Func<Engine.Assets.Texture2D, Raylib_cs.Texture2D> upload;
    private readonly Action<Raylib_cs.Texture2D> unload;
    private readonly Dictionary<string, Raylib_cs.Texture2D> uploaded = new(StringComparer.Ordinal);
    private readonly List<string> released = new();

    public BundleTextures(SpriteAtlas atlas) : this(atlas.Get, Upload, Raylib.UnloadTexture) { }

    /// <summary>With the GPU side given (tests pass their own).</summary>
    public BundleTextures(Func<string, Raylib_cs.Texture2D> atlas, Func<Engine.Assets.Texture2D, Raylib_cs.Texture2D> upload, Action<Raylib_cs.Texture2D> unload)
    {
        this.atlas = atlas;
        this.upload = upload;
        this.unload = unload;
        RuntimeTextures.Watch();
    }

    /// <summary>Runtime textures on the GPU now.</summary>
    public int Uploaded => uploaded.Count;

    public Raylib_cs.Texture2D Get(string name)
    {
        if (!RuntimeTextures.IsRuntimeKey(name)) return atlas(name);
        if (uploaded.TryGetValue(name, out var texture)) return texture;
        // A released key draws the atlas's placeholder (and is logged once).
        if (RuntimeTextures.Find(name) is not { released: false } source) return atlas(name);
        texture = upload(source);
        uploaded[name] = texture;
        return texture;
    }

    private static Raylib_cs.Texture2D Upload(Engine.Assets.Texture2D source)
    {
        var pixels = source.pixels!;
        var chain = MipChain.Build(pixels, source.width, source.height, 4, out int levels);
        return GpuTextures.Load(chain, source.width, source.height, levels, PixelFormat.UncompressedR8G8B8A8);
    }

    /// <summary>Frees the GPU copies of the textures released since the last call.</summary>
    public void Collect()
    {
        released.Clear();
        RuntimeTextures.DrainReleased(released);
        foreach (var key in released)
            if (uploaded.Remove(key, out var texture)) unload(texture);
    }

    public void Dispose()
    {
        foreach (var texture in uploaded.Values) unload(texture);
        uploaded.Clear();
    }
}
