using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Scales a transform (its local scale).</summary>
internal sealed class ScaleTween : ValueTween
{
    private Transform transform;

    public ScaleTween(Transform transform, Vector3 to, float duration) : base(new Vector4(to, 0), duration) => this.transform = transform;

    /// <summary>A spare scale of the manager made new, or a new one when there is none.</summary>
    public static ScaleTween Make(TweenManager manager, Transform transform, Vector3 to, float duration)
    {
        if (!manager.spareScales.TryPop(out var tween)) return new ScaleTween(transform, to, duration);
        tween.RenewValue(new Vector4(to, 0), duration);
        tween.transform = transform;
        return tween;
    }

    internal override void Recycle(TweenManager manager)
    {
        ForgetReferences();
        // A spare never runs: Make hands it a transform again before it is reused.
        transform = null!;
        manager.spareScales.Push(this);
    }

    internal override Vector4 Read() => new(transform.LocalScale, 0);
    internal override void Write(Vector4 value) => transform.LocalScale = new Vector3(value.X, value.Y, value.Z);
}
