using System.Diagnostics;
using System.Runtime;
using Glimmerfen.Engine.Assets;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Update;

namespace Glimmerfen.App.Bench;

/// <summary>
/// A batch of 200 sprites (128×128) from 20 bundles with a shared dependency, loaded into the resource cache through
/// the batch loader, headless, frames stepped back to back: cold (the first game of the process; the files may sit in
/// the system's cache) and warm (a second game, the code compiled). Then the resident memory before the batch, with
/// the assets cached, and after they are unloaded.
/// </summary>
public static class ResourcesBenchmark
{
    private const int Side = 128;

    public static IEnumerable<BenchFigure> Run(bool quick)
    {
        int bundles = quick ? 2 : 20, perBundle = 10, assets = bundles * perBundle;
        var root = Directory.CreateTempSubdirectory("glimmer-bench-resources-").FullName;
        try
        {
            Install(root, bundles, perBundle);
            var (cold, _) = Batch(root, bundles, perBundle, measureMemory: false);
            var (warm, memory) = Batch(root, bundles, perBundle, measureMemory: true);
            return
            [
                new("resources.batch_ms", cold, "ms", $"cold, {assets} sprites of {Side}×{Side} from {bundles} bundles"),
                new("resources.batch_ms", warm, "ms", $"warm, {warm / assets:0.###} ms per asset; goal <= 1 ms per asset"),
                new("resources.memory_mb", memory.Before, "MB", "RSS before the batch"),
                new("resources.memory_mb", memory.Loaded, "MB", $"RSS with the {assets} sprites cached"),
                new("resources.memory_mb", memory.Unloaded, "MB", $"RSS after unloading them, {100 * (memory.Unloaded - memory.Before) / memory.Before:+0.#;-0.#} % of before; goal within 10 %"),
            ];
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>Writes the set straight into P/AssetBundle: "shared" and bundles b0… that depend on it.</summary>
    private static void Install(string root, int bundles, int perBundle)
    {
        var folder = Path.Combine(root, "P", AssetBundleUpdateManager.FolderName, "resource");
        Directory.CreateDirectory(folder);
        var random = new Random(5);
        var manifest = new Dictionary<string, string[]>();
        File.WriteAllBytes(Path.Combine(folder, "shared"), BundleFile.Write([new BundleEntry("shared", BundleAssetKind.Text, "x"u8.ToArray())]));
        manifest["resource/shared"] = [];
        for (int b = 0; b < bundles; b++)
        {
            var entries = new List<BundleEntry>();
            for (int i = 0; i < perBundle; i++)
            {
                var pixels = new byte[Side * Side * 4];
                // Smooth gradients with a little noise: compresses like painted art, not like zeros.
                for (int p = 0; p < pixels.Length; p += 4)
                {
                    int x = p / 4 % Side, y = p / 4 / Side;
                    (pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]) = ((byte)(x * 2 + i), (byte)(y * 2 + b), (byte)random.Next(0, 8), 255);
                }
                entries.Add(new BundleEntry($"s{b}_{i}", BundleAssetKind.Image, BundleFile.ImagePayload(Side, Side, pixels)));
            }
            File.WriteAllBytes(Path.Combine(folder, "b" + b), BundleFile.Write(entries));
            manifest["resource/b" + b] = ["resource/shared"];
        }
        File.WriteAllBytes(Path.Combine(root, "P", AssetBundleUpdateManager.FolderName, AssetBundleManifest.BundleFileName),
            BundleFile.Write([new BundleEntry(AssetBundleManifest.AssetName, BundleAssetKind.Text, System.Text.Encoding.UTF8.GetBytes(new AssetBundleManifest(manifest).ToJson()))]));
    }

    private readonly record struct Memory(double Before, double Loaded, double Unloaded);

    /// <summary>One game's batch of every sprite; its wall time in milliseconds and, when asked, the resident memory.</summary>
    private static (double Ms, Memory Memory) Batch(string root, int bundles, int perBundle, bool measureMemory)
    {
        using var _ = GameContext.Enter(new GameContext(1));
        AppConfigManager.Instance.PersistentFolder = Path.Combine(root, "P");
        var services = GameContext.Current.Framework;
        double before = measureMemory ? Rss() : 0;
        bool ended = false;
        var clock = Stopwatch.StartNew();
        for (int b = 0; b < bundles; b++)
            for (int i = 0; i < perBundle; i++)
                ResourceManager.AsyncAddResourceAssetBundleName($"s{b}_{i}", "Sprite", "b" + b);
        ResourceManager.StartAsyncLoad(null, () => ended = true);
        while (!ended)
        {
            services.Step(1f / 60f);
            if (!ended) Thread.Yield();
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        if (ResourceManager.CachedCount != bundles * perBundle) throw new InvalidOperationException($"the batch cached {ResourceManager.CachedCount} of {bundles * perBundle} sprites");
        if (!measureMemory) return (ms, default);
        double loaded = Rss();
        for (int b = 0; b < bundles; b++)
            for (int i = 0; i < perBundle; i++)
                ResourceManager.UnLoadAsset($"s{b}_{i}");
        return (ms, new Memory(before, loaded, Rss()));
    }

    /// <summary>The resident set in MB after a full, compacting collection.</summary>
    private static double Rss()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }
}
