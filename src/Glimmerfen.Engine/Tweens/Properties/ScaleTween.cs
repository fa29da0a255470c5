using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Scales a transform (its local scale).</summary>
internal sealed class ScaleTween : SpareValueTween<ScaleTween, Transform>
{
    private ScaleTween(Transform transform, Vector4 to, float duration) : base(transform, false, to, duration) { }

    /// <summary>A spare scale of the manager made new, or a new one when there is none.</summary>
    public static ScaleTween Make(TweenManager manager, Transform transform, Vector3 to, float duration) =>
        Reuse(manager.spareScales, transform, false, new Vector4(to, 0), duration) ?? new ScaleTween(transform, new Vector4(to, 0), duration);

    internal override void Recycle(TweenManager manager) => GiveBack(manager.spareScales);

    internal override Vector4 Read() => new(subject.LocalScale, 0);
    internal override void Write(Vector4 value) => subject.LocalScale = new Vector3(value.X, value.Y, value.Z);
}
