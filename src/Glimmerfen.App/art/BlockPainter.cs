/*
 * Paints three blockers, each centred on the origin with y growing downwards and nearly filling a
 * cell that spans about -1 to 1. Every method builds signed distance shapes, negative inside, and
 * layers them in the same order: shadow, glossy body, surface detail, then a highlight over the
 * top. That order matters, since later layers cover earlier ones. Engraving is a shader for the
 * metal block's panel, and the shadow offset is shared so the blocks appear lit alike.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>Blockers that fill a whole cell: marshmallow, chocolate and the unbreakable metal block.</summary>
internal static class BlockPainter
{
    /// <summary>
    /// Straight down, as y grows downwards.
    /// </summary>
    private static readonly Vector2 ShadowOffset = new(0, 0.06f);

    public static void Marshmallow(Canvas c)
    {
        // Baked because the shadow, the body and the highlight all sample this outline, and each
        // direct evaluation costs an Atan2 and a Sin.
        var puff = c.Bake([MethodImpl(Hot)] (p) =>
        {
            float angle = MathF.Atan2(p.Y, p.X);
            // Eleven shallow ripples round the rim. The count must be whole so the wave meets
            // itself where Atan2 jumps.
            return Shapes.RoundedBox(p, new Vector2(0.85f), 0.38f) + 0.014f * MathF.Sin(angle * 11f + 0.6f);
        });
        var m = new GlossMaterial(Rgb.Hex("#FFE9F2"), Rgb.Hex("#D9819F"))
        {
            Bevel = 0.42f, Dome = 0.3f, Ambient = 0.62f, Diffuse = 0.5f, Specular = 0.25f, Shininess = 10f, Glow = 0.2f, OutlineWidth = 0.04f,
        };
        var top = Rgb.Hex("#FFFBFD");
        var bottom = Rgb.Hex("#FFC6DD");
        var swirl = Rgb.Hex("#FF8FBF");
        c.Paint(Gloss.Shadow(puff, ShadowOffset, 0.07f, 0.35f), puff, 0.25f);
        c.Paint(Gloss.Body(c, puff, m, [MethodImpl(Hot)] (p) =>
        {
            var color = Lerp(top, bottom, SmoothStep(-0.8f, 0.9f, p.Y));
            // A pink ribbon spiralling out of the middle, fading before the rim.
            float r = p.Length();
            float turns = MathF.Atan2(p.Y, p.X) / MathF.Tau;
            const float spacing = 0.2f;
            // The fraction of f repeats once per 0.2 of radius, and subtracting the turn winds
            // those rings into one spiral. Where Atan2 jumps, turns changes by exactly 1, which
            // the fraction cancels, so no seam appears.
            float f = r / spacing - turns;
            // Distance to the middle of the ribbon. On the ray where turns is 0, r = 0.3 gives f =
            // 1.5 and distance 0, the ribbon's centre; r = 0.2 gives f = 1 and 0.1, midway between
            // two windings.
            float arm = MathF.Abs(f - MathF.Floor(f) - 0.5f) * spacing;
            float ribbon = c.Cover(arm - 0.045f) * (1f - SmoothStep(0.5f, 0.62f, r));
            color = Lerp(color, swirl, ribbon * 0.85f);
            // Sugar dust.
            float dust = SmoothStep(0.72f, 0.9f, Noise(p * 22f, 4));
            return Lerp(color, Vector3.One, dust * 0.6f);
        }));
        c.Paint(Gloss.Highlight(c, puff, new Vector2(-0.12f, -0.16f), 0.6f, 0.35f, 0.12f));
    }

    public static void Chocolate(Canvas c)
    {
        Sdf slab = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, new Vector2(0.88f), 0.14f);
        // Taking absolute values folds the four quadrants onto one, so a single box gives four
        // pieces. Each spans 0.05 to 0.81 on both axes, leaving a groove 0.1 wide between
        // neighbours.
        Sdf pieces = [MethodImpl(Hot)] (p) =>
        {
            var q = new Vector2(MathF.Abs(p.X) - 0.43f, MathF.Abs(p.Y) - 0.43f);
            return Shapes.RoundedBox(q, new Vector2(0.38f), 0.09f);
        };
        var groove = new GlossMaterial(Rgb.Hex("#4A2210"), Rgb.Hex("#22090A")) { Bevel = 0.06f, Dome = 0.05f, Specular = 0.3f, OutlineWidth = 0.04f };
        var piece = new GlossMaterial(Rgb.Hex("#8A4B25"), Rgb.Hex("#3E1A0B")) { Bevel = 0.13f, Dome = 0.08f, Specular = 0.7f, Shininess = 36f, Glow = 0.15f, OutlineWidth = 0.0f };
        c.Paint(Gloss.Shadow(slab, ShadowOffset, 0.07f, 0.45f), slab, 0.25f);
        c.Paint(Gloss.Body(c, slab, groove), slab, groove.OutlineWidth + c.Px);
        c.Paint(Gloss.Body(c, pieces, piece, Gloss.Gradient(piece.Base, 0.12f, 0.15f)));
        // An embossed inner square on each piece catches light on one side and shade on the other.
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            var q = new Vector2(MathF.Abs(p.X) - 0.43f, MathF.Abs(p.Y) - 0.43f);
            float d = Shapes.RoundedBox(q, new Vector2(0.2f), 0.05f);
            // The folding is repeated inside the lambda so that the gradient is taken at the
            // unfolded point. The normal then points the right way in every quadrant; taken at q
            // it would be mirrored, and the pieces would seem lit from different sides.
            var n = Shapes.Gradient([MethodImpl(Hot)] (pp) => Shapes.RoundedBox(new Vector2(MathF.Abs(pp.X) - 0.43f, MathF.Abs(pp.Y) - 0.43f), new Vector2(0.2f), 0.05f), p, c.Px);
            float edge = 1f - SmoothStep(0f, 0.035f, MathF.Abs(d));
            // Positive where the edge faces the upper left, the side the light comes from.
            float lit = Vector2.Dot(n, new Vector2(-0.55f, -0.83f));
            // The sign picks warm light or dark shade; negating lit in the second case keeps the
            // alpha positive.
            return lit > 0 ? new Vector4(1f, 0.88f, 0.75f, edge * lit * 0.35f) : new Vector4(0.15f, 0.05f, 0.02f, edge * -lit * 0.45f);
        });
        c.Paint(Gloss.Highlight(c, slab, new Vector2(-0.2f, -0.22f), 0.55f, 0.12f, 0.12f));
    }

    public static void Unbreakable(Canvas c)
    {
        Sdf plate = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, new Vector2(0.88f), 0.16f);
        var steel = new GlossMaterial(Rgb.Hex("#A7B1C2"), Rgb.Hex("#353B48")) { Bevel = 0.12f, Dome = 0.06f, Specular = 0.9f, Shininess = 18f, Glow = 0.1f, OutlineWidth = 0.045f };
        c.Paint(Gloss.Shadow(plate, ShadowOffset, 0.07f, 0.45f), plate, 0.25f);
        var steelTop = Rgb.Hex("#C3CBD8");
        var steelBottom = Rgb.Hex("#7A8497");
        c.Paint(Gloss.Body(c, plate, steel, [MethodImpl(Hot)] (p) =>
        {
            // The noise is stretched twentyfold along x, giving horizontal brush streaks.
            // Subtracting 0.5 centres it, so brightness varies by about 6% either way.
            float brushed = Noise(new Vector2(p.X * 3f, p.Y * 60f), 9) - 0.5f;
            var color = Lerp(steelTop, steelBottom, SmoothStep(-0.9f, 0.9f, p.Y + p.X * 0.3f));
            return color * (1f + brushed * 0.12f);
        }));
        // Engraved panel and a raised cross brace.
        Sdf panel = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, new Vector2(0.58f), 0.08f);
        c.Paint(Engraving(c, panel));
        // The minimum of two distances is the union of the two bars, and subtracting 0.09 gives
        // them thickness and round ends.
        Sdf brace = [MethodImpl(Hot)] (p) => MathF.Min(Shapes.Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f)), Shapes.Segment(p, new(0.5f, -0.5f), new(-0.5f, 0.5f))) - 0.09f;
        // Copies the steel and changes only what is named, so a change to its shine above carries
        // over to the brace.
        var braceMaterial = steel with { Base = Rgb.Hex("#8E99AC"), Bevel = 0.06f, Dome = 0f, OutlineWidth = 0.03f };
        c.Paint(Gloss.Shadow(brace, new Vector2(0.02f, 0.04f), 0.04f, 0.35f), brace, 0.25f);
        c.Paint(Gloss.Body(c, brace, braceMaterial), brace, braceMaterial.OutlineWidth + c.Px);
        var rivet = steel with { Base = Rgb.Hex("#D3D9E3"), Bevel = 0.08f, Dome = 0f, Specular = 1f, Shininess = 30f, OutlineWidth = 0.025f };
        // The corners lie between the panel's edge at 0.58 and the plate's at 0.88, so the rivets
        // touch neither.
        foreach (var at in new Vector2[] { new(-0.71f, -0.71f), new(0.71f, -0.71f), new(-0.71f, 0.71f), new(0.71f, 0.71f) })
        {
            Sdf head = [MethodImpl(Hot)] (p) => Shapes.Circle(p - at, 0.08f);
            // A small box round each rivet, wide enough for its outline and offset shadow, avoids
            // running the shader over the whole cell.
            c.Paint(Gloss.Shadow(head, new Vector2(0.02f, 0.03f), 0.03f, 0.5f), at - new Vector2(0.2f), at + new Vector2(0.2f));
            c.Paint(Gloss.Body(c, head, rivet), at - new Vector2(0.2f), at + new Vector2(0.2f));
        }
        c.Paint(Gloss.Highlight(c, plate, new Vector2(-0.2f, -0.2f), 0.6f, 0.15f, 0.1f));
    }

    /// <summary>A groove cut into metal: a dark line with a light lip below and to the right.</summary>
    private static Shader Engraving(Canvas c, Sdf shape) => [MethodImpl(Hot)] (p) =>
    {
        // Both lines follow the shape's edge through the absolute distance; sampling the second at
        // a shifted point moves it 0.018 right and down. The dark line is tested first and wins
        // where they overlap.
        float dark = c.Cover(MathF.Abs(shape(p)) - 0.012f);
        float light = c.Cover(MathF.Abs(shape(p - new Vector2(0.018f))) - 0.01f);
        if (dark > 0) return new Vector4(0.17f, 0.19f, 0.24f, dark * 0.8f);
        return new Vector4(1f, 1f, 1f, light * 0.5f);
    };
}
