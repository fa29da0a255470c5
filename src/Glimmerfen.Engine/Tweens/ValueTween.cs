using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>
/// A tween of one property: a float, a vector or a colour, carried in a <see cref="Vector4"/> so a single
/// implementation of start, end, relative, from and incremental handles them all.
/// </summary>
public abstract class ValueTween : Tweener
{
    private Vector4 endValue;
    private Vector4 startValue;
    private Vector4 finalValue;
    private Vector4 change;
    private bool capturedByFrom;

    private protected ValueTween(Vector4 endValue, float duration) : base(duration) => this.endValue = endValue;

    private protected void RenewValue(Vector4 newEndValue, float newDuration)
    {
        RenewTweener(newDuration);
        endValue = newEndValue;
        startValue = finalValue = change = default;
        capturedByFrom = false;
    }

    internal abstract Vector4 Read();
    internal abstract void Write(Vector4 value);

    internal override void Capture()
    {
        if (capturedByFrom) return;
        startValue = Read();
        finalValue = relative ? startValue + endValue : endValue;
        change = finalValue - startValue;
    }

    /// <summary>Swaps the ends: the current value becomes the end, the given value the start, shown at once.</summary>
    internal void CaptureFrom(bool relativeFrom)
    {
        var current = Read();
        startValue = relativeFrom ? current + endValue : endValue;
        finalValue = current;
        change = current - startValue;
        capturedByFrom = true;
        Write(startValue);
    }

    // The ends are written as captured: start + (end - start) can miss the end by a rounding step.
    internal override void Apply(float progress, int loopSteps)
    {
        var value = progress == 1f ? finalValue : progress == 0f ? startValue : startValue + change * progress;
        Write(loopSteps == 0 ? value : value + change * loopSteps);
    }
}
