/*
 * Paints the scene as a stack of layers from far to near, each one a shader handed to the canvas,
 * so the order of calls in Paint decides what covers what. Positions are in canvas units with y
 * growing downwards from -h to h, and most vertical positions are fractions of h so the scene
 * follows the canvas's proportions. The helpers describe shapes as signed distances, negative
 * inside, and turn them into alpha at the edge. Scattered details take their places from Hash, so
 * every run paints the same picture.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// The portrait scene behind the board: a pastel sky with a warm glow, drifting clouds and bokeh,
/// and rolling candy hills with lollipops at the bottom. The board covers the middle, so detail sits
/// at the top and the bottom and the middle stays calm.
/// </summary>
internal static class BackgroundPainter
{
    /// <summary>
    /// The lollipops must stay between the first two hills: the second hill then hides the lower
    /// part of their sticks, while the heads stand clear above its ridge.
    /// </summary>
    public static void Paint(Canvas c)
    {
        float h = c.Extent.Y; // about 1.78 for 9:16
        // Dividing by h brings y into the -1 to 1 range that Sky expects.
        c.Paint([MethodImpl(Hot)] (p) => Sky(p.Y / h).With(1f));
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float r = Vector2.Distance(p, new Vector2(0.55f, -h * 0.82f));
            // Falls off smoothly with distance: alpha is 0.75 at the centre and about 0.08 one
            // unit away.
            float glow = MathF.Exp(-r * r * 2.2f) * 0.75f;
            return new Vector4(1f, 0.96f, 0.82f, glow);
        });
        PaintBokeh(c, h);
        PaintCloud(c, new Vector2(-0.55f, -h * 0.78f), 0.9f);
        PaintCloud(c, new Vector2(0.75f, -h * 0.58f), 0.65f);
        PaintCloud(c, new Vector2(-0.85f, -h * 0.2f), 0.55f);
        PaintCloud(c, new Vector2(0.9f, h * 0.22f), 0.5f);

        Hill(c, h, baseY: h * 0.58f, amplitude: 0.07f, frequency: 2.1f, phase: 0.3f, Rgb.Hex("#D9B3F0"), Rgb.Hex("#C59BE6"), icing: false);
        // Lollipops stand low at the sides, in the strip between the board and the booster bar.
        Lollipop(c, new Vector2(-0.78f, h * 0.8f), 0.085f, Rgb.Hex("#FF7DB8"));
        Lollipop(c, new Vector2(0.84f, h * 0.78f), 0.075f, Rgb.Hex("#7CCBFF"));
        Hill(c, h, baseY: h * 0.72f, amplitude: 0.06f, frequency: 3.0f, phase: 1.7f, Rgb.Hex("#FFB0D4"), Rgb.Hex("#F58EC0"), icing: true);
        Hill(c, h, baseY: h * 0.86f, amplitude: 0.05f, frequency: 2.5f, phase: 4.1f, Rgb.Hex("#9FE8C8"), Rgb.Hex("#6FD0A8"), icing: false);
        Sprinkles(c, h);
        // Gentle vignette keeps the eye on the board.
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            // Scaling y by 1/h makes the vignette follow the canvas's shape instead of a circle.
            // Nothing darkens within a length of 0.75; at x = 1, y = h the length is about 1.49
            // and the alpha about 0.33.
            var q = new Vector2(p.X, p.Y / h * 1.1f);
            float v = SmoothStep(0.75f, 1.6f, q.Length());
            return new Vector4(0.25f, 0.12f, 0.35f, v * 0.35f);
        });
    }

    /// <summary>
    /// Parsed once, because Sky runs for every pixel and Hex parses a string on each call.
    /// </summary>
    private static readonly Vector3 SkyTop = Rgb.Hex("#68B9F2"), SkyUpper = Rgb.Hex("#A9B8F6"), SkyMiddle = Rgb.Hex("#E6B4EC"), SkyLow = Rgb.Hex("#FFC9DC");
    private static readonly Vector3 Frosting = Rgb.Hex("#FFFFFF"), FrostingShade = Rgb.Hex("#FBE6F2");

    /// <summary>
    /// Blends four colours over three bands. Each band starts at the colour where the one before it
    /// ended, so no seam shows at 0.35 or 0.7; change a threshold in both places it is used.
    /// </summary>
    [MethodImpl(Hot)]
    private static Vector3 Sky(float y)
    {
        // y runs from -1 at the top to 1 at the bottom.
        var (top, upper, middle, low) = (SkyTop, SkyUpper, SkyMiddle, SkyLow);
        // For example y = 0 gives t = 0.5, which falls in the second band, about 39% of the way
        // from upper to middle.
        float t = (y + 1f) / 2f;
        if (t < 0.35f) return Lerp(top, upper, SmoothStep(0f, 0.35f, t));
        if (t < 0.7f) return Lerp(upper, middle, SmoothStep(0.35f, 0.7f, t));
        return Lerp(middle, low, SmoothStep(0.7f, 1f, t));
    }

    private static void PaintBokeh(Canvas c, float h)
    {
        for (int i = 0; i < 22; i++)
        {
            // The second argument of Hash acts as a channel number, so position, radius, alpha and
            // tint vary independently for the same i.
            var at = new Vector2(Lerp(-1.1f, 1.1f, Hash(i, 1)), Lerp(-h, h * 0.7f, Hash(i, 2)));
            float r = Lerp(0.05f, 0.18f, Hash(i, 3));
            float alpha = Lerp(0.1f, 0.25f, Hash(i, 4));
            var tint = Hash(i, 5) < 0.5f ? new Vector3(1f, 1f, 1f) : Rgb.Hex("#FFE4F4");
            // The box reaches 0.03 beyond the radius, past the 0.01 where the soft edge ends, so
            // the disc is not cut off and the shader skips the rest of the canvas.
            c.Paint([MethodImpl(Hot)] (p) =>
            {
                float d = Vector2.Distance(p, at) - r;
                float disc = 1f - SmoothStep(-0.015f, 0.01f, d);
                // A thin ring centred 0.008 inside the edge, fading out 0.012 to either side.
                float ring = (1f - SmoothStep(0f, 0.012f, MathF.Abs(d + 0.008f))) * 0.6f;
                // The larger of the two is used, not the sum, so the ring never pushes the alpha
                // above the tint's own limit.
                return tint.With(alpha * MathF.Max(disc * 0.7f, ring));
            }, at - new Vector2(r + 0.03f), at + new Vector2(r + 0.03f));
        }
    }

    private static void PaintCloud(Canvas c, Vector2 at, float size)
    {
        // Offsets and radii are in cloud units, before scaling by size. The two arrays are read by
        // the same index and must keep equal lengths.
        Vector2[] puffs = [new(-0.42f, 0.05f), new(-0.16f, -0.12f), new(0.16f, -0.2f), new(0.42f, -0.02f), new(0f, 0.06f)];
        float[] radii = [0.2f, 0.27f, 0.3f, 0.21f, 0.24f];
        Sdf cloud = [MethodImpl(Hot)] (p) =>
        {
            // The point is divided by size and the resulting distance multiplied by it again, so
            // the value returned is in canvas units and edge widths keep their meaning.
            var q = (p - at) / size;
            float d = float.MaxValue;
            for (int i = 0; i < puffs.Length; i++) d = Shapes.SmoothUnion(d, Shapes.Circle(q - puffs[i], radii[i]), 0.08f);
            // Negating both inputs and the result turns the smooth union into a smooth
            // intersection, here with the half-plane above y = 0.14.
            d = -Shapes.SmoothUnion(-d, -(q.Y - 0.14f), 0.08f); // a softly flattened underside
            return d * size;
        };
        var lit = Rgb.Hex("#FFFFFF");
        var shade = Rgb.Hex("#E3D5F5");
        // The box must enclose the puffs: the highest reaches -0.5 and the widest 0.63 in cloud
        // units. Below, 0.3 is enough because the underside is cut at 0.14. Moving or enlarging a
        // puff may need a larger box.
        var min = at - new Vector2(0.7f, 0.55f) * size;
        var max = at + new Vector2(0.7f, 0.3f) * size;
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = cloud(p);
            // The inner fade scales with the cloud, so small clouds keep a solid middle.
            float a = 1f - SmoothStep(-0.02f * size, 0.015f, d);
            if (a <= 0f) return Rgb.Clear;
            float y = (p.Y - at.Y) / size;
            var color = Lerp(lit, shade, SmoothStep(-0.25f, 0.16f, y));
            return color.With(a * 0.92f);
        }, min, max);
    }

    private static void Hill(Canvas c, float h, float baseY, float amplitude, float frequency, float phase, Vector3 top, Vector3 bottom, bool icing)
    {
        // The two sines add up to at most 1.4 amplitudes above baseY, so a box starting 1.5
        // amplitudes and a little more above it holds every crest. It runs down to the canvas's
        // bottom edge, since a hill fills everything below its ridge.
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            // Subtracting raises the ridge, as y grows downwards. The second, faster sine breaks
            // up the regular wave.
            float ridge = baseY - amplitude * (MathF.Sin(p.X * frequency + phase) + 0.4f * MathF.Sin(p.X * frequency * 2.3f + phase * 2f));
            float d = ridge - p.Y; // negative below the ridge
            float a = c.Cover(d);
            if (a <= 0f) return Rgb.Clear;
            float depth = -d;
            var color = Lerp(top, bottom, SmoothStep(0f, 0.35f, depth));
            // A light lip along the ridge, and for iced hills a white frosting that drips down.
            color = Lerp(color, Vector3.One, (1f - SmoothStep(0f, 0.025f, depth)) * 0.45f);
            if (icing)
            {
                // Clipping the sines at zero leaves flat stretches of frosting 0.05 deep between
                // drips; where both peak the depth reaches 0.13.
                float drip = 0.05f + 0.05f * MathF.Max(0f, MathF.Sin(p.X * 13f + phase)) + 0.03f * MathF.Max(0f, MathF.Sin(p.X * 29f));
                // Negative, and so covered, wherever the point is shallower than the drip at this
                // x.
                float frosting = c.Cover(depth - drip);
                var white = Lerp(Frosting, FrostingShade, SmoothStep(0f, drip, depth));
                color = Lerp(color, white, frosting);
            }
            return color.With(a);
        }, new Vector2(-c.Extent.X, baseY - amplitude * 1.5f - 0.05f), c.Extent);
    }

    /// <summary>
    /// The head sits 2.6 radii above the given point and the stick runs 0.3 below it, so the point
    /// lies on the stick and not at the centre of the sweet.
    /// </summary>
    private static void Lollipop(Canvas c, Vector2 at, float radius, Vector3 color)
    {
        var head = at - new Vector2(0, radius * 2.6f);
        Sdf stick = [MethodImpl(Hot)] (p) => Shapes.Segment(p, head, at + new Vector2(0, 0.3f)) - radius * 0.12f;
        Sdf disc = [MethodImpl(Hot)] (p) => Shapes.Circle(p - head, radius);
        var stickMaterial = new GlossMaterial(Rgb.Hex("#FFF8F0"), Rgb.Hex("#C9A9C6")) { Bevel = radius * 0.12f, Dome = 0f, OutlineWidth = 0.006f };
        var candy = new GlossMaterial(color, color.Darken(0.45f)) { Bevel = radius, Dome = 0f, OutlineWidth = 0.01f, Specular = 0.6f };
        // One box serves both layers: 1.3 radii leave room for the outline round the head, and the
        // bottom reaches past the stick's end.
        var min = head - new Vector2(radius * 1.3f);
        var max = at + new Vector2(radius * 1.3f, 0.35f);
        c.Paint(Gloss.Body(c, stick, stickMaterial), min, max);
        c.Paint(Gloss.Body(c, disc, candy, [MethodImpl(Hot)] (p) =>
        {
            var q = p - head;
            float r = q.Length() / radius;
            // Two arms, bent into a spiral by the r term. The factor on the angle must be a whole
            // number, or a seam would show where Atan2 jumps from pi to -pi.
            float swirl = MathF.Sin(MathF.Atan2(q.Y, q.X) * 2f + r * 9f);
            return Lerp(color, Vector3.One, SmoothStep(0.2f, 0.5f, swirl) * 0.85f);
        }), min, max);
    }

    private static void Sprinkles(Canvas c, float h)
    {
        // The candies' own base colours, cycled by index below; the list must not be empty, or the
        // modulo would divide by zero.
        var colors = CandyStyle.All.Select(s => s.Base).ToArray();
        for (int i = 0; i < 26; i++)
        {
            var at = new Vector2(Lerp(-1f, 1f, Hash(i, 21)), Lerp(h * 0.9f, h * 0.99f, Hash(i, 22)));
            // Half a turn covers every direction, because a segment looks the same when turned by
            // pi.
            float angle = Hash(i, 23) * MathF.PI;
            // Half the length of a sprinkle. With the 0.008 thickness it reaches 0.026 from its
            // centre, inside the 0.04 box used for painting.
            var axis = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.018f;
            var color = colors[i % colors.Length];
            c.Paint([MethodImpl(Hot)] (p) => color.Lighten(0.2f).With(c.Cover(Shapes.Segment(p, at - axis, at + axis) - 0.008f)),
                at - new Vector2(0.04f), at + new Vector2(0.04f));
        }
    }
}
