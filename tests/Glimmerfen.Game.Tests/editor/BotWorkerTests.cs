/*
 * Tests the bot worker at three levels: the text lines of BotWorkerProtocol, a working server on a
 * thread, and scripted workers that break off or send wrong lines. BotWorkerClient gets its
 * workers from a factory passed in by the test, which decides what each new connection does.
 * RunToEnd starts a run and pumps the context's posted work until the end callback arrives, since
 * the client reports only on the main thread.
 */
#nullable enable
using Glimmerfen.Engine.Routines;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Editor;
using Glimmerfen.Game.Playtest;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Editor;

/// <summary>The editor's bot worker: its line protocol, the server's side and the client's handling of a worker that fails.</summary>
public sealed class BotWorkerTests : GameTest
{
    private static readonly string LevelText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Levels", "30.json"));

    /// <summary>
    /// Returns the statistics or the reason of failure, together with the progress counts seen. The
    /// callbacks assert that they run on the calling thread, and they run only because the loop
    /// below calls RunPosted.
    /// </summary>
    private (LevelStats? Stats, string? Why, List<int> Progress) RunToEnd(BotWorkerClient runner, int plays, int seed)
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var progress = new List<int>();
        (LevelStats? Stats, string? Why)? end = null;
        runner.Start(LevelText, 30, plays, seed, threads: 3,
            done => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); progress.Add(done); },
            (stats, why) => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); end = (stats, why); });
        var until = DateTime.UtcNow.AddMinutes(2);
        while (end == null && DateTime.UtcNow < until)
        {
            Context.RunPosted();
            Thread.Sleep(2);
        }
        Assert.NotNull(end);
        return (end.Value.Stats, end.Value.Why, progress);
    }

    /// <summary>
    /// Cuts the text before the elapsed seconds, the part that differs between two otherwise equal
    /// runs.
    /// </summary>
    private static string Figures(LevelStats stats) => stats.ToString()[..stats.ToString().IndexOf(" seconds=", StringComparison.Ordinal)];

    [Fact]
    public void APlayAndARequestCrossTheProtocolUnchanged()
    {
        // The message has two lines on purpose. Only the first crosses, and the exception comes
        // back as a WorkerException whose text begins with the former type's name.
        var failure = new RoutineFailure("GameBoard", new InvalidOperationException("no tile at 3,4\nsecond line"), 812);
        var play = new PlayResult(30, 123456, true, 2, 7, 23450, [], 2, failure);
        var back = BotWorkerProtocol.ParseAnswer(BotWorkerProtocol.PlayLine(9, 17, play), 30);
        Assert.Equal(("play", 9, 17), (back.Kind, back.Id, back.Index));
        // The failure is rebuilt as a new object on the other side, so it is left out of the
        // comparison and checked by its text afterwards.
        Assert.Equal(play with { FirstFailure = null }, back.Play! with { FirstFailure = null });
        Assert.Equal("routine of 'GameBoard' failed in frame 812: WorkerException: InvalidOperationException: no tile at 3,4", back.Play!.FirstFailure!.ToString());
        var lost = new PlayResult(30, 5, false, 0, 0, 900, []);
        Assert.Equal(lost, BotWorkerProtocol.ParseAnswer(BotWorkerProtocol.PlayLine(1, 0, lost), 30).Play);

        // Line breaks, quotes and Chinese characters in the level text must survive a protocol
        // that sends one request per line.
        var request = new BotWorkerProtocol.RunRequest(4, 30, 200, 7, 14, "{\n  \"note\": \"巧克力 ring\"\n}\n");
        Assert.Equal(request, BotWorkerProtocol.ParseRequest(BotWorkerProtocol.RunLine(request), out _));
        // A cancel line is no run request: the result is null and the id comes back through the
        // out parameter.
        Assert.Null(BotWorkerProtocol.ParseRequest(BotWorkerProtocol.CancelLine(4), out int cancel));
        Assert.Equal(4, cancel);
    }

    /// <summary>
    /// Most cases spoil one thing in "play 1 0 5 1 2 3 400 0": the last field is missing, the win
    /// flag is 2, the next field is 4, or a number is a word. A closing 1 with nothing after it and
    /// a closing 0 with failure fields after it are refused as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("play 1 0 5 1 2 3 400")]
    [InlineData("play 1 0 5 2 2 3 400 0")]
    [InlineData("play 1 0 5 1 4 3 400 0")]
    [InlineData("play 1 0 five 1 2 3 400 0")]
    [InlineData("play 1 0 5 1 2 3 400 1")]
    [InlineData("play 1 0 5 1 2 3 400 0 12 R2I= R2I=")]
    [InlineData("error 1 not-base64!")]
    [InlineData("done")]
    public void ALineOutsideTheProtocolIsRefusedAndNamed(string line)
    {
        var e = Assert.Throws<FormatException>(() => BotWorkerProtocol.ParseAnswer(line, 30));
        Assert.Equal($"malformed line '{line}'", e.Message);
    }

    [Fact]
    public void TheWorkersFiguresEqualTheBotsAndACancelledRunReportsNothing()
    {
        var worker = new ThreadWorker();
        using (var runner = new BotWorkerClient(Context, () => worker))
        {
            // A run replaced at once: its lines are dropped, only the second run reports.
            bool firstReported = false;
            // Starting the second run replaces this one. Progress and end both raise the flag, so
            // any line that slips through from the old run is noticed.
            var first = runner.Start(LevelText, 30, 40, 3, 2, _ => firstReported = true, (_, _) => firstReported = true);
            var (stats, why, progress) = RunToEnd(runner, plays: 12, seed: 7);
            Assert.Null(why);
            Assert.False(firstReported);
            Assert.Equal(12, progress.Max());
            Assert.True(runner.Ready);

            // PlaytestRunner reads levels from a folder, so the same text is written there. With
            // equal plays, seed and threads, both ways must give the same figures.
            File.WriteAllText(Path.Combine(folder, "30.json"), LevelText);
            Assert.Equal(Figures(PlaytestRunner.Run(30, 12, 7, 3, folder)), Figures(stats!));
        }
        // Closing the runner closes the worker's input: the server returns.
        Assert.Equal(0, worker.Code);
    }

    /// <summary>
    /// One folder per test, as the class is created anew each time; Dispose deletes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("glimmer-worker-test").FullName;

    public override void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// The scripts run against a request for 2 plays. {id} becomes the run's id, which is 1 in the
    /// expected texts, and a script that runs out ends as exit code 134. Lines out of place are a
    /// play index sent twice, index 9 when only 0 and 1 exist, and a done after 1 of 2 plays.
    /// </summary>
    public static TheoryData<string[], string> BrokenWorkers() => new()
    {
        { ["play {id} 0 5 1 2 3 400 0"], "the bot worker stopped (exit code 134)" },
        { [], "the bot worker stopped (exit code 134)" },
        { ["play {id} 0 5 1 2 3 400 0", "play {id} 0 5 1 2 3 400 0"], "the bot worker sent a line out of place 'play 1 0 5 1 2 3 400 0'" },
        { ["play {id} 9 5 1 2 3 400 0"], "the bot worker sent a line out of place 'play 1 9 5 1 2 3 400 0'" },
        { ["play {id} 0 5 1 2 3 400 0", "done {id}"], "the bot worker sent a line out of place 'done 1' after 1 of 2 plays" },
        { ["play {id} 0 5 1 2 3 four 0"], "the bot worker sent a malformed line 'play 1 0 5 1 2 3 four 0'" },
        { ["error {id} " + Convert.ToBase64String("the bot stopped: disk full"u8)], "the bot stopped: disk full" },
    };

    [Theory]
    [MemberData(nameof(BrokenWorkers))]
    public void AWorkerThatFailsEndsTheRunWithOneLineAndTheNextRunStartsANewOne(string[] script, string expected)
    {
        var workers = new List<IBotWorkerConnection>();
        using var runner = new BotWorkerClient(Context, () =>
        {
            // The first worker follows the script and later ones are real, so the second run can
            // succeed.
            IBotWorkerConnection next = workers.Count == 0 ? new ScriptedWorker(script) : new ThreadWorker();
            workers.Add(next);
            return next;
        });
        var (stats, why, _) = RunToEnd(runner, plays: 2, seed: 7);
        Assert.Null(stats);
        Assert.Equal(expected, why);
        // Only the messages with "sent a" are about a worker that broke the protocol while still
        // running, and that one is killed. One that stopped or reported its own error is not.
        Assert.Equal(expected.Contains("sent a"), ((ScriptedWorker)workers[0]).Killed);

        // The worker is done with; the next run starts another and plays.
        var again = RunToEnd(runner, plays: 2, seed: 7);
        Assert.Null(again.Why);
        Assert.Equal(2, again.Stats!.Plays);
        Assert.Equal(2, workers.Count);
    }

    [Fact]
    public void AWorkerThatDoesNotStartSaysSoAndTheNextRunTriesAgain()
    {
        int tries = 0;
        using var runner = new BotWorkerClient(Context, () =>
        {
            tries++;
            // Two tries fail and the third works. One run reports the failure and the next
            // succeeds, yet three tries are counted, so the failed tries outnumber the failed runs
            // by one.
            if (tries < 3) throw new InvalidOperationException("the bot worker did not start (glimmer: no such file)");
            return new ThreadWorker();
        });
        Assert.Equal((null, "the bot worker did not start (glimmer: no such file)"), (RunToEnd(runner, 2, 7) is var r ? (r.Stats, r.Why) : default));
        Assert.Null(RunToEnd(runner, 2, 7).Why);
        Assert.Equal(3, tries);
    }
}
