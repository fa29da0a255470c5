/*
 * Drives delayed callbacks frame by frame and checks when they fire, in what order, and when their
 * timers leave the manager's list. Each test calls Fresh, which makes a new DelayManager the
 * shared instance, then schedules through CommonUtils.DelayExecute or directly through Create and
 * Start. Step moves the clock and hands it to Update, so no time passes unless a test asks for it.
 * The last test leaves the updating to a DelayManagerDriver inside a scene instead.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Timer = Glimmerfen.Game.Framework.Timer;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Framework;

// Every test puts a fresh manager (clock at 0) in its game first.
public sealed class DelayExecuteTests : GameTest
{
    private readonly FrameClock clock = new();
    private DelayManager delays;

    /// <summary>
    /// The static instance and the field must be the same object: DelayExecute reaches its manager
    /// without being given one, while the tests step and inspect the field.
    /// </summary>
    private void Fresh() => DelayManager.Instance = delays = new DelayManager();

    private void Step(float seconds)
    {
        // The clock moves first, so that Update already sees the time at the end of this step.
        clock.Advance(seconds);
        delays.Update(clock);
    }

    /// <summary>
    /// NaN belongs here because every ordered comparison with it is false: a plain "delay &lt;= 0"
    /// test would let it through to a timer that could never come due.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ANonPositiveDelayRunsAtOnceAndGivesNoTimer(float delay)
    {
        Fresh();
        int runs = 0;

        var timer = CommonUtils.DelayExecute(delay, () => runs++);

        Assert.Null(timer);
        Assert.Equal(1, runs);
        Assert.Empty(delays.timerList);
    }

    [Fact]
    public void TheCallbackFiresOnceTheDelayHasPassedAndTheTimerLeaves()
    {
        Fresh();
        int runs = 0;
        var timer = CommonUtils.DelayExecute(1f, () => runs++);

        // Quarters are exact in binary floating point, so three steps give 0.75 and the fourth
        // lands on exactly 1, with no rounding to blur the moment of firing.
        Step(0.25f);
        Step(0.25f);
        Step(0.25f);
        Assert.Equal(0, runs);
        Assert.Contains(timer, delays.timerList);

        Step(0.25f);
        Assert.Equal(1, runs);
        Assert.True(timer.IsDestory);
        Assert.Empty(delays.timerList);

        Step(0.25f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void TheGameClockIsPausedByTheTimeScaleButRealTimeIsNot()
    {
        Fresh();
        var fired = new List<string>();
        CommonUtils.DelayExecute(0.5f, () => fired.Add("game"));
        CommonUtils.DelayExecute(0.5f, () => fired.Add("real"), ignoreTimeScale: true);
        clock.timeScale = 0f;

        // Two steps make 0.6 s of real time, past the 0.5 s delay, while the game clock stands
        // still. The game timer therefore needs another 0.6 s after the scale returns to 1.
        Step(0.3f);
        Step(0.3f);
        Assert.Equal(["real"], fired);

        clock.timeScale = 1f;
        Step(0.3f);
        Step(0.3f);
        Assert.Equal(["real", "game"], fired);
    }

    [Fact]
    public void DueTimersFireInCreationOrderWithinOneFrame()
    {
        Fresh();
        var fired = new List<int>();
        CommonUtils.DelayExecute(0.3f, () => fired.Add(1));
        CommonUtils.DelayExecute(0.1f, () => fired.Add(2));
        CommonUtils.DelayExecute(0.2f, () => fired.Add(3));

        // One step makes all three due. Sorted by due time they would fire as 2, 3, 1, so the
        // expected 1, 2, 3 can only come from creation order.
        Step(0.3f);

        Assert.Equal([1, 2, 3], fired);
        Assert.Empty(delays.timerList);
    }

    [Fact]
    public void ATimerThatIsNotReleasedFiresOnceAndStays()
    {
        Fresh();
        int runs = 0;
        // Unlike DelayExecute, Create neither starts the timer nor has it removed after firing. It
        // stays listed with its time at NotRunning, which is why the second step does not fire it
        // again.
        var timer = delays.Create(() => runs++);
        timer.Start(0.1f);

        Step(0.2f);
        Step(0.2f);

        Assert.Equal(1, runs);
        Assert.Equal([timer], delays.timerList);
        Assert.Equal(Timer.NotRunning, timer.time);
    }

    [Fact]
    public void DestroyRemovesWithoutRunningAndDestoryRunsAtOnce()
    {
        Fresh();
        int removed = 0, finished = 0;
        var dropped = CommonUtils.DelayExecute(0.5f, () => removed++);
        var early = CommonUtils.DelayExecute(0.5f, () => finished++);

        // The two names differ by two swapped letters but act in opposite ways: the manager's
        // Destroy discards the callback, the timer's Destory runs it on the spot, before any step.
        delays.Destroy(dropped);
        early.Destory();
        Assert.Equal(1, finished);

        Step(0.3f);
        Step(0.3f);

        Assert.Equal(0, removed);
        Assert.Equal(1, finished);
        Assert.DoesNotContain(dropped, delays.timerList);
    }

    [Fact]
    public void ResetDropsEveryTimerUnfired()
    {
        Fresh();
        int runs = 0;
        CommonUtils.DelayExecute(0.1f, () => runs++);
        // One timer of each kind, self-removing and kept, so Reset is shown to clear both.
        delays.Create(() => runs++).Start(0.1f);

        delays.Reset();
        Step(0.2f);

        Assert.Empty(delays.timerList);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void StopKeepsTheTimerFromFiringUntilItIsStartedAgain()
    {
        Fresh();
        int runs = 0;
        var timer = CommonUtils.DelayExecute(0.2f, () => runs++);
        timer.Stop();

        Step(0.3f);
        Assert.Equal(0, runs);

        // The restart uses its own 0.1 s, not the first 0.2 s, and keeps the callback given at
        // creation.
        timer.Start(0.1f);
        Step(0.1f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void ACallbackMayScheduleTheNextDelay()
    {
        Fresh();
        var fired = new List<float>();
        CommonUtils.DelayExecute(0.1f, () =>
        {
            fired.Add(delays.time);
            CommonUtils.DelayExecute(0.2f, () => fired.Add(delays.time));
        });

        // The first callback runs at 0.1 and adds a timer while Update is still at work; its 0.2 s
        // count from there, so it fires at 0.3. Repeated sums of 0.1f are inexact, hence the
        // comparison to four decimals.
        for (int i = 0; i < 5; i++) Step(0.1f);

        Assert.Equal(2, fired.Count);
        Assert.Equal(0.1f, fired[0], 4);
        Assert.Equal(0.3f, fired[1], 4);
        Assert.Empty(delays.timerList);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOtherTimersStillFire()
    {
        Fresh();
        var marker = "boom-" + Guid.NewGuid().ToString("N");
        int after = 0;
        // The failing timer is created first, so the second one only fires if the exception is
        // caught per callback and does not end the whole update.
        CommonUtils.DelayExecute(0.1f, () => throw new InvalidOperationException(marker));
        CommonUtils.DelayExecute(0.1f, () => after++);
        using var log = new LogCapture(marker);

        Step(0.1f);

        Assert.Equal(1, after);
        Assert.Equal(LogLevel.Exception, Assert.Single(log.Entries).Level);
        Assert.Empty(delays.timerList);
    }

    [Fact]
    public void TheSceneDriverAdvancesTheTimersWithTheSceneClock()
    {
        Fresh();
        var scene = new Scene("Delays");
        scene.CreateObject("(delays)").AddComponent<DelayManagerDriver>();
        int runs = 0;
        CommonUtils.DelayExecute(0.25f, () => runs++);

        scene.Step(0.2f);
        Assert.Equal(0, runs);
        scene.Step(0.1f);
        Assert.Equal(1, runs);
    }
}
