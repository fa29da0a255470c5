using System.Collections;

namespace Glimmerfen.Engine.Routines;

/// <summary>Handle of a running routine. <see cref="IsRunning"/> turns false when it ends or is stopped.</summary>
public sealed class Routine
{
    /// <summary>A struct held in place (never copied), so a routine is one object.</summary>
    internal IteratorStack stack;
    internal YieldInstruction? waiting;
    internal Routine? waitingFor;
    internal long startedFrame;
    /// <summary>Started by <see cref="RoutineRunner.Run"/>: nobody holds this handle, so the runner reuses it once it has ended.</summary>
    internal bool pooled;
    public Component Owner { get; internal set; }
    public bool IsRunning { get; internal set; }
    /// <summary>The wait this routine is blocked on, if any (lets a fast clock jump to the next event).</summary>
    public YieldInstruction? CurrentWait => waiting;

    internal Routine(Component owner) => Owner = owner;
}

/// <summary>A routine that ended by throwing: whose it was, what it threw and in which frame.</summary>
public sealed record RoutineFailure(string OwnerName, Exception Exception, long Frame)
{
    /// <summary>One line: `routine of 'Owner' failed in frame F: Exception: first line of its message`.</summary>
    public override string ToString() =>
        $"routine of '{OwnerName}' failed in frame {Frame}: {Exception.GetType().Name}: {Exception.Message.Split('\n', 2)[0].TrimEnd()}";
}

/// <summary>
/// The iterators of a routine, innermost on top. Most routines never nest one, so the first lives in a
/// field and only nested ones take a stack.
/// </summary>
internal struct IteratorStack
{
    private IEnumerator? bottom;
    private Stack<IEnumerator>? nested;

    public readonly int Count => bottom == null ? 0 : 1 + (nested?.Count ?? 0);

    public void Push(IEnumerator iterator)
    {
        if (bottom == null) bottom = iterator;
        else (nested ??= new Stack<IEnumerator>()).Push(iterator);
    }

    public readonly IEnumerator Peek() => nested is { Count: > 0 } ? nested.Peek() : bottom ?? throw new InvalidOperationException("No iterator left.");

    public IEnumerator Pop()
    {
        if (nested is { Count: > 0 }) return nested.Pop();
        var last = bottom ?? throw new InvalidOperationException("No iterator left.");
        bottom = null;
        return last;
    }
}

/// <summary>
/// Runs routines (iterators) once per frame after Update. A routine may yield null (next frame), a
/// <see cref="YieldInstruction"/>, another <see cref="IEnumerator"/> (runs it to the end first) or a
/// <see cref="Routine"/> (waits for it). Routines belong to a component and stop with its object.
/// </summary>
public sealed class RoutineRunner
{
    private readonly FrameClock clock;
    private readonly List<Routine> running = new();
    private readonly List<Routine> added = new();
    private bool ticking;

    public RoutineRunner(FrameClock clock) => this.clock = clock;

    public int Count => running.Count + added.Count;
    public IReadOnlyList<Routine> Running => running;

    /// <summary>
    /// Routines that ended by throwing. The runner logs and swallows the exception so one broken routine cannot stop
    /// the frame; tools that run without a log (the playtest bot) read these to know the play left the rules.
    /// </summary>
    public int FailureCount { get; private set; }
    /// <summary>The first routine that threw, with its stack trace; null while none has.</summary>
    public RoutineFailure? FirstFailure { get; private set; }

    public Routine Start(Component owner, IEnumerator body) => Launch(owner, body, null);

    /// <summary>
    /// Starts a routine whose handle nobody keeps, as <see cref="Start"/> does. The runner reuses the handle's object
    /// once the routine has ended and left its lists: a board starts several such routines a move.
    /// </summary>
    public void Run(Component owner, IEnumerator body)
    {
        spareRoutines.TryPop(out var spare);
        Launch(owner, body, spare ?? new Routine(owner) { pooled = true });
    }

    private readonly Stack<Routine> spareRoutines = new();

