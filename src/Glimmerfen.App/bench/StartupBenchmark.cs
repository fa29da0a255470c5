using System.Diagnostics;
using System.Globalization;
using Glimmerfen.App.Host;

namespace Glimmerfen.App.Bench;

/// <summary>Wall time from process start to the first drawn frame, with a warm file cache.</summary>
public static class StartupBenchmark
{
    public static IEnumerable<BenchFigure> Run(bool quick)
    {
        if (GameWindow.DisplayProblem() != null) return [new BenchFigure("start.map_ms", double.NaN, "ms", "no display")];
        int runs = quick ? 2 : 5;
        var samples = new List<double>();
        // A player's data of its own, made for this run and removed after it: the starts never read or change a real player's.
        var data = Directory.CreateTempSubdirectory("glimmer-bench-start-").FullName;
        try
        {
            for (int i = 0; i < runs; i++)
            {
                var ms = StartOnce(data);
                if (i > 0 && ms > 0) samples.Add(ms);   // the first run only warms the file cache
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
        samples.Sort();
        return [new BenchFigure("start.map_ms", samples.Count == 0 ? double.NaN : samples[samples.Count / 2], "ms", "median of warm starts to the first frame")];
    }

    private static double StartOnce(string data)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "glimmer.dll"));
        foreach (var a in new[] { "--frames", "2" }) info.ArgumentList.Add(a);
        info.Environment[StartupReport.Variable] = "1";
        info.Environment["GLIMMER_DATA"] = data;
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        foreach (var line in error.Split('\n'))
            if (line.StartsWith("startup.first_frame_ms: ", StringComparison.Ordinal)
                && double.TryParse(line.AsSpan(24), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)) return ms;
        return -1;
    }
}
