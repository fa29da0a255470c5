/*
 * Checks that FastForward, which covers many frames in one call, gives the same results as
 * stepping each frame. Busy builds the same eventful scene twice, one copy is stepped and the
 * other jumped, and their logs, clocks and positions must match. The other tests look at how far a
 * single call may go: it returns the number of frames taken, which is cut to one when something
 * needs the very next frame. The last test compares the two ways of advancing on FrameClock alone.
 */
using System.Collections;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;

namespace Glimmerfen.Engine.Tests.Scenes;

public class FastForwardTests
{
    private const float Frame = 1f / 60f;

    private sealed class Host : Component { }

    /// <summary>
    /// A scene busy with every kind of pending event: timed waits (scaled and real, across a time-scale change),
    /// a condition, frame waits, a wait for another routine, tweens with delays and loops, a sequence with a
    /// callback, and tweens started by routines and callbacks. Every event writes "what@frame".
    /// </summary>
    private static (Scene scene, List<string> log, GameObject candy) Busy()
    {
        var scene = new Scene();
        var host = scene.CreateObject("host").AddComponent<Host>();
        var candy = scene.CreateObject("candy");
        var log = new List<string>();
        // The frame number is part of the entry, so an event that fires in the right order but a
        // frame early or late still fails the comparison.
        void Note(string what) => log.Add($"{what}@{scene.Clock.frameCount}");
        bool flag = false;

        IEnumerator Waits()
        {
            yield return new WaitForSeconds(0.25f);
            Note("wait 0.25");
            // This tween is started in the middle of a run and its end sets the flag that
            // Condition waits for, so one event leads to the next across tweens and routines.
            candy.transform.DOMoveX(2f, 0.3f).OnComplete(() => { Note("move from routine"); flag = true; });
            yield return null;
            Note("a frame later");
            // The change comes while tweens are still running, so any end time worked out
            // beforehand no longer holds. At 1.2 the next 0.5 s wait takes about 0.42 s of real
            // time, while the realtime wait after it still takes 0.5 s.
            scene.Clock.timeScale = 1.2f;
            yield return new WaitForSeconds(0.5f);
            Note("scaled 0.5");
            yield return new WaitForSecondsRealtime(0.5f);
            scene.Clock.timeScale = 1f;
            Note("real 0.5");
        }
        IEnumerator Condition()
        {
            yield return new WaitUntil(() => flag);
            Note("condition");
            yield return new WaitForSeconds(0f);
            Note("zero wait");
        }
        var waits = host.StartRoutine(Waits());
        IEnumerator Follower()
        {
            yield return waits;
            Note("after waits");
        }
        host.StartRoutine(Condition());
        host.StartRoutine(Follower());
        candy.transform.DOMoveY(1f, 0.4f).SetDelay(0.1f).OnStart(() => Note("delay over")).OnComplete(() => Note("move y"));
        // Loop ends are not events the tweens report, so no OnStepComplete here: the fast clock would call it late.
        candy.transform.DOScale(1.2f, 0.15f).SetLoops(4, LoopType.Yoyo).OnComplete(() => Note("scale"));
        scene.Tweens.Sequence().AppendInterval(0.2f).AppendCallback(() => Note("callback"))
            .Append(candy.transform.DORotate(90f, 0.35f)).OnComplete(() =>
            {
                // A delay started inside a completion callback has to be seen by the next jump,
                // although it did not exist when the last one was planned.
                Note("sequence");
                scene.Tweens.Delay(0.05f, () => Note("delay from callback"));
            });
        return (scene, log, candy);
    }

