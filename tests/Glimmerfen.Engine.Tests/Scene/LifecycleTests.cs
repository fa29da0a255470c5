/*
 * Checks the order of lifecycle hooks, which components get updates, how transforms combine
 * through parents, and how the clock scales time. Hooks are observed through HookRecorder, and
 * update order through Switcher, whose instances share one list. Creating, switching and
 * destroying objects happens between steps or inside an Update, and Scene.Step then runs the frame
 * that shows the effect.
 */
using System.Numerics;
using Glimmerfen.Engine;

namespace Glimmerfen.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void HooksRunInOrderAcrossFramesActivationAndDestroy()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("a");
        var rec = obj.AddComponent<HookRecorder>();
        // Both hooks run inside AddComponent when the object is active; Start waits for the first
        // step.
        Assert.Equal(["Awake", "OnEnable"], rec.calls);

        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], rec.calls);

        rec.calls.Clear();
        obj.SetActive(false);
        scene.Step(0.1f);
        // Coming back gives OnEnable but no second Awake or Start. As the destroy waits for the
        // end of the frame, the object still gets one Update and LateUpdate before OnDisable and
        // OnDestroy.
        obj.SetActive(true);
        scene.Destroy(obj);
        Assert.False(obj.IsDestroyed); // deferred to the end of the frame
        scene.Step(0.1f);
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy"], rec.calls);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void ComponentOnInactiveObjectAwakesOnlyWhenActivatedThroughItsParent()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.transform);
        // The parent is switched off before the component is added, so even Awake is held back.
        // The child's own switch stays on; only its state in the hierarchy is off.
        parent.SetActive(false);
        var rec = child.AddComponent<HookRecorder>();
        scene.Step(0.1f);
        Assert.Empty(rec.calls);
        Assert.True(child.ActiveSelf);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        scene.Step(0.1f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], rec.calls);
    }

    [Fact]
    public void DisabledComponentSkipsUpdatesButObjectStaysActive()
    {
        var scene = new Scene();
        var rec = scene.CreateObject("a").AddComponent<HookRecorder>();
        rec.calls.Clear();
        // Disabled before its first frame, so Start has not run yet. It is put off, not lost, and
        // comes in the first step after enabling.
        rec.enabled = false;
        scene.Step(0.1f);
        Assert.Equal(["OnDisable"], rec.calls);
        Assert.True(rec.gameObject.activeInHierarchy);
        rec.enabled = true;
        scene.Step(0.1f);
        Assert.Equal(["OnDisable", "OnEnable", "Start", "Update", "LateUpdate"], rec.calls);
    }

    /// <summary>Logs its updates and, when told, switches other objects on or off from its own Update.</summary>
    private sealed class Switcher : Component
    {
        /// <summary>
        /// Update uses the list without a null check, so it must be set before the first step.
        /// </summary>
        public List<int> log;
        public int id;
        public Action onUpdate;
        protected override void Update()
        {
            log.Add(id);
            onUpdate?.Invoke();
        }
    }

    [Fact]
    public void UpdatesVisitOnlyLiveComponentsInCreationOrderAsTheyAreSwitchedDuringTheFrame()
    {
        // Enough components to span several words of the scene's live set, most of them idle.
        var scene = new Scene();
        var log = new List<int>();
        var all = new List<Switcher>();
        for (int i = 0; i < 200; i++)
        {
            var s = scene.CreateObject("s" + i).AddComponent<Switcher>();
            s.log = log;
            s.id = i;
            all.Add(s);
            // Leaves 0, 50, 100 and 150 active.
            if (i % 50 != 0) s.gameObject.SetActive(false);
        }
        scene.Step(0.1f);
        Assert.Equal([0, 50, 100, 150], log);

        // 50 wakes a later one (run this frame) and an earlier one (next frame), and puts 150 to sleep before its turn.
        all[50].onUpdate = () =>
        {
            all[63].gameObject.SetActive(true);
            all[130].gameObject.SetActive(true);
            all[10].gameObject.SetActive(true);
            all[150].gameObject.SetActive(false);
        };
        log.Clear();
        scene.Step(0.1f);
        Assert.Equal([0, 50, 63, 100, 130], log);

        all[50].onUpdate = null;
        scene.Destroy(all[0].gameObject);
        scene.Destroy(all[63].gameObject);
        log.Clear();
        scene.Step(0.1f);   // the destroys end this frame and close up the list
        scene.Step(0.1f);
        // The first step still updates 0 and 63, which go at its end; the second runs without
        // them. 10 now takes its turn, and 150 stays asleep.
        Assert.Equal([0, 10, 50, 63, 100, 130, 10, 50, 100, 130], log);

        // The highest index still wakes in its right place after the removals.
        all[199].gameObject.SetActive(true);
        log.Clear();
        scene.Step(0.1f);
        Assert.Equal([10, 50, 100, 130, 199], log);
    }

    [Fact]
    public void WorldTransformComposesParentTranslationRotationAndScale()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("p");
        parent.transform.LocalPosition = new Vector3(10, 0, 0);
        parent.transform.LocalRotation = 90;
        parent.transform.LocalScale = new Vector3(2, 2, 1);
        var child = scene.CreateObject("c", parent.transform);
        child.transform.LocalPosition = new Vector3(1, 0, 0);

        // The local (1, 0) is doubled to (2, 0), turned by 90 degrees to (0, 2), then moved by 10
        // to (10, 2).
        AssertNear(new Vector3(10, 2, 0), child.transform.Position);
        Assert.Equal(90, child.transform.Rotation, 3);

        // Setting a world position works backwards: the offset (0, 4) is turned back to (4, 0) and
        // halved to (2, 0).
        child.transform.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(2, 0, 0), child.transform.LocalPosition);

        // Leaving the parent keeps the world pose, so the parent's scale of 2 moves into the
        // child's own local scale.
        child.transform.SetParent(null);
        AssertNear(new Vector3(10, 4, 0), child.transform.Position);
        AssertNear(new Vector3(2, 2, 1), child.transform.LocalScale);
        Assert.Contains(child, scene.Roots);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a.transform);
        // Allowing this would make a and b each other's parent, a loop without a root.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    [Fact]
    public void TimeScaleScalesGameTimeOnly()
    {
        var scene = new Scene();
        scene.Clock.timeScale = 0.5f;
        scene.Step(0.2f);
        Assert.Equal(0.1f, scene.Clock.deltaTime, 5);
        Assert.Equal(0.2f, scene.Clock.unscaledDeltaTime, 5);
        Assert.Equal(0.1f, scene.Clock.time, 5);
        Assert.Equal(0.2f, scene.Clock.unscaledTime, 5);
        Assert.Equal(1, scene.Clock.frameCount);
    }

    /// <summary>
    /// Compares by distance, since turning through sines and cosines leaves small rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
