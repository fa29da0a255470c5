/*
 * Runs the command-line program as a child process and checks what a user sees of it: exit status,
 * standard output and standard error. The tests go through GlimmerProcess.Run and call nothing of
 * the game in-process. Status 0 means success, 1 a command that was understood but met a problem,
 * and 2 a command line that could not be accepted. Tests that need altered level files build them
 * in a temporary folder and delete it in a finally block, so the shipped levels are only read.
 */
namespace Glimmerfen.App.Tests.Cli;

public class CommandTests
{
    private static readonly string Levels = Path.Combine(AppContext.BaseDirectory, "content", "Levels");

    [Fact]
    public void BoardIsTheSameForASeedAndDiffersForAnother()
    {
        var first = GlimmerProcess.Run("board", "--level", "9", "--seed", "4");
        var again = GlimmerProcess.Run("board", "--level", "9", "--seed", "4");
        var other = GlimmerProcess.Run("board", "--level", "9", "--seed", "5");
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(first.Out, again.Out);
        Assert.NotEqual(first.Out, other.Out);
        // The final newline is trimmed first, because Split would otherwise yield a ninth, empty
        // row.
        var rows = first.Out.TrimEnd('\n').Split('\n');
        Assert.Equal(8, rows.Length);
        Assert.All(rows, r => Assert.Equal(8, r.Split(' ').Length));
        Assert.All(rows.SelectMany(r => r.Split(' ')), token => Assert.Equal(3, token.Length));
    }

