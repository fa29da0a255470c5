/*
 * Checks how routines start, wait, nest, stop, fail and are reused. A routine belongs to a Host
 * component: it runs up to its first yield inside the starting call, and Scene.Step then carries
 * it on. The iterator helpers write to a list as they go, so most checks compare that list with
 * the expected order. The last two tests look into the scene's RoutineRunner itself, to see which
 * wait and routine objects it hands out again.
 */
using System.Collections;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;

namespace Glimmerfen.Engine.Tests.Routines;

public class RoutineRunnerTests
{
    private sealed class Host : Component { }

    private static (Scene scene, Host host) NewScene()
    {
        var scene = new Scene();
        return (scene, scene.CreateObject("host").AddComponent<Host>());
    }

    /// <summary>
    /// The body is lazy: nothing is logged until the runner first moves it. Pass at least two
    /// values when yielding nulls, because a lone null would become the array itself and the loop
    /// would throw.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object[] yields)
    {
        log.Add("start");
        foreach (var y in yields)
        {
            yield return y;
            log.Add("after " + (y?.GetType().Name ?? "null"));
        }
    }

    [Fact]
    public void RunsToFirstYieldAtOnceThenOncePerFrame()
    {
        var (scene, host) = NewScene();
        var log = new List<string>();
        var r = host.StartRoutine(Steps(log, null, null));
        Assert.Equal(["start"], log);
        // Each step resumes the routine past one null. The second step also runs it off its end,
        // so it stops in that same frame without needing a third.
        scene.Step(0.01f);
        Assert.Equal(2, log.Count);
        scene.Step(0.01f);
        Assert.Equal(3, log.Count);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void WaitForSecondsFollowsTimeScaleAndRealtimeDoesNot()
    {
        var (scene, host) = NewScene();
        scene.Clock.timeScale = 0.5f;
        var scaled = new List<string>();
        var real = new List<string>();
        host.StartRoutine(Steps(scaled, new WaitForSeconds(0.3f)));
        host.StartRoutine(Steps(real, new WaitForSecondsRealtime(0.3f)));
        for (int i = 0; i < 3; i++) scene.Step(0.1f); // 0.15 s game time, 0.3 s real time
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);
        // Three more steps bring game time to 0.3 s, which ends the scaled wait.
        for (int i = 0; i < 3; i++) scene.Step(0.1f);
        Assert.Equal(2, scaled.Count);
    }

    [Fact]
    public void WaitUntilNestedRoutinesAndWaitingForAnotherRoutine()
    {
        var (scene, host) = NewScene();
        bool flag = false;
        var log = new List<string>();
        // Yielding an iterator runs it as part of the same routine, whereas Watcher yields the
        // handle of a routine that runs on its own. Both must hold their caller back until the
        // inner work is over.
        IEnumerator Inner() { log.Add("inner"); yield return new WaitUntil(() => flag); log.Add("inner done"); }
        IEnumerator Outer() { yield return Inner(); log.Add("outer done"); }
        var outer = host.StartRoutine(Outer());
        IEnumerator Watcher() { yield return outer; log.Add("watcher done"); }
        host.StartRoutine(Watcher());

        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.Equal(["inner"], log);
        flag = true;
        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.Equal(["inner", "inner done", "outer done", "watcher done"], log);
    }

    [Fact]
    public void RoutinesStopWithTheirObjectAndOnRequest()
    {
        var (scene, host) = NewScene();
        var log = new List<string>();
        var a = host.StartRoutine(Steps(log, null, null, null));
        var other = scene.CreateObject("other").AddComponent<Host>();
        var b = other.StartRoutine(Steps(new List<string>(), null, null));
        // Two ways to stop: by handle, and by switching off the owner's object. Neither routine
        // may go on in the next step, and an inactive object refuses to start a new one.
        host.StopRoutine(a);
        other.gameObject.SetActive(false);
        scene.Step(0.1f);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.Equal(["start"], log);
        Assert.Throws<InvalidOperationException>(() => other.StartRoutine(Steps(log)));
    }

