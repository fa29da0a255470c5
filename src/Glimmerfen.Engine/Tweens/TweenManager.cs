namespace Glimmerfen.Engine.Tweens;

/// <summary>
/// Runs the tweens of one scene once per frame, after the routines. A tween advances from the first tick
/// after its creation (one created inside a tween callback waits for the next tick). Destroying a target
/// object kills its tweens without completing them; a target that is merely inactive keeps animating, so
/// an object hidden mid-move shows up where the move would have brought it.
/// </summary>
public sealed class TweenManager
{
    private readonly FrameClock clock;
    private readonly List<Tween> running = new();
    /// <summary>Tweens created during <see cref="Tick"/>, which must not change the list being walked.</summary>
    private readonly List<Tween> added = new();
    private bool ticking;
    /// <summary>Ended recyclable tweens, by kind, waiting to be made new.</summary>
    internal readonly Stack<MoveTween> spareMoves = new();
    internal readonly Stack<ScaleTween> spareScales = new();
    internal readonly Stack<LabelColorTween> spareLabelFades = new();
    internal readonly Stack<SpriteColorTween> spareSpriteColors = new();
    internal readonly Stack<RotateTween> spareRotates = new();
    internal readonly Stack<PathTween> sparePaths = new();
    internal readonly Stack<Sequence> spareSequences = new();

    public TweenManager(FrameClock clock) => this.clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>Live tweens and sequences the manager drives (not counting the tweens inside sequences).</summary>
    public int Count => CountLive(running) + CountLive(added);

    /// <summary>Tweens any float through a getter and a setter. The tween has no target unless given one.</summary>
    public ValueTween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new FloatTween(getter, setter, endValue, duration));

    /// <summary>A timer: fires <paramref name="onComplete"/> after the given seconds (scaled, unless set to unscaled).</summary>
    public Tween Delay(float seconds, Action? onComplete = null)
    {
        var timer = Add(new DelayTween(seconds));
        timer.onComplete = onComplete;
        return timer;
    }

    public Sequence Sequence() => Add(Tweens.Sequence.Make(this));

    /// <summary>Kills the tweens animating <paramref name="target"/>, completing the ones the manager drives when asked; returns how many.</summary>
    public int KillAll(GameObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillTargetIn(running, target, complete) + KillTargetIn(added, target, complete);
    }

    /// <summary>Kills every tween of the scene; returns how many.</summary>
    public int KillAll(bool complete = false) => KillMatching(running, null, complete) + KillMatching(added, null, complete);

    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return KillMatching(running, id, complete) + KillMatching(added, id, complete);
    }

    /// <summary>True while a live tween, alone or inside a sequence, animates <paramref name="target"/>.</summary>
    public bool IsTweening(GameObject target) => AnimatesIn(running, target) || AnimatesIn(added, target);

    /// <summary>
    /// Scaled seconds until the next tween or sequence finishes, a delay ends, or (inside a sequence) a
    /// callback or child is due; +infinity when nothing is due. A host that fast-forwards can step by this
    /// much and land on the event. Endless tweens never finish, so only their delay counts; paused tweens
    /// are left out. Unscaled tweens are converted by the current time scale (0 while the scale is 0: they
    /// finish without scaled time passing); see <see cref="RealSecondsUntilNextCompletion"/>.
    /// </summary>
    public float SecondsUntilNextCompletion() => NextEvent(realTime: false);

    /// <summary>As <see cref="SecondsUntilNextCompletion"/>, in real seconds (scaled tweens are divided by the time scale).</summary>
    public float RealSecondsUntilNextCompletion() => NextEvent(realTime: true);

    internal T Add<T>(T tween) where T : Tween
    {
        (ticking ? added : running).Add(tween);
        return tween;
    }

    /// <summary>Registers a tween that animates <paramref name="target"/> with the target's scene.</summary>
    internal static T Launch<T>(GameObject target, T tween) where T : Tween
    {
        if (target.IsDestroyed) throw new InvalidOperationException($"Cannot tween destroyed object '{target.name}'.");
        tween.Target = target;
        return target.Scene.Tweens.Add(tween);
    }

    internal void Tick()
    {
        ticking = true;
        double scaled = clock.deltaTime;
        double real = clock.unscaledDeltaTime;
        for (int i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (!tween.IsActive || tween.parent != null) continue;
            try
            {
                tween.Advance(tween.unscaled ? real : scaled);
            }
            catch (Exception ex)
            {
                // A failing setter or getter ends that tween only.
                Log.Exception(ex, tween.Target != null ? $"Tween on '{tween.Target.name}' failed" : "Tween failed");
                tween.KillNow();
            }
        }
        ticking = false;
        RemoveDead();
        for (int i = 0; i < added.Count; i++)
        {
            var tween = added[i];
            if (IsLiveRoot(tween)) running.Add(tween);
            else Retire(tween);
        }
        added.Clear();
    }

    /// <summary>A tween leaving the lists for good: a recyclable one that no sequence holds becomes a spare.</summary>
    private void Retire(Tween tween)
    {
        if (tween.recyclable && tween.parent == null && !tween.IsActive) tween.Recycle(this);
    }

    internal void KillTarget(GameObject target) => KillAll(target, false);

    private static bool IsLiveRoot(Tween tween) => tween.IsActive && tween.parent == null;

    private void RemoveDead()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (IsLiveRoot(tween)) running[kept++] = tween;
            else Retire(tween);
        }
        if (kept < running.Count) running.RemoveRange(kept, running.Count - kept);
    }

    private static int CountLive(List<Tween> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (IsLiveRoot(list[i])) n++;
        return n;
    }

    // Kill loops stop at the length they started with: callbacks fired by a kill may add tweens.
    private static int KillTargetIn(List<Tween> list, GameObject target, bool complete)
    {
        int killed = 0;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = list[i];
            if (!IsLiveRoot(tween)) continue;
            if (tween.Target == target)
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence sequence) killed += sequence.KillChildrenOf(target);
        }
        return killed;
    }

    private static int KillMatching(List<Tween> list, object? id, bool complete)
    {
        int killed = 0;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = list[i];
            if (!IsLiveRoot(tween) || (id != null && !Equals(tween.Id, id))) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    private static bool AnimatesIn(List<Tween> list, GameObject target)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var tween = list[i];
            if (!IsLiveRoot(tween)) continue;
            if (tween.Target == target) return true;
            if (tween is Sequence sequence && sequence.AnimatesTarget(target)) return true;
        }
        return false;
    }

    private float NextEvent(bool realTime)
    {
        double best = double.PositiveInfinity;
        Scan(running, realTime, ref best);
        Scan(added, realTime, ref best);
        if (double.IsPositiveInfinity(best)) return float.PositiveInfinity;
        // Round up, so stepping by the answer reaches the event rather than stopping a hair short.
        float rounded = (float)best;
        return rounded < best ? MathF.BitIncrement(rounded) : rounded;
    }

    private void Scan(List<Tween> list, bool realTime, ref double best)
    {
        double scale = clock.timeScale;
        for (int i = 0; i < list.Count; i++)
        {
            var tween = list[i];
            if (!IsLiveRoot(tween) || tween.IsPaused) continue;
            double seconds = tween.SecondsToNextEvent();
            if (double.IsPositiveInfinity(seconds)) continue;
            if (realTime && !tween.unscaled) seconds = scale > 0 ? seconds / scale : double.PositiveInfinity;
            else if (!realTime && tween.unscaled) seconds *= Math.Max(0, scale);
            if (seconds < best) best = seconds;
        }
    }
}
