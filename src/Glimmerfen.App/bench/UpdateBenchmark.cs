using System.Diagnostics;
using System.Text;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Update;

namespace Glimmerfen.App.Bench;

/// <summary>
/// The background unpack of a script-sized package of many small files against the operating system's `cp -r` of the
/// same files, and the frame time of the framework services (headless) while the unpack reports every written file.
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
            Unpack(Path.Combine(root, "warm.zip"), Path.Combine(root, "warm-out"), 20);
            var (unzipSeconds, frames) = Unpack(zip, Path.Combine(root, "out"), files);
            double copySeconds = Copy(sources, Path.Combine(root, "copy"));
            double unzipRate = megabytes / unzipSeconds, copyRate = megabytes / copySeconds;
            frames.Sort();
            double p99 = frames.Count == 0 ? double.NaN : frames[(int)Math.Min(frames.Count - 1, Math.Ceiling(frames.Count * 0.99) - 1)];
            return
            [
                new("update.unzip_mb_per_s", unzipRate, "MB/s", $"{files} files, {megabytes:0.#} MB, background unpack"),
                new("update.copy_mb_per_s", copyRate, "MB/s", "cp -r of the same files"),
                new("update.unzip_to_copy_ratio", unzipRate / copyRate, "", "goal >= 0.5"),
                new("update.frame_p99_ms_during_unzip", p99, "ms", $"{frames.Count} frames of the framework services, headless; goal <= 8.3"),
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

    /// <summary>Seconds from the start of the unpack to its success on the main thread, and the frame times meanwhile.</summary>
    private static (double Seconds, List<double> Frames) Unpack(string zip, string output, int files)
    {
        using var scope = GameContext.Enter(new GameContext());
        var services = GameContext.Current.Framework;
        _ = MainThreadDispatcher.Instance;
        int written = 0;
        bool done = false, ok = false;
        var handler = new UnzipAsyncCallbackHandler
        {
            OnPostUnzipHandler = () => written++,
            UnZipSuccessHandler = () => (done, ok) = (true, true),
            UnZipFailHandler = () => done = true,
        };
        var frames = new List<double>();
        var clock = Stopwatch.StartNew();
        ZipManager.UnzipFileAsync(new UnZipAsyncData { filePathName = zip, outputPath = output, unzipCallback = handler }, files);
        var frame = new Stopwatch();
        while (!done)
        {
            frame.Restart();
            services.Step(1f / 120f);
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
