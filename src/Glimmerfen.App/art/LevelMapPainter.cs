using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// Pieces drawn over the level map: the level buttons (the renderer writes the number on them, so their
/// middle stays calm), the halo behind the current level, the stars above played levels, the player's
/// marker and the fog over levels not yet reached.
/// </summary>
internal static class LevelMapPainter
{
    private static readonly Vector2 ShadowOffset = new(0f, 0.07f);

    public static void Current(Canvas c) => Disc(c, Rgb.Hex("#FF4FA3"), Rgb.Hex("#FF8CC6"), Rgb.Hex("#C2186B"), Vector3.One, glow: true);

    public static void Played(Canvas c) => Disc(c, Rgb.Hex("#FFB526"), Rgb.Hex("#FFD45C"), Rgb.Hex("#C46A00"), Rgb.Hex("#FFF6DA"), glow: false);

    /// <summary>The violet disc under the map's round buttons (back, sound, music); the icon is drawn on top.</summary>
    public static void RoundButton(Canvas c) => Disc(c, Rgb.Hex("#8A5CF0"), Rgb.Hex("#B896FF"), Rgb.Hex("#43238F"), Rgb.Hex("#F4EEFF"), glow: false, specular: 0.6f);

    /// <summary>A dim lilac-grey disc with a small padlock.</summary>
    public static void Locked(Canvas c)
    {
        Disc(c, Rgb.Hex("#B7B0C9"), Rgb.Hex("#D3CEE0"), Rgb.Hex("#6E6787"), Rgb.Hex("#EEEAF5"), glow: false, specular: 0.35f);
        // A small padlock at the lower right leaves the middle to the level's number.
        IconPainter.Padlock(c, new Vector2(0.46f, 0.44f), 0.26f, Rgb.Hex("#8F88A6"), Rgb.Hex("#4E4766"));
    }

    /// <summary>A candy disc: a bright rim ring, a glossy body that is calm in the middle, a drop shadow.</summary>
    private static void Disc(Canvas c, Vector3 body, Vector3 light, Vector3 deep, Vector3 rim, bool glow, float specular = 0.8f)
    {
        const float radius = 0.8f;
        Sdf disc = [MethodImpl(Hot)] (p) => Shapes.Circle(p, radius);
        Sdf inner = [MethodImpl(Hot)] (p) => Shapes.Circle(p, radius - 0.13f);
        if (glow)
            c.Paint([MethodImpl(Hot)] (p) => light.Lighten(0.4f).With(0.55f * MathF.Exp(-MathF.Pow((p.Length() - radius) / 0.1f, 2f)) * (1f - SmoothStep(0.9f, 1f, p.Length()))));
        c.Paint(Gloss.Shadow(disc, ShadowOffset, 0.07f, 0.4f), Gloss.Min(1f), Gloss.Max(1f));
        var rimMaterial = new GlossMaterial(rim, deep) { Bevel = 0.12f, Dome = 0.1f, Specular = 0.9f, OutlineWidth = 0.05f };
        c.Paint(Gloss.Body(c, disc, rimMaterial), Gloss.Min(0.9f), Gloss.Max(0.9f));
        var m = new GlossMaterial(body, deep) { Bevel = 0.22f, Dome = 0.22f, Specular = specular, Shininess = 30f, OutlineWidth = 0.025f };
        c.Paint(Gloss.Body(c, inner, m, [MethodImpl(Hot)] (p) => Lerp(light, body.Darken(0.08f), SmoothStep(-0.6f, 0.7f, p.Y))), Gloss.Min(0.8f), Gloss.Max(0.8f));
        c.Paint(Gloss.Highlight(c, inner, new Vector2(0f, -0.3f), 0.62f, 0.32f, 0.08f));
        c.Paint(Gloss.Sparkle(c, new Vector2(-0.38f, -0.4f), 0.045f, 0.9f));
    }

    /// <summary>A soft halo of twelve rays, white so the renderer can tint it, fading long before the edge.</summary>
    public static void Shine(Canvas c) => c.Paint([MethodImpl(Hot)] (p) =>
    {
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        float rays = MathF.Pow(0.5f + 0.5f * MathF.Cos(angle * 12f), 3f);
        float fall = MathF.Exp(-r * r * 2.6f);
        float core = MathF.Exp(-r * r * 9f) * 0.6f;
        float a = Saturate(rays * fall * 0.8f + core) * (1f - SmoothStep(0.72f, 0.98f, r));
        return Lerp(new Vector3(1f, 0.96f, 0.78f), Vector3.One, core).With(a);
    });

