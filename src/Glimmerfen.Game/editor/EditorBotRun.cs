#nullable enable
using System.Diagnostics;
using System.Globalization;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The playtest bot on the level as it stands, in the background: the text is written to a folder of its own
/// under the level's number, and worker threads play it through <see cref="PlaytestBot"/>, each play a game of its
/// own with the same seed `glimmer bot` gives it, so the figures equal `glimmer bot --level N --plays P --seed S`
/// on the saved file. Progress and the result reach the editor's game only through its main-thread queue.
/// </summary>
public sealed class EditorBotRun
{
    public const int DefaultPlays = 200;

    private readonly string folder;
    private readonly int level;
    private readonly PlayResult[] results;
    private readonly int seed;
    private int next = -1;
    private int done;
    private volatile bool cancelled;
    private Exception? failure;

    public int Plays => results.Length;
    /// <summary>Plays finished so far (read on any thread).</summary>
    public int Done => Volatile.Read(ref done);
    public double Seconds { get; private set; }

    private EditorBotRun(string folder, int level, int plays, int seed)
    {
        this.folder = folder;
        this.level = level;
        this.seed = seed;
        results = new PlayResult[plays];
    }

    /// <summary>
    /// Starts <paramref name="plays"/> plays of <paramref name="levelText"/> as level <paramref name="level"/> on
    /// <paramref name="threads"/> workers. <paramref name="progress"/> (plays done) and <paramref name="finished"/>
    /// (the figures, or null with the reason) run on the thread of <paramref name="game"/>, through its queue.
    /// </summary>
    public static EditorBotRun Start(GameContext game, string levelText, int level, int plays, int seed, int threads,
        Action<int>? progress, Action<LevelStats?, string?> finished)
    {
        if (plays < 1) throw new ArgumentOutOfRangeException(nameof(plays), plays, "at least one play");
        string folder = Path.Combine(Path.GetTempPath(), "glimmer-edit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, level.ToString(CultureInfo.InvariantCulture) + ".json"), levelText);
        var run = new EditorBotRun(folder, level, plays, seed);
        run.Launch(game, Math.Clamp(threads, 1, plays), progress, finished);
        return run;
    }

    /// <summary>Stops handing out plays; the run then reports nothing.</summary>
    public void Cancel() => cancelled = true;

    private void Launch(GameContext game, int threads, Action<int>? progress, Action<LevelStats?, string?> finished)
    {
        var clock = Stopwatch.StartNew();
        int running = threads;
        void Work()
        {
            Engine.Threading.BackgroundPriority.LowerCurrentThread();
            // Each thread's plays pass their pooled objects on: far less garbage for the window's collector.
            var worker = new PlaytestWorker(folder);
            try
            {
                for (int play; !cancelled && failure == null && (play = Interlocked.Increment(ref next)) < results.Length;)
                {
                    results[play] = worker.Play(level, PlaytestRunner.PlaySeed(seed, level, play));
                    Interlocked.Increment(ref done);
                    if (progress != null) game.Post(() => progress(Done));
                }
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref failure, ex, null);
            }
            if (Interlocked.Decrement(ref running) > 0) return;
            Seconds = clock.Elapsed.TotalSeconds;
            TryDelete(folder);
            if (cancelled) return;
            var stats = failure == null ? new LevelStats(level, results) { Seconds = Seconds } : null;
            string? why = failure == null ? null : "the bot stopped: " + failure.Message;
            game.Post(() => finished(stats, why));
        }
        for (int i = 0; i < threads; i++)
            // Deep settle cascades recurse; the same roomy stack as the bot's own runner.
            new Thread(Work, 16 * 1024 * 1024) { IsBackground = true, Name = "editor-bot-" + i }.Start();
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
