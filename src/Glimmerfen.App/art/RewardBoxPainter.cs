using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// The reward gift box in three pieces, so the lid can fly off when the box opens: the open base, the
/// lid with its bow, and the burst of light shown behind the opened box. Both box pieces are seen a
/// little from above: the base shows the dark inside above its front rim, the lid its top face, and the
/// gold ribbon runs at the same pixel width down the middle of both.
/// </summary>
internal static class RewardBoxPainter
{
    public const int BaseWidth = 240, BaseHeight = 200;
    public const int LidWidth = 260, LidHeight = 120;
    /// <summary>Row of the base at which the top edge of its front wall lies; the inside shows above it.</summary>
    public const int BaseRimRow = 40;
    /// <summary>Row of the lid at which the bottom edge of its front skirt lies (its dark outline reaches a few pixels lower).</summary>
    public const int LidSeatRow = 108;
    /// <summary>Half the width of the ribbon band in pixels, the same on base and lid.</summary>
    public const float RibbonHalfPixels = 15f;

    private static readonly Vector3 PinkOutline = Rgb.Hex("#8A1150");
    private static readonly Vector3 GoldOutline = Rgb.Hex("#A85A05");
    private static readonly Vector3 SatinLight = Rgb.Hex("#FFE680"), SatinDeep = Rgb.Hex("#F0A81C"), SatinLine = Rgb.Hex("#FFF6C8");

    private static GlossMaterial Pink => new(Rgb.Hex("#FF5FA8"), PinkOutline) { Bevel = 0.1f, Dome = 0.1f, Specular = 0.6f, Shininess = 36f, OutlineWidth = 0.05f };
    private static GlossMaterial Gold => new(Rgb.Hex("#FFD23F"), GoldOutline) { Bevel = 0.08f, Dome = 0f, Specular = 1f, Shininess = 30f, OutlineWidth = 0.028f };

    /// <summary>Units of a picture <paramref name="pixelsHigh"/> tall (its shorter side) for a row of the default-size sprite.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float RowToY(int row, int pixelsHigh) => row / (pixelsHigh / 2f) - 1f;

    /// <summary>The satin look of the ribbon: a bright middle, deeper edges and a fine light line along each side.</summary>
    [MethodImpl(Hot)]
    private static Vector3 Satin(float u, float shade)
    {
        // u runs from -1 at the left edge of the band to 1 at the right.
        float a = MathF.Abs(u);
        var color = Lerp(SatinLight, SatinDeep, SmoothStep(0.1f, 1f, a));
        color = Lerp(color, SatinLine, (1f - SmoothStep(0.04f, 0.12f, MathF.Abs(a - 0.68f))) * 0.55f);
        return color.Darken(shade);
    }

    /// <summary>A pink wrapping paper with rows of soft lighter dots.</summary>
    [MethodImpl(Hot)]
    private static float Dots(Vector2 p, float spacing, float radius)
    {
        float row = MathF.Floor(p.Y / spacing);
        float shift = (row - 2f * MathF.Floor(row / 2f)) * 0.5f;
        float u = p.X / spacing + shift;
        var q = new Vector2((u - MathF.Floor(u) - 0.5f) * spacing, (p.Y / spacing - row - 0.5f) * spacing);
        return q.Length() - radius;
    }

