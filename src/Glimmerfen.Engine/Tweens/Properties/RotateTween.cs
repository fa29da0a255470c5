using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Turns a transform's world or local rotation, in degrees, the literal way (0 to 720 spins twice).</summary>
internal sealed class RotateTween : SpareValueTween<RotateTween, Transform>
{
    private RotateTween(Transform transform, bool local, Vector4 degrees, float duration) : base(transform, local, degrees, duration) { }

    /// <summary>A spare rotation of the manager made new, or a new one when there is none.</summary>
    public static RotateTween Make(TweenManager manager, Transform transform, bool local, float degrees, float duration) =>
        Reuse(manager.spareRotates, transform, local, new Vector4(degrees, 0, 0, 0), duration)
        ?? new RotateTween(transform, local, new Vector4(degrees, 0, 0, 0), duration);

    internal override void Recycle(TweenManager manager) => GiveBack(manager.spareRotates);

    private bool Local => option;

    internal override Vector4 Read() => new(Local ? subject.LocalRotation : subject.Rotation, 0, 0, 0);

    internal override void Write(Vector4 value)
    {
        if (Local) subject.LocalRotation = value.X;
        else subject.Rotation = value.X;
    }
}
