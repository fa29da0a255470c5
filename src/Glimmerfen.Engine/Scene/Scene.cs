using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine;

/// <summary>Sizes of a scene's component lists: all components, those that receive frames, the drawn ones and the colliders.</summary>
public readonly record struct SceneCapacity(int Components, int Ticking, int Drawables, int Colliders);

/// <summary>
/// One scene graph with its frame loop: clock, components, routines and tweens.
/// <see cref="Step"/> runs one frame; hosts call it with the real delta, tests with any delta they like.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Component> behaviours = new();
    /// <summary>The components with a Start, Update or LateUpdate of their own, in creation order: the only ones a frame visits.</summary>
    private readonly List<Component> ticking = new();
    /// <summary>
    /// One bit per position in <see cref="ticking"/>: the component is enabled on an active object (kept by its object).
    /// Most components that tick sit idle in pools, so a frame jumps from live bit to live bit instead of visiting them.
    /// </summary>
    private ulong[] tickLive = new ulong[1];
    /// <summary>
    /// Live components (enabled on an active object) whose Start has not run: the next frame starts them. One on a
    /// hidden object waits for its object, so it is no reason for the fast clock to step frame by frame.
    /// </summary>
    private int startsPending;
    private readonly List<GameObject> pendingDestroy = new();
    internal readonly List<BoxCollider2D> Colliders = new();
    private readonly List<Component> drawables = new();
    private bool behavioursDirty;

    public string name;
    public FrameClock Clock { get; } = new();
    public RoutineRunner Routines { get; }
    public TweenManager Tweens { get; }
    public PointerInput Input { get; } = new();
    public UiEventSystem EventSystem { get; }
    /// <summary>The camera the world is drawn and hit-tested through; none until the scene's builder sets one.</summary>
    public Camera? MainCamera { get; set; }
    public IReadOnlyList<GameObject> Roots => roots;

    public Scene(string name = "Scene")
    {
        this.name = name;
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenManager(Clock);
        EventSystem = new UiEventSystem(Input);
    }

    /// <summary>
    /// A scene that only keeps objects moved into it (<see cref="GameObject.MoveToScene"/>) until they move on: it never
    /// runs and takes no note of their components, so objects passing through leave nothing behind in it.
    /// </summary>
    public static Scene Holder(string name) => new(name) { HoldsOnly = true };

    /// <summary>How many components the scene's lists hold now.</summary>
    public SceneCapacity Capacity => new(behaviours.Count, ticking.Count, drawables.Count, Colliders.Count);

    /// <summary>Makes room in the scene's lists for <paramref name="capacity"/>, so a scene built like an earlier one grows them once.</summary>
    public void Reserve(SceneCapacity capacity)
    {
        behaviours.EnsureCapacity(capacity.Components);
        ticking.EnsureCapacity(capacity.Ticking);
        drawables.EnsureCapacity(capacity.Drawables);
        Colliders.EnsureCapacity(capacity.Colliders);
        int words = (capacity.Ticking + 63) / 64;
        if (tickLive.Length < words) Array.Resize(ref tickLive, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)words));
    }

    /// <summary>Whether this is a <see cref="Holder"/>.</summary>
    public bool HoldsOnly { get; private init; }

    public GameObject CreateObject(string objectName, Transform? parent = null) => new(this, objectName, parent);

    /// <summary>Destroys the object (and its children) at the end of the current frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || pendingDestroy.Contains(obj)) return;
        pendingDestroy.Add(obj);
    }

    public void DestroyImmediate(GameObject? obj) => obj?.DestroyNow();

    /// <summary>Ends the scene: every object is destroyed now (its components' OnDestroy runs, so they let go of
    /// services they subscribed to) and every tween is killed.</summary>
    public void Unload()
    {
        for (int i = roots.Count - 1; i >= 0; i--) roots[i].DestroyNow();
        pendingDestroy.Clear();
        Tweens.KillAll();
    }

    /// <summary>Runs one frame: Start for new components, Update, routines, tweens, LateUpdate, destroys.</summary>
    public void Step(float realDelta)
    {
        Clock.Advance(realDelta);
        RunFrame();
        if (runOnUntil != null && !IsRunningOn) RunOn(realDelta);
    }

    private void RunFrame()
    {
        Input.BeginFrame();
        EventSystem.Process();
        int count = ticking.Count;
        // The live bits are read afresh at every step: a hook may switch later components on or off.
        for (int i = NextLive(0, count); i < count; i = NextLive(i + 1, count))
        {
            var c = ticking[i];
            if (!c.isActiveAndEnabled) continue;
            if (!c.started)
            {
                c.started = true;
                if (c.hasStart) startsPending--;
                c.InvokeStart();
                if (!c.isActiveAndEnabled) continue;
            }
            if (c.hasUpdate) c.InvokeUpdate();
        }
        Routines.Tick();
        Tweens.Tick();
        count = ticking.Count;
        for (int i = NextLive(0, count); i < count; i = NextLive(i + 1, count))
        {
            var c = ticking[i];
            if (c.hasLateUpdate && c.started && c.isActiveAndEnabled) c.InvokeLateUpdate();
        }
        FlushDestroys();
        Input.EndFrame();
    }

    /// <summary>Finds the first active object with this name, searching the whole graph.</summary>
    public GameObject? Find(string objectName)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i].transform, objectName);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string objectName)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        if (t.name == objectName) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindIn(t.GetChild(i), objectName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every live component of the given type, active or not, in creation order.</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is T match && !behaviours[i].destroyed) results.Add(match);
    }

    /// <summary>
    /// The sprites, particle systems and world texts, active or not, in creation order: what a world renderer
    /// looks through each frame, a small share of all components. Destroyed ones leave at the frame's end.
    /// </summary>
    public IReadOnlyList<Component> Drawables => drawables;

    internal void Register(Component component)
    {
        var hooks = FrameHooks.Of(component.GetType());
        component.hasStart = hooks.start;
        component.hasUpdate = hooks.update;
        component.hasLateUpdate = hooks.lateUpdate;
        behaviours.Add(component);
        if (hooks.start || hooks.update || hooks.lateUpdate)
        {
            component.tickIndex = ticking.Count;
            ticking.Add(component);
            if (tickLive.Length * 64 < ticking.Count) Array.Resize(ref tickLive, tickLive.Length * 2);
            SetLiveBit(component.tickIndex, component.enabledCalled);
        }
        if (hooks.start && component.enabledCalled) startsPending++;
        if (component is BoxCollider2D collider) Colliders.Add(collider);
        else if (component is SpriteRenderer or ParticleSystem or TextLabel) drawables.Add(component);
    }

    /// <summary>A component that arrives from another scene with its object (<see cref="GameObject.MoveToScene"/>): one that has started already is not waited for.</summary>
    internal void RegisterMoved(Component component)
    {
        component.tickIndex = -1;
        Register(component);
        // Register counted it as waiting when it is enabled; a started one waits for nothing.
        if (component.hasStart && component.started && component.enabledCalled) startsPending--;
    }

    /// <summary>Which frame hooks a component type overrides, looked up once per type.</summary>
    private static class FrameHooks
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool start, bool update, bool lateUpdate)> known = new();

        public static (bool start, bool update, bool lateUpdate) Of(Type type) =>
            known.GetOrAdd(type, t => (Overrides(t, "Start"), Overrides(t, "Update"), Overrides(t, "LateUpdate")));

        private static bool Overrides(Type type, string method)
        {
            var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }

    /// <summary>Its object tells the scene when a component starts or stops receiving frames.</summary>
    internal void SetLive(Component component, bool live)
    {
        if (component.tickIndex < 0) return;
        SetLiveBit(component.tickIndex, live);
        if (component.hasStart && !component.started) startsPending += live ? 1 : -1;
    }

    private void SetLiveBit(int index, bool live)
    {
        ulong bit = 1UL << (index & 63);
        if (live) tickLive[index >> 6] |= bit;
        else tickLive[index >> 6] &= ~bit;
    }

    /// <summary>The first position from <paramref name="from"/> on whose component is live; <paramref name="count"/> when none is.</summary>
    private int NextLive(int from, int count)
    {
        if (from >= count) return count;
        int word = from >> 6;
        ulong bits = tickLive[word] & (~0UL << (from & 63));
        while (bits == 0)
        {
            if (++word << 6 >= count) return count;
            bits = tickLive[word];
        }
        return Math.Min((word << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits), count);
    }

    internal void AddRoot(GameObject obj) => roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
    internal void MarkDestroyed() => behavioursDirty = true;

    private void FlushDestroys()
    {
        if (pendingDestroy.Count > 0)
        {
            for (int i = 0; i < pendingDestroy.Count; i++) pendingDestroy[i].DestroyNow();
            pendingDestroy.Clear();
            behavioursDirty = true;
        }
        if (behavioursDirty)
        {
            behaviours.RemoveAll(c => c.destroyed);
            ticking.RemoveAll(c => c.destroyed);
            Array.Clear(tickLive);
            for (int i = 0; i < ticking.Count; i++)
            {
                ticking[i].tickIndex = i;
                SetLiveBit(i, ticking[i].enabledCalled);
            }
            Colliders.RemoveAll(c => c.destroyed);
            drawables.RemoveAll(c => c.destroyed);
            startsPending = 0;
            for (int i = 0; i < ticking.Count; i++)
                if (ticking[i].hasStart && !ticking[i].started && ticking[i].enabledCalled) startsPending++;
            behavioursDirty = false;
        }
    }
}
