using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Turns a transform's world or local rotation, in degrees, the literal way (0 to 720 spins twice).</summary>
internal sealed class RotateTween : ValueTween
{
    private Transform transform;
    private bool local;

    public RotateTween(Transform transform, bool local, float degrees, float duration) : base(new Vector4(degrees, 0, 0, 0), duration)
    {
        this.transform = transform;
        this.local = local;
    }

    /// <summary>A spare rotation of the manager made new, or a new one when there is none.</summary>
    public static RotateTween Make(TweenManager manager, Transform transform, bool local, float degrees, float duration)
    {
        if (!manager.spareRotates.TryPop(out var tween)) return new RotateTween(transform, local, degrees, duration);
        tween.RenewValue(new Vector4(degrees, 0, 0, 0), duration);
        tween.transform = transform;
        tween.local = local;
        return tween;
    }

    internal override void Recycle(TweenManager manager)
    {
        ForgetReferences();
        // A spare never runs: Make hands it a transform again before it is reused.
        transform = null!;
        manager.spareRotates.Push(this);
    }

    internal override Vector4 Read() => new(local ? transform.LocalRotation : transform.Rotation, 0, 0, 0);

    internal override void Write(Vector4 value)
    {
        if (local) transform.LocalRotation = value.X;
        else transform.Rotation = value.X;
    }
}
