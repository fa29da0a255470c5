using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Colour to vector and back, so colours share the vector arithmetic of <see cref="ValueTween"/>.</summary>
internal static class ColorVector
{
    public static Vector4 From(Color c) => new(c.r, c.g, c.b, c.a);
    public static Color To(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
