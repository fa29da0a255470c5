using System.Collections;
using Glimmerfen.Engine.Routines;

namespace Glimmerfen.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The scene calls the lifecycle hooks:
/// Awake once when the object is first active, OnEnable/OnDisable on every activation change,
/// Start before the first Update, Update and LateUpdate every frame, OnDestroy once.
/// </summary>
public abstract class Component
{
    private bool isEnabled = true;

    /// <summary>Set by <see cref="GameObject.AttachComponent"/> before any hook runs; only a component never attached lacks it.</summary>
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public Scene Scene => gameObject.Scene;
    public FrameClock Time => gameObject.Scene.Clock;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal bool hasStart;
    /// <summary>Position in the scene's list of components that receive frames, or -1.</summary>
    internal int tickIndex = -1;
    internal bool hasUpdate;
    internal bool hasLateUpdate;

    /// <summary>Enabled components of active objects receive Update and LateUpdate.</summary>
    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            gameObject?.RefreshComponentState(this);
        }
    }

    public bool isActiveAndEnabled => enabled && gameObject != null && gameObject.activeInHierarchy && !destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component's object; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);
    /// <summary>Starts a routine whose handle is not needed (see <see cref="RoutineRunner.Run"/>).</summary>
    public void RunRoutine(IEnumerator routine) => Scene.Routines.Run(this, routine);
    public void StopRoutine(Routine? routine) => Scene.Routines.Stop(routine);
    public void StopAllRoutines() => Scene.Routines.StopAll(this);
}
