using System.Diagnostics;
using Glimmerfen.App.Host;
using Glimmerfen.Engine;
using Raylib_cs;

namespace Glimmerfen.App.Art;

/// <summary>
/// Every sprite as a GPU texture: painted in parallel at start-up and uploaded, edges clamped; sprites drawn
/// scaled down get mipmaps (built on the CPU, see <see cref="MipChain"/>) and trilinear filtering, the
/// window-sized ones (<see cref="Mipmapped"/>) only their pixels. The painted pixels are not kept once the GL
/// has its copy; they go to a cache on disk (once per build), and a sprite a scene does not draw leaves the GPU
/// (<see cref="ReleaseUndrawn"/>) until a draw reads it back. Needs an open raylib window. Unknown names get a
/// magenta checker once logged, so a typo shows on screen instead of crashing the game.
/// The level map's large pictures cost more to paint than all the rest together, and only those near the view
/// are textures: <see cref="MapArtworks"/> paints, keeps and releases them; start-up does not wait for them.
/// Call <see cref="EndFrame"/> after every drawn frame.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly GpuTextures textures;
    private readonly SpriteResidency residency;
    private readonly MapArtCache cache;
    private readonly HashSet<string> reported = new();
    private readonly MapArtworks map;
    /// <summary>Holds the one texture drawn for unknown names.</summary>
    private readonly GpuTextures placeholder;
    /// <summary>The sprites (but the map's) whose every pixel, in every mip level, has alpha 255: found when painted.</summary>
    private readonly IReadOnlySet<string> opaque;

    /// <summary>Time spent painting the set but the level map, and its mipmaps (all cores), and uploading it (the GL thread).</summary>
    public TimeSpan PaintTime { get; }
    public TimeSpan UploadTime { get; }
    /// <summary>Textures on the GPU now, and the bytes the GL holds for them.</summary>
    public int Count => textures.Count;
    public long TextureBytes => textures.Bytes;

    private SpriteAtlas(GpuTextures textures, SpriteResidency residency, MapArtCache cache, GpuTextures placeholder, TimeSpan paint, TimeSpan upload, MapArtworks map, IReadOnlySet<string> opaque)
    {
        this.opaque = opaque;
        this.textures = textures;
        this.residency = residency;
        this.cache = cache;
        this.map = map;
        this.placeholder = placeholder;
        PaintTime = paint;
        UploadTime = upload;
    }

    /// <summary>Time spent painting the level map's pictures after start-up, once they are all done.</summary>
    public TimeSpan? MapPaintTime => map.Finished ? map.Time : null;

    /// <summary>Sprites drawn at about their painted size or larger, which need no mipmaps: the map and the game's background fill the window.</summary>
    public static bool Mipmapped(string name) => SpritePainter.KindOf(name) != SpriteKind.Map && name is not ("background" or "map_meadow");

    private sealed record Painted(IReadOnlyDictionary<string, (byte[] Data, int Levels)> Chains, IReadOnlySet<string> Opaque, TimeSpan Time, MapArtworks Map);

    private static Task<Painted> ahead;

    /// <summary>
    /// Starts painting on worker threads without waiting; needs no window. Called before the window
    /// opens, it hides the painting behind window creation, and <see cref="Load"/> picks the result up.
    /// </summary>
    public static void BeginPainting() => Interlocked.CompareExchange(ref ahead, Task.Run(Paint), null);

    /// <summary>Paints (or collects what <see cref="BeginPainting"/> painted) and uploads; call inside the open window.</summary>
    public static SpriteAtlas Load()
    {
        var started = Interlocked.Exchange(ref ahead, null);
        var painted = started != null ? started.GetAwaiter().GetResult() : Paint();
        var clock = Stopwatch.StartNew();
        var textures = new GpuTextures();
        var residency = new SpriteResidency();
        // GL calls belong to the window's thread: upload one after the other.
        foreach (var (name, (data, levels)) in painted.Chains)
        {
            var (w, h) = SpritePainter.DefaultSize(name);
            textures.Upload(name, data, w, h, levels, PixelFormat.UncompressedR8G8B8A8);
            residency.Add(name);
        }
        // On disk (once per build) a picture may leave the GPU while it is not drawn, and come back by a read.
        var cache = MapArtCache.SpritesOfThisBuild();
        var chains = painted.Chains;
        _ = Task.Run(() =>
        {
            foreach (var (name, (data, _)) in chains)
                if (cache.Holds(name, data.Length) || cache.TryStore(name, data)) residency.Stored(name);
        });
        var missing = MissingPicture();
        var placeholder = new GpuTextures();
        placeholder.Upload("missing", missing.Pixels, missing.Width, missing.Height, 1, PixelFormat.UncompressedR8G8B8A8);
        var upload = clock.Elapsed;
        // The set is painted: its scratch buffers may go (the map's painting, if still running, rents new ones).
        PaintBuffers.Drop();
        painted.Map.Attach(textures);
        return new SpriteAtlas(textures, residency, cache, placeholder, painted.Time, upload, painted.Map, painted.Opaque);
    }

    private static Painted Paint()
    {
        var clock = Stopwatch.StartNew();
        var chains = new System.Collections.Concurrent.ConcurrentDictionary<string, (byte[] Data, int Levels)>();
        var opaque = new System.Collections.Concurrent.ConcurrentDictionary<string, bool>();
        SpritePainter.PaintAll(SpritePainter.Names.Where(n => !MapArtworks.Holds(n)), (name, image) =>
        {
            var chain = Mipmapped(name)
                ? (MipChain.Build(image.Pixels, image.Width, image.Height, 4, out int levels), levels)
                : (image.Pixels, 1);
            chains[name] = chain;
            if (RgbaImage.IsOpaque(chain.Item1)) opaque[name] = true;
        });
        return new Painted(chains, opaque.Keys.ToHashSet(), clock.Elapsed, new MapArtworks(MapArtCache.ForThisBuild()));
    }

    public Texture2D Get(string name)
    {
        // The map's pictures first: each draw tells them what is in view.
        if (MapArtworks.Holds(name)) return map.Get(name);
        if (name != null && textures.TryGet(name, out var texture))
        {
            residency.Drawn(name);
            return texture;
        }
        if (name != null && residency.Drawn(name)) return Reload(name);
        if (reported.Add(name ?? "")) Log.Warning($"no sprite named '{name}'; drawing a placeholder");
        placeholder.TryGet("missing", out texture);
        return texture;
    }

    /// <summary>
    /// Whether the named sprite's texture is on the GPU now and opaque in every pixel, so that a draw of it hides what
    /// is under it; false for a sprite not uploaded (or released) at the moment.
    /// </summary>
    public bool IsOpaque(string name) => MapArtworks.Holds(name) ? map.IsOpaque(name) : name != null && opaque.Contains(name) && textures.Contains(name);

    /// <summary>
    /// Lets the sprites that were not drawn since the last call leave the GPU (a scene change leaves most of the set
    /// unused); a later draw brings one back from disk. Call on the window's thread, a few seconds into a scene.
    /// </summary>
    public void ReleaseUndrawn()
    {
        foreach (var name in residency.Undrawn()) textures.Release(name);
    }

    /// <summary>A sprite that left the GPU, uploaded again from disk (or, should the disk have lost it, repainted).</summary>
    private Texture2D Reload(string name)
    {
        var (w, h) = SpritePainter.DefaultSize(name);
        int levels = Mipmapped(name) ? MipChain.LevelCount(w, h) : 1;
        using var pixels = new NativePixels(MipChain.ChainLength(w, h, 4, levels));
        if (!cache.TryRead(name, pixels.Span))
        {
            var image = SpritePainter.PaintAll([name])[name];
            (levels > 1 ? MipChain.Build(image.Pixels, w, h, 4, out _) : image.Pixels).CopyTo(pixels.Span);
        }
        return textures.Upload(name, pixels.Span, w, h, levels, PixelFormat.UncompressedR8G8B8A8);
    }

    /// <summary>After a drawn frame: map pictures come and go with the view.</summary>
    public void EndFrame() => map.EndFrame();

    public void Unload()
    {
        map.Forget();
        textures.ReleaseAll();
        placeholder.ReleaseAll();
    }

    /// <summary>A loud magenta and black checker: impossible to mistake for real art.</summary>
    internal static RgbaImage MissingPicture()
    {
        const int size = 32;
        var image = new RgbaImage(size, size);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            bool magenta = ((x / 8) + (y / 8)) % 2 == 0;
            int i = (y * size + x) * 4;
            image.Pixels[i] = magenta ? (byte)255 : (byte)0;
            image.Pixels[i + 1] = 0;
            image.Pixels[i + 2] = magenta ? (byte)255 : (byte)0;
            image.Pixels[i + 3] = 255;
        }
        return image;
    }
}
