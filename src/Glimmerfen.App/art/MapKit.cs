using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// Shading for map scenery in reference pixels (y up): the same glossy, outlined bodies as the candies,
/// lit from the top left, plus soft contact shadows and painted highlights. Materials give bevel and
/// outline widths in reference pixels and no dome (a dome would bulge from the picture's middle).
/// </summary>
internal static class MapKit
{
    public static readonly Vector3 ShadowColor = Rgb.Hex("#3B1F5C");

    public static GlossMaterial Material(Vector3 color, float bevel, float outline = 3.5f, float darken = 0.5f) =>
        new(color, color.Darken(darken)) { Bevel = bevel, Dome = 0f, OutlineWidth = outline, Glow = 0.25f, Specular = 0.55f, Shininess = 28f };

    public static GlossMaterial Material(string color, float bevel, float outline = 3.5f, float darken = 0.5f) =>
        Material(Rgb.Hex(color), bevel, outline, darken);

    /// <summary>A lit body of <paramref name="shape"/> inside the box between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static void Body(MapFrame f, Sdf shape, GlossMaterial m, Vector2 a, Vector2 b, Func<Vector2, Vector3> albedo = null)
    {
        var center = (a + b) * 0.5f;
        var half = Vector2.Max(Vector2.Abs(b - a) * 0.5f, new Vector2(1f));
        float eps = 0.75f / f.K;
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            float d = shape(r);
            float outer = f.Cover(d - m.OutlineWidth);
            if (outer <= 0f) return Rgb.Clear;
            var n = Normal(shape, m, r, d, eps);
            var local = new Vector2((r.X - center.X) / half.X, (center.Y - r.Y) / half.Y);
            var color = Gloss.Lit(m, albedo != null ? albedo(r) : m.Base, n, local);
            color = Lerp(m.Outline, color, f.Cover(d));
            return new Vector4(Vector3.Clamp(color, Vector3.Zero, Vector3.One), outer);
        }, a, b);
    }

    /// <summary>The bevelled normal (as <see cref="Gloss.Normal"/>), turned from y-up reference space to the light's y-down space.</summary>
    [MethodImpl(Hot)]
    private static Vector3 Normal(Sdf shape, GlossMaterial m, Vector2 r, float d, float eps)
    {
        float t = MathF.Max(-d, 0f);
        float u = 1f - Saturate(t / m.Bevel);
        if (u <= 0f) return Vector3.UnitZ;
        float slope = MathF.Min(u / MathF.Sqrt(MathF.Max(1f - u * u, 0.05f)), 3.5f);
        // Forward differences: two more evaluations instead of four, and shapes here are smooth at a pixel's scale.
        var g = new Vector2(shape(r + new Vector2(eps, 0f)) - d, shape(r + new Vector2(0f, eps)) - d);
        float len = g.Length();
        if (len < 1e-8f) return Vector3.UnitZ;
        g *= slope * 0.9f / len;
        return Vector3.Normalize(new Vector3(g.X, -g.Y, 1f));
    }

    /// <summary>A soft oval shadow on the ground.</summary>
    public static void Shadow(MapFrame f, Vector2 center, Vector2 radii, float alpha = 0.28f) =>
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            float q = ((r - center) / radii).Length();
            return ShadowColor.With(alpha * (1f - SmoothStep(0.35f, 1f, q)));
        }, center - radii, center + radii);

    /// <summary>A shrunken copy of the shape, shifted up and left, as a white gloss fading downwards.</summary>
    public static void Highlight(MapFrame f, Sdf shape, Vector2 center, float size, float alpha = 0.45f)
    {
        var offset = new Vector2(-0.12f, 0.16f) * size;
        const float shrink = 0.55f;
        float soft = 0.08f * size, top = center.Y + size;
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            var q = center + (r - center - offset) / shrink;
            float hd = shape(q) * shrink;
            float a = (1f - SmoothStep(-soft, soft * 0.5f, hd)) * SmoothStep(center.Y - size * 0.3f, top - size * 0.6f, r.Y);
            if (a <= 0f) return Rgb.Clear;
            return new Vector4(1f, 1f, 1f, a * alpha * f.Cover(shape(r) + 2f));
        }, center - new Vector2(size), center + new Vector2(size));
    }

    /// <summary>A small bright spot of reflected light.</summary>
    public static void Sparkle(MapFrame f, Vector2 at, float radius, float alpha = 0.9f) =>
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            float d = Vector2.Distance(r, at) - radius;
            return new Vector4(1f, 1f, 1f, alpha * (f.Cover(d) * 0.85f + 0.15f * (1f - SmoothStep(0f, radius * 2.5f, d))));
        }, at, radius * 3.5f);

    /// <summary>A flat shape with an outline, for small marks that need no relief.</summary>
    public static void Flat(MapFrame f, Sdf shape, Vector3 fill, Vector3 outline, float outlineWidth, Vector2 a, Vector2 b, float alpha = 1f) =>
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            float d = shape(r);
            float outer = f.Cover(d - outlineWidth);
            if (outer <= 0f) return Rgb.Clear;
            return Lerp(outline, fill, f.Cover(d)).With(outer * alpha);
        }, a, b);

    /// <summary>Noise in [0, 1) that lattice points keep in the given order; for placing scenery.</summary>
    public static float Rand(int seed, int i, int k) => Hash(i, k, seed);
}