    [Fact]
    public void JumpingFiresEveryEventInTheFrameAndOrderOfFrameByFrameStepping()
    {
        var (real, realLog, realCandy) = Busy();
        // 150 frames are 2.5 s, long enough for all the events to be over.
        for (int i = 0; i < 150; i++) real.Step(Frame);

        var (fast, fastLog, fastCandy) = Busy();
        int steps = 0;
        while (fast.Clock.frameCount < 150)
        {
            // A call may stop short of the frames asked for, so the loop asks again for what
            // remains and never passes frame 150.
            fast.FastForward(Frame, (int)(150 - fast.Clock.frameCount));
            steps++;
        }

        Assert.Equal(realLog, fastLog);
        // Fourteen is one entry for each Note call in Busy, which guards against two logs that
        // agree only because both lack events.
        Assert.Equal(14, realLog.Count);
        // Without this bound, a FastForward that took single frames would pass too.
        Assert.True(steps < 60, $"{steps} steps for 150 frames");
        // Compared without a tolerance: jumping has to round just as stepping does.
        Assert.Equal(real.Clock.time, fast.Clock.time);
        Assert.Equal(real.Clock.unscaledTime, fast.Clock.unscaledTime);
        Assert.Equal(realCandy.transform.Position, fastCandy.transform.Position);
        Assert.Equal(new System.Numerics.Vector3(2f, 1f, 0f), fastCandy.transform.Position);
    }

    [Fact]
    public void NothingDueTakesAllFramesAtOnceAndFrameWaitsTakeOne()
    {
        var scene = new Scene();
        Assert.Equal(500, scene.FastForward(Frame, 500));
        Assert.Equal(500, scene.Clock.frameCount);

        var host = scene.CreateObject("host").AddComponent<Host>();
        IEnumerator EveryFrame() { while (true) yield return null; }
        host.StartRoutine(EveryFrame());
        // A routine that yields null wants the next frame, so no more than one can be taken
        // however many are allowed.
        Assert.Equal(1, scene.FastForward(Frame, 500));
        Assert.Equal(0, scene.FastForward(Frame, 0));
    }

    private sealed class Starter : Component
    {
        /// <summary>
        /// -1 means that Start has not run; frame counts are never negative.
        /// </summary>
        public long startedAt = -1;
        protected override void Start() => startedAt = Scene.Clock.frameCount;
    }

    public static TheoryData<string> WaysToWait => new() { "hidden object", "hidden parent", "disabled component" };

    /// <summary>A component that waits to be shown or enabled cannot start, so it never holds the clock to single frames.</summary>
    [Theory]
    [MemberData(nameof(WaysToWait))]
    public void AStartWaitingForItsObjectDoesNotStopJumpsAndRunsInItsFrameOnceShown(string way)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var obj = scene.CreateObject("obj", parent.transform);
        var starter = obj.AddComponent<Starter>();
        // The chosen helper hides or disables its target at once, while the switch is evaluated,
        // and returns the action that undoes it.
        Action show = way switch
        {
            "hidden object" => Hide(obj),
            "hidden parent" => Hide(parent),
            _ => Disable(starter),
        };
        Assert.Equal(300, scene.FastForward(Frame, 300));
        Assert.Equal(-1, starter.startedAt);

        show();
        // Now Start is due, so the call takes one frame only: 300 + 1 = 301. With Start done, the
        // next call can jump the full 300 again.
        Assert.Equal(1, scene.FastForward(Frame, 300));
        Assert.Equal(301, starter.startedAt);
        Assert.Equal(300, scene.FastForward(Frame, 300));

        // Hidden again before its first frame: it waits once more and holds nothing up.
        var late = scene.CreateObject("late").AddComponent<Starter>();
        late.gameObject.SetActive(false);
        Assert.Equal(300, scene.FastForward(Frame, 300));
        Assert.Equal(-1, late.startedAt);
    }

    private static Action Hide(GameObject obj)
    {
        obj.SetActive(false);
        return () => obj.SetActive(true);
    }

    private static Action Disable(Component component)
    {
        component.enabled = false;
        return () => component.enabled = true;
    }

    [Fact]
    public void SkippedFramesAddUpToTheSameClockAsSteppedOnes()
    {
        var stepped = new FrameClock { timeScale = 1.2f };
        var skipped = new FrameClock { timeScale = 1.2f };
        for (int i = 0; i < 97; i++) stepped.Advance(Frame);
        // The jump must add up as 97 separate additions do, since one multiplication could round
        // differently. Its deltaTime covers the whole jump: 97 / 60 * 1.2 = 1.94 s.
        skipped.AdvanceFrames(Frame, 97);
        Assert.Equal((stepped.time, stepped.unscaledTime, stepped.frameCount), (skipped.time, skipped.unscaledTime, skipped.frameCount));
        Assert.Equal(97 * Frame * 1.2f, skipped.deltaTime, 4);
    }
}