    public static void Base(Canvas c)
    {
        float rim = RowToY(BaseRimRow, BaseHeight);
        const float half = 0.92f, bottom = 0.84f, ribbon = RibbonHalfPixels / (BaseHeight / 2f);
        // The top of the walls seen from above: a trapezoid narrowing to the back.
        const float depth = 0.28f, back = 0.85f;
        float top = rim - depth;
        Sdf front = [MethodImpl(Hot)] (p) =>
        {
            float mid = (rim + bottom) / 2f, h = (bottom - rim) / 2f;
            // Rounded lower corners, nearly square upper ones where the wall meets the opening.
            float lower = Shapes.RoundedBox(p - new Vector2(0, mid), new Vector2(half, h), 0.1f);
            float upper = Shapes.RoundedBox(p - new Vector2(0, rim + 0.12f), new Vector2(half, 0.12f), 0.025f);
            return MathF.Min(lower, upper);
        };
        Sdf opening = [MethodImpl(Hot)] (p) =>
        {
            const float r = 0.03f;
            Span<Vector2> v = [new(-back + r, top + r), new(back - r, top + r), new(half - r, rim + 0.04f), new(-half + r, rim + 0.04f)];
            return Shapes.Polygon(p, v) - r;
        };
        // The inside: the opening less the thickness of the walls.
        const float wall = 0.045f;
        Sdf inside = [MethodImpl(Hot)] (p) =>
        {
            Span<Vector2> v = [new(-back + wall * 1.6f, top + wall), new(back - wall * 1.6f, top + wall), new(half - wall * 1.6f, rim - 0.085f), new(-half + wall * 1.6f, rim - 0.085f)];
            return Shapes.Polygon(p, v);
        };
        Sdf box = [MethodImpl(Hot)] (p) => MathF.Min(front(p), opening(p));
        var lo = new Vector2(-1.2f, -1f);
        var hi = new Vector2(1.2f, 1f);

        c.Paint(Gloss.Shadow(box, new Vector2(0.02f, 0.07f), 0.07f, 0.42f), lo, hi);

        // Wall tops: light pink, with the ribbon folding over the back and front walls.
        var m = Pink;
        Vector3 wallLight = Rgb.Hex("#FFB3D8"), wallDeep = Rgb.Hex("#F06AAE");
        c.Paint(Gloss.Body(c, opening, m with { Bevel = 0.03f, Dome = 0f, Specular = 0.5f }, [MethodImpl(Hot)] (p) =>
        {
            var color = Lerp(wallLight, wallDeep, SmoothStep(top, rim, p.Y));
            float w = ribbon * Lerp(back / half, 1f, SmoothStep(top, rim, p.Y));
            return Lerp(color, Satin(p.X / w, 0f), c.Cover(MathF.Abs(p.X) - w));
        }), new Vector2(-1.05f, top - 0.1f), new Vector2(1.05f, rim + 0.1f));

        // The dark inside: the inner face of the back wall, lit near its top and falling into shadow,
        // darker still towards the side walls; the ribbon runs down it in shade.
        Vector3 innerLight = Rgb.Hex("#B8307A"), innerDeep = Rgb.Hex("#52082F");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = inside(p);
            float cover = c.Cover(d);
            if (cover <= 0f) return Rgb.Clear;
            float t = SmoothStep(top + wall, rim - 0.02f, p.Y);
            var color = Lerp(innerLight, innerDeep, MathF.Pow(t, 0.8f));
            color = color.Darken(0.35f * SmoothStep(0.5f, 0.88f, MathF.Abs(p.X)));
            float w = ribbon * Lerp(back / half, 0.97f, t);
            color = Lerp(color, Satin(p.X / w, Lerp(0.3f, 0.62f, t)), c.Cover(MathF.Abs(p.X) - w));
            // The rim casts a thin shadow just inside the back wall.
            color = color.Darken(0.3f * (1f - SmoothStep(0f, 0.05f, -d)) * (1f - t));
            return color.With(cover);
        }, new Vector2(-1f, top), new Vector2(1f, rim));

        // The front wall with its polka dots.
        Vector3 paperLight = Rgb.Hex("#FF86C0"), paperDeep = Rgb.Hex("#E0388A"), dot = Rgb.Hex("#FFC4E2");
        c.Paint(Gloss.Body(c, front, m, [MethodImpl(Hot)] (p) =>
        {
            var color = Lerp(paperLight, paperDeep, SmoothStep(rim, bottom + 0.1f, p.Y));
            float dots = c.Cover(Dots(p - new Vector2(0.06f, rim + 0.1f), 0.3f, 0.055f));
            return Lerp(color, Lerp(dot, color, 0.35f), dots * 0.7f);
        }), new Vector2(-1.05f, rim - 0.1f), new Vector2(1.05f, bottom + 0.1f));

        // The ribbon: its own glossy band, kept inside the wall so the pink outline stays whole.
        Sdf band = [MethodImpl(Hot)] (p) => MathF.Max(front(p), MathF.Abs(p.X) - ribbon);
        var ribbonBody = Gloss.Body(c, band, Gold, [MethodImpl(Hot)] (p) => Satin(p.X / ribbon, 0.12f * SmoothStep(rim, bottom, p.Y)));
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            var color = ribbonBody(p);
            return color with { W = color.W * c.Cover(front(p)) };
        }, new Vector2(-ribbon - 0.1f, rim - 0.05f), new Vector2(ribbon + 0.1f, bottom + 0.05f));

        c.Paint(Gloss.Highlight(c, front, new Vector2(-0.1f, rim * 0.55f + 0.05f), 0.7f, 0.16f, 0.06f), lo, hi);
        // A lit lip along the top of the front wall.
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float a = c.Cover(MathF.Abs(p.Y - (rim + 0.035f)) - 0.008f) * (1f - SmoothStep(half - 0.2f, half - 0.04f, MathF.Abs(p.X)));
            return Vector3.One.With(a * (MathF.Abs(p.X) < ribbon + 0.02f ? 0.55f : 0.35f));
        }, new Vector2(-1f, rim), new Vector2(1f, rim + 0.08f));
        c.Paint(Gloss.Sparkle(c, new Vector2(-0.8f, rim + 0.12f), 0.035f, 0.9f), lo, hi);
    }

    public static void Lid(Canvas c)
    {
        float seat = RowToY(LidSeatRow, LidHeight);
        float ribbon = RibbonHalfPixels / (LidHeight / 2f);
        // The front skirt of the lid, and its top face narrowing to the back.
        const float half = 1.76f, skirt = 0.7f, depth = 0.42f, back = 1.6f;
        float edge = seat - skirt, top = edge - depth;
        Sdf front = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p - new Vector2(0, (seat + edge) / 2f), new Vector2(half, skirt / 2f), 0.12f);
        Sdf face = [MethodImpl(Hot)] (p) =>
        {
            const float r = 0.07f;
            Span<Vector2> v = [new(-back + r, top + r), new(back - r, top + r), new(half - r, edge + 0.12f), new(-half + r, edge + 0.12f)];
            return Shapes.Polygon(p, v) - r;
        };
        Sdf lid = [MethodImpl(Hot)] (p) => MathF.Min(front(p), face(p));
        var lo = new Vector2(-2.1f, -1f);
        var hi = new Vector2(2.1f, 1f);
        // Materials measured in units of this taller-pixelled canvas keep the base's look in pixels.
        var m = Pink with { Bevel = 0.17f, Dome = 0.05f, OutlineWidth = 0.083f };
        var gold = Gold with { Bevel = 0.12f, OutlineWidth = 0.045f };

        c.Paint(Gloss.Shadow(lid, new Vector2(0.03f, 0.1f), 0.1f, 0.4f), lo, hi);

        // Top face: lit pink with the ribbon crossing it both ways.
        Vector3 faceLight = Rgb.Hex("#FFA8D2"), faceDeep = Rgb.Hex("#FF72B6");
        float across = (top + edge) / 2f + 0.03f;
        c.Paint(Gloss.Body(c, face, m with { Bevel = 0.1f }, [MethodImpl(Hot)] (p) =>
        {
            float t = SmoothStep(top, edge, p.Y);
            var color = Lerp(faceLight, faceDeep, t);
            float w = ribbon * Lerp(back / half, 1f, t);
            float hw = 0.075f;
            var satin = MathF.Abs(p.X) < w + c.Px ? Satin(p.X / w, 0f) : Satin((p.Y - across) / hw, 0.04f);
            float band = MathF.Min(MathF.Abs(p.X) - w, MathF.Abs(p.Y - across) - hw);
            return Lerp(color, satin, c.Cover(band));
        }), new Vector2(-1.95f, top - 0.15f), new Vector2(1.95f, edge + 0.2f));

        // Front skirt, a touch deeper, with the ribbon band down its middle.
        Vector3 skirtLight = Rgb.Hex("#FF80BE"), skirtDeep = Rgb.Hex("#E4428F"), dot = Rgb.Hex("#FFC4E2");
        c.Paint(Gloss.Body(c, front, m, [MethodImpl(Hot)] (p) =>
        {
            var color = Lerp(skirtLight, skirtDeep, SmoothStep(edge, seat, p.Y));
            float dots = c.Cover(Dots(p - new Vector2(0.1f, edge + 0.1f), 0.5f, 0.09f));
            return Lerp(color, Lerp(dot, color, 0.35f), dots * 0.7f);
        }), new Vector2(-1.95f, edge - 0.15f), new Vector2(1.95f, seat + 0.15f));
        Sdf band = [MethodImpl(Hot)] (p) => MathF.Max(front(p), MathF.Abs(p.X) - ribbon);
        var ribbonBody = Gloss.Body(c, band, gold, [MethodImpl(Hot)] (p) => Satin(p.X / ribbon, 0.1f * SmoothStep(edge, seat, p.Y)));
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            var color = ribbonBody(p);
            return color with { W = color.W * c.Cover(front(p)) };
        }, new Vector2(-ribbon - 0.15f, edge - 0.1f), new Vector2(ribbon + 0.15f, seat + 0.1f));
        c.Paint(Gloss.Highlight(c, front, new Vector2(-0.15f, edge + 0.02f), 0.8f, 0.22f, 0.08f), lo, hi);

        Bow(c, new Vector2(0f, across - 0.02f), gold);
        c.Paint(Gloss.Sparkle(c, new Vector2(-1.42f, edge + 0.18f), 0.06f, 0.9f), lo, hi);
    }

    /// <summary>A gold bow tied at <paramref name="knot"/>: two tails, two full loops showing their insides, and the knot.</summary>
    private static void Bow(Canvas c, Vector2 knot, GlossMaterial gold)
    {
        Sdf tails = [MethodImpl(Hot)] (p) =>
        {
            var q = p - knot;
            bool right = q.X > 0f;
            q.X = MathF.Abs(q.X);
            // A strip that widens a little towards its end, with a V notch cut into the end.
            var end = right ? new Vector2(0.5f, 0.5f) : new Vector2(0.58f, 0.42f);
            var start = new Vector2(0.04f, 0.02f);
            var dir = Vector2.Normalize(end - start);
            var side = new Vector2(-dir.Y, dir.X);
            Span<Vector2> v = [start + side * 0.1f, end + side * 0.13f, end - dir * 0.1f, end - side * 0.13f, start - side * 0.1f];
            return Shapes.Polygon(q, v) - 0.015f;
        };
        var loopEnd = new Vector2(0.54f, -0.4f);
        Sdf loops = [MethodImpl(Hot)] (p) =>
        {
            var q = p - knot;
            q.X = MathF.Abs(q.X);
            return Shapes.Teardrop(q, new Vector2(0.06f, -0.02f), loopEnd, 0.1f, 0.37f);
        };
        Sdf holes = [MethodImpl(Hot)] (p) =>
        {
            var q = p - knot;
            q.X = MathF.Abs(q.X);
            return Shapes.Ellipse(Rotate(q - loopEnd - new Vector2(0.05f, -0.04f), 0.75f), new Vector2(0.14f, 0.22f));
        };
        Sdf tie = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p - knot - new Vector2(0f, -0.02f), new Vector2(0.17f, 0.16f), 0.09f);
        var lo = knot - new Vector2(1.05f, 0.95f);
        var hi = knot + new Vector2(1.05f, 0.95f);
        c.Paint(Gloss.Shadow(loops, new Vector2(0.02f, 0.08f), 0.08f, 0.3f), lo, hi);
        Vector3 tailLight = Rgb.Hex("#FFD95C"), tailDeep = Rgb.Hex("#EDA01E"), loopLight = Rgb.Hex("#FFE27A"), loopDeep = Rgb.Hex("#F2B02A");
        c.Paint(Gloss.Body(c, tails, gold, [MethodImpl(Hot)] (p) => Lerp(tailLight, tailDeep, SmoothStep(knot.Y, knot.Y + 0.6f, p.Y))), lo, hi);
        c.Paint(Gloss.Body(c, loops, gold with { Bevel = 0.16f, Dome = 0.05f }, [MethodImpl(Hot)] (p) =>
            Lerp(loopLight, loopDeep, SmoothStep(knot.Y - 0.7f, knot.Y + 0.1f, p.Y))), lo, hi);
        // The inside of each loop: a deep fold in shadow at the top, lighter where the ribbon turns.
        Vector3 holeDeep = Rgb.Hex("#A85A05"), holeLight = Rgb.Hex("#E39A1E");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = holes(p);
            float cover = c.Cover(d);
            if (cover <= 0f) return Rgb.Clear;
            var color = Lerp(holeDeep, holeLight, SmoothStep(-0.15f, 0.18f, p.Y - (knot.Y + loopEnd.Y)));
            color = Lerp(GoldOutline.Darken(0.15f), color, c.Cover(d + 0.025f));
            return color.With(cover);
        }, lo, hi);
        c.Paint(Gloss.Highlight(c, loops, new Vector2(-0.02f, -0.1f), 0.6f, 0.4f, 0.05f), lo, hi);
        Vector3 tieLight = Rgb.Hex("#FFE680"), tieDeep = Rgb.Hex("#F2A820"), creaseColor = Rgb.Hex("#D98A10");
        c.Paint(Gloss.Body(c, tie, gold with { Bevel = 0.12f, Dome = 0.25f }, [MethodImpl(Hot)] (p) =>
        {
            // Creases where the ribbon gathers in the knot.
            var q = p - knot;
            float crease = c.Cover(MathF.Abs(MathF.Abs(q.X) - 0.085f) - 0.012f) * SmoothStep(0.16f, 0.02f, MathF.Abs(q.Y + 0.02f));
            return Lerp(Lerp(tieLight, tieDeep, SmoothStep(-0.15f, 0.15f, q.Y)), creaseColor, crease * 0.6f);
        }), lo, hi);
        c.Paint(Gloss.Sparkle(c, knot + new Vector2(-0.62f, -0.62f), 0.06f, 0.9f), lo, hi);
    }

    /// <summary>
    /// Golden rays bursting from the middle: twelve broad wedges that widen outwards, a narrow bright
    /// ray between each two, over a warm core. Everything is gone well before the edge, so the square
    /// never shows even while the renderer turns it.
    /// </summary>
    public static void Glow(Canvas c)
    {
        Vector3 ray = Rgb.Hex("#FFB625"), warm = Rgb.Hex("#FFDC6A"), hot = Rgb.Hex("#FFFBE8");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float r = p.Length();
            if (r >= 0.99f) return Rgb.Clear;
            float sector = MathF.Atan2(p.Y, p.X) * (12f / (2f * MathF.PI));
            float f = MathF.Abs(sector - MathF.Round(sector));
            float broad = 1f - SmoothStep(0.1f, 0.28f, f);
            float thin = 1f - SmoothStep(0.015f, 0.07f, 0.5f - f);
            float inner = SmoothStep(0.04f, 0.22f, r);
            float longFall = 1f - SmoothStep(0.12f, 0.96f, r);
            float shortFall = 1f - SmoothStep(0.1f, 0.7f, r);
            float rays = (broad * 0.62f * longFall + thin * 0.55f * shortFall * shortFall) * inner;
            float core = MathF.Exp(-r * r * 16f);
            float haze = MathF.Exp(-r * r * 3.2f) * 0.3f;
            float a = Saturate(rays + core * 0.95f + haze) * (1f - SmoothStep(0.86f, 0.98f, r));
            var color = Lerp(ray, warm, Saturate(1f - r * 1.6f) + thin * 0.4f);
            color = Lerp(color, hot, Saturate(core * 1.2f));
            return color.With(a);
        });
    }
}
