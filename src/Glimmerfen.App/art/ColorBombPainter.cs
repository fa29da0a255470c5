/*
 * Paints a ball as stacked layers: shadow, chocolate body, sprinkles, highlight, sparkle. Paint
 * composites each over the last, so its call order is the stacking order. Scatter lays the
 * sprinkles out once, when the type initialises, and the shader from SprinkleLayer only reads that
 * shared array, so separate canvases or bands of one picture show the same arrangement.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>A dark chocolate sphere studded with sprinkles in every candy colour.</summary>
internal static class ColorBombPainter
{
    private const float Radius = 0.78f;
    /// <summary>
    /// Axis is a unit vector, and Width is the radius of the rounded body rather than its full
    /// thickness, so the drawn length is 2 × (HalfLength + Width).
    /// </summary>
    private sealed record Sprinkle(Vector2 Center, Vector2 Axis, float HalfLength, float Width, Vector3 Color);

    private static readonly Sprinkle[] Sprinkles = Scatter();

    public static void Paint(Canvas c)
    {
        Sdf ball = [MethodImpl(Hot)] (p) => Shapes.Circle(p, Radius);
        var chocolate = new GlossMaterial(Rgb.Hex("#5B2E1A"), Rgb.Hex("#2A120A"))
        {
            Bevel = Radius, Dome = 0f, Ambient = 0.55f, Diffuse = 0.7f, Specular = 0.9f, Shininess = 30f, Glow = 0.25f,
        };
        c.Paint(Gloss.Shadow(ball, new Vector2(0, 0.07f), 0.08f, 0.4f), ball, 0.25f);
        c.Paint(Gloss.Body(c, ball, chocolate, Gloss.Gradient(chocolate.Base, 0.12f, 0.2f)));
        c.Paint(SprinkleLayer(c), Gloss.Min(Radius), Gloss.Max(Radius));
        c.Paint(Gloss.Highlight(c, ball, new Vector2(-0.16f, -0.22f), 0.5f, 0.32f, 0.1f));
        c.Paint(Gloss.Sparkle(c, new Vector2(-0.36f, -0.42f), 0.05f, 0.9f));
    }

    private static Shader SprinkleLayer(Canvas c) => [MethodImpl(Hot)] (p) =>
    {
        // The first sprinkle with any coverage decides the pixel, so where two overlap the earlier
        // array entry wins.
        foreach (var s in Sprinkles)
        {
            var local = p - s.Center;
            float along = Vector2.Dot(local, s.Axis);
            // Rejects pixels past the rounded ends before the costlier segment distance; the extra
            // 0.02 leaves room for the soft edge.
            if (MathF.Abs(along) > s.HalfLength + s.Width + 0.02f) continue;
            float d = Shapes.Segment(p, s.Center - s.Axis * s.HalfLength, s.Center + s.Axis * s.HalfLength) - s.Width;
            float a = c.Cover(d);
            if (a <= 0f) continue;
            // Round sprinkle: light across its width, a thin shine along the top.
            var side = new Vector2(-s.Axis.Y, s.Axis.X);
            float across = Vector2.Dot(local, side) / s.Width;
            if (side.Y > 0) across = -across;
            float shade = Lerp(1.15f, 0.7f, Saturate(across * 0.5f + 0.5f));
            var color = s.Color * shade + new Vector3(0.5f * SmoothStep(-0.2f, -0.75f, across));
            // The offset is counted in pixels, so the darkened rim does not thicken on larger
            // canvases: full colour is reached 1.7 pixels inside the edge.
            color = Lerp(s.Color.Darken(0.45f), color, c.Cover(d + c.Px * 1.2f));
            return new Vector4(Vector3.Clamp(color, Vector3.Zero, Vector3.One), a);
        }
        return Rgb.Clear;
    };

    private static Sprinkle[] Scatter()
    {
        var colors = CandyStyle.All.Select(s => s.Base).Append(Rgb.Hex("#FFFFFF")).Append(Rgb.Hex("#FF8AD0")).ToArray();
        var list = new List<Sprinkle>();
        const int count = 30;
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            // Spread evenly over the visible hemisphere, then project: those near the rim foreshorten.
            float z = 1f - (i + 0.5f) / count * 0.92f;
            // For i = 0, z ≈ 0.985 and r ≈ 0.17; for i = 29, z ≈ 0.095 and r ≈ 0.995.
            float r = MathF.Sqrt(1f - z * z);
            float theta = i * golden;
            var pos = new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * r * (Radius - 0.08f);
            float angle = Hash(i, 3) * MathF.PI;
            var axis = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Foreshorten along the radial direction near the rim.
            var radial = pos.LengthSquared() > 1e-6f ? Vector2.Normalize(pos) : Vector2.UnitX;
            float squash = Lerp(0.45f, 1f, z);
            // Only the radial part of the axis shrinks, by squash, which stays above 0.45, so len
            // cannot reach zero and can divide raw below.
            var raw = axis - radial * Vector2.Dot(axis, radial) * (1f - squash);
            float len = raw.Length();
            list.Add(new Sprinkle(pos, raw / len, 0.085f * len, 0.034f * Lerp(0.8f, 1f, z), colors[i % colors.Length]));
        }
        return list.ToArray();
    }
}
