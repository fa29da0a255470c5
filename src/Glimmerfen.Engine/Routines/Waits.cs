namespace Glimmerfen.Engine.Routines;

/// <summary>Yield instructions understood by <see cref="RoutineRunner"/>. Yielding null waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once per frame; returns true while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(FrameClock clock);
    internal virtual void Begin(FrameClock clock) { }

    /// <summary>
    /// Frames of <paramref name="frameDelta"/> until the wait can be over, for a host that skips frames in which
    /// nothing happens. A condition is asked now: true means the next frame, false that only another event can
    /// change it (conditions are expected to read scene state, not the clock).
    /// </summary>
    internal virtual int FramesLeft(FrameClock clock, float frameDelta, int cap) => KeepWaiting(clock) ? cap : 1;
}

/// <summary>Waits the given number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    private float endTime;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    internal override void Begin(FrameClock clock) => endTime = clock.time + seconds;
    internal override bool KeepWaiting(FrameClock clock) => clock.time < endTime;
    internal override int FramesLeft(FrameClock clock, float frameDelta, int cap) => clock.FramesUntilTime(endTime, frameDelta, cap);
    /// <summary>Seconds of game time still to wait (used by fast-forwarding hosts).</summary>
    public float RemainingAt(FrameClock clock) => endTime - clock.time;
}

/// <summary>Waits the given number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    private float endTime;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    internal override void Begin(FrameClock clock) => endTime = clock.unscaledTime + seconds;
    internal override bool KeepWaiting(FrameClock clock) => clock.unscaledTime < endTime;
    internal override int FramesLeft(FrameClock clock, float frameDelta, int cap) => clock.FramesUntilUnscaledTime(endTime, frameDelta, cap);
    public float RemainingAt(FrameClock clock) => endTime - clock.unscaledTime;
}

/// <summary>Waits until the condition holds; it is checked once per frame.</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));
    internal override bool KeepWaiting(FrameClock clock) => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));
    internal override bool KeepWaiting(FrameClock clock) => condition();
}

/// <summary>Waits until the next frame (the same as yielding null).</summary>
public sealed class WaitForFrame : YieldInstruction
{
    public static readonly WaitForFrame Instance = new();
    internal override bool KeepWaiting(FrameClock clock) => false;
}
