namespace Glimmerfen.Engine;

/// <summary>A named, tagged node of the scene graph that carries components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public string name;
    public string tag = "Untagged";
    public Scene Scene { get; private set; }
    public Transform transform { get; }
    public bool activeInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => components;

    internal GameObject(Scene scene, string name, Transform? parent)
    {
        Scene = scene;
        this.name = name;
        transform = new Transform(this);
        if (parent != null) transform.SetParentRaw(parent);
        else scene.AddRoot(this);
        activeInHierarchy = activeSelf && (parent == null || parent.gameObject.activeInHierarchy);
    }

    public bool ActiveSelf => activeSelf;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public void AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        component.gameObject = this;
        components.Add(component);
        ForgetLookups();
        Scene.Register(component);
        if (activeInHierarchy) ActivateComponent(component);
    }

    public T? GetComponent<T>() where T : class
    {
        var type = typeof(T);
        if (lookups is { } known)
            for (int i = 0; i < lookupCount; i++)
                if (ReferenceEquals(known[i].type, type)) return System.Runtime.CompilerServices.Unsafe.As<T>(known[i].hit);
        T? found = null;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].destroyed) { found = match; break; }
        Remember(type, found as Component);
        return found;
    }

    // The last few lookups by type, misses included: the board asks the same objects for the same components
    // many times a move. The components of an object change only when one is added or the object is destroyed.
    private const int LookupSlots = 4;
    private Lookup[]? lookups;
    private int lookupCount;
    private int lookupNext;

    private void Remember(Type type, Component? hit)
    {
        lookups ??= new Lookup[LookupSlots];
        lookups[lookupNext] = new Lookup(type, hit);
        lookupNext = (lookupNext + 1) % LookupSlots;
        if (lookupCount < LookupSlots) lookupCount++;
    }

    private readonly record struct Lookup(Type type, Component? hit);

    private void ForgetLookups()
    {
        lookupCount = 0;
        lookupNext = 0;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every matching component of this object and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].destroyed) results.Add(match);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        UpdateActiveInHierarchy();
    }

    internal void UpdateActiveInHierarchy()
    {
        var parent = transform.parent;
        bool now = activeSelf && !IsDestroyed && (parent == null || parent.gameObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < components.Count; i++) ActivateComponent(components[i]);
        }
        else
        {
            Scene.Routines.StopAllOf(this);
            for (int i = 0; i < components.Count; i++) DeactivateComponent(components[i]);
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.UpdateActiveInHierarchy();
    }

    internal void RefreshComponentState(Component component)
    {
        if (!activeInHierarchy) return;
        if (component.enabled) ActivateComponent(component);
        else DeactivateComponent(component);
    }

    private void ActivateComponent(Component component)
    {
        if (component.destroyed) return;
        if (!component.awoken)
        {
            component.awoken = true;
            component.InvokeAwake();
            // Awake may have deactivated or destroyed the object.
            if (!activeInHierarchy || component.destroyed) return;
        }
        if (component.enabled && !component.enabledCalled)
        {
            component.enabledCalled = true;
            Scene.SetLive(component, true);
            component.InvokeOnEnable();
        }
    }

    private void DeactivateComponent(Component component)
    {
        if (!component.enabledCalled) return;
        component.enabledCalled = false;
        Scene.SetLive(component, false);
        component.InvokeOnDisable();
    }

    /// <summary>Destroys the object and its children at once: hooks run, components leave the frame loop.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var children = transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].gameObject.DestroyNow();
        if (activeInHierarchy)
        {
            Scene.Routines.StopAllOf(this);
            for (int i = 0; i < components.Count; i++) DeactivateComponent(components[i]);
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.awoken) c.InvokeOnDestroy();
            c.destroyed = true;
        }
        ForgetLookups();
        Scene.Tweens.KillTarget(this);
        IsDestroyed = true;
        Scene.MarkDestroyed();
        activeInHierarchy = false;
        if (transform.parent != null) transform.parent.RemoveChild(transform);
        else Scene.RemoveRoot(this);
    }

    /// <summary>
    /// Moves this object and its children, as they are (awake, started, enabled or not), out of the scene they were
    /// built in and under <paramref name="parent"/> in its scene, where they receive frames from then on. The playtest
    /// bot hands the idle pooled objects of a finished game to the next game on its thread this way, through a
    /// <see cref="Scene.Holder"/>; the scene they leave must never run again.
    /// </summary>
    public void MoveToScene(Transform parent)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot move destroyed object '{name}'.");
        if (transform.parent != null) transform.parent.RemoveChild(transform);
        else Scene.RemoveRoot(this);
        transform.SetParentRaw(parent);
        Rehome(parent.gameObject.Scene);
        UpdateActiveInHierarchy();
    }

    private void Rehome(Scene target)
    {
        if (IsDestroyed || Scene == target) return;
        Scene = target;
        if (!target.HoldsOnly)
            for (int i = 0; i < components.Count; i++)
                if (!components[i].destroyed) target.RegisterMoved(components[i]);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.Rehome(target);
    }

    public override string ToString() => name;
}
