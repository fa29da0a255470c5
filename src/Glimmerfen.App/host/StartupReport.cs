using System.Diagnostics;

namespace Glimmerfen.App.Host;

/// <summary>Reports the time from process start to the first drawn frame when asked to (the start-up benchmark asks).</summary>
public static class StartupReport
{
    public const string Variable = "GLIMMER_REPORT_STARTUP";

    public static void FirstFrameDrawn() => Report("startup.first_frame_ms");

    /// <summary>The first frame of the scene that start-up handed over to was drawn.</summary>
    public static void HandOverSceneDrawn() => Report("startup.boot_ms");

    private static void Report(string name)
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        var elapsed = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"{name}: {elapsed.TotalMilliseconds:0}");
    }
}
