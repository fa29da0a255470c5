namespace Glimmerfen.Engine.Tweens;

/// <summary>
/// A timed animation, driven once per frame by its scene's <see cref="TweenManager"/> or, when it sits in a
/// <see cref="Sequence"/>, by that sequence. Its play head runs from 0 through the delay and then through
/// every loop. Start values are captured when the play head leaves the delay. A finished tween that is not
/// inside a sequence is killed; killed tweens never come back.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack when comparing play positions, so frame steps that add up to a hair under a duration still reach it.</summary>
    internal const double Epsilon = 1e-5;

    internal Sequence? parent;
    /// <summary>Its owner keeps no reference once it has ended, so the manager may reuse the object (<see cref="TweenSettings.SetRecyclable"/>).</summary>
    internal bool recyclable;
    internal double duration;
    internal double delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool unscaled;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    /// <summary>Seconds since the tween began, its delay included. Double so long endless loops do not drift.</summary>
    internal double position;
    /// <summary>The play head has been placed at least once (a sequence uses this to leave untouched children alone).</summary>
    internal bool visited;
    private bool started;
    private bool completed;
    private bool active = true;
    private bool paused;

    private protected Tween(float duration)
    {
        CheckDuration(duration);
        this.duration = duration;
    }

    private static void CheckDuration(float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero or more seconds.");
    }

    /// <summary>Puts a recycled tween back in the state of a freshly constructed one of <paramref name="newDuration"/> seconds.</summary>
    private protected void Renew(float newDuration)
    {
        CheckDuration(newDuration);
        parent = null;
        recyclable = false;
        duration = newDuration;
        delay = 0;
        loops = 1;
        loopType = default;
        unscaled = false;
        ForgetReferences();
        position = 0;
        visited = false;
        started = false;
        completed = false;
        active = true;
        paused = false;
    }

    /// <summary>A dead recyclable tween lets go of what it pointed at and goes back to its kind's spares.</summary>
    internal virtual void Recycle(TweenManager manager) { }

    /// <summary>Drops the callbacks and target of a dead tween waiting to be reused, so they can be collected.</summary>
    private protected void ForgetReferences()
    {
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        Id = null;
        Target = null;
    }

    public object? Id { get; internal set; }
    /// <summary>The object this tween animates; destroying it kills the tween.</summary>
    public GameObject? Target { get; internal set; }
    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => (float)duration;
    public float Delay => (float)delay;
    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    /// <summary>Follows the real clock instead of the scaled one.</summary>
    public bool IsUnscaled => unscaled;
    /// <summary>Inside a sequence, which drives it (pausing it on its own has no effect).</summary>
    public bool IsNested => parent != null;
    /// <summary>False once killed (a finished tween outside a sequence is killed).</summary>
    public bool IsActive => active;
    /// <summary>Running: active, not paused and not finished. True during the delay.</summary>
    public bool IsPlaying => active && !paused && !completed;
    public bool IsComplete => completed;
    /// <summary>Seconds played after the delay, across loops.</summary>
    public float Elapsed => (float)Math.Max(0, position - delay);
    public int CompletedLoops => LoopsDoneAt(position - delay);

    internal bool IsEndless => loops < 0;
    internal bool IsPaused => paused;
    /// <summary>Length of the whole play head range: delay plus every loop; infinite for endless tweens.</summary>
    internal double TotalLength => loops < 0 ? double.PositiveInfinity : delay + duration * loops;

    public void Pause() => paused = true;

    public void Play()
    {
        if (active) paused = false;
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end values and fires
    /// OnComplete, as <see cref="Complete"/> does. OnKill fires either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete) Complete();
        else KillNow();
    }

    /// <summary>
    /// Jumps to the end values, fires OnComplete and kills the tween. An endless tween ends at the close of
    /// its current loop (one loop later for yoyo if that loop runs backward), so it rests on its end values.
    /// </summary>
    public void Complete()
    {
        if (!active) return;
        if (IsEndless)
        {
            GotoPosition(EndOfCurrentLoop(), holdLoopEnd: true);
            if (active && !completed)
            {
                completed = true;
                Invoke(onComplete, "OnComplete");
            }
        }
        else GotoPosition(TotalLength);
        KillNow();
    }

    /// <summary>Moves the play head by one frame's delta (root tweens only; a sequence moves its children itself).</summary>
    internal void Advance(double delta)
    {
        if (!active || paused || delta <= 0) return;
        GotoPosition(position + delta);
    }

    /// <summary>
    /// Places the play head, renders, and fires the callbacks crossed on the way. On a loop boundary the head
    /// counts as the start of the next loop, unless <paramref name="holdLoopEnd"/> keeps it at the end of the last.
    /// </summary>
    internal void GotoPosition(double target, bool holdLoopEnd = false)
    {
        double total = TotalLength;
        if (target < 0) target = 0;
        if (target >= total - Epsilon) target = total;
        else if (target < delay && target > delay - Epsilon) target = delay;
        double previous = position;
        position = target;
        visited = true;

        if (target < delay)
        {
            // Only a sequence moving backward brings a started tween back into its delay.
            if (started && previous >= delay)
            {
                completed = false;
                Render(0, 0);
            }
            return;
        }
        if (!started)
        {
            started = true;
            Capture();
            Invoke(onStart, "OnStart");
            if (!active) return;
        }

        double played = target - delay;
        Locate(played, holdLoopEnd, out int loop, out double local);
        Render(loop, local);
        if (!active) return;
        Invoke(onUpdate, "OnUpdate");
        if (!active) return;

        if (onStepComplete != null)
        {
            int before = LoopsDoneAt(previous - delay);
            int now = LoopsDoneAt(played);
            for (int i = before; i < now && active; i++) Invoke(onStepComplete, "OnStepComplete");
            if (!active) return;
        }

        if (target >= total)
        {
            if (!completed) Finish();
        }
        else completed = false;
    }

    /// <summary>Splits played time into a loop index and the seconds into that loop; the end of the last loop stays in it.</summary>
    private void Locate(double played, bool holdLoopEnd, out int loop, out double local)
    {
        if (duration <= 0)
        {
            loop = loops > 0 ? loops - 1 : 0;
            local = 0;
            return;
        }
        double count = Math.Floor(played / duration);
        if (loops > 0 && count >= loops)
        {
            loop = loops - 1;
            local = duration;
            return;
        }
        local = played - count * duration;
        if (holdLoopEnd && count > 0 && local <= Epsilon)
        {
            count--;
            local = duration;
        }
        loop = count >= int.MaxValue ? int.MaxValue - 1 : (int)count;
    }

    private int LoopsDoneAt(double played)
    {
        if (played < 0) return 0;
        if (duration <= 0) return loops > 0 ? loops : 0;
        double count = Math.Floor(played / duration + Epsilon);
        if (loops > 0 && count > loops) return loops;
        return count >= int.MaxValue ? int.MaxValue : (int)count;
    }

    private double EndOfCurrentLoop()
    {
        if (duration <= 0) return delay;
        double played = Math.Max(0, position - delay);
        double loopsDone = Math.Floor(played / duration) + 1;
        if (loopType == LoopType.Yoyo && loopsDone % 2 == 0) loopsDone++;
        return delay + loopsDone * duration;
    }

    private void Finish()
    {
        completed = true;
        Invoke(onComplete, "OnComplete");
        if (parent == null) KillNow();
    }

    internal void KillNow()
    {
        if (!active) return;
        active = false;
        paused = true;
        OnKilled();
        Invoke(onKill, "OnKill");
    }

    /// <summary>Runs a user callback; a throwing callback is logged and the tween carries on.</summary>
    internal void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, Target != null ? $"Tween {what} on '{Target.name}'" : $"Tween {what}"); }
    }

    internal void EnsureNotStarted(string setting)
    {
        if (started) throw new InvalidOperationException($"{setting} must be set before the tween starts.");
    }

    internal void EnsureTimingEditable(string setting)
    {
        if (parent != null)
            throw new InvalidOperationException($"{setting} cannot change once the tween is in a sequence; set it before adding it.");
    }

    /// <summary>Reads the start values the tween animates from.</summary>
    internal virtual void Capture() { }

    /// <summary>Shows the state at <paramref name="local"/> seconds into loop <paramref name="loop"/>.</summary>
    internal abstract void Render(int loop, double local);

    internal virtual void OnKilled() { }

    /// <summary>Seconds on this tween's own clock until it finishes or its delay ends; infinite when neither will happen.</summary>
    internal virtual double SecondsToNextEvent()
    {
        if (position < delay) return delay - position;
        return IsEndless ? double.PositiveInfinity : TotalLength - position;
    }
}
