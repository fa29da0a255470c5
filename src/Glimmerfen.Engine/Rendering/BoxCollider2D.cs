using System.Numerics;

namespace Glimmerfen.Engine;

/// <summary>Axis-aligned hit box for the 2D point query; its size follows the object's scale.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 size = Vector2.One;

    public Bounds bounds
    {
        get
        {
            var s = transform.LossyScale;
            var p = transform.Position;
            return new Bounds(new Vector2(p.X, p.Y), new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)));
        }
    }
}

public static class Physics2D
{
    /// <summary>The collider of an active object containing the point, the last created one when several do.</summary>
    public static BoxCollider2D? OverlapPoint(Scene scene, Vector2 point)
    {
        var colliders = scene.Colliders;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (!c.destroyed && c.isActiveAndEnabled && c.bounds.Contains(point)) return c;
        }
        return null;
    }
}
