using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Moves a transform's world or local position.</summary>
internal sealed class MoveTween : ValueTween
{
    private readonly Transform transform;
    private readonly bool local;

    public MoveTween(Transform transform, bool local, Vector3 to, float duration) : base(new Vector4(to, 0), duration)
    {
        this.transform = transform;
        this.local = local;
    }

    internal override Vector4 Read() => new(local ? transform.LocalPosition : transform.Position, 0);

    internal override void Write(Vector4 value)
    {
        var p = new Vector3(value.X, value.Y, value.Z);
        if (local) transform.LocalPosition = p;
        else transform.Position = p;
    }
}
