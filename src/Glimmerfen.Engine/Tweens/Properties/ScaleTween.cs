using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Scales a transform (its local scale).</summary>
internal sealed class ScaleTween : ValueTween
{
    private readonly Transform transform;

    public ScaleTween(Transform transform, Vector3 to, float duration) : base(new Vector4(to, 0), duration) => this.transform = transform;

    internal override Vector4 Read() => new(transform.LocalScale, 0);
    internal override void Write(Vector4 value) => transform.LocalScale = new Vector3(value.X, value.Y, value.Z);
}
