using System.Numerics;

namespace Glimmerfen.App.Host;

/// <summary>
/// Where the copies of a glyph go that make its outline. Eight copies leave notches between them once the outline
/// is more than a pixel or so wide, so wider outlines take more directions and a second, inner ring.
/// </summary>
public static class OutlineRing
{
    private static readonly Vector2[][] rings = [Ring(8), Ring(12), Ring(16), Ring(24)];

    private static Vector2[] Ring(int count)
    {
        var ring = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float angle = i * 2f * MathF.PI / count;
            ring[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return ring;
    }

    /// <summary>Unit directions for an outline <paramref name="width"/> pixels wide: notches stay under a pixel.</summary>
    public static ReadOnlySpan<Vector2> Directions(float width) =>
        width <= 1.5f ? rings[0] : width <= 2.5f ? rings[1] : width <= 4f ? rings[2] : rings[3];

    /// <summary>The outline also needs a ring at half its width, where the copies of the outer ring fan apart.</summary>
    public static bool NeedsInnerRing(float width) => width > 2.5f;
}