    [Fact]
    public void StoppingANestedRoutineRunsEveryFinallyInnermostFirst()
    {
        var (scene, host) = NewScene();
        var log = new List<string>();
        IEnumerator Level(int depth)
        {
            try
            {
                log.Add("enter " + depth);
                // The deepest level waits on a condition that is never true, so only StopRoutine
                // can end the chain and set off the finally blocks.
                if (depth < 3) yield return Level(depth + 1);
                else yield return new WaitUntil(() => false);
            }
            finally { log.Add("leave " + depth); }
        }
        var routine = host.StartRoutine(Level(1));
        scene.Step(0.1f);
        host.StopRoutine(routine);
        Assert.Equal(["enter 1", "enter 2", "enter 3", "leave 3", "leave 2", "leave 1"], log);
        Assert.False(routine.IsRunning);
        scene.Step(0.1f);
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void ThrowingRoutinesAreLoggedStoppedAndCountedWithTheFirstKept()
    {
        var (scene, host) = NewScene();
        var errors = new List<LogEntry>();
        // Log listeners hear entries from the whole process, so a marker unique to this run keeps
        // out entries that other tests write.
        string marker = "routine failure " + Guid.NewGuid().ToString("N");
        Action<LogEntry> listener = e => { if (e.Level == LogLevel.Exception && e.Message.Contains(marker)) errors.Add(e); };
        Log.AddListener(listener);
        try
        {
            IEnumerator Bad(int frames, string message)
            {
                for (int i = 0; i < frames; i++) yield return null;
                throw new InvalidOperationException(message);
            }
            // The exception is thrown in the inner body but has to end the outer routine as well,
            // and counts as one failure, not two.
            IEnumerator Nesting() { yield return Bad(2, marker + " later"); }
            Assert.Null(scene.Routines.FirstFailure);
            var r = host.StartRoutine(Bad(1, marker + "\nsecond line"));
            var nested = host.StartRoutine(Nesting());
            // Bad(1) throws in this step, so the frame number read next is the one FirstFailure
            // must hold. The nested Bad(2) throws a step later and must not replace it.
            scene.Step(0.1f);
            long frame = scene.Clock.frameCount;
            scene.Step(0.1f);
            scene.Step(0.1f);

            Assert.False(r.IsRunning);
            Assert.False(nested.IsRunning);
            Assert.Equal(2, errors.Count);
            Assert.Equal(2, scene.Routines.FailureCount);
            var first = scene.Routines.FirstFailure!;
            Assert.Equal(("host", frame, marker + "\nsecond line"), (first.OwnerName, first.Frame, first.Exception.Message));
            Assert.Contains("at ", first.Exception.StackTrace);
            // The summary line keeps just the first line of the message, while the stored
            // exception keeps both.
            Assert.Equal($"routine of 'host' failed in frame {frame}: InvalidOperationException: {marker}", first.ToString());
        }
        finally { Log.RemoveListener(listener); }
    }

    private static IEnumerator WaitThenLog(RoutineRunner runner, List<string> log, string name, float seconds)
    {
        yield return runner.WaitSeconds(seconds);
        log.Add(name);
    }

    /// <summary>A pooled wait comes back only once its routine is done with it: over, or stopped while waiting.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APooledWaitIsHandedOutAgainOnlyWhenItsRoutineIsDoneWithIt(bool stopWhileWaiting)
    {
        var (scene, host) = NewScene();
        var runner = scene.Routines;
        var log = new List<string>();
        var first = host.StartRoutine(WaitThenLog(runner, log, "first", 0.1f));
        // Starting the routine has already run it to its first yield, so its pooled wait is in
        // place without a step.
        var held = first.CurrentWait;
        Assert.NotSame(held, runner.WaitSeconds(1f));   // still waited on: a new one

        if (stopWhileWaiting) host.StopRoutine(first);
        else scene.Step(0.2f);
        Assert.Null(first.CurrentWait);
        Assert.Equal(stopWhileWaiting ? [] : ["first"], log);

        var second = host.StartRoutine(WaitThenLog(runner, log, "second", 0.5f));
        // The same object comes back with its time set anew: 0.3 s leaves the 0.5 s wait pending,
        // and 0.6 s ends it.
        Assert.Same(held, second.CurrentWait);
        Assert.Equal(0.5f, ((WaitForSeconds)second.CurrentWait!).seconds);
        scene.Step(0.3f);
        Assert.Equal(stopWhileWaiting ? [] : ["first"], log);   // the new wait runs its own time, for its own routine
        scene.Step(0.3f);
        Assert.Equal(stopWhileWaiting ? ["second"] : ["first", "second"], log);
    }

    /// <summary>
    /// Needs as many steps after the start as there are frames: with 1, the name is logged in the
    /// first step.
    /// </summary>
    private static IEnumerator FramesThenLog(List<string> log, string name, int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
        log.Add(name);
    }

    /// <summary>A routine started without a handle is reused only once it has ended and left the runner's list; one with a handle never is.</summary>
    [Fact]
    public void AHandlelessRoutineIsReusedOnlyAfterItHasEndedAndLeftTheList()
    {
        var (scene, host) = NewScene();
        var runner = scene.Routines;
        var log = new List<string>();
        var held = host.StartRoutine(FramesThenLog(log, "held", 1));
        host.RunRoutine(FramesThenLog(log, "stopped", 5));
        // RunRoutine gives no handle, so the test takes the newest entry from the end of the
        // runner's list.
        var stopped = runner.Running[^1];
        scene.Step(0.01f);
        Assert.False(held.IsRunning);

        // Stopping ends the routine but leaves it in the list until a later step removes it.
        // Handing it out before then would put one object in the list twice.
        host.StopAllRoutines();
        host.RunRoutine(FramesThenLog(log, "before the sweep", 1));
        var beforeSweep = runner.Running[^1];
        Assert.NotSame(stopped, beforeSweep);   // still in the list: not handed out yet
        Assert.NotSame(held, beforeSweep);
        scene.Step(0.01f);

        host.RunRoutine(FramesThenLog(log, "reused", 2));
        var reused = runner.Running[^1];
        // Both ended routines without a handle have left the list by now, and either may be
        // chosen. The one with a handle may not, since its holder could still ask whether it is
        // running.
        Assert.True(ReferenceEquals(reused, stopped) || ReferenceEquals(reused, beforeSweep));
        Assert.NotSame(held, reused);
        Assert.Same(host, reused.Owner);
        for (int i = 0; i < 6; i++) scene.Step(0.01f);
        Assert.Equal(["held", "before the sweep", "reused"], log);   // the stopped body never comes back
        Assert.Equal(0, runner.Count);
    }
}
