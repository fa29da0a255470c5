/*
 * Tests the commands that measure: bot plays levels and reports pass rates, levels check with
 * --bot compares those rates with a difficulty band, and bench prints speed figures. Rates must
 * repeat for a seed, so they are compared between runs, while times vary by machine and are only
 * matched for their shape.
 */
namespace Glimmerfen.App.Tests.Cli;

public class BotCommandTests
{
    private const string Line = @"^level (\d+): pass=\d\.\d\d stars=\d\.\d\d/\d\.\d\d/\d\.\d\d left=\d+\.\d score=\d+ plays=(\d+) seconds=\d+\.\d$";

    /// <summary>
    /// Elapsed time differs from run to run, so it is cut out before lines are compared.
    /// </summary>
    private static string WithoutSeconds(string line) => System.Text.RegularExpressions.Regex.Replace(line, @" seconds=\S+", "");

    [Fact]
    public void PrintsOneLinePerLevelOfTheRangeTheSameForASeedWhateverTheThreads()
    {
        var dir = Directory.CreateTempSubdirectory("bot-out").FullName;
        try
        {
            string plot = Path.Combine(dir, "curve.png"), report = Path.Combine(dir, "report.md");
            var first = GlimmerProcess.Run("bot", "--level", "3-4", "--plays", "4", "--seed", "9", "--threads", "1", "--plot", plot, "--report", report);
            // The same seed with three threads instead of one must give the same figures, so
            // results may not depend on which thread plays which game.
            var again = GlimmerProcess.Run("bot", "--level", "3-4", "--plays", "4", "--seed", "9", "--threads", "3");
            Assert.Equal(0, first.ExitCode);
            var lines = first.Out.Trim().Split('\n');
            Assert.Matches(Line, lines[0]);
            Assert.StartsWith("level 3:", lines[0]);
            Assert.StartsWith("level 4:", lines[1]);
            // The first run is cut to its two level lines, as it also writes a plot and a report.
            // The second is not cut, so it must print exactly two lines.
            Assert.Equal(lines.Take(2).Select(WithoutSeconds), again.Out.Trim().Split('\n').Select(WithoutSeconds));
            // A PNG file begins with the byte 0x89 followed by the letters PNG.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(plot).Take(4).ToArray());
            var table = File.ReadAllText(report);
            Assert.Contains("| level | pass | band |", table);
            Assert.Matches(@"\| 4 \| \d\.\d\d \| \d\.\d\d–\d\.\d\d \|", table);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The cases are a missing level, a level below 1, a reversed range, zero plays and an unknown
    /// bench group.
    /// </summary>
    [Theory]
    [InlineData("bot")]
    [InlineData("bot --level 0")]
    [InlineData("bot --level 5-2")]
    [InlineData("bot --level 1 --plays 0")]
    [InlineData("bench nothing")]
    public void BadOptionsAreUsageErrors(string line)
    {
        var result = GlimmerProcess.Run(line.Split(' '));
        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith("glimmer: ", result.Error);
    }

    [Fact]
    public void LevelsCheckWithTheBotNamesEveryLevelOutsideItsBand()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "Levels");
        var dir = Directory.CreateTempSubdirectory("levels-bands").FullName;
        try
        {
            File.Copy(Path.Combine(shipped, "1.json"), Path.Combine(dir, "1.json"));
            File.Copy(Path.Combine(shipped, "4.json"), Path.Combine(dir, "2.json"));
            // Shipped level 4 takes the place of level 2 here, so its id is rewritten to agree
            // with the new file name.
            File.WriteAllText(Path.Combine(dir, "2.json"), File.ReadAllText(Path.Combine(dir, "2.json")).Replace("\"id\": 4", "\"id\": 2"));
            // Level 2 wins 5 of 5 plays, and 1.00 lies above its limit of 0.2, so it is reported.
            // Level 1 must stay silent, which also takes 5 wins, since 4 of 5 is 0.80 and below
            // 0.9.
            File.WriteAllText(Path.Combine(dir, "difficulty.json"),
                """{ "levels": [ { "level": 1, "min": 0.9, "max": 1.0 }, { "level": 2, "min": 0.0, "max": 0.2, "note": "far too low" } ] }""");
            var result = GlimmerProcess.Run("levels", "check", "--levels", dir, "--bot", "5", "--threads", "2");
            Assert.Equal(1, result.ExitCode);
            // Warnings about the boards at rest are listed too; they are not problems.
            var lines = result.Out.Trim().Split('\n').Where(l => !l.Contains(": warning: ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(2, lines.Length);
            // CreateTempSubdirectory adds random characters to the prefix, which \w* allows for.
            Assert.Matches(@"^levels-bands\w*/2\.json: bot: pass rate 1\.00 over 5 plays is outside its band 0\.00–0\.20$", lines[0]);
            Assert.Equal("2 levels checked, 1 problem", lines[1]);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class BenchCommandTests
{
    [Fact]
    public void QuickRunPrintsEveryFigureOfTheEngineGroup()
    {
        var result = GlimmerProcess.Run("bench", "engine", "--quick");
        Assert.Equal(0, result.ExitCode);
        var lines = result.Out.Trim().Split('\n');
        Assert.Matches(@"^engine\.settled_moves_per_second_per_core: \d+ moves/s$", lines[0]);
        Assert.Matches(@"^engine\.bot_1000_plays_8_threads: \d+\.\d\d s$", lines[1]);
        Assert.Matches(@"^engine\.bot_1000_plays_cold_s: \d+\.\d s$", lines[2]);
        // Without a group name the engine figures must still appear, but their position is left
        // open because other lines may surround them.
        var all = GlimmerProcess.Run("bench", "--quick");
        Assert.Equal(0, all.ExitCode);
        Assert.Contains("engine.settled_moves_per_second_per_core: ", all.Out);
        Assert.Contains("engine.bot_1000_plays_8_threads: ", all.Out);
    }
}
