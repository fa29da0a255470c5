using Glimmerfen.Game.Common;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer bot`: the playtest bot plays each level of a range many times headless and prints one line per
/// level (pass rate, shares of 1/2/3 stars, moves or seconds left in wins, mean score, plays, wall time);
/// it can also draw the curve, write a Markdown report and record a play as a replay.
/// </summary>
public static class BotCommand
{
    public const int DefaultPlays = 100;

    public static int Run(CommandLine line)
    {
        line.AllowOnly("level", "plays", "seed", "levels", "threads", "plot", "report", "record");
        if (!line.Has("level")) throw new UsageException("bot needs --level N or --level A-B");
        var levels = LevelRange.Parse(line.Get("level"));
        var options = PlaytestOptions.From(line, DefaultPlays);
        LevelRange.CheckExist(levels, options.LevelFolderOrShipped);
        foreach (var file in new[] { "plot", "report", "record" })
            if (line.Get(file) is { } path) CliPaths.WritableFile(file, path);
        // Every level of the range is loaded once before the first play, so a broken file stops the run before any output.
        using (Glimmerfen.Game.Framework.GameContext.Enter(new Glimmerfen.Game.Framework.GameContext(options.Seed)))
        {
            Glimmerfen.Game.Framework.GameResources.UseLevelFolder(options.LevelFolder);
            foreach (var level in levels) Glimmerfen.Game.Board.GameData.LoadLevel(level);
        }
        if (line.Has("record")) return Record(line.Get("record"), levels, options);

        var bands = DifficultyBands.Load(options.LevelFolderOrShipped);
        var all = new List<LevelStats>();
        bool broken = false;
        foreach (var level in levels)
        {
            var stats = PlaytestRunner.Run(level, options.Plays, options.Seed, options.Threads, options.LevelFolder);
            Console.WriteLine(stats);
            // Figures of plays that went on after a routine failed are no level's: say so, and fail the run at its end.
            if (stats.BrokenPlaysNote is { } note)
            {
                Console.WriteLine($"level {level}: warning: {note}; --record FILE --seed {stats.FirstBrokenPlay.Seed} replays it with the stack trace");
                broken = true;
            }
            all.Add(stats);
        }
        if (line.Get("plot") is { } plot)
        {
            CurvePlot.Write(plot, all, bands);
            Console.WriteLine($"plot: {plot}");
        }
        if (line.Get("report") is { } report)
        {
            File.WriteAllText(report, LevelReport.Markdown(all, bands, options));
            Console.WriteLine($"report: {report}");
        }
        return broken ? 1 : 0;
    }

    /// <summary>Plays one level once with the seed and writes the play as a replay file.</summary>
    private static int Record(string file, IReadOnlyList<int> levels, PlaytestOptions options)
    {
        if (levels.Count != 1) throw new UsageException("--record plays one level: give --level N");
        var play = PlaytestBot.Play(levels[0], options.Seed, options.LevelFolder);
        var replay = Replay.Record(levels[0], options.Seed, play.Moves.Select(m => m.ToString()).ToList(), levelFolder: options.LevelFolder);
        replay.Save(file);
        Console.WriteLine($"level {levels[0]}: {replay.Moves.Count} moves recorded in {file}: {replay.FinalLine}");
        if (play.FirstFailure is not { } failure) return 0;
        Console.WriteLine($"level {levels[0]}: warning: {play.RoutineFailures} routine(s) failed in the play, the first: {failure}");
        Console.Error.WriteLine(failure.Exception);
        return 1;
    }
}

/// <summary>The options the bot shares with `levels check --bot`: plays, seed, threads and the level folder.</summary>
public sealed record PlaytestOptions(int Plays, int Seed, int Threads, string LevelFolder)
{
    public string LevelFolderOrShipped => LevelFolder ?? Path.Combine(Glimmerfen.Engine.TextResources.DefaultRoot, "Levels");

    public static PlaytestOptions From(CommandLine line, int defaultPlays, string playsOption = "plays")
    {
        int plays = line.GetInt(playsOption, defaultPlays);
        if (plays < 1) throw new UsageException($"--{playsOption} needs a number of plays from 1");
        int threads = line.GetInt("threads", Environment.ProcessorCount);
        if (threads < 1) throw new UsageException("--threads needs a number of threads from 1");
        return new PlaytestOptions(plays, line.GetInt("seed", PlaytestRunner.DefaultSeed), threads, GameOptions.LevelFolder(line));
    }
}
