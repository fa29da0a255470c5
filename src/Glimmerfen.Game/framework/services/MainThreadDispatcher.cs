#nullable enable
using System.Collections;
using Glimmerfen.Engine.Threading;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Carries work from other threads to the main thread: queued entries run once per frame, oldest first, in the
/// frame after they were queued. <see cref="Enqueue(Action)"/> is the one operation that any thread may call, so
/// background work takes the dispatcher with it from the main thread.
/// </summary>
public sealed class MainThreadDispatcher : SceneSingleton<MainThreadDispatcher>
{
    private MainThreadWork _executionQueue = null!;

    protected override void Awake()
    {
        base.Awake();
        _executionQueue = FrameworkServices.Current.MainThread;
    }

    /// <summary>Starts the routine on the dispatcher's object at the next drain; it runs up to its first wait then.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _executionQueue.Enqueue(() => StartRoutine(routine));
    }

    public void Enqueue(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Enqueue(RunOnce(callback));
    }

    protected override void Update() => _executionQueue.Drain();

    private static IEnumerator RunOnce(Action callback)
    {
        callback();
        yield break;
    }
}
