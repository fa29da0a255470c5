using System.Diagnostics;
using Glimmerfen.App.Host;

namespace Glimmerfen.App.Bench;

/// <summary>
/// Resident memory of the game's window (540 × 960) after a minute of scripted use (<see cref="ScriptedUse"/>): the map
/// flicked up and down, level 12 played with the bot's moves, the lobby left idle. Each runs in a window process of
/// its own with a fresh player, whose resident set is read from /proc when the time is up; the managed heap is the
/// largest the three windows reported.
/// </summary>
public static class MemoryBenchmark
{
    private static readonly (string Figure, string Use, string Note, string[] Args)[] Runs =
    [
        ("memory.map_rss_mb", "map", "the map flicked up to its top and down again", ["--scene", "map"]),
        ("memory.level_rss_mb", "level", "level 12 played with the bot's moves", ["--level", "12"]),
        ("memory.lobby_rss_mb", "lobby", "the lobby left idle", ["--scene", "common"]),
    ];

    public static IEnumerable<BenchFigure> Run(bool quick)
    {
        if (GameWindow.DisplayProblem() != null)
            return Runs.Select(r => new BenchFigure(r.Figure, double.NaN, "MB", "no display")).Append(new BenchFigure("memory.managed_mb", double.NaN, "MB", "no display"));
        var seconds = TimeSpan.FromSeconds(quick ? 10 : 60);
        var figures = new List<BenchFigure>();
        double managed = double.NaN;
        foreach (var run in Runs)
        {
            var (rss, heap, problem) = Measure(run.Use, run.Args, seconds);
            figures.Add(new BenchFigure(run.Figure, rss, "MB", problem ?? $"{run.Note}, {seconds.TotalSeconds:0} s"));
            if (!double.IsNaN(heap)) managed = double.IsNaN(managed) ? heap : Math.Max(managed, heap);
        }
        figures.Add(new BenchFigure("memory.managed_mb", managed, "MB", "managed heap after the last collection, the largest of the three windows"));
        return figures;
    }

    /// <summary>One window: its resident set after <paramref name="use"/> for <paramref name="time"/> from its first report, and its last managed heap.</summary>
    private static (double Rss, double Managed, string Problem) Measure(string use, string[] args, TimeSpan time)
    {
        var data = Directory.CreateTempSubdirectory("glimmer-bench-memory-").FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "glimmer.dll"));
        foreach (var a in args.Concat(["--size", "540x960", "--seed", "1"])) info.ArgumentList.Add(a);
        info.Environment[MemoryReport.Variable] = "1";
        info.Environment[ScriptedUse.Variable] = use;
        info.Environment["GLIMMER_DATA"] = data;
        double managed = double.NaN;
        var started = new ManualResetEventSlim();
        var lastLines = new Queue<string>();
        try
        {
            using var process = Process.Start(info)!;
            using var endsWithBench = new EndsWithBench(process);
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (MemoryReport.Field(e.Data, "managed_mb") is { } heap)
                {
                    Volatile.Write(ref managed, heap);
                    started.Set();
                    return;
                }
                lock (lastLines)
                {
                    lastLines.Enqueue(e.Data);
                    if (lastLines.Count > 3) lastLines.Dequeue();
                }
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                if (!started.Wait(TimeSpan.FromSeconds(60)) || process.WaitForExit(time))
                    return (double.NaN, double.NaN, "the window closed early: " + string.Join(" | ", lastLines));
                var memory = ProcessMemory.Read(process.Id);
                return memory is { } m ? (m.Resident / (1024.0 * 1024.0), Volatile.Read(ref managed), null) : (double.NaN, double.NaN, "no /proc figures for the window");
            }
            finally
            {
                EndsWithBench.End(process);
                process.WaitForExit();
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
