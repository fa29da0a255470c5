using System.Diagnostics;
using Glimmerfen.Engine;
using Raylib_cs;

namespace Glimmerfen.App.Art;

/// <summary>
/// Every sprite as a GPU texture: painted in parallel at start-up, uploaded with mipmaps (built on the
/// CPU, see <see cref="MipChain"/>) and trilinear filtering, edges clamped. Needs an open raylib window. Unknown names get a magenta checker once
/// logged, so a typo shows on screen instead of crashing the game.
/// The level map's large pictures (<see cref="SpriteKind.Map"/>) cost more to paint than all the rest
/// together, so start-up does not wait for them: they are painted on worker threads once the rest is
/// done, bottom of the map first, and uploaded when the renderer first asks for one (waiting for it
/// only if it is not painted yet).
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Texture2D> textures;
    private readonly HashSet<string> reported = new();
    private readonly MapArt later;
    private Texture2D fallback;

    /// <summary>Time spent painting the set but the level map, and its mipmaps (all cores), and uploading it (the GL thread).</summary>
    public TimeSpan PaintTime { get; }
    public TimeSpan UploadTime { get; }
    public int Count => textures.Count;

    private SpriteAtlas(Dictionary<string, Texture2D> textures, Texture2D fallback, TimeSpan paint, TimeSpan upload, MapArt later)
    {
        this.textures = textures;
        this.later = later;
        this.fallback = fallback;
        PaintTime = paint;
        UploadTime = upload;
    }

    /// <summary>Time spent painting the level map's pictures after start-up, once they are all done.</summary>
    public TimeSpan? MapPaintTime => later.Finished ? later.Time : null;

    private sealed record Painted(IReadOnlyDictionary<string, RgbaImage> Images, IReadOnlyDictionary<string, (byte[] Data, int Levels)> Chains, TimeSpan Time, MapArt Later);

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
        return new SpriteAtlas(textures, fallback, painted.Time, clock.Elapsed, painted.Later);
    }

    private static Painted Paint()
    {
        var clock = Stopwatch.StartNew();
        var chains = new System.Collections.Concurrent.ConcurrentDictionary<string, (byte[] Data, int Levels)>();
        var images = SpritePainter.PaintAll(SpritePainter.Names.Where(n => !MapArt.Holds(n)), (name, image) =>
        {
            var data = MipChain.Build(image.Pixels, image.Width, image.Height, 4, out int levels);
            chains[name] = (data, levels);
        });
        var time = clock.Elapsed;
        return new Painted(images, chains, time, MapArt.Start());
    }

    public Texture2D Get(string name)
    {
        if (name != null && textures.TryGetValue(name, out var texture)) return texture;
        if (MapArt.Holds(name))
        {
            var (image, chain, levels) = later.Take(name);
            texture = Upload(image, chain, levels);
            textures[name] = texture;
            return texture;
        }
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

    internal static unsafe Texture2D Upload(RgbaImage picture, byte[] chain, int levels)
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

    /// <summary>The level map's pictures, painted on worker threads in groups, the bottom of the map first.</summary>
    private sealed class MapArt
    {
        private static readonly string[] Order = SpritePainter.Names.Where(n => SpritePainter.KindOf(n) == SpriteKind.Map)
            .OrderBy(n => n == "map_bottom" ? -1 : n == "map_mask" ? 99 : int.Parse(n.AsSpan(4))).ToArray();
        private static readonly HashSet<string> Set = Order.ToHashSet();

        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (RgbaImage Image, byte[] Chain, int Levels)> done = new();
        private readonly Task painting;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private TimeSpan time;

        public static bool Holds(string name) => name != null && Set.Contains(name);

        public static MapArt Start() => new();

        private MapArt() => painting = Task.Run(() =>
        {
            // Two cores stay free for the window's thread and the GL driver, which draw the first frames meanwhile.
            int threads = Math.Max(1, Environment.ProcessorCount - 2);
            foreach (var group in Order.Chunk(3))
                SpritePainter.PaintAll(group, (name, image) =>
                {
                    var chain = MipChain.Build(image.Pixels, image.Width, image.Height, 4, out int levels);
                    lock (done) { done[name] = (image, chain, levels); Monitor.PulseAll(done); }
                }, threads);
            time = clock.Elapsed;
        });

        public bool Finished => painting.IsCompleted;
        public TimeSpan Time => time;

        /// <summary>Hands over a painted picture (once uploaded it is not needed here), waiting until it is painted.</summary>
        public (RgbaImage Image, byte[] Chain, int Levels) Take(string name)
        {
            lock (done)
            {
                (RgbaImage, byte[], int) picture;
                while (!done.TryRemove(name, out picture))
                {
                    if (painting.IsFaulted) painting.GetAwaiter().GetResult();
                    Monitor.Wait(done, 50);
                }
                return picture;
            }
        }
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
