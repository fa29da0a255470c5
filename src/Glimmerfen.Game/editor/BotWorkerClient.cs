#nullable enable
using System.Diagnostics;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Playtest;
using static Glimmerfen.Game.Editor.BotWorkerProtocol;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The editor's bot in a worker process, so the plays' garbage collections never pause the window. The worker is
/// started at once (its start-up and compilation are paid before the first run), fed each run as a line, and a
/// reader thread turns its answers into progress and figures posted to the game's thread. A worker that did not
/// start, died or sent a line outside the protocol ends the run with one line saying so; the next run starts a new one.
/// </summary>
public sealed class BotWorkerClient : IEditorBotRunner
{
    private readonly GameContext game;
    private readonly Func<IBotWorkerConnection> connect;
    private readonly object gate = new();
    private IBotWorkerConnection? worker;
    private string? startFailure;
    private Run? current;
    private int nextId;
    private volatile bool ready;
    private bool disposed;

    /// <param name="connect">Starts a worker; throws <see cref="InvalidOperationException"/> with the reason when it cannot.</param>
    public BotWorkerClient(GameContext game, Func<IBotWorkerConnection> connect)
    {
        this.game = game;
        this.connect = connect;
        lock (gate) Connect();
    }

    /// <summary>The worker said it is warm and waits for runs.</summary>
    public bool Ready => ready;

    /// <summary>Waits until the worker is <see cref="Ready"/> or <paramref name="limit"/> has passed; whether it is.</summary>
    public bool WaitUntilReady(TimeSpan limit)
    {
        var waited = Stopwatch.StartNew();
        while (!ready && waited.Elapsed < limit) Thread.Sleep(5);
        return ready;
    }

    /// <summary>The worker's process, while one runs (for its processor time).</summary>
    public Process? WorkerProcess => (worker as BotWorkerProcess)?.Process;

    public IEditorBotRun Start(string levelText, int level, int plays, int seed, int threads, Action<int>? progress, Action<LevelStats?, string?> finished)
    {
        if (plays < 1) throw new ArgumentOutOfRangeException(nameof(plays), plays, "at least one play");
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            current?.Cancel();
            var run = new Run(this, ++nextId, level, plays, progress, finished);
            current = run;
            var connection = worker ?? Connect();
            if (connection == null)
            {
                run.End(null, startFailure!);
                return run;
            }
            if (!Send(connection, RunLine(new RunRequest(run.Id, level, plays, seed, threads, levelText))))
                run.End(null, "the bot worker stopped: its input closed");
            return run;
        }
    }

    /// <summary>Ends the worker: its input closes, it stops its plays and exits.</summary>
    public void Dispose()
    {
        IBotWorkerConnection? last;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            current?.Cancel();
            current = null;
            last = worker;
            worker = null;
        }
        last?.Dispose();
    }

    private IBotWorkerConnection? Connect()
    {
        ready = false;
        try
        {
            worker = connect();
            startFailure = null;
        }
        catch (InvalidOperationException e)
        {
            startFailure = e.Message;
            return null;
        }
        var connection = worker;
        new Thread(() => Read(connection)) { IsBackground = true, Name = "editor-bot-reader" }.Start();
        return connection;
    }

    private static bool Send(IBotWorkerConnection connection, string line)
    {
        try
        {
            connection.Input.Write(line);
            connection.Input.Write('\n');
            connection.Input.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>The reader thread of one worker: its answers until its output ends or breaks the protocol.</summary>
    private void Read(IBotWorkerConnection connection)
    {
        string? why = null;
        try
        {
            for (string? line; why == null && (line = connection.Output.ReadLine()) != null;)
            {
                Run? run;
                lock (gate) run = current;
                try
                {
                    var answer = ParseAnswer(line, run?.Level ?? 0);
                    if (answer.Kind == BotWorkerProtocol.Ready) ready = true;
                    // Lines of a cancelled or replaced run are dropped.
                    else if (run != null && answer.Id == run.Id) run.Take(answer, line);
                }
                catch (FormatException e)
                {
                    why = "the bot worker sent a " + e.Message;
                    connection.Kill();
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
        Run? cut;
        lock (gate)
        {
            if (worker != connection) return;
            // This worker is done with: the next run starts a new one.
            worker = null;
            ready = false;
            cut = current;
        }
        cut?.End(null, why ?? "the bot worker stopped (" + connection.EndReason() + ")");
        connection.Dispose();
    }

    /// <summary>One run in the worker: its plays as they arrive, reported to the game's thread.</summary>
    private sealed class Run(BotWorkerClient client, int id, int level, int plays, Action<int>? progress, Action<LevelStats?, string?> finished) : IEditorBotRun
    {
        private readonly PlayResult?[] results = new PlayResult?[plays];
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private int done;
        private int progressPosted;
        private int ended;
        private volatile bool cancelled;
        private Action? postProgress;

        public int Id => id;
        public int Level => level;
        public int Done => Volatile.Read(ref done);

        public void Cancel()
        {
            if (cancelled) return;
            cancelled = true;
            Interlocked.Exchange(ref ended, 1);
            lock (client.gate)
            {
                if (client.current == this) client.current = null;
                if (client.worker is { } w) Send(w, CancelLine(id));
            }
        }

        /// <summary>A line of this run, on the reader thread; one out of place is refused like a malformed one.</summary>
        public void Take(Answer answer, string line)
        {
            switch (answer.Kind)
            {
                case "play":
                    if (answer.Index < 0 || answer.Index >= results.Length || results[answer.Index] != null)
                        throw new FormatException("line out of place '" + line + "'");
                    results[answer.Index] = answer.Play;
                    Interlocked.Increment(ref done);
                    // One posted report at a time, whatever the pace of the plays: the window's queue stays short.
                    if (progress != null && Interlocked.Exchange(ref progressPosted, 1) == 0)
                        client.game.Post(postProgress ??= () =>
                        {
                            Volatile.Write(ref progressPosted, 0);
                            progress(Done);
                        });
                    break;
                case "done":
                    if (Done != results.Length) throw new FormatException("line out of place '" + line + "' after " + Done + " of " + results.Length + " plays");
                    End(new LevelStats(level, results!) { Seconds = clock.Elapsed.TotalSeconds }, null);
                    break;
                case "error":
                    End(null, answer.Message);
                    break;
            }
        }

        /// <summary>Reports the figures or the reason once, unless the run was cancelled.</summary>
        public void End(LevelStats? stats, string? why)
        {
            if (Interlocked.Exchange(ref ended, 1) != 0) return;
            lock (client.gate)
                if (client.current == this) client.current = null;
            client.game.Post(() =>
            {
                if (progress != null && stats != null) progress(Done);
                finished(stats, why);
            });
        }
    }
}
