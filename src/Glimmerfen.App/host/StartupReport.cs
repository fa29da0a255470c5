using System.Diagnostics;

namespace Glimmerfen.App.Host;

/// <summary>Reports the time from process start to the first drawn frame when asked to (the start-up benchmark asks).</summary>
public static class StartupReport
{
    public const string Variable = "GLIMMER_REPORT_STARTUP";

    public static void FirstFrameDrawn()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        var elapsed = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"startup.first_frame_ms: {elapsed.TotalMilliseconds:0}");
    }
}
