/*
 * Draws two sprites by compositing layers from back to front, each method on the canvas it is
 * given. Shapes are signed distances, negative inside, which the Gloss helpers turn into shadow,
 * body and highlight layers; custom colour functions add the leaf vein and the melon's rind, flesh
 * and seeds. Cherry and Watermelon share only the shadow offset, so either can be called alone.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>The collectable fruit: a pair of cherries and a watermelon slice, each filling a cell.</summary>
internal static class FruitPainter
{
    private static readonly Vector2 ShadowOffset = new(0, 0.06f);

    public static void Cherry(Canvas c)
    {
        var left = new Vector2(-0.37f, 0.3f);
        var right = new Vector2(0.37f, 0.4f);
        const float radius = 0.4f;
        var junction = new Vector2(0.1f, -0.74f);
        // Each stem starts 0.32 above its cherry's centre, inside the 0.4 radius, so the cherry
        // painted later hides the lower end. Baking also lets the stem layer's Paint call confine
        // itself to the box around the stems.
        var stems = c.Bake([MethodImpl(Hot)] (p) => MathF.Min(
            Shapes.Curve(p, left + new Vector2(0.02f, -0.32f), new Vector2(-0.24f, -0.42f), junction),
            Shapes.Curve(p, right + new Vector2(0f, -0.32f), new Vector2(0.34f, -0.36f), junction)) - 0.035f);
        var stem = new GlossMaterial(Rgb.Hex("#6FA632"), Rgb.Hex("#2F4A12")) { Bevel = 0.035f, Dome = 0f, OutlineWidth = 0.025f, Specular = 0.4f };
        var cherry = new GlossMaterial(Rgb.Hex("#F0243E"), Rgb.Hex("#6E0616")) { Bevel = radius, Dome = 0f, Specular = 1f, Shininess = 50f, Glow = 0.45f };
        Sdf leaf = [MethodImpl(Hot)] (p) => Leaf(ArtMath.Rotate(p - new Vector2(0.36f, -0.74f), -0.35f), 0.28f, 0.12f);
        var leafMaterial = new GlossMaterial(Rgb.Hex("#5CCB4A"), Rgb.Hex("#1E5E1A")) { Bevel = 0.1f, Dome = 0.1f, OutlineWidth = 0.03f };

        // Both shadows go down before any body, so neither cherry's shadow darkens the other.
        foreach (var at in new[] { left, right })
            c.Paint(Gloss.Shadow([MethodImpl(Hot)] (p) => Shapes.Circle(p - at, radius), ShadowOffset, 0.07f, 0.35f));
        c.Paint(Gloss.Body(c, stems, stem), stems, stem.OutlineWidth + c.Px);
        c.Paint(Gloss.Body(c, leaf, leafMaterial, [MethodImpl(Hot)] (p) =>
        {
            // Repeats the move and rotation used for the leaf shape; the two must change together
            // or the vein leaves the leaf's long axis.
            var q = ArtMath.Rotate(p - new Vector2(0.36f, -0.74f), -0.35f);
            float vein = c.Cover(MathF.Abs(q.Y) - 0.008f) * SmoothStep(0.3f, 0.2f, MathF.Abs(q.X));
            return Lerp(Gloss.Gradient(leafMaterial.Base)(p), leafMaterial.Base.Lighten(0.45f), vein);
        }));
        foreach (var at in new[] { left, right })
        {
            Sdf ball = [MethodImpl(Hot)] (p) => Shapes.Circle(p - at, radius);
            c.Paint(Gloss.Body(c, ball, cherry), ball, cherry.OutlineWidth + c.Px);
            c.Paint(Gloss.Highlight(c, ball, at + new Vector2(-0.06f, -0.08f), 0.55f, 0.4f, 0.06f));
            c.Paint(Gloss.Sparkle(c, at + new Vector2(-0.14f, -0.16f), 0.045f, 0.95f));
        }
    }

    public static void Watermelon(Canvas c)
    {
        var center = new Vector2(0, -0.4f);
        const float radius = 0.86f;
        // The larger of the two distances keeps only the part of the disc below center.Y, since y
        // grows downwards, which makes the flat cut the top edge. Subtracting 0.04 grows the slice
        // and rounds its corners.
        Sdf slice = [MethodImpl(Hot)] (p) => MathF.Max(Shapes.Circle(p - center, radius), center.Y - p.Y) - 0.04f;
        var m = new GlossMaterial(Rgb.Hex("#FF4D63"), Rgb.Hex("#1F5A1E")) { Bevel = 0.12f, Dome = 0.12f, Specular = 0.6f, Shininess = 30f, Glow = 0.2f };
        var seeds = Seeds(center);
        Vector3 rindDark = Rgb.Hex("#1E6420"), rindLight = Rgb.Hex("#2F8A2C"), pith = Rgb.Hex("#9BE07A"), white = Rgb.Hex("#F4FFE8"),
            blush = Rgb.Hex("#FFB3B8"), flesh = Rgb.Hex("#FF4D63"), fleshLight = Rgb.Hex("#FF7A84"), seedDark = Rgb.Hex("#2A1410"), seedLight = Rgb.Hex("#6B4236");
        var seedLightDir = Vector2.Normalize(new Vector2(-1, -1));
        c.Paint(Gloss.Shadow(slice, ShadowOffset, 0.07f, 0.38f), slice, 0.25f);
        c.Paint(Gloss.Body(c, slice, m, [MethodImpl(Hot)] (p) =>
        {
            // Depth inwards from the arc before the 0.04 growth, so it is negative in the
            // outermost strip, which still counts as rind. The thresholds below must stay in
            // ascending order.
            float fromArc = radius - Vector2.Distance(p, center);
            Vector3 color;
            if (fromArc < 0.085f) color = Lerp(rindLight, rindDark, Saturate(StripeNoise(p, center)));
            else if (fromArc < 0.13f) color = pith;
            else if (fromArc < 0.17f) color = Lerp(white, blush, SmoothStep(0.13f, 0.17f, fromArc));
            else color = Lerp(flesh, fleshLight, SmoothStep(0.3f, -0.4f, p.Y));
            foreach (var (a, b) in seeds)
            {
                float d = Shapes.Teardrop(p, a, b, 0.035f, 0.012f);
                float k = c.Cover(d);
                if (k <= 0f) continue;
                var seed = Lerp(seedDark, seedLight, SmoothStep(0.02f, -0.03f, Vector2.Dot(p - a, seedLightDir)));
                color = Lerp(color, seed, k);
            }
            return color;
        }));
        c.Paint(Gloss.Highlight(c, slice, new Vector2(-0.12f, -0.3f), 0.55f, 0.25f, 0.08f));
    }

    [MethodImpl(Hot)]
    private static float StripeNoise(Vector2 p, Vector2 center)
    {
        float angle = MathF.Atan2(p.Y - center.Y, p.X - center.X);
        // A whole number of waves per turn, 22, makes the sine meet itself where the angle jumps
        // from π to -π; the slice shows about half of them. The result stays within 0 to 1.
        return 0.5f + 0.5f * MathF.Sin(angle * 22f + Noise(p * 8f, 2) * 2f);
    }

    private static (Vector2 A, Vector2 B)[] Seeds(Vector2 center)
    {
        var list = new List<(Vector2, Vector2)>();
        foreach (var (ring, count) in new[] { (0.42f, 3), (0.62f, 4) })
            for (int i = 0; i < count; i++)
            {
                // The half step keeps seeds off the flat cut: three fall at 30°, 90° and 150°, all
                // below the centre. The outer ring reaches 0.62 + 0.035 = 0.655, short of the 0.69
                // where the flesh ends.
                float angle = MathF.PI * (i + 0.5f) / count;
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var a = center + dir * ring;
                // The second point, where the seed is narrower, lies 0.07 nearer the centre, so
                // the tips point inwards.
                list.Add((a, a - dir * 0.07f));
            }
        return list.ToArray();
    }

    /// <summary>A pointed leaf along the x axis: the overlap of two circles.</summary>
    [MethodImpl(Hot)]
    private static float Leaf(Vector2 p, float halfLength, float halfWidth)
    {
        // Radius of the circles that pass through both tips and bulge by halfWidth: 0.28 and 0.12
        // give r ≈ 0.387, with centres d ≈ 0.267 off the long axis.
        float r = (halfLength * halfLength / halfWidth + halfWidth) / 2f;
        float d = r - halfWidth;
        // Symmetry folds the four quadrants into one, with the long axis now on q.Y.
        var q = new Vector2(MathF.Abs(p.Y), MathF.Abs(p.X));
        // Past the arc's end the nearest point is the tip; elsewhere it lies on the arc centred at
        // (-d, 0). The leaf's middle gives d - r = -halfWidth.
        return (q.Y - halfLength) * d > q.X * halfLength
            ? Vector2.Distance(q, new Vector2(0, halfLength))
            : Vector2.Distance(q, new Vector2(-d, 0)) - r;
    }
}
