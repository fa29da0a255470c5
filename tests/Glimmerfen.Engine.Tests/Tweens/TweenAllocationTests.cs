/*
 * Checks two promises of the tween engine: running tweens allocate no memory per frame, and an
 * ended tween marked recyclable is handed out again as if new. The allocation test warms a busy
 * scene up and then measures the bytes of a second run. The recycling tests let one tween end,
 * start another of the same kind and compare references, settings and callbacks. Most of them also
 * step a reused tween beside a new one on a second object, so any leftover state shows as a
 * difference in some frame.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;

namespace Glimmerfen.Engine.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void RunningTweensAndSequencesAllocateNothingPerFrame()
    {
        var scene = new Scene();
        int calls = 0;
        float volume = 0;
        for (int i = 0; i < 20; i++)
        {
            var obj = scene.CreateObject("candy");
            var sprite = obj.AddComponent<SpriteRenderer>();
            var label = obj.AddComponent<TextLabel>();
            obj.transform.DOMove(new Vector3(i, 2, 0), 3f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => calls++);
            obj.transform.DOPath([new(1, 0, 0), new(1, 1, 0)], 2f, PathType.CatmullRom).SetLoops(-1, LoopType.Incremental);
            sprite.DOColor(Color.Black, 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutElastic);
            label.DOFade(0f, 1.5f).SetLoops(-1).SetUpdate(true);
            obj.transform.DOPunchScale(new Vector3(0.3f), 0.7f).SetLoops(-1);
            // One pass lasts 0.7 s: the 0.3 s scale is joined to the 0.5 s rotation and runs
            // beside it, then the 0.2 s interval follows. Alternating the loop type by index
            // covers sequences played backward as well as restarted ones.
            scene.Tweens.Sequence()
                .AppendCallback(() => calls++)
                .Append(obj.transform.DORotate(90f, 0.5f))
                .Join(obj.transform.DOScale(2f, 0.3f))
                .AppendInterval(0.2f)
                .SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
        scene.Tweens.To(() => volume, v => volume = v, 1f, 2f).SetLoops(-1);
        // Five seconds outlast the longest single loop here, 3 s, so each tween has already
        // wrapped at least once before measuring begins.
        scene.Run(5f); // past first starts, captures and list growth

        // The counter covers this thread only, so tests running in parallel cannot disturb it. The
        // difference is taken before the asserts, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Run(10f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each of the 20 objects has five plain tweens and one sequence, and the volume tween
        // makes 20 × 6 + 1 = 121. The rotation and scale inside a sequence are not counted on
        // their own.
        Assert.Equal(121, scene.Tweens.Count);
        Assert.True(calls > 0);
    }
}

public class RecyclableTweenTests
{

    [Fact]
    public void AnEndedRecyclableTweenComesBackAsNewForTheNextMoveScaleOrFade()
    {
        var scene = new Scene();
        var reused = scene.CreateObject("reused");
        var fresh = scene.CreateObject("fresh");
        int firstCompletions = 0, firstKills = 0;
        // The first use changes as many settings as it can, so that anything not reset would show
        // up in the second. It ends after 0.25 + 2 × 0.5 = 1.25 s, well within the 2 s run.
        var first = reused.transform.DOMove(new Vector3(5, 0, 0), 0.5f).SetDelay(0.25f).SetEase(Ease.InBack)
            .SetLoops(2, LoopType.Yoyo).SetRelative().SetId("first")
            .OnComplete(() => firstCompletions++).OnKill(() => firstKills++).SetRecyclable();
        scene.Run(2f);
        Assert.False(first.IsActive);

        // This must come before the move on the fresh object, because the first matching request
        // takes the ended tween.
        var second = reused.transform.DOMove(new Vector3(1, 2, 0), 0.5f);
        Assert.Same(first, second);
        Assert.True(second.IsActive);
        Assert.False(second.IsComplete);
        Assert.Null(second.Id);
        Assert.Equal((Ease.OutQuad, 0f, 1, false), (second.Ease, second.Delay, second.Loops, second.IsRelative));
        // Both objects are put on the same spot before the next step, since a tween reads its
        // start value when it starts, not when it is created.
        reused.transform.Position = fresh.transform.Position = Vector3.Zero;
        fresh.transform.DOMove(new Vector3(1, 2, 0), 0.5f);
        // The 0.5 s move takes 32 frames, so 40 frames also compare the objects after the end and
        // leave no tween behind.
        for (int i = 0; i < 40; i++)
        {
            scene.Step(TweenScene.Frame);
            Assert.Equal(fresh.transform.Position, reused.transform.Position);
        }
        Assert.Equal((1, 1), (firstCompletions, firstKills));   // the old callbacks are gone with the old use
        Assert.Equal(0, scene.Tweens.Count);

        // A killed tween can be reused just like a completed one. The step between the kill and
        // the next request gives the scene a frame to retire it.
        var squash = reused.transform.DOScale(2f, 0.1f).SetRecyclable();
        squash.Kill();
        scene.Step(TweenScene.Frame);
        Assert.Same(squash, reused.transform.DOScale(Vector3.One, 0.1f));

        // A label's fade comes back as a fade of its new label, from that label's own alpha.
        var label = reused.AddComponent<TextLabel>();
        var fade = label.DOFade(0f, 0.1f).SetRecyclable();
        scene.Run(0.3f);
        var other = fresh.AddComponent<TextLabel>();
        other.color = Color.White.WithAlpha(0.5f);
        Assert.Same(fade, other.DOFade(1f, 0.1f));
        scene.Run(0.3f);
        Assert.Equal((0f, 1f), (label.color.a, other.color.a));
    }

    [Fact]
    public void OnlyEndedRecyclableTweensOutsideSequencesAreReused()
    {
        // Sets up one tween for each reason not to be reused: not marked recyclable, still running
        // after 0.5 s, and ended but owned by a sequence that is itself not recyclable.
        var scene = new Scene();
        var obj = scene.CreateObject("obj");
        var kept = obj.transform.DOMove(Vector3.One, 0.1f);
        var playing = obj.transform.DOMove(Vector3.One, 1f).SetRecyclable();
        var nested = obj.transform.DOMove(Vector3.One, 0.1f).SetRecyclable();
        scene.Tweens.Sequence().Append(nested);
        scene.Run(0.5f);
        Assert.False(kept.IsActive);
        Assert.False(nested.IsActive);

        var next = obj.transform.DOMove(Vector3.Zero, 0.1f);
        Assert.NotSame(kept, next);
        Assert.NotSame(playing, next);
        Assert.NotSame(nested, next);
        Assert.False(kept.IsActive);   // a tween someone keeps never comes back to life
    }

    /// <summary>A kind of tween started on an object: what it animates is read back to compare two objects.</summary>
    public sealed record TweenKind(string Name, Func<GameObject, int, Tween> Start, Func<GameObject, Vector4> Read)
    {
        /// <summary>
        /// A record would otherwise print its delegates too, which makes the test cases hard to
        /// tell apart.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Packs the colour into a Vector4 so that all kinds can be compared through one type. An
    /// object without a sprite gives all zeros.
    /// </summary>
    private static Vector4 SpriteColor(GameObject obj) => obj.GetComponent<SpriteRenderer>() is { } s ? new(s.color.r, s.color.g, s.color.b, s.color.a) : default;

    /// <summary>Each kind started for use <c>n</c>: later uses differ in values and (for paths) in the number of waypoints.</summary>
    public static TheoryData<TweenKind> PooledKinds() => new()
    {
        new("rotate", (o, n) => o.transform.DORotate(90f * (n + 1), 0.5f), o => new(o.transform.Rotation, 0, 0, 0)),
        new("local rotate", (o, n) => o.transform.DOLocalRotate(-45f * (n + 1), 0.5f), o => new(o.transform.LocalRotation, 0, 0, 0)),
        new("sprite fade", (o, n) => o.GetComponent<SpriteRenderer>()!.DOFade(n == 0 ? 0f : 0.5f, 0.5f), SpriteColor),
        new("sprite colour", (o, n) => o.GetComponent<SpriteRenderer>()!.DOColor(n == 0 ? Color.Black : Color.White.WithAlpha(0.25f), 0.5f), SpriteColor),
        new("path", (o, n) => o.transform.DOPath(n == 0 ? [new(4, 0, 0)] : [new(1, 0, 0), new(1, 2, 0), new(3, 3, 0)], 0.5f, PathType.CatmullRom),
            o => new(o.transform.Position, 0)),
    };

    [Theory]
    [MemberData(nameof(PooledKinds))]
    public void AReusedTweenPlaysLikeANewOneAndNeverRunsTheOldOwnersCallbacks(TweenKind kind)
    {
        var scene = new Scene();
        GameObject Make(string name)
        {
            var obj = scene.CreateObject(name);
            obj.AddComponent<SpriteRenderer>().color = Color.White;
            return obj;
        }
        var (reused, fresh) = (Make("reused"), Make("fresh"));
        int oldCalls = 0;
        // Two yoyo loops bring the object back to its starting values, so both objects begin the
        // second use equal. The whole use takes 0.1 + 2 × 0.5 = 1.1 s of the 1.5 s run.
        var first = kind.Start(reused, 0).SetId("old").SetDelay(0.1f).SetLoops(2, LoopType.Yoyo).SetRecyclable();
        first.OnStart(() => oldCalls++).OnUpdate(() => oldCalls++).OnComplete(() => oldCalls++).OnKill(() => oldCalls++);
        scene.Run(1.5f);
        // The update callback runs once per frame, so the total is remembered here instead of
        // being written as a fixed number.
        int callsOfFirstUse = oldCalls;

        var second = kind.Start(reused, 1);
        Assert.Same(first, second);
        Assert.Equal((null, 0f, 1), (second.Id, second.Delay, second.Loops));
        reused.transform.Position = fresh.transform.Position;
        // Started only after the reused object has claimed the ended tween, so this one is really
        // new.
        kind.Start(fresh, 1);
        for (int i = 0; i < 40; i++)
        {
            scene.Step(TweenScene.Frame);
            Assert.Equal(kind.Read(fresh), kind.Read(reused));
        }
        Assert.Equal(callsOfFirstUse, oldCalls);
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void ARecyclableSequenceComesBackEmptyWithItsRecyclableChildrenAndWithoutItsOldCallbacks()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("obj");
        var calls = new List<string>();
        var spin = obj.transform.DORotate(180f, 0.1f).SetRecyclable();
        var kept = obj.transform.DOScale(2f, 0.1f);   // not promised: someone may still hold it
        // The sequence is recyclable, which also releases its recyclable child when it ends. The
        // child that is not marked stays with whoever holds it.
        var first = scene.Tweens.Sequence().SetRecyclable()
            .Append(spin).Join(kept).AppendCallback(() => calls.Add("old callback"));
        first.OnComplete(() => calls.Add("old complete"));
        scene.Run(0.5f);
        Assert.Equal(["old callback", "old complete"], calls);

        var second = scene.Tweens.Sequence();
        Assert.Same(first, second);
        var nextSpin = obj.transform.DORotate(0f, 0.2f);
        Assert.Same(spin, nextSpin);
        Assert.NotSame(kept, obj.transform.DOScale(1f, 0.2f).SetRecyclable());
        second.Append(nextSpin).AppendCallback(() => calls.Add("new callback"));
        // Only the new 0.2 s rotation counts, as a callback takes no time. Leftover 0.1 s children
        // would have made the sequence longer.
        Assert.Equal(0.2f, second.Duration);
        scene.Run(0.5f);
        Assert.Equal(["old callback", "old complete", "new callback"], calls);
        Assert.Equal(0f, obj.transform.Rotation);
        Assert.False(kept.IsActive);
    }
}
