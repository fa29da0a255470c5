/*
 * Follows one inactive object and its child from a live scene into a holder scene and on into a
 * second live scene. The theory runs the trip twice, because stepping a frame before the object is
 * hidden decides whether its recorder still has a Start call to come. Lookup, frame skipping,
 * lifecycle calls and physics are then checked in the last scene.
 */
using Glimmerfen.Engine;

namespace Glimmerfen.Engine.Tests.Scenes;

public class MoveToSceneTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnIdleObjectMovedThroughAHolderLivesOnInTheNextSceneAsItWas(bool startedBefore)
    {
        var first = new Scene();
        var obj = first.CreateObject("item", first.CreateObject("pool").transform);
        var rec = obj.AddComponent<HookRecorder>();
        var child = first.CreateObject("marker", obj.transform);
        child.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(1);
        if (startedBefore) first.Step(Frame);
        obj.SetActive(false);

        var holder = Scene.Holder("stock");
        obj.MoveToScene(holder.CreateObject("shelf").transform);
        var inHolder = new List<HookRecorder>();
        holder.FindComponents(inHolder);
        Assert.Empty(inHolder);
        Assert.Same(holder, child.Scene);

        var next = new Scene();
        var pool = next.CreateObject("pool").transform;
        obj.MoveToScene(pool);
        Assert.Same(next, obj.Scene);
        Assert.Same(next, child.Scene);
        Assert.Same(pool, obj.transform.parent);
        // A hidden object holds nothing back; once shown, only a component that never started holds the
        // next scene's fast-forward to single frames.
        Assert.Equal(10, next.FramesUntilNextEvent(Frame, 10));

        // Calls recorded in the first scene are dropped, so the list below holds only what showing
        // the object and one step cause.
        rec.calls.Clear();
        obj.SetActive(true);
        Assert.Equal(startedBefore ? 10 : 1, next.FramesUntilNextEvent(Frame, 10));
        next.Step(Frame);
        Assert.Equal(startedBefore ? ["OnEnable", "Update", "LateUpdate"] : ["OnEnable", "Start", "Update", "LateUpdate"], rec.calls);
        // No position is set anywhere, so the box of size 1 covers the origin and must be found
        // there by the next scene's physics.
        Assert.Same(child.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(next, System.Numerics.Vector2.Zero));
        var found = new List<HookRecorder>();
        next.FindComponents(found);
        Assert.Equal([rec], found);
    }
}
