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
            scene.Tweens.Sequence()
                .AppendCallback(() => calls++)
                .Append(obj.transform.DORotate(90f, 0.5f))
                .Join(obj.transform.DOScale(2f, 0.3f))
                .AppendInterval(0.2f)
                .SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
        scene.Tweens.To(() => volume, v => volume = v, 1f, 2f).SetLoops(-1);
        scene.Run(5f); // past first starts, captures and list growth

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Run(10f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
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
        var first = reused.transform.DOMove(new Vector3(5, 0, 0), 0.5f).SetDelay(0.25f).SetEase(Ease.InBack)
            .SetLoops(2, LoopType.Yoyo).SetRelative().SetId("first")
            .OnComplete(() => firstCompletions++).OnKill(() => firstKills++).SetRecyclable();
        scene.Run(2f);
        Assert.False(first.IsActive);

        var second = reused.transform.DOMove(new Vector3(1, 2, 0), 0.5f);
        Assert.Same(first, second);
        Assert.True(second.IsActive);
        Assert.False(second.IsComplete);
        Assert.Null(second.Id);
        Assert.Equal((Ease.OutQuad, 0f, 1, false), (second.Ease, second.Delay, second.Loops, second.IsRelative));
        reused.transform.Position = fresh.transform.Position = Vector3.Zero;
        fresh.transform.DOMove(new Vector3(1, 2, 0), 0.5f);
        for (int i = 0; i < 40; i++)
        {
            scene.Step(TweenScene.Frame);
            Assert.Equal(fresh.transform.Position, reused.transform.Position);
        }
        Assert.Equal((1, 1), (firstCompletions, firstKills));   // the old callbacks are gone with the old use
        Assert.Equal(0, scene.Tweens.Count);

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
}
