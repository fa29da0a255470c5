/*
 * Checks that work handed to the dispatcher waits for a frame, runs on the thread that steps the
 * game, keeps its queue order and goes on after an entry that throws. A test enters a fresh
 * ServicesHarness, takes the dispatcher instance of that game, queues work and then calls Frame,
 * which drains the queue.
 */
#nullable enable
using System.Collections;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework.Services;

public sealed class MainThreadDispatcherTests
{
    [Fact]
    public void WorkFromABackgroundThreadRunsOnTheMainThreadInTheNextFrameAfterEarlierWork()
    {
        using var game = new ServicesHarness();
        var dispatcher = MainThreadDispatcher.Instance!;
        int mainThread = Environment.CurrentManagedThreadId;
        var order = new List<int>();
        var threads = new HashSet<int>();
        void Record(int i) { order.Add(i); threads.Add(Environment.CurrentManagedThreadId); }

        dispatcher.Enqueue(() => Record(0));
        // The loop variable is copied to n because the queued closures run only later, in Frame;
        // capturing i itself would make them all record 201.
        var worker = new Thread(() => { for (int i = 1; i <= 200; i++) { int n = i; dispatcher.Enqueue(() => Record(n)); } });
        worker.Start();
        worker.Join();
        Assert.Empty(order);

        game.Frame();

        Assert.Equal(Enumerable.Range(0, 201), order);
        Assert.Equal([mainThread], threads);
    }

    [Fact]
    public void WorkQueuedDuringADrainRunsInTheSameDrainAndARoutineRunsToItsFirstWait()
    {
        using var game = new ServicesHarness();
        var dispatcher = MainThreadDispatcher.Instance!;
        var seen = new List<string>();
        IEnumerator Steps()
        {
            seen.Add("routine start");
            yield return null;
            seen.Add("routine next frame");
        }

        // "inner" is queued while "outer" runs, so it lands behind the routine already waiting,
        // yet still runs in this Frame. The routine stops at its first yield, which leaves its
        // second entry for the next Frame.
        dispatcher.Enqueue(() => { seen.Add("outer"); dispatcher.Enqueue(() => seen.Add("inner")); });
        dispatcher.Enqueue(Steps());
        game.Frame();
        Assert.Equal(["outer", "routine start", "inner"], seen);

        game.Frame();
        Assert.Equal("routine next frame", seen[^1]);
    }

    [Fact]
    public void AFailingEntryDoesNotStopTheOthers()
    {
        using var game = new ServicesHarness();
        var dispatcher = MainThreadDispatcher.Instance!;
        bool later = false;
        using var log = new LogCapture("boom");

        dispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        dispatcher.Enqueue(() => later = true);
        game.Frame();

        Assert.True(later);
        Assert.NotEmpty(log.Entries);
    }
}
