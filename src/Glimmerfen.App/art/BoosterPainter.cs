/*
 * Paints each booster's icon on a transparent canvas from signed distance shapes, negative inside,
 * with y growing downwards. Parts are layered back to front, and joints are hidden by painting the
 * part that covers them later. Switch builds its pair of arrows from the Arrow distance function
 * and sets two small candies between them, while ColorBomb hands over to the painter of the board
 * piece so both look the same.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>Icons of the boosters, drawn on top of ui_button: lollipop hammer, bomb, swap and colour bomb.</summary>
internal static class BoosterPainter
{
    private static readonly Vector2 ShadowOffset = new(0.02f, 0.06f);

    public static void Lollipop(Canvas c)
    {
        var head = new Vector2(0.14f, -0.2f);
        // The stick ends at the centre of the head, where the disc painted later hides its end.
        Sdf stick = [MethodImpl(Hot)] (p) => Shapes.Segment(p, new Vector2(-0.58f, 0.72f), head) - 0.075f;
        Sdf disc = [MethodImpl(Hot)] (p) => Shapes.Circle(p - head, 0.5f);
        var stickMaterial = new GlossMaterial(Rgb.Hex("#FFF6EA"), Rgb.Hex("#8E6E8C")) { Bevel = 0.07f, Dome = 0f, OutlineWidth = 0.04f };
        var candy = new GlossMaterial(Rgb.Hex("#FF5FA8"), Rgb.Hex("#8A1150")) { Bevel = 0.5f, Dome = 0f, Specular = 0.8f, OutlineWidth = 0.055f };
        var pink = candy.Base;
        c.Paint(Gloss.Shadow(stick, ShadowOffset, 0.06f, 0.35f));
        c.Paint(Gloss.Shadow(disc, ShadowOffset, 0.06f, 0.35f));
        c.Paint(Gloss.Body(c, stick, stickMaterial));
        c.Paint(Gloss.Body(c, disc, candy, [MethodImpl(Hot)] (p) =>
        {
            var q = p - head;
            float r = q.Length() / 0.5f;
            // Three arms, wound by the r term; the whole-number factor keeps the pattern
            // continuous where Atan2 jumps.
            float swirl = MathF.Sin(MathF.Atan2(q.Y, q.X) * 3f + r * 10f);
            return Lerp(pink, Vector3.One, SmoothStep(0.15f, 0.45f, swirl) * 0.9f);
        }));
        c.Paint(Gloss.Highlight(c, disc, head + new Vector2(-0.08f, -0.1f), 0.55f, 0.45f, 0.06f));
        c.Paint(Gloss.Sparkle(c, head + new Vector2(-0.2f, -0.24f), 0.045f, 0.95f));
    }

    public static void Bomb(Canvas c)
    {
        var center = new Vector2(-0.06f, 0.14f);
        Sdf ball = [MethodImpl(Hot)] (p) => Shapes.Circle(p - center, 0.58f);
        // Turning the sample point by -0.7 turns the box itself by +0.7 radians, clockwise on
        // screen, so the cap tilts towards the fuse at the upper right.
        Sdf cap = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(Rotate(p - new Vector2(0.3f, -0.38f), -0.7f), new Vector2(0.14f, 0.1f), 0.04f);
        Sdf fuse = [MethodImpl(Hot)] (p) => Shapes.Curve(p, new Vector2(0.36f, -0.45f), new Vector2(0.45f, -0.78f), new Vector2(0.66f, -0.66f)) - 0.035f;
        var iron = new GlossMaterial(Rgb.Hex("#3A4668"), Rgb.Hex("#141A2E")) { Bevel = 0.58f, Dome = 0f, Specular = 1f, Shininess = 40f, Glow = 0.3f, OutlineWidth = 0.05f };
        var brass = new GlossMaterial(Rgb.Hex("#E0B04A"), Rgb.Hex("#6A4810")) { Bevel = 0.08f, Dome = 0f, OutlineWidth = 0.035f };
        var cord = new GlossMaterial(Rgb.Hex("#D9B98C"), Rgb.Hex("#5A4126")) { Bevel = 0.035f, Dome = 0f, OutlineWidth = 0.025f };
        c.Paint(Gloss.Shadow(ball, ShadowOffset, 0.07f, 0.4f));
        // The fuse goes before the cap, which then covers the end where it enters.
        c.Paint(Gloss.Body(c, fuse, cord));
        c.Paint(Gloss.Body(c, ball, iron));
        c.Paint(Gloss.Body(c, cap, brass));
        c.Paint(Gloss.Highlight(c, ball, center + new Vector2(-0.1f, -0.14f), 0.5f, 0.35f, 0.08f));
        c.Paint(Gloss.Sparkle(c, center + new Vector2(-0.26f, -0.28f), 0.05f, 0.9f));
        // The lit fuse: a hot spark with rays.
        var spark = new Vector2(0.68f, -0.68f);
        Vector3 hot = Rgb.Hex("#FFF3B0"), flame = Rgb.Hex("#FF9A2E");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            var q = p - spark;
            float r = q.Length();
            float angle = MathF.Atan2(q.Y, q.X);
            // The absolute cosine peaks eight times per turn, for instance at 0 and 45 degrees,
            // and the eighth power narrows the peaks to thin rays. They fade out by 0.27, inside
            // the 0.3 box.
            float rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 4f)), 8f) * (1f - SmoothStep(0.05f, 0.27f, r));
            float core = 1f - SmoothStep(0.04f, 0.13f, r);
            float a = Saturate(core + rays);
            // The core value also picks the colour: pale and hot in the middle, orange where only
            // rays remain.
            return Lerp(flame, hot, core).With(a);
        }, spark - new Vector2(0.3f), spark + new Vector2(0.3f));
    }

    /// <summary>Two arrows chasing each other round a circle: swap two candies.</summary>
    public static void Switch(Canvas c)
    {
        // Negating the point turns the shape by half a turn, so one arrow function yields both and
        // they stay symmetrical.
        Sdf arrows = [MethodImpl(Hot)] (p) => MathF.Min(Arrow(p), Arrow(-p));
        var gold = new GlossMaterial(Rgb.Hex("#FFD54A"), Rgb.Hex("#8A4A05")) { Bevel = 0.1f, Dome = 0.1f, Specular = 1f, Shininess = 30f, OutlineWidth = 0.055f };
        // Baked because three layers sample it, and each direct evaluation runs Arrow twice.
        var arrowsBaked = c.Bake(arrows);
        c.Paint(Gloss.Shadow(arrowsBaked, ShadowOffset, 0.06f, 0.4f), arrowsBaked, 0.25f);
        c.Paint(Gloss.Body(c, arrowsBaked, gold), arrowsBaked, gold.OutlineWidth + c.Px);
        c.Paint(Gloss.Highlight(c, arrowsBaked, new Vector2(-0.04f, -0.06f), 0.92f, 0.3f, 0.03f), arrowsBaked, 0f);
        // Two little candies being swapped, in the middle.
        foreach (var (style, at) in new[] { (CandyStyle.Red, new Vector2(-0.2f, 0.02f)), (CandyStyle.Blue, new Vector2(0.2f, -0.02f)) })
        {
            // Dividing the point by 0.22 shrinks the candy, and multiplying the result restores
            // true distances, which the outline width relies on.
            Sdf mini = [MethodImpl(Hot)] (p) => style.Shape((p - at) / 0.22f) * 0.22f;
            // A copy with a bevel and outline fit for the small size; the style's own material
            // stays as it is.
            var m = style.Material with { Bevel = 0.08f, OutlineWidth = 0.03f };
            c.Paint(Gloss.Body(c, mini, m), at - new Vector2(0.3f), at + new Vector2(0.3f));
        }
    }

    /// <summary>
    /// Returns the signed distance to one arrow, the union of a thick arc and a rounded triangular
    /// head. Switch combines it with its half-turn copy.
    /// </summary>
    [MethodImpl(Hot)]
    private static float Arrow(Vector2 p)
    {
        // An arc over the top from the left to the upper right, ending in a head pointing down-right.
        const float radius = 0.6f, half = 0.09f;
        float angle = MathF.Atan2(p.Y, p.X);
        // About -167 to -36 degrees. Negative angles lie above the centre because y grows
        // downwards, so the arc passes over the top. Both ends stay within the range Atan2
        // returns, so a plain comparison is enough.
        float from = -MathF.PI * 0.93f, to = -MathF.PI * 0.2f;
        // Within the arc's angles the distance is measured to the ring; outside them the nearer of
        // two end circles applies, which rounds the ends.
        float arc = angle >= from && angle <= to
            ? MathF.Abs(p.Length() - radius) - half
            : MathF.Min(
                Shapes.Circle(p - radius * new Vector2(MathF.Cos(from), MathF.Sin(from)), half),
                Shapes.Circle(p - radius * new Vector2(MathF.Cos(to), MathF.Sin(to)), half));
        var tip = radius * new Vector2(MathF.Cos(to), MathF.Sin(to));
        // The direction of increasing angle, which is right and down at this end, so the head
        // continues the arc's motion.
        var tangent = new Vector2(-MathF.Sin(to), MathF.Cos(to));
        var normal = new Vector2(MathF.Cos(to), MathF.Sin(to));
        // The point lies 0.28 ahead of the arc's end. The base reaches 0.24 to either side and
        // starts 0.04 behind the end, so head and arc overlap without a gap.
        Span<Vector2> head = [tip + tangent * 0.28f, tip + normal * 0.24f - tangent * 0.04f, tip - normal * 0.24f - tangent * 0.04f];
        return MathF.Min(arc, Shapes.Polygon(p, head) - 0.02f);
    }

    public static void ColorBomb(Canvas c) => ColorBombPainter.Paint(c);
}
