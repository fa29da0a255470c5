using System.Diagnostics;
using System.Globalization;
using Glimmerfen.App.Host;

namespace Glimmerfen.App.Bench;

/// <summary>
/// Wall time from process start to the first drawn frame (the loading screen) and to the first frame of the scene
/// that start-up hands over to, with the in-process server; warm file cache.
/// </summary>
public static class StartupBenchmark
{
    private static readonly string[] Figures = ["startup.first_frame_ms", "startup.boot_ms"];

    public static IEnumerable<BenchFigure> Run(bool quick)
    {
        if (GameWindow.DisplayProblem() != null)
            return [new BenchFigure("start.map_ms", double.NaN, "ms", "no display"), new BenchFigure("start.boot_ms", double.NaN, "ms", "no display")];
        int runs = quick ? 2 : 5;
        var samples = Figures.ToDictionary(f => f, _ => new List<double>());
        // A player's data of its own, made for this run and removed after it: the starts never read or change a real player's.
        var data = Directory.CreateTempSubdirectory("glimmer-bench-start-").FullName;
        try
        {
            for (int i = 0; i < runs; i++)
            {
                var got = StartOnce(data);
                if (i == 0) continue;   // the first run only warms the file cache
                foreach (var (name, ms) in got) samples[name].Add(ms);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
        return
        [
            new BenchFigure("start.map_ms", Median(samples[Figures[0]]), "ms", "median of warm starts to the first frame"),
            new BenchFigure("start.boot_ms", Median(samples[Figures[1]]), "ms", "median of warm starts to the first frame after the hand-over, in-process server"),
        ];
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>One start: the figures it reported; the process is ended once both arrived.</summary>
    private static Dictionary<string, double> StartOnce(string data)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "glimmer.dll"));
        foreach (var a in new[] { "--frames", "1200" }) info.ArgumentList.Add(a);
        info.Environment[StartupReport.Variable] = "1";
        info.Environment["GLIMMER_DATA"] = data;
        var got = new Dictionary<string, double>();
        using var process = Process.Start(info)!;
        using var endsWithBench = new EndsWithBench(process);
        process.StandardOutput.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (got.Count < Figures.Length && DateTime.UtcNow < deadline && process.StandardError.ReadLine() is { } line)
        {
            foreach (var name in Figures)
                if (line.StartsWith(name + ": ", StringComparison.Ordinal)
                    && double.TryParse(line.AsSpan(name.Length + 2), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)) got[name] = ms;
        }
        EndsWithBench.End(process);
        process.WaitForExit();
        return got;
    }
}
