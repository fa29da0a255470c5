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

/// <summary>Waits a number of seconds on one of the clock's two time lines.</summary>
public abstract class TimedWait : YieldInstruction
{
    public float seconds { get; private protected set; }
    private float endTime;
    private protected TimedWait(float seconds) => this.seconds = seconds;

    private protected abstract float Now(FrameClock clock);
    private protected abstract int FramesUntil(FrameClock clock, float end, float frameDelta, int cap);

    internal override void Begin(FrameClock clock) => endTime = Now(clock) + seconds;
    internal override bool KeepWaiting(FrameClock clock) => Now(clock) < endTime;
    internal override int FramesLeft(FrameClock clock, float frameDelta, int cap) => FramesUntil(clock, endTime, frameDelta, cap);
    /// <summary>Seconds still to wait (used by fast-forwarding hosts).</summary>
    public float RemainingAt(FrameClock clock) => endTime - Now(clock);
}

/// <summary>Waits the given number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : TimedWait(seconds)
{
    /// <summary>Handed out by <see cref="RoutineRunner.WaitSeconds"/>: the runner takes it back when the wait is over.</summary>
    internal bool pooled;

    internal void Renew(float newSeconds) => seconds = newSeconds;

    private protected override float Now(FrameClock clock) => clock.time;
    private protected override int FramesUntil(FrameClock clock, float end, float frameDelta, int cap) => clock.FramesUntilTime(end, frameDelta, cap);
}

/// <summary>Waits the given number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : TimedWait(seconds)
{
    private protected override float Now(FrameClock clock) => clock.unscaledTime;
    private protected override int FramesUntil(FrameClock clock, float end, float frameDelta, int cap) => clock.FramesUntilUnscaledTime(end, frameDelta, cap);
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