    private static float MapStar(Vector2 p) => Shapes.Star5(p - new Vector2(0, 0.07f), 0.8f, 0.5f) - 0.1f;

    public static void StarOn(Canvas c)
    {
        Sdf star = MapStar;
        var gold = new GlossMaterial(Rgb.Hex("#FFD23F"), Rgb.Hex("#A85A05")) { Bevel = 0.3f, Dome = 0.3f, Specular = 1f, Shininess = 30f, OutlineWidth = 0.09f };
        c.Paint(Gloss.Shadow(star, new Vector2(0, 0.07f), 0.07f, 0.4f));
        c.Paint(Gloss.Body(c, star, gold, Gloss.Gradient(gold.Base, 0.25f, 0.2f)));
        c.Paint(Gloss.Highlight(c, star, new Vector2(-0.05f, -0.12f), 0.5f, 0.6f, 0.06f));
    }

    /// <summary>A pale empty star that still reads on light and dark ground.</summary>
    public static void StarOff(Canvas c)
    {
        Sdf star = MapStar;
        var slot = new GlossMaterial(Rgb.Hex("#D9D3E8"), Rgb.Hex("#7C7496")) { Bevel = 0.3f, Dome = -0.15f, Specular = 0.25f, OutlineWidth = 0.09f, Glow = 0f };
        c.Paint(Gloss.Shadow(star, new Vector2(0, 0.06f), 0.07f, 0.25f));
        c.Paint(Gloss.Body(c, star, slot));
    }

