using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Moves a transform's world or local position.</summary>
internal sealed class MoveTween : SpareValueTween<MoveTween, Transform>
{
    private MoveTween(Transform transform, bool local, Vector4 to, float duration) : base(transform, local, to, duration) { }

    /// <summary>A spare move of the manager made new, or a new one when there is none.</summary>
    public static MoveTween Make(TweenManager manager, Transform transform, bool local, Vector3 to, float duration) =>
        Reuse(manager.spareMoves, transform, local, new Vector4(to, 0), duration) ?? new MoveTween(transform, local, new Vector4(to, 0), duration);

    internal override void Recycle(TweenManager manager) => GiveBack(manager.spareMoves);

    private bool Local => option;

    internal override Vector4 Read() => new(Local ? subject.LocalPosition : subject.Position, 0);

    internal override void Write(Vector4 value)
    {
        var p = new Vector3(value.X, value.Y, value.Z);
        if (Local) subject.LocalPosition = p;
        else subject.Position = p;
    }
}
