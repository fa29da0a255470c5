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
