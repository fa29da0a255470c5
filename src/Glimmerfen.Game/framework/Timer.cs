namespace Glimmerfen.Game.Framework;

/// <summary>
/// One delayed callback of a <see cref="DelayManager"/>, which checks it every frame. It fires once
/// per <see cref="Start"/>; the callback is dropped once it ran.
/// </summary>
public sealed class Timer
{
    /// <summary>The <see cref="time"/> of a timer that is not running.</summary>
    public const float NotRunning = float.MaxValue;

    private readonly DelayManager owner;

    /// <summary>Clock value at which to fire; <see cref="NotRunning"/> when stopped.</summary>
    public float time = NotRunning;
    public DelayManager.Callback func;
    /// <summary>Leave the list once fired.</summary>
    public bool autoRelease;
    /// <summary>The callback has fired through <see cref="Update"/>.</summary>
    public bool IsDestory;
    /// <summary>Measure real time instead of the scaled game clock.</summary>
    public bool ignoreTimeScale;

    internal Timer(DelayManager owner, DelayManager.Callback func, bool autoRelease, bool ignoreTimeScale)
    {
        this.owner = owner;
        this.func = func;
        this.autoRelease = autoRelease;
        this.ignoreTimeScale = ignoreTimeScale;
    }

    private float Now => ignoreTimeScale ? owner.unscaledTime : owner.time;

    public void Start(float seconds) => time = Now + seconds;

    public void Stop() => time = NotRunning;

    /// <summary>Fires the callback when due; true when the timer is finished and should leave the list.</summary>
    public bool Update()
    {
        if (Now < time) return false;
        time = NotRunning;
        if (func == null) return false;
        IsDestory = true;
        var callback = func;
        func = null;
        callback();
        return autoRelease;
    }

    /// <summary>Finishes the timer now: a callback that has not fired yet runs at once.</summary>
    public void Destory()
    {
        if (IsDestory) return;
        autoRelease = true;
        var callback = func;
        func = null;
        callback?.Invoke();
    }
}
