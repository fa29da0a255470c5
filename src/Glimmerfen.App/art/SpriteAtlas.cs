using System.Diagnostics;
using Glimmerfen.Engine;
using Raylib_cs;

namespace Glimmerfen.App.Art;

/// <summary>
/// Every sprite as a GPU texture: painted in parallel at start-up, uploaded with mipmaps (built on the
/// CPU, see <see cref="MipChain"/>) and trilinear filtering, edges clamped. Needs an open raylib window. Unknown names get a magenta checker once
/// logged, so a typo shows on screen instead of crashing the game.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Texture2D> textures;
    private readonly HashSet<string> reported = new();
    private Texture2D fallback;

    /// <summary>Time spent painting the set and its mipmaps (all cores) and uploading it (the GL thread).</summary>
    public TimeSpan PaintTime { get; }
    public TimeSpan UploadTime { get; }
    public int Count => textures.Count;

    private SpriteAtlas(Dictionary<string, Texture2D> textures, Texture2D fallback, TimeSpan paint, TimeSpan upload)
    {
        this.textures = textures;
        this.fallback = fallback;
        PaintTime = paint;
        UploadTime = upload;
    }

    private sealed record Painted(IReadOnlyDictionary<string, RgbaImage> Images, IReadOnlyDictionary<string, (byte[] Data, int Levels)> Chains, TimeSpan Time);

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
        // GL calls belong to the window's thread: upload one after the other.
        var textures = new Dictionary<string, Texture2D>(painted.Images.Count);
        foreach (var (name, image) in painted.Images) textures[name] = Upload(image, painted.Chains[name].Data, painted.Chains[name].Levels);
        var missing = MissingPicture();
        var fallback = Upload(missing, missing.Pixels, 1);
        return new SpriteAtlas(textures, fallback, painted.Time, clock.Elapsed);
    }

    private static Painted Paint()
    {
        var clock = Stopwatch.StartNew();
        var chains = new System.Collections.Concurrent.ConcurrentDictionary<string, (byte[] Data, int Levels)>();
        var images = SpritePainter.PaintAll((name, image) =>
        {
            var data = MipChain.Build(image.Pixels, image.Width, image.Height, 4, out int levels);
            chains[name] = (data, levels);
        });
        return new Painted(images, chains, clock.Elapsed);
    }

    public Texture2D Get(string name)
    {
        if (name != null && textures.TryGetValue(name, out var texture)) return texture;
        if (reported.Add(name ?? "")) Log.Warning($"no sprite named '{name}'; drawing a placeholder");
        return fallback;
    }

    public void Unload()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        if (fallback.Id != 0) Raylib.UnloadTexture(fallback);
        fallback = default;
    }

    private static unsafe Texture2D Upload(RgbaImage picture, byte[] chain, int levels)
    {
        Texture2D texture;
        fixed (byte* pixels = chain)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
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
