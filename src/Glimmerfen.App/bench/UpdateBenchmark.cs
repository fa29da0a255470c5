using System.Diagnostics;
using System.Text;
using Glimmerfen.App.Art;
using Glimmerfen.App.Host;
using Glimmerfen.App.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Update;
using Raylib_cs;

namespace Glimmerfen.App.Bench;

/// <summary>
/// The background unpack of a script-sized package of many small files against the operating system's `cp -r` of the
/// same files, and the frame time meanwhile: the loading screen drawn in a real window while the bar takes every
/// written file (headless, without drawing, when there is no display).
/// </summary>
public static class UpdateBenchmark
{
    public static IEnumerable<BenchFigure> Run(bool quick)
    {
        int files = quick ? 200 : 2000;
        const int FileBytes = 10 * 1024;
        var root = Directory.CreateTempSubdirectory("glimmer-bench-update-").FullName;
        try
        {
            var sources = Path.Combine(root, "LuaScripts");
            WriteSources(sources, files, FileBytes);
            var zip = Path.Combine(root, "LuaScripts.zip");
            ZipManager.Zip([sources], zip);
            double megabytes = files * (double)FileBytes / (1 << 20);

            // A small unpack first, so the figure is throughput and not the zip library's first compilation.
            WriteSources(Path.Combine(root, "warm", "LuaScripts"), 20, FileBytes);
            ZipManager.Zip([Path.Combine(root, "warm", "LuaScripts")], Path.Combine(root, "warm.zip"));
            bool window = GameWindow.DisplayProblem() == null;
            Unpack(Path.Combine(root, "warm.zip"), Path.Combine(root, "warm-out"), 20, null);
            var (unzipSeconds, frames) = window ? InWindow(d => Unpack(zip, Path.Combine(root, "out"), files, d)) : Unpack(zip, Path.Combine(root, "out"), files, null);
            double copySeconds = Copy(sources, Path.Combine(root, "copy"));
            double unzipRate = megabytes / unzipSeconds, copyRate = megabytes / copySeconds;
            frames.Sort();
            double p99 = frames.Count == 0 ? double.NaN : frames[(int)Math.Min(frames.Count - 1, Math.Ceiling(frames.Count * 0.99) - 1)];
            return
            [
                new("update.unzip_mb_per_s", unzipRate, "MB/s", $"{files} files, {megabytes:0.#} MB, background unpack"),
                new("update.copy_mb_per_s", copyRate, "MB/s", "cp -r of the same files"),
                new("update.unzip_to_copy_ratio", unzipRate / copyRate, "", "goal >= 0.5"),
                new("update.frame_p99_ms_during_unzip", p99, "ms", $"{frames.Count} frames of the loading screen, {(window ? "drawn in a window" : "headless, no display")}; goal <= 8.3"),
            ];
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void WriteSources(string folder, int files, int bytes)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(11);
        string[] words = ["local", "function", "return", "end", "if", "then", "self", "nil", "true", "ScriptBridge", "Transition", "=", "(", ")", "\n"];
        for (int i = 0; i < files; i++)
        {
            var text = new StringBuilder(bytes + 32);
            while (text.Length < bytes) text.Append(words[random.Next(words.Length)]).Append(' ').Append(random.Next(1000));
            File.WriteAllText(Path.Combine(folder, $"Module{i:D5}.lua"), text.ToString(0, bytes));
        }
    }

    private static (double, List<double>) InWindow(Func<Action<Scene>, (double, List<double>)> run)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Glimmerfen bench");
        Raylib.SetTargetFPS(0);
        var atlas = SpriteAtlas.Load();
        var font = GameFont.Load();
        try
        {
            var renderer = new SceneRenderer(atlas.Get, font.Font, atlas.IsOpaque);
            return run(resident =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(resident, new Rectangle(0, 0, 540, 960));
                Raylib.EndDrawing();
            });
        }
        finally
        {
            Raylib.UnloadFont(font.Font);
            atlas.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Seconds from the start of the unpack to its success on the main thread, and the frame times meanwhile (each drawn by <paramref name="draw"/> when given).</summary>
    private static (double Seconds, List<double> Frames) Unpack(string zip, string output, int files, Action<Scene> draw)
    {
        using var scope = GameContext.Enter(new GameContext());
        var services = GameContext.Current.Framework;
        LoadingScreenBuilder.Build(services.Resident);
        _ = MainThreadDispatcher.Instance;
        var loading = AsyncLoad.Instance;
        int written = 0;
        bool done = false, ok = false;
        var handler = new UnzipAsyncCallbackHandler
        {
            OnPostUnzipHandler = () => { written++; loading?.ValueChange(); },
            UnZipSuccessHandler = () => (done, ok) = (true, true),
            UnZipFailHandler = () => done = true,
        };
        // A fresh window's first frames are slow (textures reach the driver): those are not the unpack's.
        if (draw != null)
            for (int i = 0; i < 240; i++)
            {
                services.Step(1f / 120f);
                draw(services.Resident);
            }
        var frames = new List<double>();
        var clock = Stopwatch.StartNew();
        ZipManager.UnzipFileAsync(new UnZipAsyncData { filePathName = zip, outputPath = output, unzipCallback = handler }, files);
        var frame = new Stopwatch();
        while (!done)
        {
            frame.Restart();
            services.Step(1f / 120f);
            draw?.Invoke(services.Resident);
            frames.Add(frame.Elapsed.TotalMilliseconds);
            // The window waits for its next frame; the unpack thread has the core meanwhile.
            Thread.Sleep(1);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        if (!ok || written != files) throw new InvalidOperationException($"bench update: the unpack failed ({written} of {files} files)");
        return (seconds, frames);
    }

    private static double Copy(string from, string to)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(new ProcessStartInfo("cp", ["-r", from, to]) { UseShellExecute = false })!;
        process.WaitForExit();
        return clock.Elapsed.TotalSeconds;
    }
}
