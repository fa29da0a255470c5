#nullable enable
using System.Diagnostics;
using System.Globalization;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The bot's plays of a level text on worker threads, shared by the editor's in-process run and the bot worker
/// process: the text is written to a folder of its own under the level's number, and each play is a game of its own
/// with the seed `glimmer bot` gives it, so the figures equal `glimmer bot --level N --plays P --seed S` on the saved
/// file. Both callbacks run on a worker thread; <c>ended</c> runs once, after the last worker stopped.
/// </summary>
public sealed class BotPlayLoop
{
    private readonly string folder;
    private readonly int level;
    private readonly int seed;
    private readonly PlayResult[] results;
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int next = -1;
    private int done;
    private volatile bool cancelled;
    private Exception? failure;

    public int Plays => results.Length;
    /// <summary>Plays finished so far (read on any thread).</summary>
    public int Done => Volatile.Read(ref done);
    public bool Cancelled => cancelled;
    public double Seconds { get; private set; }
    /// <summary>Every play by its number, complete once <c>ended</c> ran without a failure.</summary>
    public IReadOnlyList<PlayResult> Results => results;

    private BotPlayLoop(string folder, int level, int plays, int seed)
    {
        this.folder = folder;
        this.level = level;
        this.seed = seed;
        results = new PlayResult[plays];
    }

    /// <param name="played">The play's number and result, as each play ends.</param>
    /// <param name="ended">The loop, with the failure that stopped it or null; not called for a cancelled loop's figures to count.</param>
    public static BotPlayLoop Start(string levelText, int level, int plays, int seed, int threads,
        Action<int, PlayResult>? played, Action<BotPlayLoop, Exception?> ended)
    {
        if (plays < 1) throw new ArgumentOutOfRangeException(nameof(plays), plays, "at least one play");
        string folder = Path.Combine(Path.GetTempPath(), "glimmer-edit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, level.ToString(CultureInfo.InvariantCulture) + ".json"), levelText);
        var loop = new BotPlayLoop(folder, level, plays, seed);
        loop.Launch(Math.Clamp(threads, 1, plays), played, ended);
        return loop;
    }

    /// <summary>Stops handing out plays; the plays under way finish.</summary>
    public void Cancel() => cancelled = true;

    /// <summary>Waits until every worker stopped.</summary>
    public void Wait() => stopped.Task.Wait();

    private void Launch(int threads, Action<int, PlayResult>? played, Action<BotPlayLoop, Exception?> ended)
    {
        var clock = Stopwatch.StartNew();
        int running = threads;
        void Work()
        {
            Engine.Threading.BackgroundPriority.LowerCurrentThread();
            // Each thread's plays pass their pooled objects on: far less garbage to collect.
            var worker = new PlaytestWorker(folder);
            try
            {
                for (int play; !cancelled && failure == null && (play = Interlocked.Increment(ref next)) < results.Length;)
                {
                    var result = worker.Play(level, PlaytestRunner.PlaySeed(seed, level, play));
                    results[play] = result;
                    Interlocked.Increment(ref done);
                    played?.Invoke(play, result);
                }
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref failure, ex, null);
            }
            if (Interlocked.Decrement(ref running) > 0) return;
            Seconds = clock.Elapsed.TotalSeconds;
            TryDelete(folder);
            try
            {
                ended(this, failure);
            }
            finally
            {
                stopped.SetResult();
            }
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
