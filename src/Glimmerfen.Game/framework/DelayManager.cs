using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// The list of delayed callbacks. The host advances it once per frame (<see cref="Update(FrameClock)"/>,
/// or a <see cref="DelayManagerDriver"/> in the scene); due timers fire in creation order.
/// It keeps its own game and real-time clocks, advanced by each frame's deltas, so timers run on
/// across scene changes even though every scene has its own frame clock.
/// </summary>
public sealed class DelayManager
{
    public delegate void Callback();

    /// <summary>The current game's list; a host or test may put a fresh one here to start from clock 0.</summary>
    public static DelayManager Instance
    {
        get => GameContext.Require(nameof(DelayManager)).Delays;
        set => GameContext.Require(nameof(DelayManager)).Delays = value;
    }

    /// <summary>Timers in creation order.</summary>
    public readonly LinkedList<Timer> timerList = new();

    /// <summary>Seconds of scaled game time seen so far.</summary>
    public float time { get; private set; }
    /// <summary>Seconds of real time seen so far, unaffected by the time scale.</summary>
    public float unscaledTime { get; private set; }

    /// <summary>A timer on the scaled clock that stays in the list after it fired.</summary>
    public Timer Create(Callback func) => Create(func, false, false);

    public Timer Create(Callback func, bool autoRelease, bool ignoreTimeScale)
    {
        var timer = new Timer(this, func, autoRelease, ignoreTimeScale);
        timerList.AddLast(timer);
        return timer;
    }

    /// <summary>Removes the timer without running it.</summary>
    public void Destroy(Timer timer)
    {
        if (timer != null) timerList.Remove(timer);
    }

    /// <summary>Drops every timer.</summary>
    public void Reset() => timerList.Clear();

    /// <summary>One frame: advances by the clock's last deltas and fires what is due.</summary>
    public void Update(FrameClock clock) => Update(clock.deltaTime, clock.unscaledDeltaTime);

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        var node = timerList.First;
        while (node != null)
        {
            var timer = node.Value;
            bool finished;
            try
            {
                finished = timer.Update();
            }
            catch (Exception ex)
            {
                // One failing callback must not hold up the other timers; it has fired all the same.
                Log.Exception(ex, "DelayManager");
                finished = timer.autoRelease;
            }
            // Taken after the callback ran: a callback that changed the list shapes the rest of this walk.
            var next = node.Next;
            if (finished && node.List == timerList)
            {
                try { timerList.Remove(node); }
                catch (Exception ex) { Log.Exception(ex, "DelayManager"); }
            }
            node = next;
        }
    }
}

/// <summary>Drives <see cref="DelayManager.Instance"/> from a scene's frame loop.</summary>
public sealed class DelayManagerDriver : Component
{
    protected override void Update() => DelayManager.Instance.Update(Time);
}
