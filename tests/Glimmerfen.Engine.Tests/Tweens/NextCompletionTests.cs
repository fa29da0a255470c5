/*
 * Tests the query that tells a host how long it may wait before a tween next needs attention: the
 * end of a delay, a callback or a completion. The tests ask for the time, advance the scene by
 * known amounts and ask again. They also cover endless and paused tweens, the time scale and
 * looping sequences. The last test drives a scene by these answers alone.
 */
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;

namespace Glimmerfen.Engine.Tests.Tweens;

public class NextCompletionTests
{
    [Fact]
    public void ReportsTheNearestDelayEndOrCompletion()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        Assert.Equal(float.PositiveInfinity, scene.Tweens.SecondsUntilNextCompletion());

        // The events lie at 0.5 (delay over), 1.5 (move done) and 2 (plain delay done). At times
        // 0, 0.25, 0.5 and 1.5 the nearest is therefore 0.5, 0.25, 1 and 0.5 away.
        obj.transform.DOMoveX(1f, 1f).SetDelay(0.5f);
        scene.Tweens.Delay(2f);
        Assert.Equal(0.5f, scene.Tweens.SecondsUntilNextCompletion());
        scene.Run(0.25f);
        Assert.Equal(0.25f, scene.Tweens.SecondsUntilNextCompletion());
        scene.Run(0.25f);
        Assert.Equal(1f, scene.Tweens.SecondsUntilNextCompletion());
        scene.Run(1f);
        Assert.Equal(0.5f, scene.Tweens.SecondsUntilNextCompletion());
    }

    [Fact]
    public void EndlessTweensCountOnlyForTheirDelayAndPausedOnesNotAtAll()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("hint");
        obj.transform.DOScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetDelay(0.75f);
        Assert.Equal(0.75f, scene.Tweens.SecondsUntilNextCompletion());
        // This runs past the 0.75 delay. The endless loop itself never completes, so nothing is
        // left to wait for.
        scene.Run(1f);
        Assert.Equal(float.PositiveInfinity, scene.Tweens.SecondsUntilNextCompletion());

        var paused = obj.transform.DOMoveX(1f, 0.25f);
        paused.Pause();
        Assert.Equal(float.PositiveInfinity, scene.Tweens.SecondsUntilNextCompletion());
        paused.Play();
        Assert.Equal(0.25f, scene.Tweens.SecondsUntilNextCompletion());
    }

    [Fact]
    public void UnscaledAndScaledTweensAreConvertedByTheTimeScale()
    {
        var scene = new Scene();
        scene.Clock.timeScale = 0.5f;
        // SetUpdate(true) makes the delay run on real time. One real second is half a scaled
        // second at this time scale, so the two queries give 0.5 and 1.
        var menu = scene.Tweens.Delay(1f).SetUpdate(true);
        Assert.Equal(0.5f, scene.Tweens.SecondsUntilNextCompletion());
        Assert.Equal(1f, scene.Tweens.RealSecondsUntilNextCompletion());

        // Left alive, the unscaled delay would remain the nearest event and hide the scaled one,
        // which needs 1 / 0.5 = 2 real seconds.
        menu.Kill();
        scene.Tweens.Delay(1f);
        Assert.Equal(1f, scene.Tweens.SecondsUntilNextCompletion());
        Assert.Equal(2f, scene.Tweens.RealSecondsUntilNextCompletion());
    }

    [Fact]
    public void SequencesReportTheirCallbacksAndChildrenAcrossLoops()
    {
        var scene = new Scene();
        // Raised so that the long jumps below are not cut down to the clock's usual largest step.
        scene.Clock.maximumDeltaTime = 100f;
        var obj = scene.CreateObject("candy");
        // In one loop the callback comes at 1, the move's delay ends at 1.25, the move ends at
        // 1.75 and the last interval at 2.25. The gaps are 1, 0.25, 0.5 and 0.5, and the second
        // loop repeats them.
        scene.Tweens.Sequence()
            .AppendInterval(1f)
            .AppendCallback(() => { })
            .Append(obj.transform.DOMoveX(1f, 0.5f).SetDelay(0.25f))
            .AppendInterval(0.5f)
            .SetLoops(2);

        var expected = new[] { 1f, 0.25f, 0.5f, 0.5f, 1f, 0.25f, 0.5f, 0.5f };
        var seen = new List<float>();
        scene.Step(TweenScene.Frame);
        float first = scene.Tweens.SecondsUntilNextCompletion();
        Assert.Equal(1f - TweenScene.Frame, first);
        // The first wait is one frame short of 1, and this jump makes up the difference, so the
        // later waits can be compared exactly. Passing the wait as the step size too covers it in
        // one step.
        scene.Run(first, first);
        for (int i = 1; i < expected.Length; i++)
        {
            float next = scene.Tweens.SecondsUntilNextCompletion();
            seen.Add(next);
            scene.Run(next, next);
        }
        Assert.Equal(expected.Skip(1).ToArray(), seen.ToArray());
        Assert.Equal(float.PositiveInfinity, scene.Tweens.SecondsUntilNextCompletion());
    }

    [Fact]
    public void AHostJumpingFromEventToEventFiresEveryCallbackOnTime()
    {
        var scene = new Scene();
        scene.Clock.maximumDeltaTime = 100f;
        var obj = scene.CreateObject("candy");
        var fired = new List<(string what, float at)>();
        void Note(string what) => fired.Add((what, scene.Clock.time));
        obj.transform.DOMoveX(3f, 0.7f).SetDelay(0.3f).OnStart(() => Note("move start")).OnComplete(() => Note("move"));
        scene.Tweens.Delay(2.5f, () => Note("delay"));
        scene.Tweens.Sequence().AppendInterval(0.35f).AppendCallback(() => Note("callback")).AppendInterval(1.4f)
            .OnComplete(() => Note("sequence"));
        // This endless rotation must not count as an event, or the loop below would never see
        // infinity and end.
        obj.transform.DORotate(90f, 0.2f).SetLoops(-1);

        int jumps = 0;
        for (float next; (next = scene.Tweens.SecondsUntilNextCompletion()) < float.PositiveInfinity; jumps++)
            scene.Step(next);

        // One jump for each of the times 0.3, 0.35, 1, 1.75 and 2.5.
        Assert.Equal(5, jumps);
        Assert.Equal(["move start@0.3", "callback@0.35", "move@1", "sequence@1.75", "delay@2.5"],
            fired.Select(f => $"{f.what}@{MathF.Round(f.at, 4)}").ToArray());
        Assert.Equal(3f, obj.transform.Position.X);
    }
}
