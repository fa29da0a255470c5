/*
 * Paints the cell background in a light or dark variant and the envelope that marks a reward. Cell
 * is a single translucent shader, so whatever lies behind the board shows through. RewardMarker
 * stacks opaque parts from back to front: envelope, flap, trim, coin, the coin's hole and finally
 * the shine. Shapes are signed distances, negative inside, with y growing downwards.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>The board's checkerboard cells and the reward envelope shown on a candy's corner.</summary>
internal static class BoardPainter
{
    /// <summary>A translucent rounded cell; neighbouring cells leave a hairline gap between them.</summary>
    public static void Cell(Canvas c, bool light)
    {
        // A half-size of 0.97 leaves 0.03 free on each side, which makes the gap between
        // neighbours.
        Sdf cell = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, new Vector2(0.97f), 0.2f);
        var top = light ? Rgb.Hex("#F3F0FF") : Rgb.Hex("#B4A8E8");
        var bottom = light ? Rgb.Hex("#DCD6FA") : Rgb.Hex("#9A8CDA");
        float alpha = light ? 0.62f : 0.5f;
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = cell(p);
            float cover = c.Cover(d);
            if (cover <= 0f) return Rgb.Clear;
            var color = Lerp(top, bottom, SmoothStep(-1f, 1f, p.Y));
            // A soft inner bevel: lighter along the top edge, a touch darker along the bottom.
            float rim = 1f - SmoothStep(0f, 0.09f, -d);
            // The rim is up to 35% more opaque: at most about 0.84 for a light cell and 0.68 for a
            // dark one. The Min below keeps the alpha valid if the base values are raised.
            float a = alpha * (1f + rim * 0.35f);
            // The first SmoothStep has its edges reversed, so it rises upwards, from 0 at y = 0.2
            // to 1 at y = -0.6. Both effects are weak at y = 0, where the branches meet.
            color = p.Y < 0 ? Lerp(color, Vector3.One, rim * 0.5f * SmoothStep(0.2f, -0.6f, p.Y)) : Lerp(color, color.Darken(0.15f), rim * SmoothStep(-0.2f, 0.6f, p.Y));
            return new Vector4(color, cover * MathF.Min(a, 1f));
        });
    }

    public static void RewardMarker(Canvas c)
    {
        Sdf envelope = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, new Vector2(0.58f, 0.8f), 0.12f);
        // The maximum of two distances is their intersection: the part of the envelope inside a
        // large circle centred above it. The flap's lowest point is therefore at y = -1.38 + 1.16
        // = -0.22, close to the coin's centre.
        Sdf flap = [MethodImpl(Hot)] (p) => MathF.Max(envelope(p), Shapes.Circle(p - new Vector2(0, -1.38f), 1.16f));
        var red = new GlossMaterial(Rgb.Hex("#F02C3A"), Rgb.Hex("#6A0610")) { Bevel = 0.12f, Dome = 0.15f, Specular = 0.6f, OutlineWidth = 0.07f };
        var flapMaterial = red with { Base = Rgb.Hex("#C8182A"), OutlineWidth = 0f };
        var gold = new GlossMaterial(Rgb.Hex("#FFD34A"), Rgb.Hex("#9A5A00")) { Bevel = 0.22f, Dome = 0f, Specular = 1f, Shininess = 30f, OutlineWidth = 0.05f };
        Sdf coin = [MethodImpl(Hot)] (p) => Shapes.Circle(p - new Vector2(0, -0.2f), 0.24f);
        c.Paint(Gloss.Shadow(envelope, new Vector2(0.03f, 0.08f), 0.08f, 0.45f), envelope, 0.25f);
        c.Paint(Gloss.Body(c, envelope, red), envelope, red.OutlineWidth + c.Px);
        c.Paint(Gloss.Body(c, flap, flapMaterial), flap, flapMaterial.OutlineWidth + c.Px);
        // Gold trim along the flap's edge.
        var trim = Rgb.Hex("#FFCF4A");
        var hole = Rgb.Hex("#A5600A");
        // The first factor draws a band along the flap's circle, so its centre and radius must
        // match those in flap. The second keeps the band 0.09 inside the envelope's edge.
        c.Paint([MethodImpl(Hot)] (p) => new Vector4(trim, c.Cover(MathF.Abs(Shapes.Circle(p - new Vector2(0, -1.38f), 1.16f)) - 0.025f) * c.Cover(envelope(p) + 0.09f)));
        c.Paint(Gloss.Body(c, coin, gold), coin, gold.OutlineWidth + c.Px);
        // The coin's square hole.
        c.Paint([MethodImpl(Hot)] (p) => new Vector4(hole, c.Cover(Shapes.RoundedBox(p - new Vector2(0, -0.2f), new Vector2(0.075f), 0.02f))));
        c.Paint(Gloss.Sparkle(c, new Vector2(-0.09f, -0.3f), 0.04f, 0.9f));
        c.Paint(Gloss.Highlight(c, envelope, new Vector2(-0.16f, -0.1f), 0.6f, 0.18f, 0.08f));
    }
}
