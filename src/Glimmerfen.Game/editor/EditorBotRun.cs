#nullable enable
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.Game.Editor;

/// <summary>A run of the bot for the editor, in this process or in the worker process: it can be stopped and says how far it got.</summary>
public interface IEditorBotRun
{
    /// <summary>Plays finished so far (read on any thread).</summary>
    int Done { get; }

    /// <summary>Stops the run; it then reports nothing.</summary>
    void Cancel();
}

/// <summary>Starts the editor's bot runs. <c>progress</c> (plays done) and <c>finished</c> (the figures, or null with the reason) run on the game's thread.</summary>
public interface IEditorBotRunner : IDisposable
{
    IEditorBotRun Start(string levelText, int level, int plays, int seed, int threads, Action<int>? progress, Action<LevelStats?, string?> finished);
}

/// <summary>
/// The playtest bot on the level as it stands, on worker threads of this process (<see cref="BotPlayLoop"/>).
/// Progress and the result reach the editor's game only through its main-thread queue. The window uses the worker
/// process instead (<see cref="BotWorkerClient"/>): the plays' garbage collections would pause its frames.
/// </summary>
public sealed class EditorBotRun : IEditorBotRun
{
    public const int DefaultPlays = 200;

    private BotPlayLoop loop = null!;

    public int Plays => loop.Plays;
    public int Done => loop.Done;
    public double Seconds => loop.Seconds;

    private EditorBotRun()
    {
    }

    /// <summary>
    /// Starts <paramref name="plays"/> plays of <paramref name="levelText"/> as level <paramref name="level"/> on
    /// <paramref name="threads"/> workers. <paramref name="progress"/> (plays done) and <paramref name="finished"/>
    /// (the figures, or null with the reason) run on the thread of <paramref name="game"/>, through its queue.
    /// </summary>
    public static EditorBotRun Start(GameContext game, string levelText, int level, int plays, int seed, int threads,
        Action<int>? progress, Action<LevelStats?, string?> finished)
    {
        var run = new EditorBotRun();
        run.loop = BotPlayLoop.Start(levelText, level, plays, seed, threads,
            progress == null ? null : (_, _) => game.Post(() => progress(run.Done)),
            (loop, failure) =>
            {
                if (loop.Cancelled) return;
                var stats = failure == null ? new LevelStats(level, loop.Results) { Seconds = loop.Seconds } : null;
                string? why = failure == null ? null : "the bot stopped: " + failure.Message;
                game.Post(() => finished(stats, why));
            });
        return run;
    }

    public void Cancel() => loop.Cancel();

    /// <summary>Runs the bot in this process, for tests and tools that need no worker process.</summary>
    public sealed class Runner(GameContext game) : IEditorBotRunner
    {
        public IEditorBotRun Start(string levelText, int level, int plays, int seed, int threads, Action<int>? progress, Action<LevelStats?, string?> finished) =>
            EditorBotRun.Start(game, levelText, level, plays, seed, threads, progress, finished);

        public void Dispose()
        {
        }
    }
}