    [Fact]
    public void LevelsCheckPassesOnTheShippedLevelsAndNamesFileAndFieldOfABrokenCopy()
    {
        var shipped = GlimmerProcess.Run("levels", "check");
        Assert.Equal(0, shipped.ExitCode);
        Assert.EndsWith("180 levels checked, 0 problems", shipped.Out.Trim());

        var dir = Directory.CreateTempSubdirectory("levels-broken").FullName;
        try
        {
            File.Copy(Path.Combine(Levels, "1.json"), Path.Combine(dir, "1.json"));
            // Splices a second key in front of the old value: "score3": 500 would become "score3":
            // 1, "x": 500. The file stays well-formed JSON, so the complaint has to come from
            // checking the value, not from parsing.
            var text = File.ReadAllText(Path.Combine(Levels, "2.json")).Replace("\"score3\"", "\"score3\": 1, \"x\"");
            File.WriteAllText(Path.Combine(dir, "2.json"), text);
            // Cut-off JSON cannot be parsed, so only the file name is expected in its message. The
            // file still counts towards the 3 levels checked.
            File.WriteAllText(Path.Combine(dir, "3.json"), "{ \"width\": ");
            var broken = GlimmerProcess.Run("levels", "check", "--levels", dir);
            Assert.Equal(1, broken.ExitCode);
            Assert.Contains("2.json: score3:", broken.Out);
            Assert.Contains("3.json:", broken.Out);
            // The number of problems is left open, since one bad file may give several.
            Assert.Matches(@"3 levels checked, \d+ problems", broken.Out);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void BoardReadsADesignersFolderAndReportsAMissingLevelClearly()
    {
        var dir = Directory.CreateTempSubdirectory("levels-draft").FullName;
        try
        {
            // Level 5 is stored as level 1 here. Equal boards for the same seed show that the
            // layout follows the file's content, not the number it is asked for by.
            File.Copy(Path.Combine(Levels, "5.json"), Path.Combine(dir, "1.json"));
            var draft = GlimmerProcess.Run("board", "--level", "1", "--seed", "2", "--levels", dir);
            var shipped = GlimmerProcess.Run("board", "--level", "5", "--seed", "2");
            Assert.Equal(0, draft.ExitCode);
            Assert.Equal(shipped.Out, draft.Out);

            // The folder holds just 1.json, so the range in the message must be 1–1 and not that
            // of the shipped levels.
            var missing = GlimmerProcess.Run("board", "--level", "7", "--levels", dir);
            Assert.Equal(1, missing.ExitCode);
            Assert.Contains("level 7 does not exist; levels are 1–1", missing.Error);
            // .NET begins each stack frame with this text, so its absence shows that no stack
            // trace reached the user.
            Assert.DoesNotContain("   at ", missing.Error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("board")]
    [InlineData("board --level x")]
    [InlineData("board --level 1 --colour red")]
    [InlineData("nonsense")]
    [InlineData("--size 10x10")]
    [InlineData("--scene shop")]
    public void BadCommandLinesGetOneClearErrorAndStatus2(string line)
    {
        // The line is cut at each space without regard to quotes, so a case added above cannot
        // hold an argument with a space in it.
        var result = GlimmerProcess.Run(line.Split(' '));
        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith("glimmer: ", result.Error);
    }

    [Fact]
    public void WindowWithoutADisplayFailsWithOneMessage()
    {
        var result = GlimmerProcess.Run(["--level", "1", "--frames", "1"], info =>
        {
            // The child inherits the environment of the test run, so both variables are removed;
            // either could lead it to a display on a developer's desktop.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("no display", result.Error);
    }
}

public class PlayCommandTests
{
    [Fact]
    public void PlayReproducesTheSameOutcomeForTheSameSeedAndMoves()
    {
        // One output line is expected per move, in order, so the bad fourth move is lines[3] and
        // the board starts at lines[4].
        string[] args = ["play", "--level", "1", "--seed", "3", "--moves", "0,1>U 3,4>U 0,0>R 9,9>L"];
        var first = GlimmerProcess.Run(args);
        var again = GlimmerProcess.Run(args);
        Assert.Equal(1, first.ExitCode);   // the step outside the board
        Assert.Equal(first.Out, again.Out);
        var lines = first.Out.Split('\n');
        Assert.StartsWith("0,1>U accepted score=", lines[0]);
        Assert.Contains("limit=19", lines[0]);
        // What the second move does depends on the board the first one left, so any of the
        // outcomes is accepted here; the comparison of both runs covers repeatability.
        Assert.Matches(@"^3,4>U (accepted|refused|ignored|combo \w+) score=\d+ limit=\d+", lines[1]);
        Assert.StartsWith("9,9>L: error: cell 9,9 is outside", lines[3]);
        Assert.Equal(7, lines.Skip(4).Count(l => l.Length > 0));   // the board follows
    }

    [Fact]
    public void MalformedMoveIsAUsageError()
    {
        // X is not a direction, so the move cannot be read and the status is 2. The move 9,9>L in
        // the test above is well formed but off the board, and gives 1.
        var result = GlimmerProcess.Run("play", "--level", "1", "--moves", "1,2>X");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("'1,2>X'", result.Error);
    }
}

public class PlayBoosterStepTests
{
    [Fact]
    public void BoostersWaitsAndHintsArePlayedAndReported()
    {
        // One booster of each of four kinds is given. The first lollipop takes the counts from
        // 1,1,1,1 to 0,1,1,1, the second finds none left, and the switch brings them to 0,1,0,1.
        // The refused lollipop does not change the exit status.
        var result = GlimmerProcess.Run("play", "--level", "5", "--seed", "2", "--boosters", "1",
            "--moves", "wait:5.5 lollipop@3,3 lollipop@2,2 switch@1,1>5,1 wait:0.5");
        Assert.Equal(0, result.ExitCode);
        var lines = result.Out.Split('\n');
        Assert.Matches(@"^wait:5.5 waited score=0 limit=24 .* boosters=1,1,1,1 hint=\d,\d>[LRUD]$", lines[0]);
        Assert.Matches(@"^lollipop@3,3 used score=\d+ limit=24 .* boosters=0,1,1,1$", lines[1]);
        Assert.StartsWith("lollipop@2,2 none left", lines[2]);
        Assert.Matches(@"^switch@1,1>5,1 used .* boosters=0,1,0,1", lines[3]);
    }
}
