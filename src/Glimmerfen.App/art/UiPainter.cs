/*
 * Paints the HUD and dialog pieces that the sprite registry lists under its ui_ names, each onto a
 * canvas the caller supplies. A painter describes its outline as a signed distance function,
 * negative inside, then stacks layers with successive Paint calls, so the order of calls is the
 * stacking order: shadow first, then body, then highlights. Coordinates are centred on the picture
 * with y growing downward, and c.Px converts pixel counts into those units. The registry may run
 * painters on several threads at once, which works here because the only shared state is constant
 * or read-only.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>Interface pieces: panels, buttons, stars, the progress bar, the badge and the tick.</summary>
internal static class UiPainter
{
    /// <summary>
    /// Used for the lit star; its outline width of 0.06 matches the empty slot's in StarOff, so
    /// change both together or the two silhouettes stop lining up.
    /// </summary>
    private static readonly GlossMaterial Gold = new(Rgb.Hex("#FFD23F"), Rgb.Hex("#A85A05"))
    {
        Bevel = 0.3f, Dome = 0.3f, Specular = 1f, Shininess = 30f, OutlineWidth = 0.06f,
    };

    /// <summary>
    /// A translucent rounded panel with a light border, wide like the HUD panel it backs. The corners lie
    /// inside <see cref="PanelSliceInset"/> pixels and the middle is one flat colour, so it also stretches
    /// cleanly as a nine-slice.
    /// </summary>
    public const int PanelSliceInset = 48;

    public static void Panel(Canvas c)
    {
        // Radius and margin are counted in pixels because the slice inset is too: 3 of margin plus
        // 36 of radius puts the end of the curve 39 pixels from the edge, within the inset of 48.
        // Raising either past that sum would let a nine-slice draw stretch the corners.
        float radius = 36f * c.Px;
        var half = c.Extent - new Vector2(3f * c.Px);
        Sdf panel = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, half, radius);
        var fill = Rgb.Hex("#3A2468");
        var line = Rgb.Hex("#FFF4FF");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = panel(p);
            float cover = c.Cover(d);
            if (cover <= 0f) return Rgb.Clear;
            // Taking the absolute value of a shifted distance turns the outline into a band: this
            // one covers depths 0.025 to 0.085 inside the edge. The next line makes a hairline at
            // 0.102 to 0.118, held to 35% strength.
            float border = c.Cover(MathF.Abs(d + 0.055f) - 0.03f);
            float inner = c.Cover(MathF.Abs(d + 0.11f) - 0.008f) * 0.35f;
            var color = Lerp(fill, line, MathF.Max(border, inner));
            // Lines are more solid than the fill: alpha is 0.72 on the flat middle, 0.95 on the
            // border and about 0.80 on the hairline.
            float a = Lerp(0.72f, 0.95f, MathF.Max(border, inner));
            return color.With(a * cover);
        });
    }

    public static void StarOn(Canvas c)
    {
        Sdf star = StarShape;
        c.Paint(Gloss.Shadow(star, new Vector2(0, 0.06f), 0.06f, 0.35f), star, 0.25f);
        c.Paint(Gloss.Body(c, star, Gold, Gloss.Gradient(Gold.Base, 0.25f, 0.2f)));
        c.Paint(Gloss.Highlight(c, star, new Vector2(-0.05f, -0.12f), 0.5f, 0.6f, 0.06f));
        c.Paint(Gloss.Sparkle(c, new Vector2(-0.08f, -0.45f), 0.05f, 0.95f));
    }

    /// <summary>An empty star slot: the same outline, dim and sunken.</summary>
    public static void StarOff(Canvas c)
    {
        Sdf star = StarShape;
        var slot = new GlossMaterial(Rgb.Hex("#7A6A9E"), Rgb.Hex("#3A2C58")) { Bevel = 0.3f, Dome = -0.2f, Specular = 0.2f, OutlineWidth = 0.06f, Glow = 0f };
        var body = Gloss.Body(c, star, slot);
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            var color = body(p);
            // W is the alpha channel, so the whole slot, outline included, is drawn at 80% of its
            // opacity.
            return color with { W = color.W * 0.8f };
        });
    }

    public static void Button(Canvas c)
    {
        Sdf button = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, new Vector2(0.86f), 0.32f);
        var m = new GlossMaterial(Rgb.Hex("#7A6BFF"), Rgb.Hex("#2B1C86")) { Bevel = 0.2f, Dome = 0.12f, Specular = 0.6f, Shininess = 24f, OutlineWidth = 0.06f };
        c.Paint(Gloss.Shadow(button, new Vector2(0, 0.08f), 0.06f, 0.45f), button, 0.25f);
        Vector3 top = Rgb.Hex("#9C8FFF"), bottom = Rgb.Hex("#4A36D8");
        c.Paint(Gloss.Body(c, button, m, [MethodImpl(Hot)] (p) => Lerp(top, bottom, SmoothStep(-0.9f, 0.9f, p.Y))));
        // The glassy upper half.
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            // The pane is smaller than the button and spans y from -0.78 to -0.06, which leaves
            // the button's own edge visible around it.
            float d = Shapes.RoundedBox(p - new Vector2(0, -0.42f), new Vector2(0.72f, 0.36f), 0.26f);
            // White fades downward, from alpha 0.5 at y = -0.8 to 0.12 at y = -0.1; halfway, at y
            // = -0.45, it is 0.31.
            float a = c.Cover(d) * Lerp(0.5f, 0.12f, SmoothStep(-0.8f, -0.1f, p.Y));
            return Vector3.One.With(a);
        });
        c.Paint(Gloss.Sparkle(c, new Vector2(-0.56f, -0.58f), 0.04f, 0.9f));
    }

    public static void Badge(Canvas c) => Badge(c, "#FF3E62");

    /// <summary>The green badge of a booster the player has none of: more can be had.</summary>
    public static void BadgeMore(Canvas c) => Badge(c, "#35C45A");

    /// <summary>
    /// Shared by both badges, so they differ in colour only and can replace each other without a
    /// shift in shape or size.
    /// </summary>
    private static void Badge(Canvas c, string color)
    {
        Sdf disc = [MethodImpl(Hot)] (p) => Shapes.Circle(p, 0.76f);
        var m = new GlossMaterial(Rgb.Hex(color), Rgb.Hex("#FFFFFF")) { Bevel = 0.3f, Dome = 0.2f, OutlineWidth = 0.12f };
        c.Paint(Gloss.Shadow(disc, new Vector2(0, 0.06f), 0.08f, 0.4f), disc, 0.25f);
        c.Paint(Gloss.Body(c, disc, m), disc, m.OutlineWidth + c.Px);
        c.Paint(Gloss.Highlight(c, disc, new Vector2(0, -0.28f), 0.55f, 0.35f, 0.08f));
    }

    /// <summary>The progress bar's sunken track.</summary>
    public static void BarBack(Canvas c)
    {
        // The half height doubles as the corner radius below, which makes both ends full half
        // circles.
        var half = new Vector2(c.Extent.X - 0.1f, 0.88f);
        Vector3 deep = Rgb.Hex("#1B0F2E"), shallow = Rgb.Hex("#3B2862"), rimColor = Rgb.Hex("#F4E9FF");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = Shapes.RoundedBox(p, half, 0.88f);
            float cover = c.Cover(d);
            if (cover <= 0f) return Rgb.Clear;
            // The light rim lies at depths 0.01 to 0.11 inside the edge; it is also more opaque
            // than the track, 0.9 against 0.7.
            float rim = c.Cover(MathF.Abs(d + 0.06f) - 0.05f);
            var inside = Lerp(deep, shallow, SmoothStep(-0.9f, 0.9f, p.Y));
            var color = Lerp(inside, rimColor, rim * 0.85f);
            return color.With(cover * Lerp(0.7f, 0.9f, rim));
        });
    }

    /// <summary>The progress bar's fill: a warm glossy gradient from left to right (it is cropped from the right).</summary>
    public static void BarFill(Canvas c)
    {
        var half = new Vector2(c.Extent.X - 0.1f, 0.86f);
        Sdf bar = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, half, 0.86f);
        Vector3 pink = Rgb.Hex("#FF4FA3"), orange = Rgb.Hex("#FF8A3D"), yellow = Rgb.Hex("#FFD93B");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = bar(p);
            float cover = c.Cover(d);
            if (cover <= 0f) return Rgb.Clear;
            // Runs from 0 at the left end to 1 at the right, measured over the full bar. Cropping
            // therefore hides colours instead of squeezing them: a bar cut at half its length ends
            // in orange. Both branches below give pure orange at t = 0.5, so no seam shows there.
            float t = (p.X / half.X + 1f) / 2f;
            var color = t < 0.5f ? Lerp(pink, orange, t * 2f) : Lerp(orange, yellow, t * 2f - 1f);
            color = Lerp(color, color.Darken(0.25f), SmoothStep(0f, 0.9f, p.Y));
            // A soft white streak between y = -0.58 and -0.18, at 45% strength.
            float gloss = c.Cover(MathF.Abs(p.Y + 0.38f) - 0.2f) * 0.45f;
            color = Lerp(color, Vector3.One, gloss);
            // Cover is full only deeper than about 0.1, so the outermost ring keeps the darkened
            // colour and reads as an edge. It comes after the gloss so that the streak is darkened
            // there as well.
            color = Lerp(color.Darken(0.35f), color, c.Cover(d + 0.1f));
            return color.With(cover);
        });
    }

    public static void Tick(Canvas c)
    {
        // The smaller of two distances is the union of both strokes; subtracting 0.13 gives them
        // thickness and round ends. They share the point (-0.15, 0.42), which keeps the elbow
        // closed.
        Sdf tick = [MethodImpl(Hot)] (p) => MathF.Min(Shapes.Segment(p, new(-0.55f, 0.02f), new(-0.15f, 0.42f)), Shapes.Segment(p, new(-0.15f, 0.42f), new(0.6f, -0.48f))) - 0.13f;
        var m = new GlossMaterial(Rgb.Hex("#5EE05A"), Rgb.Hex("#FFFFFF")) { Bevel = 0.12f, Dome = 0f, OutlineWidth = 0.09f, Specular = 0.7f };
        c.Paint(Gloss.Shadow(tick, new Vector2(0, 0.06f), 0.07f, 0.45f), tick, 0.25f);
        var rim = Rgb.Hex("#1D6B25");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            // A dark rim outside the white outline keeps the tick readable on light panels too.
            float d = tick(p);
            // The rim reaches 0.14 beyond the tick and the outline 0.09, so about 0.05 of dark
            // stays visible once the body is painted over it.
            return rim.With(c.Cover(d - 0.14f));
        });
        // Has to follow the rim, which is a filled shape and would otherwise cover the tick.
        c.Paint(Gloss.Body(c, tick, m), tick, m.OutlineWidth + c.Px);
    }

    /// <summary>The tutorial's pointing hand: a white glove, its index finger up and to the left, where the fingertip is.</summary>
    public static void Hand(Canvas c)
    {
        Sdf glove = [MethodImpl(Hot)] (p) =>
        {
            float palm = Shapes.RoundedBox(p - new Vector2(0.12f, 0.34f), new Vector2(0.36f, 0.34f), 0.2f);
            // With its radius of 0.13 the finger ends near (-0.55, -0.74) before the outline is
            // added. Code that aims the hand at a target depends on this spot, so moving the end
            // point moves where it points.
            float finger = Shapes.Segment(p, new Vector2(-0.2f, 0.1f), new Vector2(-0.5f, -0.62f)) - 0.13f;
            float thumb = Shapes.Segment(p, new Vector2(-0.18f, 0.38f), new Vector2(-0.42f, 0.2f)) - 0.11f;
            float knuckles = Shapes.Segment(p, new Vector2(0.0f, 0.04f), new Vector2(0.42f, 0.1f)) - 0.12f;
            // The union makes one silhouette of the four parts, so the outline runs around the
            // whole glove and not around each part.
            return MathF.Min(MathF.Min(palm, finger), MathF.Min(thumb, knuckles));
        };
        var m = new GlossMaterial(Rgb.Hex("#FFFFFF"), Rgb.Hex("#5A2A7A")) { Bevel = 0.18f, Dome = 0.2f, OutlineWidth = 0.08f, Specular = 0.5f };
        c.Paint(Gloss.Shadow(glove, new Vector2(0.05f, 0.08f), 0.08f, 0.45f), glove, 0.25f);
        c.Paint(Gloss.Body(c, glove, m), glove, m.OutlineWidth + c.Px);
    }

    /// <summary>The red cross over a goal the level ended without.</summary>
    public static void Cross(Canvas c)
    {
        // Two diagonals of equal length, joined and thickened like the tick's strokes; the rim and
        // outline widths below match the tick's too.
        Sdf cross = [MethodImpl(Hot)] (p) => MathF.Min(Shapes.Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f)), Shapes.Segment(p, new(-0.5f, 0.5f), new(0.5f, -0.5f))) - 0.13f;
        var m = new GlossMaterial(Rgb.Hex("#FF4A5E"), Rgb.Hex("#FFFFFF")) { Bevel = 0.12f, Dome = 0f, OutlineWidth = 0.09f, Specular = 0.7f };
        c.Paint(Gloss.Shadow(cross, new Vector2(0, 0.06f), 0.07f, 0.45f), cross, 0.25f);
        var rim = Rgb.Hex("#7A1426");
        c.Paint([MethodImpl(Hot)] (p) => rim.With(c.Cover(cross(p) - 0.14f)));
        c.Paint(Gloss.Body(c, cross, m), cross, m.OutlineWidth + c.Px);
    }

    /// <summary>
    /// Lit and empty stars both use this outline, so one can be drawn exactly over the other. The
    /// shift of 0.07 moves the star down, and subtracting 0.1 grows it and rounds its points.
    /// </summary>
    [MethodImpl(Hot)]
    private static float StarShape(Vector2 p) => Shapes.Star5(p - new Vector2(0, 0.07f), 0.8f, 0.5f) - 0.1f;
}
