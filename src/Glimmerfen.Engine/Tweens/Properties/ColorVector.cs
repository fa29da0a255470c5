using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Colour to vector and back, so colours share the vector arithmetic of <see cref="ValueTween"/>.</summary>
internal static class ColorVector
{
    public static Vector4 From(Color c) => new(c.r, c.g, c.b, c.a);
    public static Color To(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>What a colour tween reads of <paramref name="current"/>: the whole colour, or its alpha alone in x.</summary>
    public static Vector4 Read(Color current, bool alphaOnly) => alphaOnly ? new Vector4(current.a, 0, 0, 0) : From(current);

    /// <summary>The colour a colour tween writes: a fade changes only the alpha and leaves the tint free for other tweens.</summary>
    public static Color Write(Color current, Vector4 value, bool alphaOnly) => alphaOnly ? current.WithAlpha(value.X) : To(value);
}
