/*
 * Derives its corners from centre and size on each read; points on the edges count as inside, and
 * a negative size contains nothing.
 */
using System.Numerics;

namespace Glimmerfen.Engine;

/// <summary>Axis-aligned box in world units.</summary>
public readonly record struct Bounds(Vector2 center, Vector2 size)
{
    public Vector2 extents => size / 2;
    public Vector2 min => center - extents;
    public Vector2 max => center + extents;
    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
}
