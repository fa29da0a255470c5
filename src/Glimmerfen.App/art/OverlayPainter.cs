using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// Cell overlays. Honey and syrup lie under a candy, so their interest sits at the cell border where the
/// candy does not cover them; ice lies over a candy and stays clear enough in the middle to see it.
/// </summary>
internal static class OverlayPainter
{
    public static void Honey(Canvas c)
    {
        var shape = c.Bake([MethodImpl(Hot)] (p) => Wobbly(p, 0.9f, 0.3f, 0.018f, 7, 0.4f));
        var honey = new GlossMaterial(Rgb.Hex("#FFB81F"), Rgb.Hex("#B8650A")) { Bevel = 0.2f, Dome = 0.1f, Specular = 1.0f, Shininess = 30f, OutlineWidth = 0.03f };
        Vector3 light = Rgb.Hex("#FFD45A"), deep = Rgb.Hex("#F29A0C"), comb = Rgb.Hex("#D9820A");
        c.Paint(Gloss.Shadow(shape, new Vector2(0, 0.03f), 0.04f, 0.25f), shape, 0.25f);
        c.Paint(Puddle(c, shape, honey, centerAlpha: 0.62f, rimAlpha: 0.95f, rimWidth: 0.2f, [MethodImpl(Hot)] (p) =>
        {
            // A faint honeycomb in the middle, deeper amber at the rim.
            var baseColor = Lerp(light, deep, SmoothStep(-0.9f, 0.9f, p.Y));
            return Lerp(baseColor, comb, HexLines(p * 3.2f) * 0.45f);
        }));
        c.Paint(Bubbles(c, [new(-0.7f, 0.66f), new(0.72f, -0.7f), new(0.62f, 0.74f), new(-0.74f, -0.56f), new(0.8f, 0.1f)], 0.05f));
    }

