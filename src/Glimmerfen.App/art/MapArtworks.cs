using System.Collections.Concurrent;
using System.Diagnostics;
using Glimmerfen.App.Host;
using Raylib_cs;

namespace Glimmerfen.App.Art;

/// <summary>
/// The level map's large pictures (<see cref="SpriteKind.Map"/>), of which only those near the view are GPU
/// textures. At start-up they are painted on worker threads, bottom of the map first, into a cache on disk
/// (<see cref="MapArtCache"/>), none kept in memory. Every frame the pictures drawn in the last second stay, with
/// their neighbours on the map and the fog; a neighbour is read back from disk on a worker thread and uploaded
/// a band of rows a frame before it scrolls into view (into the texture of the picture released last, when it has the size), and a picture out of that set is released. A picture drawn before
/// it is ready is waited for: that only happens when the look-ahead was outrun.
/// Only <see cref="Get"/> and <see cref="EndFrame"/> touch the GL: call them on the window's thread.
/// </summary>
internal sealed class MapArtworks
{
    /// <summary>Frames a picture stays after it was last drawn (a second at 120 frames a second).</summary>
    public const int KeepFrames = 120;
    private const string Mask = "map_mask";

    /// <summary>Bottom to top along the map; the fog last, as it is no part of the road.</summary>
    private static readonly string[] Order = SpritePainter.Names.Where(n => SpritePainter.KindOf(n) == SpriteKind.Map)
        .OrderBy(n => n == "map_bottom" ? -1 : n == Mask ? 99 : int.Parse(n.AsSpan(4))).ToArray();
    private static readonly Dictionary<string, int> Position = Order.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i);
    /// <summary>What may scroll into view next: the pictures below and above; past the last segment the map starts over at the first.</summary>
    private static readonly string[][] Neighbours = Order.Select((_, i) => Order.Length - 1 == i ? [] : NeighboursOf(i)).ToArray();

    private static string[] NeighboursOf(int i)
    {
        int first = 1, last = Order.Length - 2;   // map_1 … map_10; 0 is the bottom, the end the fog
        if (i == 0) return [Order[first]];
        var below = i == first ? new[] { Order[0], Order[last] } : [Order[i - 1]];
        return [.. below, Order[i == last ? first : i + 1]];
    }

    /// <summary>A picture on its way to the GPU a band of rows a frame, so that no frame pays for a whole upload.</summary>
    private sealed class Staged(string name, NativePixels pixels, Texture2D texture)
    {
        public string Name { get; } = name;
        public NativePixels Pixels { get; } = pixels;
        public Texture2D Texture { get; } = texture;
        public int Rows { get; set; }
    }

    private const int BandRows = 240;

    private GpuTextures textures;
    private Staged staged;
    /// <summary>
    /// The texture of the picture last released, kept for the next one of its size to come in: its bands overwrite
    /// every row, and making a texture of that size anew costs the GL about a millisecond on the window's thread.
    /// </summary>
    private Texture2D? spare;
    private readonly MapArtCache cache;
    private readonly Dictionary<string, TaskCompletionSource> painted = Order.ToDictionary(n => n, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
    /// <summary>Pictures the disk would not take stay here instead.</summary>
    private readonly ConcurrentDictionary<string, byte[]> kept = new();
    private readonly Dictionary<string, Task<NativePixels>> reading = new();
    private readonly Dictionary<string, long> drawnAt = new();
    /// <summary>Whether each picture read so far has alpha 255 in every pixel: found once, from the first pixels read (painting is deterministic).</summary>
    private readonly ConcurrentDictionary<string, bool> opaque = new();
    private readonly HashSet<string> wanted = new();
    private readonly Task painting;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan time;
    private long frame;

    public static bool Holds(string name) => name != null && Position.ContainsKey(name);

    public bool Finished => painting.IsCompleted;
    public TimeSpan Time => time;

    /// <summary>Starts painting what the cache lacks; needs no window.</summary>
    public MapArtworks(MapArtCache cache)
    {
        this.cache = cache;
        painting = Task.Run(PaintMissing);
    }

    /// <summary>The textures the pictures join once the window is open.</summary>
    public void Attach(GpuTextures owner) => textures = owner;

    private static int LengthOf(string name)
    {
        var (w, h) = SpritePainter.DefaultSize(name);
        return w * h * 4;
    }

    private void PaintMissing()
    {
        // Two cores stay free for the window's thread and the GL driver, which draw the first frames meanwhile.
        int threads = Math.Max(1, Environment.ProcessorCount - 2);
        bool repainted = false;
        foreach (var group in Order.Chunk(3))
        {
            var missing = new List<string>();
            foreach (var name in group)
            {
                if (cache.Holds(name, LengthOf(name))) painted[name].TrySetResult();
                else missing.Add(name);
            }
            if (missing.Count > 0)
            {
                SpritePainter.PaintAll(missing, (name, image) => Store(name, image.Pixels), threads);
                repainted = true;
            }
        }
        time = clock.Elapsed;
        // Painting left its buffers and pictures behind as garbage; once, a few seconds after the first start of a build.
        if (!repainted) return;
        PaintBuffers.Drop();
        MemoryTrim.Compact();
    }

    private void Store(string name, byte[] pixels)
    {
        if (!cache.TryStore(name, pixels)) kept[name] = pixels;
        painted[name].TrySetResult();
    }

    /// <summary>The picture's pixels, from disk (or memory) once it is painted; repainted when the disk lost it.</summary>
    private async Task<NativePixels> Read(string name)
    {
        var pixels = await ReadPixels(name);
        if (!opaque.ContainsKey(name)) opaque[name] = RgbaImage.IsOpaque(pixels.Span);
        return pixels;
    }

    private async Task<NativePixels> ReadPixels(string name)
    {
        var done = painted[name].Task;
        if (!done.IsCompleted)
        {
            await Task.WhenAny(done, painting);
            if (painting.IsFaulted) await painting;
        }
        if (kept.TryGetValue(name, out var inMemory)) return NativePixels.CopyOf(inMemory);
        var pixels = new NativePixels(LengthOf(name));
        if (cache.TryRead(name, pixels.Span)) return pixels;
        SpritePainter.PaintAll([name], (_, image) =>
        {
            image.Pixels.CopyTo(pixels.Span);
            if (!cache.TryStore(name, image.Pixels)) kept[name] = image.Pixels;
        }, threads: 2);
        PaintBuffers.Drop();
        return pixels;
    }

    private Task<NativePixels> Reading(string name)
    {
        if (!reading.TryGetValue(name, out var task)) reading[name] = task = Task.Run(() => Read(name));
        return task;
    }

    /// <summary>Whether the picture is on the GPU now and opaque in every pixel: a draw of it hides all under it. Touches no GL.</summary>
    public bool IsOpaque(string name) => textures.Contains(name) && opaque.TryGetValue(name, out bool whole) && whole;

    public Texture2D Get(string name)
    {
        drawnAt[name] = frame;
        if (textures.TryGet(name, out var texture)) return texture;
        if (staged?.Name != name)
        {
            CancelStaged();
            Stage(name, Reading(name).GetAwaiter().GetResult());
        }
        while (!UploadBand()) { }
        textures.TryGet(name, out texture);
        return texture;
    }

    private void Stage(string name, NativePixels pixels)
    {
        reading.Remove(name);
        var (w, h) = SpritePainter.DefaultSize(name);
        Texture2D texture;
        if (spare is { } reused && reused.Width == w && reused.Height == h)
        {
            texture = reused;
            spare = null;
        }
        else texture = GpuTextures.Reserve(w, h, PixelFormat.UncompressedR8G8B8A8);
        staged = new Staged(name, pixels, texture);
    }

    /// <summary>Keeps a texture no longer shown as the spare (unloading the spare before it).</summary>
    private void Recycle(Texture2D texture)
    {
        DropSpare();
        spare = texture;
    }

    private void DropSpare()
    {
        if (spare is { } old) Raylib.UnloadTexture(old);
        spare = null;
    }

    /// <summary>Uploads the next band of the staged picture; true once it is whole and among the textures.</summary>
    private bool UploadBand()
    {
        var s = staged;
        var texture = s.Texture;
        int rows = Math.Min(BandRows, texture.Height - s.Rows);
        int stride = texture.Width * 4;
        GpuTextures.UploadRows(texture, s.Rows, rows, s.Pixels.Span.Slice(s.Rows * stride, rows * stride));
        s.Rows += rows;
        if (s.Rows < texture.Height) return false;
        textures.Adopt(s.Name, texture, s.Pixels.Length);
        s.Pixels.Dispose();
        staged = null;
        return true;
    }

    private void CancelStaged()
    {
        if (staged == null) return;
        Recycle(staged.Texture);
        staged.Pixels.Dispose();
        staged = null;
    }

    /// <summary>Keeps what is near the view, releases the rest, reads ahead and uploads one band of a picture read ahead.</summary>
    public void EndFrame()
    {
        wanted.Clear();
        foreach (var (name, at) in drawnAt)
        {
            if (frame - at >= KeepFrames) continue;
            wanted.Add(name);
            if (name == Mask) continue;
            foreach (var next in Neighbours[Position[name]]) wanted.Add(next);
        }
        if (wanted.Count > 0) wanted.Add(Mask);
        foreach (var name in Order)
        {
            if (!wanted.Contains(name))
            {
                // Out of the wanted set, it was not drawn for a second: no frame in flight still reads it.
                if (textures.TryTake(name, out var gone)) Recycle(gone);
                drawnAt.Remove(name);
                if (reading.Remove(name, out var stale)) _ = stale.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            }
        }
        if (staged != null && !wanted.Contains(staged.Name)) CancelStaged();
        foreach (var name in Order)
        {
            if (!wanted.Contains(name) || textures.Contains(name) || staged?.Name == name) continue;
            var task = Reading(name);
            if (staged == null && task.IsCompletedSuccessfully) Stage(name, task.Result);
        }
        if (staged != null) UploadBand();
        frame++;
    }

    /// <summary>Before the textures go: lets what is still being read go too.</summary>
    public void Forget()
    {
        CancelStaged();
        DropSpare();
        foreach (var task in reading.Values) _ = task.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        reading.Clear();
        drawnAt.Clear();
    }
}
