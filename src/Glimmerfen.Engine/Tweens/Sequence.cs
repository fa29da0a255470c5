namespace Glimmerfen.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. Its children are driven by the sequence, not by the manager: the
/// sequence plays its timeline linearly (no ease), loops it (restart or yoyo; incremental acts as restart)
/// and places every child at the matching time. A callback fires each time the play head crosses it, in
/// either direction. A sequence is built before it starts; once it plays (or sits in another sequence)
/// it cannot change.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>A child tween or, when it has none, a callback.</summary>
    private struct Entry
    {
        public double at;
        public Tween? tween;
        public Action? callback;
    }

    /// <summary>Kept sorted by start time (stable), so sweeps meet children and callbacks in time order.</summary>
    private readonly List<Entry> entries = new();
    private double lastInsertAt;
    /// <summary>Timeline time and loop last rendered; loop -1 before the first render.</summary>
    private double head;
    private int headLoop = -1;
    /// <summary>The next sweep also fires callbacks sitting exactly at its start (a fresh loop begins there).</summary>
    private bool includeHead;

    private Sequence() : base(0f) { }

    /// <summary>A spare sequence of the manager made new, or a new one when there is none.</summary>
    internal static Sequence Make(TweenManager manager)
    {
        if (!manager.spareSequences.TryPop(out var sequence)) return new Sequence();
        sequence.Renew(0f);
        return sequence;
    }

    /// <summary>
    /// Goes back to the spares with the children that were promised recyclable too (they ended with the sequence,
    /// which is all that held them); the others are simply let go.
    /// </summary>
    internal override void Recycle(TweenManager manager)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var child = entries[i].tween;
            if (child == null || !child.recyclable || child.IsActive) continue;
            child.parent = null;
            child.Recycle(manager);
        }
        entries.Clear();
        lastInsertAt = 0;
        head = 0;
        headLoop = -1;
        includeHead = false;
        ForgetReferences();
        manager.spareSequences.Push(this);
    }

    /// <summary>Adds the tween at the current end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Place(duration, tween);
        return this;
    }

    /// <summary>Adds the tween at the start time of the last one appended, prepended or inserted, so both play together.</summary>
    public Sequence Join(Tween tween)
    {
        Place(lastInsertAt, tween);
        return this;
    }

    public Sequence Insert(float atTime, Tween tween)
    {
        if (!(atTime >= 0)) throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "Insert times are zero or more seconds.");
        Place(atTime, tween);
        return this;
    }

    /// <summary>Pushes everything back by the tween's length and puts it first.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckChild(tween);
        Shift(tween.TotalLength);
        Place(0, tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckInterval(seconds);
        duration += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        CheckInterval(seconds);
        Shift(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(atTime >= 0)) throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "Insert times are zero or more seconds.");
        EnsureEditable();
        AddSorted(new Entry { at = atTime, callback = callback });
        if (atTime > duration) duration = atTime;
        return this;
    }

    private void Place(double at, Tween tween)
    {
        CheckChild(tween);
        tween.parent = this;
        AddSorted(new Entry { at = at, tween = tween });
        lastInsertAt = at;
        double end = at + tween.TotalLength;
        if (end > duration) duration = end;
    }

    private void CheckChild(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        for (Tween? p = this; p != null; p = p.parent)
            if (p == tween) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("A killed tween cannot join a sequence.", nameof(tween));
        if (tween.parent != null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.visited) throw new ArgumentException("A tween that has begun playing cannot join a sequence.", nameof(tween));
        if (tween.IsEndless) throw new ArgumentException("An endless tween cannot join a sequence; give it a loop count.", nameof(tween));
    }

    private static void CheckInterval(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Intervals are zero or more seconds.");
    }

    private void EnsureEditable()
    {
        if (!IsActive) throw new InvalidOperationException("The sequence has been killed.");
        if (visited) throw new InvalidOperationException("A sequence cannot change once it has begun playing.");
        if (parent != null) throw new InvalidOperationException("A sequence cannot change once it is inside another sequence.");
    }

    private void AddSorted(Entry entry)
    {
        int i = entries.Count;
        while (i > 0 && entries[i - 1].at > entry.at) i--;
        entries.Insert(i, entry);
    }

    private void Shift(double seconds)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.at += seconds;
            entries[i] = e;
        }
        lastInsertAt += seconds;
        duration += seconds;
    }

    private bool IsBackward(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;
    private double LoopStart(int loop) => IsBackward(loop) ? duration : 0;
    private double LoopEnd(int loop) => IsBackward(loop) ? 0 : duration;

    internal override void Render(int loop, double local)
    {
        if (headLoop < 0)
        {
            headLoop = 0;
            head = 0;
            includeHead = true;
        }
        // Cross every loop boundary on the way, so callbacks and children of skipped loops are not lost.
        while (headLoop < loop)
        {
            Sweep(LoopEnd(headLoop), true);
            if (!IsActive) return;
            headLoop++;
            if (loopType != LoopType.Yoyo) Rewind(LoopStart(headLoop));
        }
        while (headLoop > loop)
        {
            Sweep(LoopStart(headLoop), true);
            if (!IsActive) return;
            headLoop--;
            if (loopType != LoopType.Yoyo) Rewind(LoopEnd(headLoop));
        }
        Sweep(IsBackward(loop) ? duration - local : local, true);
    }

    /// <summary>A restart loop jumps across the timeline: children follow without callbacks, and the new loop begins inclusive.</summary>
    private void Rewind(double time)
    {
        if (time != head) Sweep(time, false);
        includeHead = true;
    }

    /// <summary>Moves the timeline from the head to <paramref name="to"/>, placing children and firing the callbacks crossed.</summary>
    private void Sweep(double to, bool fireCallbacks)
    {
        double from = head;
        bool forward = to >= from;
        bool inclusive = includeHead;
        includeHead = false;
        head = to;
        int count = entries.Count;
        for (int k = 0; k < count; k++)
        {
            var e = entries[forward ? k : count - 1 - k];
            if (e.tween == null)
            {
                if (fireCallbacks && Crosses(e.at, from, to, inclusive))
                {
                    Invoke(e.callback, "sequence callback");
                    if (!IsActive) return;
                }
                continue;
            }
            var child = e.tween;
            if (!child.IsActive) continue;
            // Children the timeline has not reached yet stay untouched, so they capture their start values on time.
            if (!child.visited && to + Epsilon < e.at) continue;
            double local = Math.Clamp(to - e.at, 0, child.TotalLength);
            if (child.visited && local == child.position) continue;
            child.GotoPosition(local);
            if (!IsActive) return;
        }
    }

    private static bool Crosses(double at, double from, double to, bool inclusive)
    {
        if (to >= from)
            return at <= to + Epsilon && (inclusive ? at >= from - Epsilon : at > from + Epsilon);
        return at >= to - Epsilon && (inclusive ? at <= from + Epsilon : at < from - Epsilon);
    }

    internal override void OnKilled()
    {
        for (int i = 0; i < entries.Count; i++) entries[i].tween?.KillNow();
    }

    /// <summary>Kills the children (at any depth) that animate <paramref name="target"/>; the timeline keeps its shape.</summary>
    internal int KillChildrenOf(GameObject target)
    {
        int killed = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var child = entries[i].tween;
            if (child == null || !child.IsActive) continue;
            if (child.Target == target)
            {
                child.KillNow();
                killed++;
            }
            else if (child is Sequence inner) killed += inner.KillChildrenOf(target);
        }
        return killed;
    }

    internal bool AnimatesTarget(GameObject target)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var child = entries[i].tween;
            if (child == null || !child.IsActive) continue;
            if (child.Target == target) return true;
            if (child is Sequence inner && inner.AnimatesTarget(target)) return true;
        }
        return false;
    }

    /// <summary>
    /// Besides its own end, a sequence reports the next callback, child delay end or child completion ahead
    /// of the head in the current loop, and the end of that loop (the next loop's callbacks lie past it).
    /// Events inside nested sequences are not looked into.
    /// </summary>
    internal override double SecondsToNextEvent()
    {
        double best = base.SecondsToNextEvent();
        if (position < delay || IsEndless || headLoop < 0) return best;
        bool backward = IsBackward(headLoop);
        best = Math.Min(best, Ahead(LoopEnd(headLoop), backward));
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.tween == null)
            {
                best = Math.Min(best, Ahead(e.at, backward));
                continue;
            }
            if (!e.tween.IsActive) continue;
            best = Math.Min(best, Ahead(e.at + e.tween.delay, backward));
            best = Math.Min(best, Ahead(e.at + e.tween.TotalLength, backward));
        }
        return best;
    }

    private double Ahead(double time, bool backward)
    {
        double d = backward ? head - time : time - head;
        return d > Epsilon ? d : double.PositiveInfinity;
    }
}
