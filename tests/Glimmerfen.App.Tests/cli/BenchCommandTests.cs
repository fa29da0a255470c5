/*
 * Runs the bench command as a child process and checks the form of its output rather than the
 * speeds, which differ between machines. An unknown group must end with status 2 and be named on
 * stderr.
 */
namespace Glimmerfen.App.Tests.Cli;

public class BenchFigureTests
{
    /// <summary>
    /// The names are matched exactly, so renaming a figure in the bench output means changing it
    /// here too.
    /// </summary>
    private static readonly string[] Figures =
    [
        "engine.settled_moves_per_second_per_core", "engine.bot_1000_plays_8_threads", "engine.bot_1000_plays_cold_s",
        "frame.game.p50_ms", "frame.game.p99_ms", "frame.raw.p50_ms", "frame.ratio", "alloc.idle_frame_bytes", "frame.map.p50_ms", "frame.map.p99_ms",
        "alloc.move_bytes", "gc.gen0_per_minute_play", "start.map_ms",
    ];

    [Fact]
    public void QuickBenchPrintsEveryFigureAsNameValueUnit()
    {
        // Without a display the window figures say so instead of a value; their names still print.
        var result = GlimmerProcess.Run(["bench", "--quick"], info =>
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(0, result.ExitCode);
        var lines = result.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A line must hold the name, a number or n/a, and a unit: "frame.ratio: 1.3 x" passes,
        // "frame.ratio: 1.3" does not. The name is escaped so that its dots match only dots.
        foreach (var name in Figures)
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, $@"^{System.Text.RegularExpressions.Regex.Escape(name)}: (\d+(\.\d+)?|n/a) \S+"));
    }

    [Fact]
    public void UnknownBenchGroupIsAUsageError()
    {
        var result = GlimmerProcess.Run("bench", "nonsense");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("no group 'nonsense'", result.Error);
    }
}
