using System.Globalization;
using Glimmerfen.Game.Common;
using Glimmerfen.Engine;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer levels check`: loads every level file and lists its problems; with --bot P the playtest bot also
/// plays every level P times and reports each level whose pass rate falls outside its band or whose plays had
/// a routine fail.
/// </summary>
public static class LevelsCommand
{
    public static int Run(CommandLine line)
    {
        if (line.Words.Count < 2) throw new UsageException("levels needs a sub-command: levels check [--levels DIR] [--bot P]");
        if (line.Words[1] != "check" || line.Words.Count > 2)
            throw new UsageException($"levels: unknown sub-command '{string.Join(' ', line.Words.Skip(1))}'; the one there is: check");
        line.AllowOnly("levels", "bot", "seed", "threads");
        var dir = GameOptions.LevelFolder(line) ?? CliPaths.ReadableFolder("levels", Path.Combine(TextResources.DefaultRoot, "Levels"));
        var report = LevelChecker.CheckFolder(dir);
        var problems = report.Problems.ToList();
        foreach (var problem in problems) Console.WriteLine(problem);
        foreach (var warning in report.Warnings) Console.WriteLine(warning);
        // The bot plays only levels the game can load.
        if (line.Has("bot") && problems.Count == 0)
        {
            var options = PlaytestOptions.From(line, 0, "bot");
            foreach (var problem in BandProblems(dir, options))
            {
                Console.WriteLine(problem);
                problems.Add(problem);
            }
        }
        var all = new LevelCheckReport(problems, report.LevelCount);
        Console.WriteLine(all.Summary);
        return problems.Count > 0 ? 1 : 0;
    }

    /// <summary>Plays every level and names those whose pass rate misses its band (or that have none) or whose plays had a routine fail.</summary>
    private static IEnumerable<LevelProblem> BandProblems(string dir, PlaytestOptions options)
    {
        var bands = DifficultyBands.Load(dir);
        string folder = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir)));
        var levels = Enumerable.Range(1, LevelChecker.CountLevels(dir)).ToList();
        var stats = PlaytestRunner.RunAll(levels, options.Plays, options.Seed, options.Threads, options.LevelFolder);
        foreach (var s in stats)
        {
            var band = bands?.For(s.Level);
            string file = $"{folder}/{s.Level}.json";
            if (band == null) yield return new LevelProblem(file, "bot", $"no band in {DifficultyBands.FileName}");
            else if (!band.Contains(s.PassRate))
                yield return new LevelProblem(file, "bot", string.Create(CultureInfo.InvariantCulture, $"pass rate {s.PassRate:0.00} over {s.Plays} plays is outside its band {band}"));
            if (s.BrokenPlaysNote is { } note) yield return new LevelProblem(file, "bot", note);
        }
    }
}
