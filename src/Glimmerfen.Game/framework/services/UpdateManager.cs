#nullable enable
using System.Collections;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Application;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// The per-frame hub: runs <see cref="update"/> every frame and hands the window's pause, focus and quit events
/// to the handlers registered for them, each handler once however often it was registered.
/// </summary>
public sealed class UpdateManager : SceneSingleton<UpdateManager>
{
    public readonly List<Action<bool>> ApplicationFocusHandler = new();
    public readonly List<Action<bool>> ApplicationPauseHandler = new();
    public readonly List<Action> ApplicationQuitHandler = new();

    /// <summary>Run once per frame; other parts add and remove their per-frame handlers here.</summary>
    public Action? update;
    public Action<bool>? onApplicationPauseHandler;
    public Action<bool>? onApplicationFocusHandler;
    public Action? onApplicationQuitHandler;

    /// <summary>Stops the network worker after the quit handlers ran; the network client sets it when it starts one.</summary>
    public Action? stopNetworkThread;

    private ApplicationEvents? events;

    protected override void Awake()
    {
        base.Awake();
        events = FrameworkServices.Current.Application;
        events.Pause += OnApplicationPause;
        events.Focus += OnApplicationFocus;
        events.Quit += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        if (events != null)
        {
            events.Pause -= OnApplicationPause;
            events.Focus -= OnApplicationFocus;
            events.Quit -= OnApplicationQuit;
        }
        base.OnDestroy();
    }

    protected override void Update() => update?.Invoke();

    public void SetApplicationPause(Action<bool> handler)
    {
        if (Register(ApplicationPauseHandler, handler)) onApplicationPauseHandler += handler;
    }

    public void SetApplicationFocus(Action<bool> handler)
    {
        if (Register(ApplicationFocusHandler, handler)) onApplicationFocusHandler += handler;
    }

    public void SetApplicationQuit(Action handler)
    {
        if (Register(ApplicationQuitHandler, handler)) onApplicationQuitHandler += handler;
    }

    /// <summary>Starts the routine on this object, which lives for the whole run.</summary>
    public Glimmerfen.Engine.Routines.Routine IEnumeratorHandler(IEnumerator routine) => StartRoutine(routine);

    /// <summary>Forgets every pause, focus and quit handler; the per-frame <see cref="update"/> stays.</summary>
    public void ClearHandler()
    {
        ApplicationFocusHandler.Clear();
        ApplicationPauseHandler.Clear();
        ApplicationQuitHandler.Clear();
        onApplicationPauseHandler = null;
        onApplicationFocusHandler = null;
        onApplicationQuitHandler = null;
    }

    private static bool Register<THandler>(List<THandler> list, THandler handler) where THandler : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (list.Contains(handler)) return false;
        list.Add(handler);
        return true;
    }

    private void OnApplicationPause(bool paused) => onApplicationPauseHandler?.Invoke(paused);

    private void OnApplicationFocus(bool focused) => onApplicationFocusHandler?.Invoke(focused);

    private void OnApplicationQuit()
    {
        onApplicationQuitHandler?.Invoke();
        stopNetworkThread?.Invoke();
    }
}
