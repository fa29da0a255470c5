using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Moves a transform's world or local position.</summary>
internal sealed class MoveTween : ValueTween
{
    private Transform transform;
    private bool local;

    public MoveTween(Transform transform, bool local, Vector3 to, float duration) : base(new Vector4(to, 0), duration)
    {
        this.transform = transform;
        this.local = local;
    }

    /// <summary>A spare move of the manager made new, or a new one when there is none.</summary>
    public static MoveTween Make(TweenManager manager, Transform transform, bool local, Vector3 to, float duration)
    {
        if (!manager.spareMoves.TryPop(out var tween)) return new MoveTween(transform, local, to, duration);
        tween.RenewValue(new Vector4(to, 0), duration);
        tween.transform = transform;
        tween.local = local;
        return tween;
    }

    internal override void Recycle(TweenManager manager)
    {
        ForgetReferences();
        // A spare never runs: Make hands it a transform again before it is reused.
        transform = null!;
        manager.spareMoves.Push(this);
    }

    internal override Vector4 Read() => new(local ? transform.LocalPosition : transform.Position, 0);

    internal override void Write(Vector4 value)
    {
        var p = new Vector3(value.X, value.Y, value.Z);
        if (local) transform.LocalPosition = p;
        else transform.Position = p;
    }
}