    private Routine Launch(Component owner, IEnumerator body, Routine? reused)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.gameObject.activeInHierarchy)
        {
            if (reused != null) spareRoutines.Push(reused);
            throw new InvalidOperationException($"Routine cannot start on inactive object '{owner.gameObject.name}'.");
        }
        var routine = reused ?? new Routine(owner);
        routine.Owner = owner;
        routine.IsRunning = true;
        routine.startedFrame = clock.frameCount;
        routine.stack.Push(body);
        // A routine runs up to its first yield at once, as callers expect.
        Advance(routine);
        if (routine.IsRunning)
        {
            if (ticking) added.Add(routine); else running.Add(routine);
        }
        else Retire(routine);
        return routine;
    }

    /// <summary>An ended routine out of the lists for good: a pooled one becomes a spare.</summary>
    private void Retire(Routine routine)
    {
        if (routine.pooled) spareRoutines.Push(routine);
    }

    private readonly Stack<WaitForSeconds> spareWaits = new();

    /// <summary>
    /// A wait of <paramref name="seconds"/> of scaled time for a routine of this runner to yield at once. The runner takes
    /// it back when the wait is over or the routine stops and hands it out again, so it is yielded once and never kept.
    /// </summary>
    public WaitForSeconds WaitSeconds(float seconds)
    {
        if (spareWaits.TryPop(out var wait)) wait.Renew(seconds);
        else wait = new WaitForSeconds(seconds) { pooled = true };
        return wait;
    }

    /// <summary>The routine is done with its wait: a pooled one goes back to the spares.</summary>
    private void EndWait(Routine routine)
    {
        if (routine.waiting is WaitForSeconds { pooled: true } wait) spareWaits.Push(wait);
        routine.waiting = null;
    }

    public void Stop(Routine? routine)
    {
        if (routine == null) return;
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        // Disposing runs the routines' finally blocks, so their bookkeeping stays right.
        while (routine.stack.Count > 0)
        {
            if (routine.stack.Pop() is IDisposable disposable)
            {
                try { disposable.Dispose(); }
                catch (Exception ex) { Log.Exception(ex, "Stopping a routine failed"); }
            }
        }
        EndWait(routine);
        routine.waitingFor = null;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].Owner == owner) Stop(running[i]);
        for (int i = 0; i < added.Count; i++) if (added[i].Owner == owner) Stop(added[i]);
    }

    internal void StopAllOf(GameObject obj)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].Owner.gameObject == obj) Stop(running[i]);
        for (int i = 0; i < added.Count; i++) if (added[i].Owner.gameObject == obj) Stop(added[i]);
    }

    /// <summary>
    /// Frames of <paramref name="frameDelta"/> until the next routine resumes (1 for a routine waiting a frame,
    /// for a routine it is waiting for that has ended, or for a condition that holds now); <paramref name="cap"/> when none will.
    /// </summary>
    public int FramesUntilNextResume(float frameDelta, int cap)
    {
        int best = cap;
        Scan(running, frameDelta, ref best);
        Scan(added, frameDelta, ref best);
        return best;
    }

    private void Scan(List<Routine> list, float frameDelta, ref int best)
    {
        for (int i = 0; i < list.Count && best > 1; i++)
        {
            var r = list[i];
            if (!r.IsRunning) continue;
            int frames;
            if (r.waitingFor != null) frames = r.waitingFor.IsRunning ? best : 1;
            else if (r.waiting != null) frames = r.waiting.FramesLeft(clock, frameDelta, best);
            else frames = 1;
            if (frames < best) best = frames;
        }
    }

    internal void Tick()
    {
        ticking = true;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            // A routine resumes at the earliest in the frame after the one that started it.
            if (r.startedFrame == clock.frameCount) continue;
            if (r.waitingFor != null && r.waitingFor.IsRunning) continue;
            r.waitingFor = null;
            if (r.waiting != null && r.waiting.KeepWaiting(clock)) continue;
            EndWait(r);
            Advance(r);
        }
        ticking = false;
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning) running[kept++] = r;
            else Retire(r);
        }
        if (kept < running.Count) running.RemoveRange(kept, running.Count - kept);
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Stop(r);
                FailureCount++;
                FirstFailure ??= new RoutineFailure(r.Owner.gameObject.name, ex, clock.frameCount);
                Log.Exception(ex, $"Routine of '{r.Owner.gameObject.name}' failed");
                return;
            }
            if (!r.IsRunning) return;
            if (!more)
            {
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case YieldInstruction wait:
                    wait.Begin(clock);
                    r.waiting = wait;
                    return;
                case Routine other:
                    if (other.IsRunning) { r.waitingFor = other; return; }
                    continue;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        if (r.stack.Count == 0) r.IsRunning = false;
    }
}
