/*
 * Tests sequences, which lay tweens, intervals and callbacks on one timeline and play them as a
 * single tween. A test builds a sequence, advances the scene in fixed steps or large jumps, and
 * compares positions and a log of callbacks with the times worked out from the timeline. Looping,
 * nesting, killing, completing and refused compositions are covered as well. A sequence has to be
 * composed before it starts to play, and the last test checks this.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;

namespace Glimmerfen.Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// An eighth is exact in binary, so the summed clock times are exact too, and the tests can
    /// compare positions with plain equality and print times without rounding.
    /// </summary>
    private const float Step = 0.125f;

    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksFireInTimeOrder()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var c = scene.CreateObject("c");
        var log = new List<string>();
        void Note(string what) => log.Add($"{what}@{scene.Clock.time}");

        // Move a covers 0 to 1 and Join starts b alongside it, from 0 to 0.5. The interval then
        // stretches the end to 1.5, where the callback sits. Insert puts c at 0.25 to 0.5 without
        // moving the end.
        var seq = scene.Tweens.Sequence()
            .AppendCallback(() => Note("begin"))
            .Append(a.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => Note("a")))
            .Join(b.transform.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Note("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("callback"))
            .Insert(0.25f, c.transform.DOMoveX(1f, 0.25f).SetEase(Ease.Linear).OnStart(() => Note("c starts")).OnComplete(() => Note("c")))
            .OnComplete(() => Note("sequence"));
        Assert.Equal(1.5f, seq.Duration);
        Assert.Equal(1, scene.Tweens.Count); // the children are the sequence's

        scene.Run(0.25f, Step);
        // After 0.25 seconds a is a quarter through its second and b halfway through its half
        // second. Move c is only now starting, so it still stands at 0.
        Assert.Equal((0.25f, 0.5f), (a.transform.Position.X, b.transform.Position.X));
        Assert.Equal(0f, c.transform.Position.X);
        scene.Run(1.5f, Step);

        // The callback at 0 is logged at 0.125 because it fires during the first step, when the
        // clock has already advanced.
        Assert.Equal(["begin@0.125", "c starts@0.25", "b@0.5", "c@0.5", "a@1", "callback@1.5", "sequence@1.5"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void ChildrenCaptureTheirStartWhenTheTimelineReachesThem()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        // The prepended interval pushes the moves to 0.5–1.5 and 1.5–2.5. At time 2 the second is
        // halfway from 1 to 3, so x is 2. Had it captured its start at creation, x would be 1.5.
        scene.Tweens.Sequence()
            .Append(obj.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear))
            .Append(obj.transform.DOMoveX(3f, 1f).SetEase(Ease.Linear))
            .PrependInterval(0.5f);

        scene.Run(0.5f, Step);
        Assert.Equal(0f, obj.transform.Position.X);
        scene.Run(1.5f, Step);
        Assert.Equal(2f, obj.transform.Position.X); // second move starts from 1, where the first one ended
        scene.Run(0.5f, Step);
        Assert.Equal(3f, obj.transform.Position.X);
    }

    // One loop: a callback at 0, a move of x from 0 to 1 (with its own ease) and a callback at 1; three loops.
    [Theory]
    [InlineData(LoopType.Restart, "s e s e s e", new[] { 0.5f, 0.5f, 0.5f })]
    [InlineData(LoopType.Yoyo, "s e s e", new[] { 0.5f, 0.5f, 0.5f })]
    public void LoopsReplayTheTimelineAndItsCallbacks(LoopType type, string expected, float[] atHalves)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        var log = new List<string>();
        int steps = 0;
        // A restart crosses both callbacks in all three loops. A yoyo turns at the end without
        // firing "e" again, crosses "s" on the way back, turns there and crosses "e" on the third
        // pass, giving "s e s e".
        var seq = scene.Tweens.Sequence()
            .AppendCallback(() => log.Add("s"))
            .Append(obj.transform.DOMoveX(1f, 1f).SetEase(Ease.InQuad))
            .AppendCallback(() => log.Add("e"))
            .SetLoops(3, type)
            .OnStepComplete(() => steps++);

        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            scene.Run(0.5f, Step);
            seen.Add(obj.transform.Position.X);
            scene.Run(0.5f, Step);
        }
        // InQuad turns the halfway point into 0.5² = 0.25. The backward pass gives the same value
        // at its middle, because it plays the curve in reverse rather than easing anew.
        Assert.Equal(atHalves.Select(x => x * x).ToArray(), seen.ToArray()); // the child's ease survives, mirrored backward
        Assert.Equal(expected, string.Join(" ", log));
        Assert.Equal(3, steps);
        Assert.Equal(1f, obj.transform.Position.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void SharedTargetsFollowTheTimelineInBothDirections()
    {
        var scene = new Scene();
        // The steps below are longer than a second and must reach the tweens undivided, since
        // crossing several children at once is what is being tested.
        scene.Clock.maximumDeltaTime = 10f;
        var restart = scene.CreateObject("restart");
        var yoyo = scene.CreateObject("yoyo");
        foreach (var (obj, type) in new[] { (restart, LoopType.Restart), (yoyo, LoopType.Yoyo) })
            scene.Tweens.Sequence()
                .Append(obj.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear))
                .Append(obj.transform.DOMoveX(2f, 1f).SetEase(Ease.Linear))
                .SetLoops(2, type);

        // A loop lasts 2 seconds and x equals the loop time. The clock reaches 1.75, 2.25, 3.5 and
        // 4. Restart shows 1.75, 0.25, 1.5 and 2, while the yoyo, counting down from time 2, shows
        // 1.75, 1.75, 0.5 and 0.
        scene.Step(1.75f);
        Assert.Equal((1.75f, 1.75f), (restart.transform.Position.X, yoyo.transform.Position.X));
        scene.Step(0.5f); // restart rewinds both children and the first one's start wins; the yoyo turns
        Assert.Equal((0.25f, 1.75f), (restart.transform.Position.X, yoyo.transform.Position.X));
        scene.Step(1.25f); // one step back across both children of the yoyo: the earlier one must render last
        Assert.Equal((1.5f, 0.5f), (restart.transform.Position.X, yoyo.transform.Position.X));
        scene.Step(0.5f);
        Assert.Equal((2f, 0f), (restart.transform.Position.X, yoyo.transform.Position.X));
    }

    [Fact]
    public void InsertedOutOfOrderTheTimelineStillRunsByTime()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        var log = new List<string>();
        // The items are added roughly from last to first. By time, the first move runs from 0 to 1
        // with "early" at 0.5, and the second from 1 to 2 with "late" at 1.5.
        var seq = scene.Tweens.Sequence()
            .InsertCallback(1.5f, () => log.Add("late"))
            .Insert(1f, obj.transform.DOMoveX(3f, 1f))
            .Insert(0f, obj.transform.DOMoveX(1f, 1f))
            .InsertCallback(0.5f, () => log.Add("early"));
        Assert.Equal(2f, seq.Duration);

        seq.Complete(); // one sweep over everything
        Assert.Equal(["early", "late"], log);
        Assert.Equal(3f, obj.transform.Position.X); // the later move started from where the earlier one ended
    }

    [Fact]
    public void CallbackOnlySequenceFiresOncePerLoop()
    {
        var scene = new Scene();
        int restarts = 0, yoyos = 0;
        scene.Tweens.Sequence().AppendCallback(() => restarts++).SetLoops(3);
        scene.Tweens.Sequence().AppendCallback(() => yoyos++).SetLoops(3, LoopType.Yoyo);
        // These sequences have no length, so two steps must be enough to finish all three loops
        // and remove both.
        scene.Step(Step);
        scene.Step(Step);
        Assert.Equal(3, restarts);
        Assert.Equal(1, yoyos); // a yoyo turns in place and never crosses the callback again; a restart re-enters each loop
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void NestedSequencesAndPrependPlaceChildrenOnTheOuterTimeline()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var times = new List<float>();
        // The inner sequence lasts 0.25 + 0.5 = 0.75 seconds, with its callback at the very end.
        var inner = scene.Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(a.transform.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => times.Add(scene.Clock.time));
        // The prepended yoyo takes 2 · 0.5 = 1 second and shifts the inner sequence to start at 1,
        // so the whole lasts 1.75.
        var outer = scene.Tweens.Sequence()
            .Append(inner)
            .Prepend(b.transform.DOMoveY(1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo))
            .OnComplete(() => times.Add(scene.Clock.time));
        Assert.Equal(1.75f, outer.Duration);

        scene.Run(1.5f, Step);
        // At 1.5 the inner timeline stands at 0.5, which is 0.25 into a's half-second move, so x
        // is 0.5. Move b has gone up and come back to 0.
        Assert.Equal((0.5f, 0f), (a.transform.Position.X, b.transform.Position.Y));
        scene.Run(0.25f, Step);
        // The inner callback and the end of the outer sequence fall on the same moment, 1.75.
        Assert.Equal([1.75f, 1.75f], times);
        Assert.Equal(1f, a.transform.Position.X);
    }

    [Fact]
    public void KilledChildStopsButTheTimelineKeepsItsShape()
    {
        var scene = new Scene();
        var doomed = scene.CreateObject("doomed");
        var other = scene.CreateObject("other");
        var log = new List<string>();
        var seq = scene.Tweens.Sequence()
            .Append(doomed.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnKill(() => log.Add("doomed killed")))
            .Join(other.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("end"));
        scene.Run(0.5f, Step);

        // Destroying the object kills its tween halfway, which leaves x at 0.5. The killed child
        // keeps its slot, so the joined move still ends and "end" still fires at time 1.
        scene.DestroyImmediate(doomed);
        Assert.False(scene.Tweens.IsTweening(doomed));
        scene.Run(0.5f, Step);
        Assert.Equal(["doomed killed", "end"], log);
        Assert.Equal(0.5f, doomed.transform.Position.X);
        Assert.Equal(1f, other.transform.Position.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingTheSequenceKillsItsChildrenAndCompleteFinishesThem()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        var log = new List<string>();
        var first = scene.Tweens.Sequence()
            .Append(obj.transform.DOMoveX(1f, 1f).OnKill(() => log.Add("child killed")))
            .OnKill(() => log.Add("sequence killed"));
        scene.Run(0.25f, Step);
        first.Kill();
        // The child's OnKill runs before the sequence's own.
        Assert.Equal(["child killed", "sequence killed"], log);

        log.Clear();
        // An endless sequence has no natural end, so Complete must finish the current pass and
        // stop there. The child and the callback, both due at 1, fire once and ahead of the
        // sequence's OnComplete.
        var second = scene.Tweens.Sequence()
            .Append(obj.transform.DOMoveY(1f, 1f).OnComplete(() => log.Add("child complete")))
            .AppendCallback(() => log.Add("callback"))
            .SetLoops(-1)
            .OnComplete(() => log.Add("sequence complete"));
        scene.Run(0.25f, Step);
        second.Complete();
        Assert.Equal(["child complete", "callback", "sequence complete"], log);
        Assert.Equal(1f, obj.transform.Position.Y);
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void InvalidCompositionsAreRefused()
    {
        var scene = new Scene();
        var t = scene.CreateObject("a").transform;
        var seq = scene.Tweens.Sequence();
        var child = t.DOMoveX(1f, 1f);
        seq.Append(child);

        Assert.Throws<ArgumentException>(() => scene.Tweens.Sequence().Append(child)); // already nested
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        // An endless child has no finite length, so nothing could be placed after it on the
        // timeline.
        Assert.Throws<ArgumentException>(() => seq.Append(t.DOScale(2f, 1f).SetLoops(-1)));
        // The timeline was laid out with the child's length, which another loop count would change
        // after the fact.
        Assert.Throws<InvalidOperationException>(() => child.SetLoops(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => seq.AppendInterval(-1f));

        // Created before the step and outside any sequence, so the step starts it on its own.
        var playing = t.DOMoveY(1f, 1f);
        // This also starts seq, which holds a one-second child and is therefore still running
        // below. The refusals come from tweens and sequences that have begun, not from finished
        // ones.
        scene.Step(Step);
        Assert.Throws<ArgumentException>(() => scene.Tweens.Sequence().Append(playing));
        Assert.Throws<InvalidOperationException>(() => seq.Append(t.DOScale(2f, 1f)));
        Assert.Throws<InvalidOperationException>(() => seq.AppendCallback(() => { }));
    }
}
