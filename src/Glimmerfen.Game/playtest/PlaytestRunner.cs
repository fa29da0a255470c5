using System.Diagnostics;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Playtest;

/// <summary>
/// Runs many bot plays of a level on several threads. Every play builds its own game (a game context of its
/// own, entered on its worker thread; only the idle pooled objects and the chooser's buffers pass from one game to the
/// next on a thread, see <see cref="PlaytestWorker"/>) and draws from a seed of its own, made from the run's seed, the level and the
/// play's number, so the results are the same whatever the number of threads.
/// </summary>
public static class PlaytestRunner
{
    public const int DefaultSeed = 1;

    /// <param name="levelFolder">A designer's level folder, or null for the shipped levels.</param>
    public static LevelStats Run(int level, int plays, int seed = DefaultSeed, int threads = 1, string levelFolder = null) =>
        RunAll([level], plays, seed, threads, levelFolder)[0];

    /// <summary>Plays every level of the list; the plays of all levels share the threads.</summary>
    public static IReadOnlyList<LevelStats> RunAll(IReadOnlyList<int> levels, int plays, int seed = DefaultSeed, int threads = 1, string levelFolder = null)
    {
        var results = PlayAll(levels, plays, seed, threads, levelFolder, out var seconds);
        var stats = new List<LevelStats>(levels.Count);
        for (int l = 0; l < levels.Count; l++)
            stats.Add(new LevelStats(levels[l], results[l]) { Seconds = seconds[l] });
        return stats;
    }

    /// <summary>Every play's result, by level then by play; <paramref name="seconds"/> is the wall time of each level's plays.</summary>
    public static PlayResult[][] PlayAll(IReadOnlyList<int> levels, int plays, int seed, int threads, string levelFolder, out double[] seconds)
    {
        if (plays < 1) throw new ArgumentOutOfRangeException(nameof(plays), plays, "at least one play");
        var results = new PlayResult[levels.Count][];
        for (int l = 0; l < levels.Count; l++) results[l] = new PlayResult[plays];
        var firstStart = new long[levels.Count];
        var lastEnd = new long[levels.Count];
        Array.Fill(firstStart, long.MaxValue);
        int total = levels.Count * plays;
        int next = -1;
        Exception failure = null;
        var clock = Stopwatch.StartNew();

        void Work()
        {
            var worker = new PlaytestWorker(levelFolder);
            try
            {
                for (int job; (job = Interlocked.Increment(ref next)) < total && failure == null;)
                {
                    int l = job / plays, play = job % plays;
                    long start = clock.ElapsedTicks;
                    results[l][play] = worker.Play(levels[l], PlaySeed(seed, levels[l], play));
                    long end = clock.ElapsedTicks;
                    InterlockedMin(ref firstStart[l], start);
                    InterlockedMax(ref lastEnd[l], end);
                }
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref failure, ex, null);
            }
        }

        int count = Math.Clamp(threads, 1, total);
        var workers = new Thread[count];
        for (int i = 0; i < count; i++)
        {
            // Deep settle cascades recurse; a roomy stack keeps the workers as safe as the main thread.
            workers[i] = new Thread(Work, 16 * 1024 * 1024) { IsBackground = true, Name = "playtest-" + i };
            workers[i].Start();
        }
        foreach (var w in workers) w.Join();
        // A level the game refuses keeps its own message; anything else names the bot.
        if (failure is Common.LevelFileException or FileNotFoundException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        if (failure != null) throw new InvalidOperationException("a bot play failed: " + failure.Message, failure);
        seconds = new double[levels.Count];
        for (int l = 0; l < levels.Count; l++) seconds[l] = (lastEnd[l] - firstStart[l]) / (double)Stopwatch.Frequency;
        return results;
    }

    /// <summary>The seed of one play: mixed from the run's seed, the level and the play's number.</summary>
    public static int PlaySeed(int seed, int level, int play)
    {
        ulong h = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)level * 0xC2B2AE3D27D4EB4FUL ^ (ulong)(uint)play * 0x165667B19E3779F9UL;
        h ^= h >> 31;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 29;
        return (int)(h & 0x7FFFFFFF);
    }

    private static void InterlockedMin(ref long target, long value)
    {
        for (long seen = Volatile.Read(ref target); value < seen;)
        {
            long was = Interlocked.CompareExchange(ref target, value, seen);
            if (was == seen) return;
            seen = was;
        }
    }

    private static void InterlockedMax(ref long target, long value)
    {
        for (long seen = Volatile.Read(ref target); value > seen;)
        {
            long was = Interlocked.CompareExchange(ref target, value, seen);
            if (was == seen) return;
            seen = was;
        }
    }
}
