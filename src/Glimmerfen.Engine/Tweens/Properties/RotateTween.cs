using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Turns a transform's world or local rotation, in degrees, the literal way (0 to 720 spins twice).</summary>
internal sealed class RotateTween : ValueTween
{
    private readonly Transform transform;
    private readonly bool local;

    public RotateTween(Transform transform, bool local, float degrees, float duration) : base(new Vector4(degrees, 0, 0, 0), duration)
    {
        this.transform = transform;
        this.local = local;
    }

    internal override Vector4 Read() => new(local ? transform.LocalRotation : transform.Rotation, 0, 0, 0);

    internal override void Write(Vector4 value)
    {
        if (local) transform.LocalRotation = value.X;
        else transform.Rotation = value.X;
    }
}