    public static void Ice(Canvas c)
    {
        Sdf slab = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, new Vector2(0.92f), 0.2f);
        var ice = new GlossMaterial(Rgb.Hex("#D8F4FF"), Rgb.Hex("#6FB6E6")) { Bevel = 0.13f, Dome = 0.05f, Specular = 1f, Shininess = 20f, Ambient = 0.75f, Diffuse = 0.5f, OutlineWidth = 0.025f };
        float eps = c.Px * 0.75f;
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = slab(p);
            float outer = c.Cover(d - ice.OutlineWidth);
            if (outer <= 0f) return Rgb.Clear;
            float t = MathF.Max(-d, 0f);
            var n = Gloss.Normal(slab, ice, p, d, eps);
            var color = Gloss.Lit(ice, ice.Base, n, p);
            // Frost creeps in from the rim; the middle stays clear.
            float frost = Fbm(p * 5f, 11) * (1f - SmoothStep(0.04f, 0.34f, t));
            float rim = 1f - SmoothStep(0.0f, 0.13f, t);
            float alpha = 0.2f + 0.5f * rim + 0.45f * frost;
            // Two diagonal glare bands across the upper left.
            float u = p.X + p.Y;
            float glare = SmoothStep(0.1f, 0.0f, MathF.Abs(u + 0.85f) - 0.12f) * 0.32f + SmoothStep(0.04f, 0f, MathF.Abs(u + 0.45f) - 0.035f) * 0.25f;
            color = Lerp(color, Vector3.One, MathF.Min(1f, frost * 0.8f + glare * 1.5f));
            alpha = MathF.Min(0.92f, alpha + glare);
            color = Lerp(ice.Outline, color, c.Cover(d));
            return new Vector4(Vector3.Clamp(color, Vector3.Zero, Vector3.One), outer * MathF.Max(alpha, 1f - c.Cover(d)));
        });
        c.Paint(Cracks(c));
        c.Paint(Gloss.Sparkle(c, new Vector2(-0.68f, -0.7f), 0.045f, 0.95f));
        c.Paint(Gloss.Sparkle(c, new Vector2(0.7f, 0.66f), 0.03f, 0.7f));
    }

    public static void Syrup(Canvas c, int layers)
    {
        var outer = new GlossMaterial(Rgb.Hex("#F266B5"), Rgb.Hex("#8E1F6E")) { Bevel = 0.18f, Dome = 0.1f, Specular = 0.9f, Shininess = 28f, OutlineWidth = 0.035f };
        var first = c.Bake([MethodImpl(Hot)] (p) => Shapes.SmoothUnion(Wobbly(p, 0.86f, 0.36f, 0.025f, 5, 1.1f), Drips(p, ThinDrips), 0.06f));
        c.Paint(Gloss.Shadow(first, new Vector2(0, 0.04f), 0.05f, 0.3f), first, 0.25f);
        if (layers == 1)
        {
            c.Paint(Puddle(c, first, outer, 0.72f, 0.95f, 0.2f, Gloss.Gradient(outer.Base, 0.2f, 0.1f)));
            c.Paint(Bubbles(c, [new(-0.66f, -0.66f), new(0.7f, 0.6f)], 0.045f));
            c.Paint(LayerPips(c, 1));
            return;
        }

        // A second, deeper pour on top: darker, fully opaque rim, its own drips and shine.
        var deep = new GlossMaterial(Rgb.Hex("#C23A9C"), Rgb.Hex("#5E0F52")) { Bevel = 0.22f, Dome = 0.15f, Specular = 1f, Shininess = 24f, OutlineWidth = 0.04f };
        var top = new GlossMaterial(Rgb.Hex("#E15BC4"), Rgb.Hex("#6E1660")) { Bevel = 0.2f, Dome = 0.12f, Specular = 1f, Shininess = 24f, OutlineWidth = 0.035f };
        var under = c.Bake([MethodImpl(Hot)] (p) => Shapes.SmoothUnion(Wobbly(p, 0.93f, 0.3f, 0.02f, 6, 0.3f), Drips(p, ThickDrips), 0.06f));
        var second = c.Bake([MethodImpl(Hot)] (p) => Wobbly(p, 0.74f, 0.34f, 0.03f, 5, 2.0f));
        c.Paint(Puddle(c, under, deep, 0.88f, 1f, 0.22f, Gloss.Gradient(deep.Base, 0.15f, 0.15f)));
        c.Paint(Gloss.Shadow(second, new Vector2(0.0f, 0.05f), 0.06f, 0.35f), second, 0.25f);
        c.Paint(Puddle(c, second, top, 0.8f, 0.98f, 0.18f, Gloss.Gradient(top.Base, 0.25f, 0.1f)));
        c.Paint(Bubbles(c, [new(-0.72f, -0.72f), new(0.78f, 0.62f)], 0.05f));
        c.Paint(LayerPips(c, 2));
    }

    /// <summary>
    /// One white pip per layer at the upper right: the two syrups differ by more than a shade, so a player who
    /// cannot tell the pinks apart still counts the layers (on the board and in the goals).
    /// </summary>
    private static Shader LayerPips(Canvas c, int layers) => [MethodImpl(Hot)] (p) =>
    {
        float a = 0f, rim = 0f;
        for (int i = 0; i < layers; i++)
        {
            var centre = new Vector2(0.68f - i * 0.27f, -0.64f);
            float d = Vector2.Distance(p, centre) - 0.09f;
            a = MathF.Max(a, c.Cover(d));
            rim = MathF.Max(rim, c.Cover(d - 0.04f));
        }
        if (rim <= 0f) return Rgb.Clear;
        var color = Lerp(Rgb.Hex("#7A1460"), Rgb.Hex("#FFFFFF"), a);
        return new Vector4(color, rim);
    };

    /// <summary>A glossy translucent liquid: opaque near its rim, thinner in the middle.</summary>
    private static Shader Puddle(Canvas c, Sdf shape, GlossMaterial m, float centerAlpha, float rimAlpha, float rimWidth, Func<Vector2, Vector3> albedo)
    {
        float eps = c.Px * 0.75f;
        return [MethodImpl(Hot)] (p) =>
        {
            float d = shape(p);
            float outer = c.Cover(d - m.OutlineWidth);
            if (outer <= 0f) return Rgb.Clear;
            float t = MathF.Max(-d, 0f);
            var n = Gloss.Normal(shape, m, p, d, eps);
            var color = Gloss.Lit(m, albedo(p), n, p);
            color = Lerp(m.Outline, color, c.Cover(d));
            float alpha = Lerp(rimAlpha, centerAlpha, SmoothStep(0f, rimWidth, t));
            float inside = c.Cover(d);
            alpha = alpha * inside + (1f - inside);
            return new Vector4(Vector3.Clamp(color, Vector3.Zero, Vector3.One), outer * alpha);
        };
    }

    /// <summary>A rounded square whose edge ripples gently, like a liquid that settled.</summary>
    [MethodImpl(Hot)]
    private static float Wobbly(Vector2 p, float half, float radius, float amplitude, int waves, float phase)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        float ripple = amplitude * (MathF.Sin(angle * waves + phase) + 0.5f * MathF.Sin(angle * (waves * 2 + 1) - phase * 1.7f));
        return Shapes.RoundedBox(p, new Vector2(half), radius) + ripple;
    }

    private static readonly (float, float, float)[] ThinDrips = [(-0.45f, 0.98f, 0.08f), (0.34f, 0.95f, 0.065f)];
    private static readonly (float, float, float)[] ThickDrips = [(-0.5f, 0.99f, 0.09f), (0.1f, 0.99f, 0.07f), (0.55f, 0.98f, 0.08f)];

    /// <summary>Drops hanging below the bottom edge: (x, lowest y, radius).</summary>
    [MethodImpl(Hot)]
    private static float Drips(Vector2 p, (float X, float Bottom, float Radius)[] drips)
    {
        float d = float.MaxValue;
        foreach (var (x, bottom, r) in drips)
            d = MathF.Min(d, Shapes.Teardrop(p, new Vector2(x, bottom - r), new Vector2(x, bottom - r - 0.22f), r, r * 0.45f));
        return d;
    }

    private static Shader Bubbles(Canvas c, Vector2[] centers, float radius) => [MethodImpl(Hot)] (p) =>
    {
        float a = 0f;
        for (int i = 0; i < centers.Length; i++)
        {
            float r = radius * (0.7f + 0.3f * Hash(i, 5));
            float d = Vector2.Distance(p, centers[i]) - r;
            float ring = c.Cover(MathF.Abs(d) - c.Px * 0.9f) * 0.75f;
            float glint = c.Cover(Vector2.Distance(p, centers[i] + new Vector2(-r, -r) * 0.4f) - r * 0.3f);
            a = MathF.Max(a, MathF.Max(ring, glint));
        }
        return new Vector4(1f, 0.98f, 0.9f, a);
    };

    /// <summary>1 on the edges of a hexagonal grid, 0 in the cells.</summary>
    [MethodImpl(Hot)]
    private static float HexLines(Vector2 p)
    {
        var r = new Vector2(1f, 1.7320508f);
        var h = r * 0.5f;
        var a = Mod(p, r) - h;
        var b = Mod(p - h, r) - h;
        var g = a.LengthSquared() < b.LengthSquared() ? a : b;
        // Distance from the hexagon's centre along its worst axis.
        var q = Vector2.Abs(g);
        float edge = MathF.Max(Vector2.Dot(q, Vector2.Normalize(new Vector2(1f, 1.7320508f))), q.X);
        return SmoothStep(0.42f, 0.5f, edge);
    }

    [MethodImpl(Hot)]
    private static Vector2 Mod(Vector2 p, Vector2 m) => p - m * new Vector2(MathF.Floor(p.X / m.X), MathF.Floor(p.Y / m.Y));

    private static readonly (Vector2 A, Vector2 B)[] CrackLines =
    [
        (new(0.88f, -0.62f), new(0.6f, -0.5f)), (new(0.6f, -0.5f), new(0.5f, -0.28f)), (new(0.6f, -0.5f), new(0.44f, -0.62f)),
        (new(-0.86f, 0.5f), new(-0.6f, 0.6f)), (new(-0.6f, 0.6f), new(-0.52f, 0.84f)),
    ];

    private static Shader Cracks(Canvas c) => [MethodImpl(Hot)] (p) =>
    {
        float d = float.MaxValue;
        foreach (var (a, b) in CrackLines) d = MathF.Min(d, Shapes.Segment(p, a, b));
        return new Vector4(1f, 1f, 1f, c.Cover(d - c.Px * 0.8f) * 0.85f);
    };
}
