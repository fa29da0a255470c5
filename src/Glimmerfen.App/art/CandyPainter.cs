/*
 * Paints the three looks of a candy from one CandyStyle, which supplies the shape, colours and
 * places of the shine. They share Body, which bakes the outline and layers shadow, glossy body,
 * highlight and sparkle; the callers differ in shape, scale and surface colour. Wrapped also
 * paints its paper ends before that call and the cellophane after it, so the candy covers the
 * twists and the film covers the candy.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>Plain, striped and wrapped candies of one colour.</summary>
internal static class CandyPainter
{
    private static readonly Vector2 ShadowOffset = new(0.0f, 0.07f);

    public static void Plain(Canvas c, CandyStyle s) => Body(c, s, s.Shape, 1f, null);

    /// <summary>The candy with bold cream stripes; <paramref name="horizontal"/> stripes run left to right.</summary>
    public static void Striped(Canvas c, CandyStyle s, bool horizontal)
    {
        const float period = 0.34f, halfWidth = 0.075f;
        var gradient = Gloss.Gradient(s.Base);
        var stripe = s.Base.Lighten(0.88f);
        Body(c, s, s.Shape, 1f, [MethodImpl(Hot)] (p) =>
        {
            // Stripes lean slightly, as if wound round the candy.
            float u = horizontal ? p.Y + p.X * 0.1f : p.X - p.Y * 0.1f;
            float f = u / period + 0.5f;
            // Distance from the nearest stripe's edge, negative inside. The 0.5 added above puts a
            // stripe through the middle: u = 0 gives f = 0.5 and -0.075, while u = 0.17 gives f =
            // 1 and 0.095, midway between stripes.
            float dist = (MathF.Abs(f - MathF.Floor(f) - 0.5f)) * period - halfWidth;
            float k = c.Cover(dist);
            return Lerp(gradient(p), Lerp(stripe, Vector3.One, SmoothStep(0.5f, -0.6f, p.Y) * 0.5f), k);
        });
    }

    /// <summary>The candy, smaller, in a shiny wrapper with crimped, twisted ends left and right.</summary>
    public static void Wrapped(Canvas c, CandyStyle s)
    {
        const float inner = 0.71f;
        // Shrinks the shape by sampling it at an enlarged point, then scales the distance back so
        // that it stays true in canvas units.
        var body = c.Bake([MethodImpl(Hot)] (p) => s.Shape(p / inner) * inner);
        var ends = c.Bake(WrapperEnds);
        var paper = s.Base.Lighten(0.25f);
        var wrapperMaterial = new GlossMaterial(paper, s.Outline) { Bevel = 0.12f, Dome = 0.2f, Specular = 1f, Shininess = 24f, OutlineWidth = 0.04f };

        c.Paint(Gloss.Shadow(ends, ShadowOffset, 0.06f, 0.3f), ends, 0.2f);
        c.Paint(Gloss.Body(c, ends, wrapperMaterial, [MethodImpl(Hot)] (p) =>
        {
            // Pleats fan out from the twist.
            var k = new Vector2(MathF.Abs(p.X) - 0.4f, p.Y);
            // Measured from the twist at x = 0.4; the mirrored x gives both ends the same pleats.
            float angle = MathF.Atan2(k.Y, k.X);
            float pleat = 0.5f + 0.5f * MathF.Cos(angle * 9f);
            return Lerp(paper.Darken(0.22f), paper.Lighten(0.35f), pleat);
        }));
        c.Paint(Gloss.Body(c, Twist, new GlossMaterial(s.Base.Darken(0.1f), s.Outline) { Bevel = 0.06f, OutlineWidth = 0.035f }));

        Body(c, s, body, inner, null);

        // Cellophane over the candy: a light rim and diagonal glints.
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = body(p);
            float rim = c.Cover(MathF.Abs(d + 0.035f) - 0.012f) * 0.75f;
            float band = MathF.Abs(MathF.Sin((p.X + p.Y) * 6.5f + 0.8f));
            float glint = SmoothStep(0.86f, 0.98f, band) * c.Cover(d + 0.04f) * 0.45f;
            return new Vector4(1, 1, 1, MathF.Max(rim, glint));
        }, Gloss.Min(0.7f), Gloss.Max(0.7f));
    }

    /// <summary>
    /// Outline of the right wrapper end in order round its edge; the alternating x values form the
    /// crimps. WrapperEnds mirrors x to get the left end from the same points.
    /// </summary>
    private static readonly Vector2[] RightEnd =
    [
        new(0.4f, -0.1f), new(0.88f, -0.5f), new(0.8f, -0.33f), new(0.94f, -0.18f), new(0.84f, -0.02f),
        new(0.94f, 0.14f), new(0.8f, 0.31f), new(0.88f, 0.48f), new(0.4f, 0.1f),
    ];

    [MethodImpl(Hot)]
    private static float WrapperEnds(Vector2 p) => Shapes.Polygon(new Vector2(MathF.Abs(p.X), p.Y), RightEnd) - 0.025f;

    [MethodImpl(Hot)]
    private static float Twist(Vector2 p) => Shapes.RoundedBox(new Vector2(MathF.Abs(p.X) - 0.45f, p.Y), new Vector2(0.06f, 0.14f), 0.05f);

    /// <summary>
    /// Lengths fixed here are multiplied by scale so that a smaller candy keeps its proportions. A
    /// null albedo leaves the surface colour to Gloss.Body.
    /// </summary>
    private static void Body(Canvas c, CandyStyle s, Sdf shape, float scale, Func<Vector2, Vector3> albedo)
    {
        // Must come before the bounds are read: the cast below relies on the delegate's target
        // being the DistanceField that Bake made.
        shape = c.Bake(shape);
        // The outline shrinks only with the square root of scale, so it stays readable on a small
        // candy: at 0.71 it is about 0.042, not 0.036.
        var material = s.Material with { Bevel = 0.3f * scale, OutlineWidth = 0.05f * MathF.Sqrt(scale) };
        var shadowOffset = ShadowOffset * scale;
        var (min, max) = ((DistanceField)shape.Target).Bounds(0.08f);
        // Only the maximum is moved by the offset, because the shadow falls downwards; an offset
        // with a negative part would need the minimum moved as well.
        c.Paint(Gloss.Shadow(shape, shadowOffset, 0.07f, 0.38f), min - new Vector2(0.01f), max + shadowOffset + new Vector2(0.01f));
        c.Paint(Gloss.Body(c, shape, material, albedo), shape, material.OutlineWidth + c.Px);
        c.Paint(Gloss.Highlight(c, shape, s.GlossOffset * scale, s.GlossShrink, 0.55f), shape, 0f);
        c.Paint(Gloss.Sparkle(c, s.SparkleAt * scale, 0.05f * scale, 0.9f), s.SparkleAt * scale - new Vector2(0.2f), s.SparkleAt * scale + new Vector2(0.2f));
    }
}
