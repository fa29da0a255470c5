/*
 * Runs the glimmer command with faulty levels, paths and options and checks its exit status and
 * output. BrokenInputs builds the faulty files once in a temporary folder shared by the cases of
 * BadInputTests. The case table names them in braces, and Expand turns those names into real
 * paths, both in the command line and in the expected message. The classes after it cover runs
 * that must succeed: the help texts and an audit of a fresh data folder.
 */
using Newtonsoft.Json.Linq;

namespace Glimmerfen.App.Tests.Cli;

/// <summary>Broken level folders, made once for the whole table: each holds a copy of shipped level 1 with one fault.</summary>
public sealed class BrokenInputs : IDisposable
{
    /// <summary>
    /// A fresh folder for each fixture, so test runs side by side do not meet in it. Names that are
    /// never created under it, such as "missing", serve as paths that do not exist.
    /// </summary>
    public string Root { get; } = Directory.CreateTempSubdirectory("glimmer-bad-input-").FullName;

    /// <summary>
    /// Folder name to the one change made to level 1. The keys must match the names in braces in
    /// the case table. "short" drops one of 49 tiles, which is where the expected "48 entries,
    /// expected 49" comes from; "huge" breaks both sides, and its case expects the width to be
    /// named.
    /// </summary>
    private static readonly Dictionary<string, Action<JObject>> Faults = new()
    {
        ["short"] = l => ((JArray)l["tiles"]).RemoveAt(0),
        ["notiles"] = l => l.Remove("tiles"),
        ["fraction"] = l => l["width"] = 7.5,
        ["negative"] = l => l["width"] = -7,
        ["huge"] = l => { l["width"] = 1000; l["height"] = 1000; },
        ["zero"] = l => l["height"] = 0,
        ["candy99"] = l => l["tiles"][10] = new JObject { ["$type"] = "Glimmerfen.Game.Common.CandyTile", ["type"] = 99 },
        ["block7"] = l => l["tiles"][10] = new JObject { ["$type"] = "Glimmerfen.Game.Common.SpecialBlockTile", ["type"] = 7 },
        ["nocolours"] = l => l["availableColors"] = new JArray(),
    };

    public BrokenInputs()
    {
        // Parsed once and kept unchanged: the loop works on copies, and the sound level in
        // "second-broken" is written from this object afterwards.
        var level = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Levels", "1.json")));
        foreach (var (name, fault) in Faults)
        {
            // A deep copy keeps the faults apart; without it the tile removed for "short" would
            // also be missing from the folders made after it.
            var copy = (JObject)level.DeepClone();
            fault(copy);
            Directory.CreateDirectory(Path.Combine(Root, name));
            File.WriteAllText(Path.Combine(Root, name, "1.json"), copy.ToString());
        }
        // A sound level 1 before a broken level 2: a range over both must stop before its first play.
        Directory.CreateDirectory(Path.Combine(Root, "second-broken"));
        File.WriteAllText(Path.Combine(Root, "second-broken", "1.json"), level.ToString());
        // Needs the loop above to have written the "fraction" folder already. The fault is
        // therefore the same 7.5 width, now reported for 2.json.
        File.Copy(Path.Combine(Root, "fraction", "1.json"), Path.Combine(Root, "second-broken", "2.json"));
        Directory.CreateDirectory(Path.Combine(Root, "badjson"));
        // The text breaks off before the value, so it cannot be parsed. Its case expects just the
        // file name and the colon after it, not the wording of the parse error.
        File.WriteAllText(Path.Combine(Root, "badjson", "1.json"), "{ \"width\": ");
        Directory.CreateDirectory(Path.Combine(Root, "empty"));
        // A folder where a file is expected; "a-file" below is the reverse.
        Directory.CreateDirectory(Path.Combine(Root, "prefs-folder"));
        // A folder where the store's temporary file goes: the folder is writable, yet the store cannot be written.
        Directory.CreateDirectory(Path.Combine(Root, "stuck", "prefs.json.tmp"));
        File.WriteAllText(Path.Combine(Root, "a-file"), "not a folder");
    }

    /// <summary>The text with every {name} replaced by the path of the folder or file of that name.</summary>
    public string Expand(string text) => System.Text.RegularExpressions.Regex.Replace(text, @"\{([\w-]+)\}", m => Path.Combine(Root, m.Groups[1].Value));

    /// <summary>
    /// xUnit disposes a class fixture after the last test of the class, so the folders outlast
    /// every case that uses them.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, true);
}

