namespace Glimmerfen.Engine.Tweens;

/// <summary>Chainable settings. Each returns the tween it was given, with its own type, so chains keep going.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tweener
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before starting; start values are captured when the wait ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is zero or more seconds.");
        tween.EnsureTimingEditable(nameof(SetDelay));
        tween.EnsureNotStarted(nameof(SetDelay));
        tween.delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1 for endless); OnComplete fires after the last one.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        if (count == 0 || count < -1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are -1 (endless) or at least 1.");
        tween.EnsureTimingEditable(nameof(SetLoops));
        tween.loops = count;
        tween.loopType = type;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/>, the tween follows real time and ignores the time scale (pause menus).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tweener
    {
        tween.EnsureNotStarted(nameof(SetRelative));
        tween.relative = relative;
        return tween;
    }

    /// <summary>
    /// Plays from the given value to the current one. Unlike other start values, the current value is read
    /// now and the given value is shown at once, so the object does not flash at its end during a delay.
    /// </summary>
    public static T From<T>(this T tween, bool relative = false) where T : ValueTween
    {
        tween.EnsureNotStarted(nameof(From));
        if (tween.IsActive) tween.CaptureFrom(relative);
        return tween;
    }

    /// <summary>
    /// Promises that nothing keeps the tween once it has ended (finished or killed), so its manager may reuse the
    /// object for a later tween instead of allocating one. For fire-and-forget tweens that play often.
    /// </summary>
    public static T SetRecyclable<T>(this T tween) where T : Tween
    {
        tween.recyclable = true;
        return tween;
    }

    public static T SetId<T>(this T tween, object id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>The object whose destruction kills this tween and that <see cref="TweenManager.KillAll(GameObject, bool)"/> matches.</summary>
    public static T SetTarget<T>(this T tween, GameObject target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Fires once, when the delay ends and the start values are captured.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>Fires after every render, once per frame while the tween plays.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Fires at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>Fires when the last loop ends or the tween is completed; never for a plain kill.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Fires when the tween goes away: finished, killed, or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }
}
