using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>How a glossy body reacts to light: colours, rim bevel, bulge and shine.</summary>
internal sealed record GlossMaterial(Vector3 Base, Vector3 Outline)
{
    /// <summary>Width of the rounded rim in units; inside it the surface is flat apart from the dome.</summary>
    public float Bevel { get; init; } = 0.3f;
    /// <summary>Overall bulge: tilts normals away from the centre.</summary>
    public float Dome { get; init; } = 0.45f;
    public float Ambient { get; init; } = 0.5f;
    public float Diffuse { get; init; } = 0.62f;
    public float Specular { get; init; } = 0.8f;
    public float Shininess { get; init; } = 40f;
    /// <summary>Light that seems to pass through the body and come out at its lower rim.</summary>
    public float Glow { get; init; } = 0.35f;
    public float OutlineWidth { get; init; } = 0.05f;
}

/// <summary>
/// The shared look of candies, fruit and blocks: a bevelled, domed body lit from the top left with a
/// specular sheen, a coloured outline, a soft drop shadow and painted gloss highlights.
/// </summary>
internal static class Gloss
{
    public static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.5f, -0.8f, 1.0f));
    private static readonly Vector3 HalfVector = Vector3.Normalize(Light + Vector3.UnitZ);
    public static readonly Vector3 ShadowColor = Rgb.Hex("#2B1240");

    /// <summary>A vertical gradient of the base colour: lighter on top, deeper below.</summary>
    public static Func<Vector2, Vector3> Gradient(Vector3 baseColor, float top = 0.18f, float bottom = 0.16f)
    {
        var light = baseColor.Lighten(top);
        var deep = baseColor.Darken(bottom);
        return [MethodImpl(Hot)] (p) => Lerp(light, deep, SmoothStep(-0.9f, 0.9f, p.Y));
    }

    /// <summary>The surface normal of a bevelled, domed body at a point inside the shape.</summary>
    [MethodImpl(Hot)]
    public static Vector3 Normal(Sdf shape, GlossMaterial m, Vector2 p, float d, float eps)
    {
        float t = MathF.Max(-d, 0f);
        float u = 1f - Saturate(t / m.Bevel);
        float slope = MathF.Min(u / MathF.Sqrt(MathF.Max(1f - u * u, 0.05f)), 3.5f);
        var g = slope > 0f ? Shapes.Gradient(shape, p, eps) : Vector2.Zero;
        var xy = g * slope * 0.9f + p * m.Dome;
        return Vector3.Normalize(new Vector3(xy, 1f));
    }

    /// <summary>Lit colour of a surface point with the given albedo and normal.</summary>
    [MethodImpl(Hot)]
    public static Vector3 Lit(GlossMaterial m, Vector3 albedo, Vector3 n, Vector2 p)
    {
        // Shade towards a deep tone of the same hue rather than towards black, so yellow stays golden.
        float diffuse = MathF.Max(Vector3.Dot(n, Light), 0f);
        float f = m.Ambient + m.Diffuse * diffuse;
        var color = f < 1f
            ? Lerp(Lerp(albedo, m.Outline, 0.6f), albedo, Saturate((f - m.Ambient) / (1f - m.Ambient)))
            : albedo.Lighten((f - 1f) * 1.5f);
        float rim = (1f - n.Z) * MathF.Sqrt(1f - n.Z) * SmoothStep(-0.3f, 0.8f, p.Y);
        color += albedo.Lighten(0.35f) * rim * m.Glow;
        float spec = MathF.Pow(MathF.Max(Vector3.Dot(n, HalfVector), 0f), m.Shininess) * m.Specular;
        return color + new Vector3(spec);
    }

    public static Shader Body(Canvas c, Sdf shape, GlossMaterial m, Func<Vector2, Vector3> albedo = null)
    {
        albedo ??= Gradient(m.Base);
        float eps = c.Px * 0.75f;
        return [MethodImpl(Hot)] (p) =>
        {
            float d = shape(p);
            float outer = c.Cover(d - m.OutlineWidth);
            if (outer <= 0f) return Rgb.Clear;
            var n = Normal(shape, m, p, d, eps);
            var color = Lit(m, albedo(p), n, p);
            color = Lerp(m.Outline, color, c.Cover(d));
            return new Vector4(Vector3.Clamp(color, Vector3.Zero, Vector3.One), outer);
        };
    }

    /// <summary>A soft shadow of the shape, offset downwards as if lit from above.</summary>
    public static Shader Shadow(Sdf shape, Vector2 offset, float blur, float alpha) => [MethodImpl(Hot)] (p) =>
    {
        float d = shape(p - offset);
        float a = alpha * (1f - SmoothStep(-blur, blur, d));
        return ShadowColor.With(a);
    };

    /// <summary>
    /// The painted gloss: a shrunken copy of the shape shifted to the upper left, fading downwards,
    /// kept inside the body.
    /// </summary>
    public static Shader Highlight(Canvas c, Sdf shape, Vector2 offset, float shrink, float alpha, float softness = 0.06f) => [MethodImpl(Hot)] (p) =>
    {
        var q = (p - offset) / shrink;
        float hd = shape(q) * shrink;
        float a = (1f - SmoothStep(-softness, softness * 0.5f, hd)) * SmoothStep(0.35f, -0.65f, p.Y);
        if (a <= 0f) return Rgb.Clear;
        a *= alpha * c.Cover(shape(p) + 0.06f);
        return new Vector4(1f, 1f, 1f, a);
    };

    /// <summary>A small bright spot of reflected light.</summary>
    public static Shader Sparkle(Canvas c, Vector2 center, float radius, float alpha) => [MethodImpl(Hot)] (p) =>
    {
        float d = Vector2.Distance(p, center) - radius;
        float a = alpha * (c.Cover(d) * 0.85f + 0.15f * (1f - SmoothStep(0f, radius * 2.5f, d)));
        return new Vector4(1f, 1f, 1f, a);
    };

    public static Vector2 Min(float r) => new(-r, -r);
    public static Vector2 Max(float r) => new(r, r);
}
