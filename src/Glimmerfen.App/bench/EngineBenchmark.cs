using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Glimmerfen.App.Cli;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.App.Bench;

/// <summary>
/// How fast the real board engine runs headless on the fast clock: settled moves per second on one core
/// (a 9 × 9 board of five colours that never ends, random accepted swaps through the pointer path), and the
/// wall time of the playtest bot's 1000 plays of a level on 8 threads: in a warm bot worker process (as the editor
/// runs them) and in a `glimmer bot` process started for them (as the command runs them, compiling as it goes).
/// </summary>
public static class EngineBenchmark
{
    public const int BotLevel = 20;
    private const int BotThreads = 8;

    public static IEnumerable<string> Run(bool quick)
    {
        double movesPerSecond = SettledMoves(warmupSeconds: quick ? 0.1 : 2, seconds: quick ? 0.2 : 4);
        yield return Figure("engine.settled_moves_per_second_per_core", movesPerSecond, "0", "moves/s");
        int plays = quick ? 16 : 1000;
        yield return Figure("engine.bot_1000_plays_8_threads", WarmBotPlays(plays), "0.00", "s");
        yield return Figure("engine.bot_1000_plays_cold_s", BotPlays(plays), "0.0", "s");
        yield return Figure("engine.bot_kb_per_play", BotKilobytesPerPlay(quick ? 16 : 200, quick ? 4 : 50), "0", "KB");
    }

    private static string Figure(string name, double value, string format, string unit) =>
        $"{name}: {value.ToString(format, CultureInfo.InvariantCulture)} {unit}";

    private static double SettledMoves(double warmupSeconds, double seconds)
    {
        var folder = Directory.CreateTempSubdirectory("glimmer-bench-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "1.json"), EndlessLevel());
            using var _ = GameContext.Enter(new GameContext(11));
            GameResources.UseLevelFolder(folder);
            var game = HeadlessGame.Start(1, 11, fastClock: true);
            game.RunUntilIdle();
            var random = new Random(5);
            // Moves by the clock first, so the measured ones run on fully compiled code rather than during tier-up.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < warmupSeconds) PlayRandomMove(game, random);
            int moves = 0;
            clock.Restart();
            while (clock.Elapsed.TotalSeconds < seconds)
                for (int i = 0; i < 50; i++) moves += PlayRandomMove(game, random) ? 1 : 0;
            return moves / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>One accepted swap, dragged through the pointer, and the wait until the board has settled.</summary>
    private static bool PlayRandomMove(HeadlessGame game, Random random)
    {
        var swaps = game.Board.possibleSwaps;
        if (swaps.Count == 0)
        {
            game.RunFor(1f);
            return false;
        }
        var swap = swaps[random.Next(swaps.Count)];
        var a = swap.tileA.GetComponent<Tile>();
        var b = swap.tileB.GetComponent<Tile>();
        game.Swap(a.x, a.y, b.x - a.x, b.y - a.y);
        game.RunUntilIdle();
        return true;
    }

    /// <summary>
    /// The wall time of the plays in a bot worker process that is warm (it played its warm-up and said so), from the
    /// request to the last play's answer: the bot's throughput once compiled, with the bot's runtime settings.
    /// </summary>
    private static double WarmBotPlays(int plays)
    {
        using var scope = GameContext.Enter(new GameContext(1));
        // No window to give way to: the worker plays at the bench's own priority.
        using var worker = BotWorkerCommand.Client(GameContext.Current, behindTheWindow: false);
        worker.WaitUntilReady(TimeSpan.FromMinutes(1));
        string text = File.ReadAllText(Path.Combine(Glimmerfen.Engine.TextResources.DefaultRoot, "Levels", BotLevel.ToString(CultureInfo.InvariantCulture) + ".json"));
        string failure = null;
        bool ended = false;
        var clock = Stopwatch.StartNew();
        worker.Start(text, BotLevel, plays, PlaytestRunner.DefaultSeed, BotThreads, null, (stats, why) =>
        {
            failure = stats == null ? why ?? "no figures" : null;
            ended = true;
        });
        while (!ended)
        {
            GameContext.Current.RunPosted();
            Thread.Sleep(1);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        return failure == null ? seconds : throw new InvalidOperationException("bench: the bot worker failed: " + failure);
    }

    /// <summary>
    /// The wall time of the plays as `glimmer bot` prints it (its `seconds=` field, start-up excluded), run as the tool
    /// runs: a process of this executable with the bot's runtime settings.
    /// </summary>
    private static double BotPlays(int plays)
    {
        var info = BotProcess.Self(["bot", "--level", BotLevel.ToString(CultureInfo.InvariantCulture),
            "--plays", plays.ToString(CultureInfo.InvariantCulture), "--threads", BotThreads.ToString(CultureInfo.InvariantCulture)]).WithSettings();
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        using var bot = Process.Start(info) ?? throw new InvalidOperationException("bench: glimmer bot did not start");
        var error = bot.StandardError.ReadToEndAsync();
        string output = bot.StandardOutput.ReadToEnd();
        bot.WaitForExit();
        return BotSeconds(output) ?? throw new InvalidOperationException(
            $"bench: glimmer bot exited with {bot.ExitCode} and no seconds= line: {error.Result.Trim()}");
    }

    /// <summary>The `seconds=` field of the bot's level line, or null without one.</summary>
    public static double? BotSeconds(string output)
    {
        var match = Regex.Match(output, @"^level \d+: .* seconds=(\d+(?:\.\d+)?)$", RegexOptions.Multiline);
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// What one bot play of the level allocates on its thread, setup included, averaged over the plays after a warm-up
    /// play, on one worker as the runner's threads play (<see cref="PlaytestWorker"/>).
    /// </summary>
    private static double BotKilobytesPerPlay(int warmup, int plays)
    {
        // Plays on the runner's threads first, so the measured plays run in fully optimised code (code not yet tiered
        // up allocates what the optimiser keeps on the stack).
        PlaytestRunner.Run(BotLevel, warmup, PlaytestRunner.DefaultSeed, BotThreads);
        var worker = new PlaytestWorker();
        worker.Play(BotLevel, PlaytestRunner.PlaySeed(PlaytestRunner.DefaultSeed, BotLevel, 0));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int play = 1; play <= plays; play++)
            worker.Play(BotLevel, PlaytestRunner.PlaySeed(PlaytestRunner.DefaultSeed, BotLevel, play));
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 1024.0 / plays;
    }

    /// <summary>A full 9 × 9 board of random candies in five colours whose goal and limit are never reached.</summary>
    private static string EndlessLevel()
    {
        var cell = "{ \"$type\": \"Glimmerfen.Game.Common.CandyTile\", \"type\": \"RandomCandy\" }";
        return $$"""
        {
          "id": 1, "width": 9, "height": 9,
          "tiles": [ {{string.Join(", ", Enumerable.Repeat(cell, 81))}} ],
          "limitType": "Moves", "limit": 1000000000,
          "goals": [ { "$type": "Glimmerfen.Game.Common.ReachScoreGoal", "score": 2000000000 } ],
          "availableColors": [ "Blue", "Green", "Orange", "Purple", "Red" ],
          "score1": 1, "score2": 2, "score3": 3,
          "awardSpecialCandies": false, "awardedSpecialCandyType": "Striped", "collectableChance": 0,
          "availableBoosters": { "Lollipop": false, "Bomb": false, "Switch": false, "ColorBomb": false }
        }
        """;
    }
}
