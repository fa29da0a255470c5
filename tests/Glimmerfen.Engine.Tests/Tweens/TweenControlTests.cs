/*
 * Checks how tweens are stopped, held and looked up, and which callbacks fire when that happens.
 * Each test builds its own scene, starts tweens on its objects and moves time on with fixed
 * frames, then acts on a tween or on the whole scene. The results are read from the objects, from
 * counters or logs filled by callbacks, and from the number of tweens the scene still holds.
 * Linear easing is used where a value is read halfway, so that it equals the elapsed share of the
 * duration.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;

namespace Glimmerfen.Engine.Tests.Tweens;

public class TweenControlTests
{
    /// <summary>
    /// A plain kill leaves x at 0.5 and reports no completion, while a completing kill first jumps
    /// to 1 and reports one. The kill callback runs once in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void KillStopsWhereItIsOrCompletesFirst(bool complete, float expectedX, int expectedCompletions)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        int completed = 0, killed = 0;
        var tween = obj.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        scene.Run(0.5f);

        tween.Kill(complete);
        tween.Kill(complete); // a second kill changes nothing
        scene.Run(1f);

        Assert.Equal(expectedX, obj.transform.Position.X);
        Assert.Equal((expectedCompletions, 1), (completed, killed));
        Assert.False(tween.IsActive);
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void CompleteDuringTheDelayCapturesTheStartAndJumpsToTheEnd()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        obj.transform.Position = new Vector3(2f, 0, 0);
        var log = new List<string>();
        var tween = obj.transform.DOMoveX(5f, 1f).SetDelay(2f).SetLoops(2, LoopType.Incremental)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        scene.Run(0.5f);

        // Only 0.5 s of the 2 s delay has passed, so the tween has not started yet. Completing it
        // still runs the start step first, which reads x = 2 and fires the start callback before
        // the other two.
        tween.Complete();
        Assert.Equal(8f, obj.transform.Position.X); // 2 → 5, then one more change of 3
        Assert.Equal(["start", "complete", "kill"], log);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void PauseHoldsThePlayHeadAndPlayResumes()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        var tween = obj.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        scene.Run(0.25f);
        tween.Pause();
        // A full second passes while paused, longer than the tween itself, yet the play head stays
        // at 0.25 s. The remaining 0.75 s is therefore just enough after resuming.
        scene.Run(1f);
        Assert.False(tween.IsPlaying);
        Assert.Equal((0.25f, 0.25f), (tween.Elapsed, obj.transform.Position.X));
        Assert.Equal(1f, tween.Duration);

        tween.Play();
        scene.Run(0.75f);
        Assert.Equal(1f, obj.transform.Position.X);
        Assert.False(tween.IsActive);
        tween.Play(); // no revival
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void DestroyingTheTargetKillsItsTweensWithoutCompletingThem()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.transform);
        var other = scene.CreateObject("other");
        var log = new List<string>();
        parent.transform.DOMoveX(1f, 1f).OnComplete(() => log.Add("parent complete")).OnKill(() => log.Add("parent kill"));
        child.transform.DOScale(2f, 1f).OnComplete(() => log.Add("child complete")).OnKill(() => log.Add("child kill"));
        var survivor = other.transform.DOMoveX(1f, 1f);
        scene.Run(0.25f);

        // Destroying the parent takes the child with it, and the child's tween is killed first.
        // Only the tween of the unrelated object is left.
        scene.DestroyImmediate(parent);
        Assert.Equal(["child kill", "parent kill"], log);
        Assert.Equal(1, scene.Tweens.Count);
        scene.Run(1f);
        Assert.Equal(1f, other.transform.Position.X);
        Assert.False(survivor.IsActive);
    }

    [Fact]
    public void TweensOfAnInactiveObjectKeepRunning()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("popup");
        obj.transform.DOMoveY(2f, 0.5f);
        // Deactivated before the first frame, so the tween both starts and finishes while its
        // object is inactive.
        obj.SetActive(false);
        scene.Run(0.5f);
        Assert.Equal(2f, obj.transform.Position.Y);
    }

    [Fact]
    public void KillAllByTargetIdOrEverything()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        int completed = 0;
        a.transform.DOMoveX(1f, 1f).OnComplete(() => completed++);
        a.transform.DOScale(2f, 1f).OnComplete(() => completed++);
        b.transform.DOMoveX(1f, 1f).SetId("hint");
        // This delay has no target object, so it can be found by its id but not through an object.
        scene.Tweens.Delay(1f).SetId("hint");
        var seq = scene.Tweens.Sequence().Append(b.transform.DOScale(3f, 1f));
        scene.Run(0.5f);

        Assert.True(scene.Tweens.IsTweening(a));
        // Five tweens exist at this point, with the sequence counting as one. Two go here, two by
        // id and the last with the final kill, and each call returns how many it ended.
        Assert.Equal(2, a.transform.DOKill(complete: true));
        Assert.Equal(2, completed);
        Assert.Equal(new Vector3(2f), a.transform.LocalScale);
        Assert.False(scene.Tweens.IsTweening(a));

        Assert.True(scene.Tweens.IsTweening(b)); // through the sequence
        Assert.Equal(2, scene.Tweens.KillById("hint"));
        Assert.Equal(1, scene.Tweens.Count);
        Assert.Equal(1, scene.Tweens.KillAll());
        Assert.False(seq.IsActive);
        Assert.Equal(0, scene.Tweens.Count);
        Assert.False(scene.Tweens.IsTweening(b));
    }

    [Fact]
    public void ThrowingCallbacksAreLoggedAndDoNotStopAnyTween()
    {
        var scene = new Scene();
        const string marker = "tween-callback-failure-marker";
        // The listener must be removed in the finally block, or it would go on collecting after
        // this test ends, even when an assert fails.
        var logged = TweenScene.CaptureLog(marker, out var listener);
        try
        {
            var a = scene.CreateObject("a");
            var b = scene.CreateObject("b");
            int bCompleted = 0;
            a.transform.DOMoveX(1f, 0.5f)
                .OnUpdate(() => throw new InvalidOperationException(marker))
                .OnComplete(() => throw new InvalidOperationException(marker));
            b.transform.DOMoveX(1f, 0.5f).OnComplete(() => bCompleted++);
            float volume = 0;
            var failing = scene.Tweens.To(() => volume, _ => throw new InvalidOperationException(marker), 1f, 0.5f);

            scene.Run(0.5f);

            Assert.Equal((1f, 1f), (a.transform.Position.X, b.transform.Position.X));
            Assert.Equal(1, bCompleted);
            Assert.False(failing.IsActive); // a failing setter ends only its own tween
            // The update callback throws in each of the 32 frames of 0.5 s, the last one included.
            // The completion callback adds one entry, and so does the setter, whose tween ends at
            // its first failure.
            Assert.Equal(32 + 1 + 1, logged.Count);
            Assert.All(logged, e => Assert.Equal(LogLevel.Exception, e.Level));
        }
        finally { Log.RemoveListener(listener); }
    }

    [Fact]
    public void TweensCreatedInACallbackStartOnTheNextFrame()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        Tween follow = null;
        // The first follower is killed by the call after it, while the second is created after
        // that kill and survives. Both are added while the scene is still updating its tweens.
        obj.transform.DOMoveX(1f, 0.25f).OnComplete(() =>
        {
            follow = obj.transform.DOMoveY(1f, 0.25f).SetEase(Ease.Linear);
            scene.Tweens.KillAll(obj); // kill loops must tolerate tweens added meanwhile
            follow = obj.transform.DOMoveY(1f, 0.25f).SetEase(Ease.Linear);
        });
        scene.Run(0.25f);
        Assert.NotNull(follow);
        // The follower was created during the last frame of the run, and that frame must not move
        // it forward.
        Assert.Equal(0f, follow.Elapsed);
        Assert.Equal(1, scene.Tweens.Count);

        scene.Step(TweenScene.Frame);
        Assert.Equal(TweenScene.Frame, follow.Elapsed);
        scene.Run(0.25f);
        Assert.Equal(1f, obj.transform.Position.Y);
    }

    [Fact]
    public void DelayFiresItsCallbackAfterTheGivenTime()
    {
        var scene = new Scene();
        var times = new List<float>();
        scene.Tweens.Delay(0.5f, () => times.Add(scene.Clock.time));
        scene.Tweens.Delay(0.25f, () => times.Add(scene.Clock.unscaledTime)).SetUpdate(true);
        // At half speed the scaled delay of 0.5 s needs the whole real second, while the unscaled
        // one fires after 0.25 s of real time. Each callback notes the clock its own delay
        // follows.
        scene.Clock.timeScale = 0.5f;
        scene.Run(1f);
        Assert.Equal([0.25f, 0.5f], times);
    }
}
