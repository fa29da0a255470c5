using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Moves one axis of a transform's world or local position and leaves the others free for other tweens.</summary>
internal sealed class MoveAxisTween : ValueTween
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly int axis;

    /// <param name="axis">0 for x, 1 for y, 2 for z.</param>
    public MoveAxisTween(Transform transform, bool local, int axis, float to, float duration) : base(new Vector4(to, 0, 0, 0), duration)
    {
        this.transform = transform;
        this.local = local;
        this.axis = axis;
    }

    internal override Vector4 Read()
    {
        var p = local ? transform.LocalPosition : transform.Position;
        return new Vector4(axis == 0 ? p.X : axis == 1 ? p.Y : p.Z, 0, 0, 0);
    }

    internal override void Write(Vector4 value)
    {
        var p = local ? transform.LocalPosition : transform.Position;
        if (axis == 0) p.X = value.X;
        else if (axis == 1) p.Y = value.X;
        else p.Z = value.X;
        if (local) transform.LocalPosition = p;
        else transform.Position = p;
    }
}
