/*
 * Checks when tweens start, how far they have moved at a given time and when they finish,
 * including loops, delays, time scale and settings that shift the end values. Each test creates a
 * scene, starts tweens and steps the clock by a known amount, then compares the object's value
 * with one worked out by hand. Step sizes are mostly powers of two, so those times are exact in
 * float; the first test uses other frame rates on purpose. The last test covers the settings and
 * targets that are refused.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;

namespace Glimmerfen.Engine.Tests.Tweens;

public class TweenTimingTests
{
    // In float, 50 steps of 1/50 add up to a hair under 1 s and 60 steps of 1/60 to a hair over.
    [Theory]
    [InlineData(50)]
    [InlineData(60)]
    public void MoveLandsExactlyOnItsEndAtTheDurationAndCompletesOnce(int framesPerSecond)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        obj.transform.Position = new Vector3(0.1f, 0.7f, 0);
        var to = new Vector3(0.3f, -1.9f, 0);
        int completed = 0, killed = 0;
        var tween = obj.transform.DOMove(to, 1f).OnComplete(() => completed++).OnKill(() => killed++);

        float frame = 1f / framesPerSecond;
        // Stops one frame short of the duration, so that an early finish is caught as well as a
        // late one. The last frame must complete the tween even when the summed time is slightly
        // below 1 s.
        for (int i = 1; i < framesPerSecond; i++) scene.Step(frame);
        Assert.NotEqual(to, obj.transform.Position);
        Assert.True(tween.IsPlaying);
        scene.Step(frame);

        // Compared without tolerance: adding a scaled difference to the start could miss the end
        // by a rounding error, so the tween has to land on the given value itself.
        Assert.Equal(to, obj.transform.Position);
        Assert.Equal((1, 1), (completed, killed));
        Assert.False(tween.IsActive);
        Assert.Equal(0, scene.Tweens.Count);
        scene.Run(0.5f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void StartValueIsCapturedWhenTheDelayEnds()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        int started = 0;
        var tween = obj.transform.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);

        scene.Run(0.25f);
        Assert.Equal(0, started);
        Assert.Equal(0f, tween.Elapsed);
        Assert.True(tween.IsPlaying);
        obj.transform.Position = new Vector3(6f, 0, 0); // moved by something else while the tween waits

        // Brings the total to 1 s, which is 0.5 s of delay and half of the move. From the new
        // start of 6 that gives 6 + (10 − 6) / 2 = 8, whereas a start read at creation would give
        // 5.
        scene.Run(0.75f);
        Assert.Equal(1, started);
        Assert.Equal(0.5f, tween.Elapsed, 1e-4f);
        Assert.Equal(8f, obj.transform.Position.X, 1e-4f);
        scene.Run(0.5f);
        Assert.Equal(10f, obj.transform.Position.X);
        Assert.Equal(1, started);
    }

    // Samples at quarter seconds of a 1 s linear move from x = 0 to 1, played three times.
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0.5f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 0.5f, 0.5f, 1f })]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1.5f, 2.5f, 3f })]
    public void LoopsOfEachTypeRunTheirCountThenComplete(LoopType type, float[] atHalves)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        int steps = 0, completed = 0;
        var tween = obj.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);
        var seen = new List<float>();
        var quarters = new List<float>();
        // Three loops end at quarter 12, and two more quarters show that nothing moves afterwards.
        // The condition picks quarters 2, 6 and 10, the middle of each loop, and keeps quarter 14
        // out because the final value is added separately.
        for (int q = 1; q <= 14; q++)
        {
            scene.Run(0.25f);
            quarters.Add(obj.transform.Position.X);
            if (q % 4 == 2 && q < 12) seen.Add(obj.transform.Position.X);
        }
        seen.Add(obj.transform.Position.X);

        Assert.Equal(atHalves, seen.ToArray());
        // The last loop counts as a step too, so there are three steps and a single completion.
        Assert.Equal((3, 1), (steps, completed));
        Assert.False(tween.IsActive);
        // At the middle of a loop, forward and backward play give the same value, so only the
        // quarter samples tell yoyo from restart.
        if (type == LoopType.Yoyo) // the second loop runs backward
            Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f], quarters.Take(8).ToArray());
    }

    [Fact]
    public void EndlessLoopNeverCompletesUntilCompletedByHand()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("hint");
        int completed = 0, steps = 0;
        var tween = obj.transform.DOScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);

        // That is 243 frames of 0.25 s. After 60.5 s, 121 loops of 0.5 s are done, and the
        // remaining 0.25 s puts the tween halfway through a backward loop.
        scene.Run(60.75f, 0.25f);
        Assert.Equal(0, completed);
        Assert.Equal(121, steps);
        Assert.True(tween.IsPlaying);
        Assert.Equal(121, tween.CompletedLoops);

        tween.Complete(); // mid backward loop: ends on the end values all the same
        Assert.Equal(new Vector3(1.2f), obj.transform.LocalScale);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void UnscaledTweensFollowRealTimeWhileScaledOnesFollowTheTimeScale()
    {
        var scene = new Scene();
        var menu = scene.CreateObject("menu");
        var board = scene.CreateObject("board");
        var unscaled = menu.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        var scaled = board.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear);

        // With the time scale at zero only the unscaled tween advances. At half speed the next 0.5
        // s finishes it, while the scaled one reaches 0.5 × 0.5 = 0.25.
        scene.Clock.timeScale = 0f;
        scene.Run(0.5f);
        Assert.Equal((0.5f, 0f), (menu.transform.Position.X, board.transform.Position.X));

        scene.Clock.timeScale = 0.5f;
        scene.Run(0.5f);
        Assert.Equal((1f, 0.25f), (menu.transform.Position.X, board.transform.Position.X));
        Assert.False(unscaled.IsActive);
        Assert.True(scaled.IsActive);
        Assert.True(unscaled.IsUnscaled);
    }

    [Fact]
    public void ZeroDurationTweenJumpsToItsEndOnTheFirstFrame()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        bool done = false;
        // All four loops are used up in a single frame. The result is −3 and not −12, so loops do
        // not add up unless the incremental type is chosen.
        obj.transform.DOMoveY(-3f, 0f).SetLoops(4).OnComplete(() => done = true);
        Assert.Equal(0f, obj.transform.Position.Y); // nothing happens before the next frame
        scene.Step(TweenScene.Frame);
        Assert.Equal(-3f, obj.transform.Position.Y);
        Assert.True(done);
    }

    [Fact]
    public void RelativeAndFromShiftTheEnds()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        a.transform.Position = new Vector3(3f, 0, 0);
        b.transform.LocalScale = new Vector3(2f);
        // The offset is added to the position found when the delay ends: x is 4 by then, so the
        // move ends at 4 + 2 = 6 and not at 5.
        a.transform.DOMoveX(2f, 1f).SetRelative().SetDelay(0.5f);
        // With From, the given 0 becomes the start and the scale the object had, 2, becomes the
        // end. That scale has to be remembered at once, as the object already shows 0 during the
        // delay.
        b.transform.DOScale(0f, 1f).From().SetDelay(0.5f);

        Assert.Equal(Vector3.Zero, b.transform.LocalScale); // From shows its start value at once, through the delay
        a.transform.Position = new Vector3(4f, 0, 0);
        scene.Run(1.5f);
        Assert.Equal(6f, a.transform.Position.X);
        Assert.Equal(new Vector3(2f), b.transform.LocalScale);
    }

    [Fact]
    public void RotationAndGenericFloatTweensReachTheirValues()
    {
        var scene = new Scene();
        var wheel = scene.CreateObject("wheel");
        float volume = 1f;
        var rotate = wheel.transform.DORotate(720f, 1f).SetEase(Ease.Linear);
        var fade = scene.Tweens.To(() => volume, v => volume = v, 0.25f, 1f).SetEase(Ease.Linear);
        // A tween built from a getter and a setter belongs to no object. One started on a
        // transform reports the game object as its target, not the transform.
        Assert.Null(fade.Target);
        Assert.Same(wheel, rotate.Target);

        scene.Run(0.5f);
        Assert.Equal(360f, wheel.transform.Rotation, 3); // literal degrees: no wrap to the short way round
        Assert.Equal(0.625f, volume, 1e-4f);
        scene.Run(0.5f);
        Assert.Equal((720f, 0.25f), (wheel.transform.Rotation, volume));
    }

    [Fact]
    public void InvalidSettingsAreRefused()
    {
        var scene = new Scene();
        var t = scene.CreateObject("a").transform;
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DOMoveX(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DOMoveX(1f, float.NaN));
        // Zero loops is refused, although −1 is accepted elsewhere as endless.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DOMoveX(1f, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DOMoveX(1f, 1f).SetDelay(-0.1f));

        // With no delay the first step starts the tween, and from then on the settings that decide
        // its start can no longer be changed.
        var running = t.DOMoveY(1f, 1f);
        scene.Step(TweenScene.Frame);
        Assert.Throws<InvalidOperationException>(() => running.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => running.SetRelative());

        var gone = scene.CreateObject("gone");
        scene.DestroyImmediate(gone);
        // The transform of a destroyed object can still be read, but starting a tween on it
        // throws.
        Assert.Throws<InvalidOperationException>(() => gone.transform.DOMoveX(1f, 1f));
    }
}