    /// <summary>The player's marker: a round candy face in a white bubble with a tail pointing down at the button.</summary>
    public static void Marker(Canvas c)
    {
        var center = MarkerCenter;
        const float radius = MarkerRadius;
        MarkerPin(c, Rgb.Hex("#C2186B"), Rgb.Hex("#FFE3F1"));
        // The face: a glossy orange candy with eyes, blush and a smile.
        Sdf face = [MethodImpl(Hot)] (p) => Shapes.Circle(p - center, radius - 0.14f);
        var candy = new GlossMaterial(Rgb.Hex("#FFB13B"), Rgb.Hex("#B8560A")) { Bevel = 0.3f, Dome = 0.25f, Specular = 0.8f, OutlineWidth = 0.035f };
        c.Paint(Gloss.Body(c, face, candy, [MethodImpl(Hot)] (p) => Lerp(Rgb.Hex("#FFD25C"), Rgb.Hex("#FF9A2E"), SmoothStep(-0.8f, 0.4f, p.Y))));
        var ink = Rgb.Hex("#4A2030");
        var blush = Rgb.Hex("#FF6F91");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            var q = p - center;
            float eyes = MathF.Min(Shapes.Ellipse(q - new Vector2(-0.19f, -0.07f), new Vector2(0.075f, 0.1f)), Shapes.Ellipse(q - new Vector2(0.19f, -0.07f), new Vector2(0.075f, 0.1f)));
            float glints = MathF.Min(Shapes.Circle(q - new Vector2(-0.215f, -0.11f), 0.028f), Shapes.Circle(q - new Vector2(0.165f, -0.11f), 0.028f));
            float cheeks = MathF.Min(Shapes.Ellipse(q - new Vector2(-0.33f, 0.1f), new Vector2(0.09f, 0.055f)), Shapes.Ellipse(q - new Vector2(0.33f, 0.1f), new Vector2(0.09f, 0.055f)));
            var m = q - new Vector2(0f, 0.06f);
            float smile = MathF.Max(MathF.Abs(m.Length() - 0.16f) - 0.03f, -m.Y + 0.02f);
            var color = Rgb.Clear;
            color = Over(color, blush.With(c.Cover(cheeks) * 0.6f));
            color = Over(color, ink.With(c.Cover(MathF.Min(eyes, smile))));
            color = Over(color, Vector3.One.With(c.Cover(glints)));
            return color;
        }, center - new Vector2(radius), center + new Vector2(radius));
        c.Paint(Gloss.Highlight(c, face, center + new Vector2(-0.05f, -0.22f), 0.5f, 0.4f, 0.06f));
        c.Paint(Gloss.Sparkle(c, center + new Vector2(-0.36f, -0.34f), 0.04f, 0.9f));
    }

    /// <summary>Where the round window of the marker's bubble sits (marker canvas: 160 × 200, so x spans ±0.8 and y ±1).</summary>
    internal static readonly Vector2 MarkerCenter = new(0f, -0.2f);
    internal const float MarkerRadius = 0.7f;

    /// <summary>The marker's white bubble with its tail pointing down at the level button, and its shadow.</summary>
    internal static void MarkerPin(Canvas c, Vector3 outline, Vector3 tint)
    {
        var center = MarkerCenter;
        Sdf bubble = [MethodImpl(Hot)] (p) =>
        {
            float d = Shapes.Circle(p - center, MarkerRadius);
            Span<Vector2> tail = [new(-0.26f, 0.3f), new(0.26f, 0.3f), new(0f, 0.9f)];
            return Shapes.SmoothUnion(d, Shapes.Polygon(p, tail) - 0.04f, 0.08f);
        };
        var white = new GlossMaterial(Rgb.Hex("#FFFFFF"), outline) { Bevel = 0.12f, Dome = 0.1f, Specular = 0.6f, OutlineWidth = 0.05f };
        c.Paint(Gloss.Shadow(bubble, new Vector2(0, 0.06f), 0.07f, 0.4f));
        c.Paint(Gloss.Body(c, bubble, white, [MethodImpl(Hot)] (p) => Lerp(Vector3.One, tint, SmoothStep(-0.8f, 0.8f, p.Y))));
    }

    /// <summary>"Over" compositing of two straight-alpha colours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 Over(Vector4 under, Vector4 top)
    {
        float a = top.W + under.W * (1f - top.W);
        if (a <= 0f) return Rgb.Clear;
        var rgb = (new Vector3(top.X, top.Y, top.Z) * top.W + new Vector3(under.X, under.Y, under.Z) * under.W * (1f - top.W)) / a;
        return new Vector4(rgb, a);
    }

    /// <summary>
    /// The fog over levels not reached yet (reference 1080 × 1920): clear at the bottom, a row of big
    /// white-lilac cloud puffs lit from above, a second row behind them, then an even haze to the top
    /// edge, so the renderer can stretch the top row upwards to cover a longer stretch of map.
    /// </summary>
    public static void Mask(Canvas c)
    {
        var f = new MapFrame(c);
        float h = f.Height;
        var front = Puffs(14, 11, h * 0.17f, 50f, 95f, 140f);
        var back = Puffs(11, 23, h * 0.3f, 70f, 150f, 210f);
        var lit = Rgb.Hex("#FFFFFF");
        var shade = Rgb.Hex("#D9C8F0");
        var haze = Rgb.Hex("#F3ECFB");
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            float top = SmoothStep(h * 0.45f, h * 0.7f, r.Y);
            float dFront = Distance(front, r, fillAbove: false), dBack = Distance(back, r, fillAbove: true);
            var color = haze;
            float alpha = 0.9f * top;
            float kb = f.Cover(dBack);
            if (kb > 0f)
            {
                var puff = Lerp(lit, shade, SmoothStep(-70f, 0f, dBack));
                color = Lerp(color, puff, kb * (1f - top * 0.8f));
                alpha = MathF.Max(alpha, 0.88f * kb);
            }
            float k = f.Cover(dFront);
            if (k > 0f)
            {
                // Each front puff is lit on top and lilac beneath; a thin line separates it from the fog behind.
                var puff = Lerp(lit, shade, SmoothStep(-60f, 0f, dFront) * 0.8f);
                puff = Lerp(puff, shade.Darken(0.08f), f.Cover(MathF.Abs(dFront) - 1.5f) * 0.6f);
                color = Lerp(color, puff, k);
                alpha = Lerp(alpha, 0.93f, k);
            }
            return alpha > 0f ? color.With(alpha) : Rgb.Clear;
        });
    }

    private static Vector3[] Puffs(int count, int seed, float line, float wave, float rMin, float rMax)
    {
        var puffs = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float x = (i + 0.2f + 0.6f * Hash(i, 1, seed)) * MapLayout.SegmentWidth / (count - 2) - MapLayout.SegmentWidth / (count - 2f);
            float radius = Lerp(rMin, rMax, Hash(i, 2, seed));
            puffs[i] = new Vector3(x, line + wave * (Hash(i, 3, seed) - 0.5f) * 2f, radius);
        }
        return puffs;
    }

    /// <summary>Distance to a union of discs (x, y, radius), optionally with everything above their centres filled.</summary>
    [MethodImpl(Hot)]
    private static float Distance(Vector3[] puffs, Vector2 r, bool fillAbove)
    {
        float d = float.MaxValue;
        foreach (var p in puffs)
        {
            float dx = r.X - p.X, dy = r.Y - p.Y;
            d = MathF.Min(d, (dy < 0f || !fillAbove ? MathF.Sqrt(dx * dx + dy * dy) : MathF.Abs(dx)) - p.Z);
        }
        return d;
    }
}
