using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;

namespace Glimmerfen.Engine;

/// <summary>
/// One scene graph with its frame loop: clock, components, routines and tweens.
/// <see cref="Step"/> runs one frame; hosts call it with the real delta, tests with any delta they like.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Component> behaviours = new();
    private readonly List<GameObject> pendingDestroy = new();
    internal readonly List<BoxCollider2D> Colliders = new();
    private bool behavioursDirty;

    public string name;
    public FrameClock Clock { get; } = new();
    public RoutineRunner Routines { get; }
    public TweenManager Tweens { get; }
    public PointerInput Input { get; } = new();
    public Camera MainCamera { get; set; }
    public IReadOnlyList<GameObject> Roots => roots;

    public Scene(string name = "Scene")
    {
        this.name = name;
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenManager(Clock);
    }

    public GameObject CreateObject(string objectName, Transform parent = null) => new(this, objectName, parent);

    /// <summary>Destroys the object (and its children) at the end of the current frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj == null || obj.IsDestroyed || pendingDestroy.Contains(obj)) return;
        pendingDestroy.Add(obj);
    }

    public void DestroyImmediate(GameObject obj) => obj?.DestroyNow();

    /// <summary>Runs one frame: Start for new components, Update, routines, tweens, LateUpdate, destroys.</summary>
    public void Step(float realDelta)
    {
        Clock.Advance(realDelta);
        Input.BeginFrame();
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var c = behaviours[i];
            if (!c.isActiveAndEnabled) continue;
            if (!c.started)
            {
                c.started = true;
                c.InvokeStart();
                if (!c.isActiveAndEnabled) continue;
            }
            if (c.hasUpdate) c.InvokeUpdate();
        }
        Routines.Tick();
        Tweens.Tick();
        count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var c = behaviours[i];
            if (c.hasLateUpdate && c.started && c.isActiveAndEnabled) c.InvokeLateUpdate();
        }
        FlushDestroys();
        Input.EndFrame();
    }

    /// <summary>Finds the first active object with this name, searching the whole graph.</summary>
    public GameObject Find(string objectName)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i].transform, objectName);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject FindIn(Transform t, string objectName)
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

    internal void Register(Component component)
    {
        var type = component.GetType();
        component.hasUpdate = Overrides(type, "Update");
        component.hasLateUpdate = Overrides(type, "LateUpdate");
        behaviours.Add(component);
        if (component is BoxCollider2D collider) Colliders.Add(collider);
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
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
            Colliders.RemoveAll(c => c.destroyed);
            behavioursDirty = false;
        }
    }
}
