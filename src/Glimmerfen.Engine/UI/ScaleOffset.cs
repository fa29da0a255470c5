using System.Numerics;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// A per-axis scale followed by a translation: how a UI element's layout space maps into canvas space.
/// UI elements scale about their pivots and do not rotate, so this is all the mapping they need.
/// </summary>
public readonly record struct ScaleOffset(Vector2 scale, Vector2 offset)
{
    public static readonly ScaleOffset Identity = new(Vector2.One, Vector2.Zero);

    /// <summary>Scales by <paramref name="factor"/> about <paramref name="pivot"/>, which stays in place.</summary>
    public static ScaleOffset About(Vector2 pivot, Vector2 factor) => new(factor, pivot - pivot * factor);

    public Vector2 Apply(Vector2 p) => p * scale + offset;

    /// <summary>The mapped rectangle; a negative scale flips it, so its corners are re-sorted.</summary>
    public Rect Apply(Rect r)
    {
        var a = Apply(r.position);
        var b = Apply(new Vector2(r.xMax, r.yMax));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The point that maps to <paramref name="p"/>; a zero scale maps everything to the offset, so it answers the offset.</summary>
    public Vector2 Inverse(Vector2 p) => new(
        scale.X == 0 ? offset.X : (p.X - offset.X) / scale.X,
        scale.Y == 0 ? offset.Y : (p.Y - offset.Y) / scale.Y);

    /// <summary>This mapping, then <paramref name="outer"/>.</summary>
    public ScaleOffset Then(ScaleOffset outer) => new(scale * outer.scale, offset * outer.scale + outer.offset);
}