/// <summary>
/// Every command meets bad level files, options and paths with one line on stderr that names the culprit and a
/// non-zero exit status, never a stack trace.
/// </summary>
public class BadInputTests(BrokenInputs inputs) : IClassFixture<BrokenInputs>
{
    /// <summary>
    /// Each row holds the command line, the exit status and a part of the error line. Compare the
    /// two kinds of failing move: "1,2&gt;X" cannot be read as a step and gives 2, while "9,9&gt;L"
    /// reads well but cannot be played and gives 1. The allowed level range follows the folder:
    /// 1–180 for the shipped levels, 1–1 for "short", which holds a single file.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        // Level files the board cannot be built from, refused on loading by every command that loads them.
        { "board --level 1 --levels {short}", 1, "short/1.json: tiles: 48 entries, expected 49" },
        { "board --level 1 --levels {notiles}", 1, "notiles/1.json: tiles: 0 entries" },
        { "board --level 1 --levels {fraction}", 1, "fraction/1.json: width: 7.5 is not a whole number" },
        { "board --level 1 --levels {negative}", 1, "negative/1.json: width: must be from 1 to 20, is -7" },
        { "board --level 1 --levels {huge}", 1, "huge/1.json: width: must be from 1 to 20, is 1000" },
        { "board --level 1 --levels {zero}", 1, "zero/1.json: height: must be from 1 to 20, is 0" },
        { "board --level 1 --levels {badjson}", 1, "badjson/1.json: " },
        { "play --level 1 --levels {candy99} --moves 0,0>R", 1, "candy99/1.json: tiles[10].type: 99 is not a CandyType" },
        { "play --level 1 --levels {block7} --moves 0,0>R", 1, "block7/1.json: tiles[10].type: 7 is not a SpecialBlockType" },
        { "bot --level 1 --plays 2 --levels {nocolours}", 1, "nocolours/1.json: availableColors: no colours" },
        { "bot --level 1-2 --plays 2 --levels {second-broken}", 1, "second-broken/2.json: width: 7.5 is not a whole number" },
        { "edit --level 1 --levels {candy99}", 1, "candy99/1.json: tiles[10].type: 99 is not a CandyType" },
        // Levels that do not exist.
        { "board --level 9999", 1, "level 9999 does not exist; levels are 1–180" },
        { "bot --level 9999", 1, "level 9999 does not exist; levels are 1–180" },
        { "bot --level 179-181", 1, "levels 179-181 reach past the last level; levels are 1–180" },
        { "edit --level 9999", 1, "level 9999 does not exist; levels are 1–180" },
        { "board --level 2 --levels {short}", 1, "level 2 does not exist; levels are 1–1" },
        // Paths.
        { "board --level 1 --levels {a-file}", 1, "--levels: '{a-file}' is a file, not a folder" },
        { "board --level 1 --levels {missing}", 1, "--levels: folder '{missing}' does not exist" },
        { "levels check --levels {a-file}", 1, "--levels: '{a-file}' is a file, not a folder" },
        { "play --level 1 --prefs {prefs-folder} --moves 0,0>R", 1, "--prefs: '{prefs-folder}' is a folder, not a file" },
        { "play --level 1 --prefs {stuck}/prefs.json --moves 0,0>R", 1, "--prefs: '{stuck}/prefs.json' could not be written" },
        { "bot --level 1 --plays 1 --plot /proc/nope/curve.png", 1, "folder '/proc/nope' does not exist" },
        { "bot --level 1 --plays 1 --report /proc/report.md", 1, "--report: cannot write '/proc/report.md' into folder '/proc'" },
        { "--level 1 --shot /proc/shot.png", 1, "--shot: cannot write '/proc/shot.png' into folder '/proc'" },
        { "--level 1 --popup shop", 2, "--popup needs buy-booster, win, lose, continue, update, update-forced, got 'shop'" },
        { "--level 1 --photo {missing-photo}", 2, "--photo: no such file '{missing-photo}'" },
        { "art --out /proc/nope", 1, "--out: cannot write into folder '/proc/nope'" },
        { "sounds --out {a-file}", 1, "--out: '{a-file}' is a file, not a folder" },
        { "script run {missing}", 1, "script run: file '{missing}' does not exist" },
        { "script run {prefs-folder}", 1, "script run: '{prefs-folder}' is a folder, not a file" },
        // Options and words.
        { "board --level 1 --seed 99999999999", 2, "--seed 99999999999 is out of range" },
        { "play --level 1 --moves 1,2>X", 2, "'1,2>X' is not a step" },
        { "play --level 1 --moves 9,9>L", 1, "1 of 1 steps could not be played" },
        { "levels bogus", 2, "unknown sub-command 'bogus'" },
        { "bench nothing", 2, "no group 'nothing'" },
        { "edit --level 1 --script paint:chocolate", 2, "script step 'paint:chocolate'" },
        { "edit --level 1 --script wait", 2, "script step 'wait'" },
        { "edit --shot x.png", 2, "edit needs --level N" },
        { "script list", 2, "usage: glimmer script run FILE.lua" },
        { "nonsense", 2, "unknown command 'nonsense'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadInputGetsOneLineNamingTheCulpritAndAnExitStatus(string line, int status, string culprit)
    {
        // The names are expanded before the line is cut at its spaces, so neither an argument nor
        // the temporary folder's path may contain a space.
        var result = GlimmerProcess.Run(inputs.Expand(line).Split(' '));
        Assert.Equal(status, result.ExitCode);
        if (line.StartsWith("bot", StringComparison.Ordinal)) Assert.Equal("", result.Out);   // refused before the first play
        // Only the closing line break is taken off, so that any line break left in the text means
        // a second line and fails the check below.
        var error = result.Error.TrimEnd('\n');
        // The expected text is expanded as well, because some messages quote the full path. A text
        // such as "short/1.json: ..." has no braces and matches the end of the path.
        Assert.Contains(inputs.Expand(culprit), error);
        Assert.DoesNotContain('\n', error);
        Assert.StartsWith("glimmer: ", error);
    }

    [Theory]
    [InlineData("empty", "empty/: file: no level files")]
    [InlineData("short", "short/1.json: tiles: 48 entries, expected 49")]
    public void LevelsCheckListsTheProblemAndFails(string folder, string problem)
    {
        // Here the problems are the result of the command and are looked for on stdout, unlike the
        // refusals above; the status is still 1.
        var result = GlimmerProcess.Run("levels", "check", "--levels", Path.Combine(inputs.Root, folder));
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(problem, result.Out);
    }
}

/// <summary>
/// Help that was asked for is a success: status 0, the usage on stdout and nothing on stderr. The
/// same usage shown for a wrong command line comes with status 2, as in the "script list" case
/// above.
/// </summary>
public class HelpTests
{
    [Theory]
    [InlineData("help", "glimmer bot --level N|A-B")]
    [InlineData("--help", "glimmer levels check")]
    [InlineData("-h", "glimmer play --level N")]
    [InlineData("board --help", "glimmer board --level N [--seed S] [--levels DIR]")]
    [InlineData("play -h", "[--boosters K] [--prefs FILE] [--until-end]")]
    [InlineData("bench --help", "glimmer bench [engine|frame|play|update|start|script|resources|editor|memory] [--quick]")]
    [InlineData("edit --help", "glimmer edit --level N [--levels DIR]")]
    [InlineData("script --help", "glimmer script run FILE.lua")]
    [InlineData("content --help", "glimmer content verify FILE [--public-key FILE]")]
    [InlineData("server --help", "glimmer server audit")]
    public void HelpPrintsTheUsageAndSucceeds(string line, string usage)
    {
        // A single word such as "-h" becomes one argument and "board --help" two, so both the
        // general help and the help of one command pass through this test.
        var result = GlimmerProcess.Run(line.Split(' '));
        Assert.Equal(0, result.ExitCode);
        Assert.Contains(usage, result.Out);
        Assert.Equal("", result.Error);
    }

    [Fact]
    public void CommandHelpShowsOnlyItsOwnUsage()
    {
        // Looks for another command's usage, since the test above would also pass if the whole
        // help were printed.
        var result = GlimmerProcess.Run("board", "--help");
        Assert.DoesNotContain("glimmer play", result.Out);
    }
}

/// <summary>
/// Points the command at an empty data folder through GLIMMER_DATA, set for the child process
/// alone, so the test process and its other children keep their environment.
/// </summary>
public class ServerAuditCommandTests
{
    [Fact]
    public void AuditOfAFreshDataFolderFindsNoAccounts()
    {
        var data = Directory.CreateTempSubdirectory("glimmer-fresh-data-").FullName;
        try
        {
            var result = GlimmerProcess.Run(["server", "audit"], info => info.Environment["GLIMMER_DATA"] = data);
            Assert.Equal(0, result.ExitCode);
            Assert.Equal("accounts=0 mismatches=0", result.Out.Trim());
            // An audit must leave no file behind, even where it finds no data. This has to be
            // checked before the folder is deleted in the finally block.
            Assert.Empty(Directory.GetFiles(data));
        }
        finally { Directory.Delete(data, true); }
    }
}
