/*
 * Paints map scenery from signed distance functions, negative inside a shape, built as closures
 * over the base point and the size. A painter usually lays a ground shadow first, then hands each
 * distance function to MapKit.Body with a material, a bounding box and often a colour function,
 * and finishes with highlights and sparkles. Later calls cover earlier ones, so the order of calls
 * is the depth order and hides the seams between parts. The box has to enclose the shape with its
 * rim, so a changed proportion usually means a changed box. Nothing is remembered between calls,
 * and the one scatter comes from a hash of cell indices.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// The scenery pieces of the level map, each standing on its base point <c>at</c> (reference pixels,
/// y up) and scaled by <c>s</c>, roughly its height. Every piece paints only inside its own box.
/// </summary>
internal static class MapProps
{
    private static readonly Vector3 White = Vector3.One;
    private static readonly Vector3 Stick = Rgb.Hex("#FFF6EA");
    private static readonly Vector3 Leaf = Rgb.Hex("#5CCB6A");

    /// <summary>
    /// A flat round sweet on a stick. The disc's centre lies one radius below the full height, so
    /// its top ends exactly at s: for s = 100 the radius is 30, the centre is at 70 and the disc
    /// spans 40 to 100. The stick runs up to that centre and is painted first, so the disc hides
    /// its upper end.
    /// </summary>
    public static void LollipopTree(MapFrame f, Vector2 at, float s, Vector3 color)
    {
        float radius = s * 0.3f;
        var head = at + new Vector2(0, s - radius);
        MapKit.Shadow(f, at, new Vector2(s * 0.26f, s * 0.07f));
        Sdf stick = [MethodImpl(Hot)] (r) => Shapes.Segment(r, at, head) - s * 0.035f;
        MapKit.Body(f, stick, MapKit.Material(Stick, s * 0.03f, 2.5f, 0.35f), at - new Vector2(s * 0.1f), head);
        Sdf disc = [MethodImpl(Hot)] (r) => Shapes.Circle(r - head, radius);
        var light = color.Lighten(0.85f);
        MapKit.Body(f, disc, MapKit.Material(color, radius, 3.5f) with { Specular = 0.7f }, head - new Vector2(radius + 5), head + new Vector2(radius + 5), [MethodImpl(Hot)] (r) =>
        {
            var q = r - head;
            // Doubling the angle gives two spiral arms, and the radius term winds them, by 9
            // radians of phase from centre to rim. The angle's factor must stay a whole number, or
            // the pattern would break along the line where Atan2 jumps from pi to minus pi.
            float swirl = MathF.Sin(MathF.Atan2(q.Y, q.X) * 2f - q.Length() / radius * 9f);
            return Lerp(color, light, SmoothStep(0.2f, 0.5f, swirl));
        });
        MapKit.Highlight(f, disc, head, radius, 0.4f);
        MapKit.Sparkle(f, head + new Vector2(-0.42f, 0.45f) * radius, radius * 0.09f);
    }

    /// <summary>Three or four glossy balls fused into a round bush, flat where it meets the ground.</summary>
    public static void Bush(MapFrame f, Vector2 at, float s, Vector3 color)
    {
        // Half the spread of the puffs: the side ones sit 0.45 w, about 0.34 s, from the middle,
        // and the left one reaches about 0.66 s out.
        float w = s * 0.75f;
        MapKit.Shadow(f, at, new Vector2(w * 1.05f, s * 0.12f));
        Sdf bush = [MethodImpl(Hot)] (r) =>
        {
            var q = r - at;
            float d = Shapes.Circle(q - new Vector2(-w * 0.45f, s * 0.3f), s * 0.32f);
            // SmoothUnion melts the puffs together over a tenth of the size, where a plain minimum
            // would leave sharp creases between them.
            d = Shapes.SmoothUnion(d, Shapes.Circle(q - new Vector2(w * 0.45f, s * 0.28f), s * 0.3f), s * 0.1f);
            d = Shapes.SmoothUnion(d, Shapes.Circle(q - new Vector2(0, s * 0.52f), s * 0.42f), s * 0.1f);
            // Intersecting with the half plane above 0.02 s gives the flat underside. The side
            // puffs would otherwise dip to -0.02 s, below the base point.
            return MathF.Max(d, -q.Y + s * 0.02f);
        };
        var light = color.Lighten(0.18f);
        // The body colour runs from slightly darkened at the ground to lightened at height s,
        // measured from the base point so that it follows the bush wherever it stands.
        MapKit.Body(f, bush, MapKit.Material(color, s * 0.3f, 3f), at + new Vector2(-w - s * 0.4f, -4), at + new Vector2(w + s * 0.4f, s + 6),
            [MethodImpl(Hot)] (r) => Lerp(color.Darken(0.1f), light, SmoothStep(at.Y, at.Y + s, r.Y)));
        MapKit.Highlight(f, bush, at + new Vector2(0, s * 0.5f), s * 0.5f, 0.35f);
    }

    /// <summary>A five-petal flower seen from above, lying on the ground.</summary>
    public static void Flower(MapFrame f, Vector2 at, float s, Vector3 petal)
    {
        // Here at is the flower's centre and s its width. A petal reaches 0.55 + 0.42 = 0.97 of
        // r0, so with s = 40 the outline ends 19.4 pixels out and the box's 4 extra pixels leave
        // room for the rim.
        float r0 = s * 0.5f;
        Sdf flower = [MethodImpl(Hot)] (r) =>
        {
            var q = r - at;
            // The middle circle fills the hole between the petals, which begin 0.13 r0 away from
            // the centre.
            float d = Shapes.Circle(q, r0 * 0.45f);
            for (int i = 0; i < 5; i++)
            {
                // Starting at a quarter turn points the first petal straight up; the others follow
                // in steps of 72 degrees.
                float a = MathF.PI / 2 + i * MathF.Tau / 5;
                // A plain minimum keeps the creases between petals, unlike the smooth union used
                // for the bush.
                d = MathF.Min(d, Shapes.Circle(q - new Vector2(MathF.Cos(a), MathF.Sin(a)) * r0 * 0.55f, r0 * 0.42f));
            }
            return d;
        };
        MapKit.Body(f, flower, MapKit.Material(petal, r0 * 0.4f, 2.5f, 0.45f), at - new Vector2(r0 + 4), at + new Vector2(r0 + 4));
        Sdf heart = [MethodImpl(Hot)] (r) => Shapes.Circle(r - at, r0 * 0.3f);
        MapKit.Body(f, heart, MapKit.Material("#FFD84A", r0 * 0.3f, 2f, 0.4f), at - new Vector2(r0 * 0.4f + 3), at + new Vector2(r0 * 0.4f + 3));
    }

    /// <summary>A gumdrop crown dusted with sugar on a short striped trunk.</summary>
    public static void GumdropTree(MapFrame f, Vector2 at, float s, Vector3 color, bool snow = false)
    {
        MapKit.Shadow(f, at, new Vector2(s * 0.3f, s * 0.08f));
        Sdf trunk = [MethodImpl(Hot)] (r) => Shapes.RoundedBox(r - at - new Vector2(0, s * 0.14f), new Vector2(s * 0.06f, s * 0.15f), s * 0.03f);
        var bark = Rgb.Hex("#F7E2C4");
        var stripe = Rgb.Hex("#E7668F");
        // The stripes follow r.X + r.Y in map coordinates, not relative to the tree, so their
        // phase depends on where it stands. One stripe period is 2 pi / 40 of s, about 15.7 pixels
        // for s = 100.
        MapKit.Body(f, trunk, MapKit.Material(bark, s * 0.05f, 2.5f, 0.45f), at - new Vector2(s * 0.1f, 2), at + new Vector2(s * 0.1f, s * 0.32f),
            [MethodImpl(Hot)] (r) => Lerp(bark, stripe, SmoothStep(0.3f, 0.6f, MathF.Sin((r.X + r.Y) / s * 40f))));
        // The crown's base lies at 0.26 s while the trunk's top reaches 0.29 s. That overlap lets
        // the crown, painted later, hide the trunk's end without a gap.
        var b = at + new Vector2(0, s * 0.26f);
        // The teardrop's wide end would bulge down to 0.16 s, so the maximum with b.Y - r.Y slices
        // it flat at the crown's base.
        Sdf crown = [MethodImpl(Hot)] (r) => MathF.Max(Shapes.Teardrop(r, b + new Vector2(0, s * 0.2f), at + new Vector2(0, s * 0.88f), s * 0.3f, s * 0.1f), b.Y - r.Y);
        var light = color.Lighten(0.2f);
        MapKit.Body(f, crown, MapKit.Material(color, s * 0.22f, 3.5f) with { Specular = 0.8f }, at + new Vector2(-s * 0.36f, s * 0.2f), at + new Vector2(s * 0.36f, s + 4),
            [MethodImpl(Hot)] (r) =>
            {
                // Sugar crystals: a sparse scatter of light specks.
                var g = (r - at) / (s * 0.06f);
                // Cells are 0.06 s wide and counted from the base point, so the sugar keeps its
                // place on the tree, and trees of equal size carry the same scatter. Floor, not a
                // plain cast, keeps cells left of the base point the same size as the others.
                int ix = (int)MathF.Floor(g.X), iy = (int)MathF.Floor(g.Y);
                // With hash values from 0 to 1 the speck's centre moves at most 0.25 from the
                // cell's middle. Adding its outer radius of 0.22 gives 0.47, less than half a
                // cell, so a speck stays within its own cell and neighbours need no lookup. A
                // larger jitter or radius would cut specks off at cell borders.
                var cell = new Vector2(ix + 0.5f, iy + 0.5f) + (new Vector2(Hash(ix, iy, 7), Hash(ix, iy, 8)) - new Vector2(0.5f)) * 0.5f;
                // The third hash argument separates the draws: 7 and 8 place the speck, 9 decides
                // whether the cell has one. Raising 0.45 makes the sugar denser.
                float speck = Hash(ix, iy, 9) < 0.45f ? 1f - SmoothStep(0.12f, 0.22f, Vector2.Distance(g, cell)) : 0f;
                var body = Lerp(Lerp(color.Darken(0.08f), light, SmoothStep(at.Y + s * 0.3f, at.Y + s, r.Y)), White, speck * 0.75f);
                if (!snow) return body;
                // The snow's lower edge waves by 0.05 s around 0.66 s. The clamped sine subtracts
                // up to 0.06 s more in its positive half, which makes drips that hang down and
                // none that point up. The edge therefore stays between 0.55 s and 0.71 s.
                float line = at.Y + s * (0.66f + 0.05f * MathF.Sin((r.X - at.X) / s * 30f)) - s * 0.06f * MathF.Max(0f, MathF.Sin((r.X - at.X) / s * 15f + 2f));
                // The value line - r.Y is negative above the edge, which counts as inside for
                // Cover, so the snow fills everything from the edge up to the crown's tip.
                return Lerp(body, Lerp(Rgb.Hex("#E6EEFB"), White, SmoothStep(line, line + s * 0.2f, r.Y)), f.Cover(line - r.Y));
            });
        MapKit.Highlight(f, crown, at + new Vector2(0, s * 0.58f), s * 0.32f, 0.35f);
    }

    /// <summary>
    /// A rounded stem under half an ellipse. The stem ends at 0.5 s and the cap is cut flat at 0.48
    /// s, so the cap, painted second, overlaps it slightly. For s = 100 the stem fills 0 to 50 and
    /// the cap 48 to 98.
    /// </summary>
    public static void Mushroom(MapFrame f, Vector2 at, float s, Vector3 cap)
    {
        MapKit.Shadow(f, at, new Vector2(s * 0.4f, s * 0.1f));
        Sdf stem = [MethodImpl(Hot)] (r) => Shapes.RoundedBox(r - at - new Vector2(0, s * 0.25f), new Vector2(s * 0.16f, s * 0.25f), s * 0.08f);
        MapKit.Body(f, stem, MapKit.Material("#FFF3E2", s * 0.12f, 2.5f, 0.4f), at - new Vector2(s * 0.25f, 2), at + new Vector2(s * 0.25f, s * 0.55f));
        var c0 = at + new Vector2(0, s * 0.5f);
        Sdf capShape = [MethodImpl(Hot)] (r) => MathF.Max(Shapes.Ellipse(r - c0, new Vector2(s * 0.45f, s * 0.48f)), c0.Y - s * 0.02f - r.Y);
        MapKit.Body(f, capShape, MapKit.Material(cap, s * 0.25f, 3f), c0 - new Vector2(s * 0.5f, s * 0.1f), c0 + new Vector2(s * 0.5f, s * 0.54f), [MethodImpl(Hot)] (r) =>
        {
            var q = (r - c0) / s;
            // The union of four round spots, as a distance in units of s with the cap's base
            // centre as origin. It has to be multiplied by s again before Cover, which works in
            // reference pixels, or the spots' edges would blur.
            float spot = MathF.Min(MathF.Min(Vector2.Distance(q, new(-0.2f, 0.2f)) - 0.08f, Vector2.Distance(q, new(0.16f, 0.3f)) - 0.06f),
                MathF.Min(Vector2.Distance(q, new(0.24f, 0.1f)) - 0.05f, Vector2.Distance(q, new(-0.02f, 0.4f)) - 0.045f));
            return Lerp(cap, White, f.Cover(spot * s));
        });
        MapKit.Highlight(f, capShape, c0 + new Vector2(0, s * 0.22f), s * 0.3f, 0.35f);
    }

    /// <summary>A red and white striped cane with its hook to the right (or left when <paramref name="mirror"/>).</summary>
    public static void CandyCane(MapFrame f, Vector2 at, float s, bool mirror = false, Vector3? stripeColor = null)
    {
        float hook = s * 0.17f, w = s * 0.055f, dir = mirror ? -1f : 1f;
        // The shaft ends where the hook begins, lowered by the hook's radius and the cane's half
        // thickness so that the crest lands at s. For s = 100 that is 100 - 17 - 5.5 = 77.5.
        var top = at + new Vector2(0, s - hook - w);
        var hc = top + new Vector2(hook * dir, 0);
        MapKit.Shadow(f, at, new Vector2(s * 0.14f, s * 0.05f));
        Sdf cane = [MethodImpl(Hot)] (r) =>
        {
            // The shaft starts w above the ground because subtracting w later adds a round end of
            // that radius, which then just touches the base point.
            float d = Shapes.Segment(r, at + new Vector2(0, w), top);
            var q = r - hc;
            // Above the hook's centre the distance is to the circle; below it, to the nearer of
            // the arc's two ends, which closes them with round tips. Without this split the hook
            // would become a full ring.
            float arc = q.Y >= 0 ? MathF.Abs(q.Length() - hook) : MathF.Min(Vector2.Distance(r, top), Vector2.Distance(r, hc + new Vector2(hook * dir, 0)));
            return MathF.Min(d, arc) - w;
        };
        var red = stripeColor ?? Rgb.Hex("#F0364F");
        // The outline is a dark shade of the stripe colour, so a custom stripe keeps a matching
        // rim. Multiplying r.X by dir turns the slant of the stripes along with the hook, and the
        // box leaves room for the hook on either side.
        MapKit.Body(f, cane, MapKit.Material(White, w, 2.5f, 0.55f) with { Outline = red.Darken(0.45f) },
            at + new Vector2(-hook * 2 - w * 3, -2), at + new Vector2(hook * 2 + w * 3, s + 4),
            [MethodImpl(Hot)] (r) => Lerp(White, red, SmoothStep(0.2f, 0.45f, MathF.Sin((r.X * dir + r.Y) / w * 1.1f))));
    }

    /// <summary>
    /// A rounded peak (with a smaller one beside it) under a cap that melts down its flanks in drips,
    /// lit from the left. <paramref name="pattern"/> may texture the body (layers of a fudge pyramid).
    /// </summary>
    public static void Mountain(MapFrame f, Vector2 at, float w, float h, Vector3 color, Vector3 cap, float capDepth = 0.34f,
        Func<Vector2, Vector3, Vector3> pattern = null, bool twin = true)
    {
        // The peak stands slightly right of the middle, which makes the left, lit flank the longer
        // one.
        var peak = at + new Vector2(w * 0.04f, h);
        var side = at + new Vector2(w * 0.3f, h * 0.62f);
        Vector2[] main = [at + new Vector2(-w / 2, 0), peak, at + new Vector2(w / 2, 0)];
        Vector2[] small = [at + new Vector2(-w * 0.05f, 0), side, at + new Vector2(w * 0.62f, 0)];
        Sdf hill = [MethodImpl(Hot)] (r) =>
        {
            // Subtracting 0.05 h grows the triangle and rounds its corners. The growth also pushes
            // the base below the ground, which the maximum at the end cuts off again.
            float d = Shapes.Polygon(r, main) - h * 0.05f;
            if (twin) d = Shapes.SmoothUnion(d, Shapes.Polygon(r, small) - h * 0.05f, h * 0.04f);
            return MathF.Max(d, at.Y - r.Y);
        };
        var shade = color.Darken(0.22f);
        var light = color.Lighten(0.2f);
        var capShade = cap.Darken(0.14f);
        MapKit.Shadow(f, at + new Vector2(w * 0.06f, 0), new Vector2(w * 0.66f, h * 0.09f), 0.3f);
        // How far the box extends to the right: 0.1 w past the small peak's base corner at 0.62 w,
        // or 0.08 w past the main one at 0.5 w. That margin takes up the rounding.
        float reach = twin ? w * 0.72f : w * 0.58f;
        MapKit.Body(f, hill, MapKit.Material(color, 16f, 4f) with { Specular = 0.3f }, at + new Vector2(-w * 0.6f, -4), at + new Vector2(reach, h * 1.08f), [MethodImpl(Hot)] (r) =>
        {
            // Faces: the one facing left is lit, the right one turns away; the ridge between them is soft.
            float ridgeX = peak.X + (peak.Y - r.Y) * 0.12f;
            // 0 is the lit face and 1 the shaded one, with a transition 0.08 h wide. The ridge
            // drifts right on its way down, by 0.12 of the distance below the peak.
            float face = SmoothStep(-h * 0.04f, h * 0.04f, r.X - ridgeX);
            // Below the small peak's top the shading is pulled back to a middle tone. The step's
            // edges are given high to low, so the effect grows downwards, and the small peak
            // stands out from the shaded flank behind it.
            if (twin && r.X > ridgeX + w * 0.1f && r.Y < side.Y) face = Lerp(face, 0.45f, SmoothStep(side.Y - h * 0.1f, side.Y - h * 0.5f, r.Y));
            var body = Lerp(Lerp(light, color, SmoothStep(peak.Y, at.Y, r.Y) * 0.7f), shade, face);
            // The pattern receives the already shaded colour and runs before the cap, so it can
            // texture the body without touching the cap. Null leaves the body plain.
            if (pattern != null) body = pattern(r, body);
            // The cap, reaching down in rounded drips.
            float x = (r.X - at.X) / w;
            // The cap's lower edge: its depth below the peak, a ripple, and drips that reach
            // downwards because the sine is clamped at zero. With h = 100, a base at 0 and a depth
            // of 0.34 it lies around 66, between 55 and 70. As x is a fraction of w, wide and
            // narrow mountains get the same number of drips.
            float line = peak.Y - h * capDepth + h * 0.04f * MathF.Sin(x * 21f) - h * 0.07f * MathF.Max(0f, MathF.Sin(x * 11f + 1.3f));
            if (twin && r.X > ridgeX + w * 0.12f) line = MathF.Max(line, side.Y - h * capDepth * 0.5f + h * 0.03f * MathF.Sin(x * 25f));
            float k = f.Cover(line - r.Y);
            var top = Lerp(cap, capShade, face * 0.8f);
            // A sheen on the lit side that begins 0.06 h above the edge, so the drips themselves
            // keep the cap's own colour.
            top = Lerp(top, Vector3.One, SmoothStep(line + h * 0.06f, line + h * 0.2f, r.Y) * (1f - face) * 0.35f);
            var color2 = Lerp(body, top, k);
            return Lerp(color2, cap.Darken(0.35f), f.Cover(MathF.Abs(r.Y - line) - 1.6f) * 0.55f);
        });
        MapKit.Highlight(f, hill, peak - new Vector2(w * 0.08f, h * 0.35f), h * 0.35f, 0.3f);
    }

    /// <summary>A cupcake; as a house it gets a door and windows in its wrapper.</summary>
    public static void Cupcake(MapFrame f, Vector2 at, float s, Vector3 frosting, Vector3 wrapper, bool house)
    {
        MapKit.Shadow(f, at, new Vector2(s * 0.42f, s * 0.09f));
        // Half the wrapper's width at the bottom and at the top, then its height. For s = 100 the
        // wrapper is 60 wide below, 80 wide above and 42 high.
        float bw = s * 0.3f, tw = s * 0.4f, wh = s * 0.42f;
        Vector2[] cup = [at + new Vector2(-bw, 0), at + new Vector2(bw, 0), at + new Vector2(tw, wh), at + new Vector2(-tw, wh)];
        Sdf wrap = [MethodImpl(Hot)] (r) => Shapes.Polygon(r, cup) - 2f;
        var pleat = wrapper.Darken(0.15f);
        // The pleats fan out: x is divided by a factor growing from 1 at the base to 1.33 at the
        // rim, the same ratio as tw to bw, so they run parallel to the slanted sides. Changing
        // either width calls for a new factor.
        MapKit.Body(f, wrap, MapKit.Material(wrapper, s * 0.05f, 3f), at + new Vector2(-tw - 6, -4), at + new Vector2(tw + 6, wh + 4),
            [MethodImpl(Hot)] (r) => Lerp(wrapper, pleat, SmoothStep(0.5f, 0.9f, MathF.Abs(MathF.Sin((r.X - at.X) / (s * 0.045f) / (1f + (r.Y - at.Y) / wh * 0.33f))))));
        var c0 = at + new Vector2(0, wh);
        Sdf cream = [MethodImpl(Hot)] (r) =>
        {
            var q = r - c0;
            // Three flat ellipses, each higher and narrower than the one before, make the swirls
            // of cream; the small blend radius keeps their steps visible.
            float d = Shapes.Ellipse(q - new Vector2(0, s * 0.06f), new Vector2(s * 0.46f, s * 0.14f));
            d = Shapes.SmoothUnion(d, Shapes.Ellipse(q - new Vector2(0, s * 0.2f), new Vector2(s * 0.36f, s * 0.13f)), s * 0.05f);
            d = Shapes.SmoothUnion(d, Shapes.Ellipse(q - new Vector2(0, s * 0.33f), new Vector2(s * 0.22f, s * 0.12f)), s * 0.05f);
            return d;
        };
        var light = frosting.Lighten(0.25f);
        MapKit.Body(f, cream, MapKit.Material(frosting, s * 0.1f, 3f, 0.45f) with { Specular = 0.7f }, c0 + new Vector2(-s * 0.5f, -s * 0.1f), c0 + new Vector2(s * 0.5f, s * 0.5f),
            [MethodImpl(Hot)] (r) => Lerp(frosting, light, SmoothStep(c0.Y, c0.Y + s * 0.45f, r.Y)));
        MapKit.Highlight(f, cream, c0 + new Vector2(0, s * 0.22f), s * 0.3f, 0.35f);
        // The cream ends 0.45 s above the wrapper and the cherry's underside is at 0.42 s, so it
        // sinks in a little. Its top reaches 0.42 + 0.5 + 0.08 = 1.0, the full height s.
        var cherry = c0 + new Vector2(s * 0.02f, s * 0.5f);
        Sdf ball = [MethodImpl(Hot)] (r) => Shapes.Circle(r - cherry, s * 0.08f);
        MapKit.Body(f, ball, MapKit.Material("#F2314B", s * 0.08f, 2.5f) with { Specular = 1f }, cherry - new Vector2(s * 0.12f), cherry + new Vector2(s * 0.12f));
        MapKit.Sparkle(f, cherry + new Vector2(-0.03f, 0.03f) * s, s * 0.018f);
        if (!house) return;
        var door = at + new Vector2(0, s * 0.13f);
        // The corner radius of 0.07 s nearly equals the half width of 0.075 s, which turns the top
        // of the door into an arch. Its lower edge rests on the base point.
        Sdf doorShape = [MethodImpl(Hot)] (r) => Shapes.RoundedBox(r - door, new Vector2(s * 0.075f, s * 0.13f), s * 0.07f);
        MapKit.Body(f, doorShape, MapKit.Material("#9B5A3C", s * 0.03f, 2.5f), door - new Vector2(s * 0.12f, s * 0.16f), door + new Vector2(s * 0.12f, s * 0.16f));
        foreach (float side in new[] { -1f, 1f })
        {
            var win = at + new Vector2(side * s * 0.2f, s * 0.27f);
            Sdf window = [MethodImpl(Hot)] (r) => Shapes.Circle(r - win, s * 0.05f);
            MapKit.Flat(f, window, Rgb.Hex("#FFE9A8"), Rgb.Hex("#9B5A3C"), 2.5f, win - new Vector2(s * 0.08f), win + new Vector2(s * 0.08f));
        }
    }

    /// <summary>A fluffy cloud of fused puffs with a flattened underside.</summary>
    public static void Cloud(MapFrame f, Vector2 at, float s, Vector3 tint, float alpha = 0.96f)
    {
        // s is the cloud's width; the puffs sit on its base line.
        Sdf cloud = [MethodImpl(Hot)] (r) =>
        {
            // The puffs are measured in units of the cloud's width, so the blend radii scale with
            // it too.
            var q = (r - at) / s;
            float d = Shapes.Circle(q - new Vector2(-0.3f, 0.12f), 0.16f);
            d = Shapes.SmoothUnion(d, Shapes.Circle(q - new Vector2(-0.08f, 0.22f), 0.22f), 0.06f);
            d = Shapes.SmoothUnion(d, Shapes.Circle(q - new Vector2(0.18f, 0.18f), 0.19f), 0.06f);
            d = Shapes.SmoothUnion(d, Shapes.Circle(q - new Vector2(0.36f, 0.09f), 0.12f), 0.06f);
            // A smooth union of negated distances is a smooth intersection. It trims the puffs to
            // the part above 0.02 s and rounds the edge of the cut, where a plain maximum would
            // leave a hard corner.
            d = -Shapes.SmoothUnion(-d, q.Y - 0.02f, 0.05f);
            // Back to reference pixels, since Cover and the 2.5 pixel rim expect them.
            return d * s;
        };
        var shade = tint.Darken(0.12f);
        var rimColor = tint.Darken(0.28f);
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            float d = cloud(r);
            // The painted area is 2.5 pixels larger than the cloud, and that strip shows the rim
            // colour. Painting directly instead of through MapKit.Body lets the whole cloud take
            // the alpha.
            float outer = f.Cover(d - 2.5f);
            if (outer <= 0f) return Rgb.Clear;
            float y = (r.Y - at.Y) / s;
            var color = Lerp(shade, White, SmoothStep(0.05f, 0.38f, y));
            // Adds light along the inside of the edge, where -d is small, but just in the upper
            // part, so the underside keeps its shade.
            color = Lerp(color, White, (1f - SmoothStep(0f, s * 0.05f, -d)) * SmoothStep(0.15f, 0.4f, y) * 0.6f);
            color = Lerp(rimColor, color, f.Cover(d));
            return color.With(outer * alpha);
        }, at + new Vector2(-s * 0.5f, -4), at + new Vector2(s * 0.5f, s * 0.46f));
    }

    /// <summary>
    /// A five-pointed star around its centre, not a base point, and without a shadow. The y axis is
    /// turned over before the rotation, as Blueberries also does for Star5. Subtracting 0.12 of the
    /// radius rounds the points and lets them reach 1.12 radii, within the box's 1.3.
    /// </summary>
    public static void Star(MapFrame f, Vector2 center, float radius, Vector3 color, float angle = 0f)
    {
        Sdf star = [MethodImpl(Hot)] (r) => Shapes.Star5(Rotate(new Vector2(r.X - center.X, center.Y - r.Y), angle), radius, 0.5f) - radius * 0.12f;
        MapKit.Body(f, star, MapKit.Material(color, radius * 0.45f, 3f, 0.45f) with { Specular = 0.9f }, center - new Vector2(radius * 1.3f), center + new Vector2(radius * 1.3f));
        MapKit.Highlight(f, star, center, radius * 0.9f, 0.45f);
    }

    /// <summary>A strawberry, tip down, with seeds and a leafy crown.</summary>
    public static void Strawberry(MapFrame f, Vector2 at, float s)
    {
        MapKit.Shadow(f, at, new Vector2(s * 0.32f, s * 0.08f));
        var c0 = at + new Vector2(0, s * 0.42f);
        // The y axis is turned over to suit the heart function and put the tip at the bottom.
        // Scaling x by 0.92 before the lookup widens the berry by about 9 percent, since the shape
        // is reached later in that direction.
        Sdf berry = [MethodImpl(Hot)] (r) => Shapes.Heart(new Vector2(r.X - c0.X, c0.Y - r.Y) * new Vector2(0.92f, 1f), s * 0.8f) - s * 0.04f;
        var red = Rgb.Hex("#F23A54");
        var seed = Rgb.Hex("#FFE78A");
        MapKit.Body(f, berry, MapKit.Material(red, s * 0.22f, 3f) with { Specular = 0.9f }, c0 - new Vector2(s * 0.5f, s * 0.46f), c0 + new Vector2(s * 0.5f, s * 0.46f), [MethodImpl(Hot)] (r) =>
        {
            var g = (r - c0) / (s * 0.11f);
            // Shifts each row of seeds by half a cell against the row below. This has to come
            // before the cell is looked up, or the seeds would move out of their own cells.
            g.X += MathF.Floor(g.Y) * 0.5f;
            var cell = new Vector2(MathF.Floor(g.X) + 0.5f, MathF.Floor(g.Y) + 0.5f);
            float d = Shapes.Ellipse(g - cell, new Vector2(0.1f, 0.16f));
            // The edges run high to low, so the inside of a seed, where d is negative, gets the
            // seed colour. Distances are in cells here, not pixels.
            return Lerp(red, seed, SmoothStep(0.02f, -0.02f, d));
        });
        var crown = c0 + new Vector2(0, s * 0.34f);
        Sdf leaves = [MethodImpl(Hot)] (r) =>
        {
            var q = r - crown;
            float d = float.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                // Five leaves in a symmetric fan at 18, 54, 90, 126 and 162 degrees.
                float a = MathF.PI * (0.1f + 0.2f * i);
                // The fan is flattened, 0.22 s sideways against 0.08 s upwards, and lowered by
                // 0.02 s, so the outer tips end almost level with the point the leaves grow from.
                var tip = new Vector2(MathF.Cos(a) * s * 0.22f, MathF.Sin(a) * s * 0.08f - s * 0.02f);
                d = MathF.Min(d, Shapes.Teardrop(q, Vector2.Zero, tip, s * 0.05f, s * 0.02f));
            }
            return d;
        };
        MapKit.Body(f, leaves, MapKit.Material(Leaf, s * 0.03f, 2.5f), crown - new Vector2(s * 0.3f, s * 0.12f), crown + new Vector2(s * 0.3f, s * 0.14f));
        MapKit.Highlight(f, berry, c0 + new Vector2(0, s * 0.05f), s * 0.35f, 0.4f);
    }

    /// <summary>A cluster of three blueberries with star-shaped crowns.</summary>
    public static void Blueberries(MapFrame f, Vector2 at, float s, Vector3 color)
    {
        MapKit.Shadow(f, at + new Vector2(0, s * 0.05f), new Vector2(s * 0.55f, s * 0.12f));
        // The lower two berries just touch, with centres 0.52 s apart and radii of 0.26 s. The
        // upper one overlaps both, and has to stay last in the list to be painted in front of
        // them.
        Vector2[] offsets = [new(-0.26f, 0.22f), new(0.26f, 0.22f), new(0, 0.52f)];
        foreach (var o in offsets)
        {
            var c0 = at + o * s;
            float rad = s * 0.26f;
            Sdf ball = [MethodImpl(Hot)] (r) => Shapes.Circle(r - c0, rad);
            var dark = color.Darken(0.35f);
            MapKit.Body(f, ball, MapKit.Material(color, rad, 3f) with { Specular = 0.9f }, c0 - new Vector2(rad + 5), c0 + new Vector2(rad + 5), [MethodImpl(Hot)] (r) =>
            {
                // The star is measured in berry radii and moved up and to the right of the centre,
                // as if the berry were turned slightly towards that side.
                var q = (r - c0 - new Vector2(rad * 0.15f, rad * 0.25f)) / rad;
                float crown = Shapes.Star5(new Vector2(q.X, -q.Y), 0.3f, 0.45f);
                return Lerp(color, dark, SmoothStep(0.03f, -0.03f, crown));
            });
            MapKit.Sparkle(f, c0 + new Vector2(-0.4f, 0.4f) * rad, rad * 0.12f, 0.8f);
        }
    }

    /// <summary>
    /// A trunk with two raised arms and a flower on top. The trunk's line is inset by w at both
    /// ends, so with its rounded ends it spans exactly 0 to s. The left arm leaves at 0.42 s and
    /// the right one at 0.3 s; each is a horizontal and a vertical stroke 0.62 times as thick.
    /// </summary>
    public static void Cactus(MapFrame f, Vector2 at, float s)
    {
        MapKit.Shadow(f, at, new Vector2(s * 0.3f, s * 0.07f));
        float w = s * 0.12f;
        Sdf body = [MethodImpl(Hot)] (r) =>
        {
            var q = r - at;
            float d = Shapes.Segment(q, new Vector2(0, w), new Vector2(0, s - w)) - w;
            float left = MathF.Min(Shapes.Segment(q, new Vector2(0, s * 0.42f), new Vector2(-s * 0.24f, s * 0.42f)), Shapes.Segment(q, new Vector2(-s * 0.24f, s * 0.42f), new Vector2(-s * 0.24f, s * 0.66f))) - w * 0.62f;
            float right = MathF.Min(Shapes.Segment(q, new Vector2(0, s * 0.3f), new Vector2(s * 0.22f, s * 0.3f)), Shapes.Segment(q, new Vector2(s * 0.22f, s * 0.3f), new Vector2(s * 0.22f, s * 0.5f))) - w * 0.62f;
            // The arms join the trunk with a soft fillet, while their own elbows stay a plain
            // union.
            return Shapes.SmoothUnion(d, MathF.Min(left, right), s * 0.03f);
        };
        var green = Rgb.Hex("#66D48A");
        var ridge = Rgb.Hex("#A8F0C0");
        // The cosine peaks at the trunk's middle and next about 1.4 w away, outside the trunk's
        // half width w, so the trunk shows a single light ridge.
        MapKit.Body(f, body, MapKit.Material(green, w * 0.8f, 3f), at + new Vector2(-s * 0.36f, -3), at + new Vector2(s * 0.34f, s + 4),
            [MethodImpl(Hot)] (r) => Lerp(green, ridge, SmoothStep(0.75f, 0.95f, MathF.Cos((r.X - at.X) / w * 4.5f)) * 0.6f));
        var bloom = at + new Vector2(0, s - w * 0.2f);
        Flower(f, bloom, s * 0.22f, Rgb.Hex("#FF7FB6"));
    }

    /// <summary>A white marshmallow snowman with a scarf.</summary>
    public static void Snowman(MapFrame f, Vector2 at, float s)
    {
        MapKit.Shadow(f, at, new Vector2(s * 0.36f, s * 0.09f));
        var low = at + new Vector2(0, s * 0.3f);
        var high = at + new Vector2(0, s * 0.72f);
        // The lower ball touches the ground and the head's top reaches 0.93 s; a small blend
        // softens the neck.
        Sdf body = [MethodImpl(Hot)] (r) => Shapes.SmoothUnion(Shapes.Circle(r - low, s * 0.3f), Shapes.Circle(r - high, s * 0.21f), s * 0.04f);
        MapKit.Body(f, body, MapKit.Material("#FFFFFF", s * 0.18f, 3f) with { Outline = Rgb.Hex("#8DA6D8") }, at + new Vector2(-s * 0.36f, -3), at + new Vector2(s * 0.36f, s * 0.96f),
            [MethodImpl(Hot)] (r) => Lerp(Rgb.Hex("#E4ECFB"), White, SmoothStep(at.Y, at.Y + s * 0.9f, r.Y)));
        var scarf = Rgb.Hex("#FF5577");
        // A level strip across the neck, cut to a circle slightly larger than the head, 0.235 s
        // against 0.21 s, so the scarf stands out a little at both sides.
        Sdf band = [MethodImpl(Hot)] (r) => MathF.Max(MathF.Abs(r.Y - high.Y + s * 0.17f) - s * 0.045f, Shapes.Circle(r - high, s * 0.235f));
        MapKit.Flat(f, band, scarf, scarf.Darken(0.4f), 2.5f, high - new Vector2(s * 0.3f, s * 0.3f), high + new Vector2(s * 0.3f, 0));
        var dark = Rgb.Hex("#3A2A4A");
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = high + new Vector2(side * s * 0.075f, s * 0.04f);
            // The box is a fixed 6 pixels each way, and an eye of radius 0.028 s fits into it up
            // to a size of about 214.
            MapKit.Flat(f, [MethodImpl(Hot)] (r) => Shapes.Circle(r - eye, s * 0.028f), dark, dark, 0f, eye - new Vector2(6), eye + new Vector2(6));
        }
        var nose = high + new Vector2(0, -s * 0.03f);
        Vector2[] carrot = [nose + new Vector2(-s * 0.03f, s * 0.02f), nose + new Vector2(s * 0.14f, -s * 0.01f), nose + new Vector2(-s * 0.02f, -s * 0.03f)];
        MapKit.Flat(f, [MethodImpl(Hot)] (r) => Shapes.Polygon(r, carrot), Rgb.Hex("#FF9A2E"), Rgb.Hex("#B0540B"), 1.5f, nose - new Vector2(s * 0.06f), nose + new Vector2(s * 0.18f, s * 0.06f));
    }

    /// <summary>A waffle cone holding a dripping scoop.</summary>
    public static void IceCream(MapFrame f, Vector2 at, float s, Vector3 scoop)
    {
        MapKit.Shadow(f, at, new Vector2(s * 0.22f, s * 0.06f));
        Vector2[] cone = [at, at + new Vector2(s * 0.2f, s * 0.55f), at + new Vector2(-s * 0.2f, s * 0.55f)];
        Sdf coneShape = [MethodImpl(Hot)] (r) => Shapes.Polygon(r, cone) - s * 0.02f;
        var waffle = Rgb.Hex("#F2B866");
        var grid = Rgb.Hex("#C9823A");
        MapKit.Body(f, coneShape, MapKit.Material(waffle, s * 0.05f, 3f), at + new Vector2(-s * 0.25f, -4), at + new Vector2(s * 0.25f, s * 0.6f), [MethodImpl(Hot)] (r) =>
        {
            var q = (r - at) / (s * 0.09f);
            // Each term is zero along one family of diagonals, so the smaller one measures the
            // closeness to either set and draws a crossed waffle grid. Small values take the dark
            // grid colour.
            float lines = MathF.Min(MathF.Abs(Frac(q.X + q.Y) - 0.5f), MathF.Abs(Frac(q.X - q.Y) - 0.5f));
            return Lerp(grid, waffle, SmoothStep(0.06f, 0.16f, lines));
        });
        var c0 = at + new Vector2(0, s * 0.72f);
        Sdf ball = [MethodImpl(Hot)] (r) =>
        {
            // A round scoop over a rim that droops in drips onto the cone.
            var q = r - c0;
            float d = Shapes.Circle(q - new Vector2(0, s * 0.04f), s * 0.25f);
            float rim = Shapes.RoundedBox(q + new Vector2(0, s * 0.14f), new Vector2(s * 0.27f, s * 0.06f), s * 0.05f);
            // The two drips hang to different depths, about 0.43 s and 0.41 s above the base, over
            // a cone that ends near 0.55 s. That is why the scoop has to be painted after the
            // cone.
            float drip = MathF.Min(Shapes.Circle(q - new Vector2(-s * 0.12f, -s * 0.24f), s * 0.05f), Shapes.Circle(q - new Vector2(s * 0.1f, -s * 0.27f), s * 0.045f));
            return Shapes.SmoothUnion(Shapes.SmoothUnion(d, rim, s * 0.05f), drip, s * 0.04f);
        };
        MapKit.Body(f, ball, MapKit.Material(scoop, s * 0.16f, 3f, 0.45f) with { Specular = 0.7f }, c0 - new Vector2(s * 0.34f, s * 0.36f), c0 + new Vector2(s * 0.34f, s * 0.34f),
            [MethodImpl(Hot)] (r) => Lerp(scoop.Darken(0.06f), scoop.Lighten(0.2f), SmoothStep(c0.Y - s * 0.2f, c0.Y + s * 0.3f, r.Y)));
        MapKit.Highlight(f, ball, c0 + new Vector2(0, s * 0.06f), s * 0.25f, 0.45f);
        // The cherry sits 0.04 s deep in the scoop and rises to 1.09 s, so this piece is somewhat
        // taller than its size.
        var cherry = c0 + new Vector2(s * 0.04f, s * 0.31f);
        MapKit.Body(f, [MethodImpl(Hot)] (r) => Shapes.Circle(r - cherry, s * 0.06f), MapKit.Material("#F2314B", s * 0.06f, 2.5f) with { Specular = 1f }, cherry - new Vector2(s * 0.1f), cherry + new Vector2(s * 0.1f));
    }

    /// <summary>A chocolate drop wrapped in shiny coloured foil, with a paper plume at its tip.</summary>
    public static void FoilDrop(MapFrame f, Vector2 at, float s, Vector3 foil)
    {
        MapKit.Shadow(f, at, new Vector2(s * 0.45f, s * 0.1f));
        var tip = at + new Vector2(0, s * 0.82f);
        // The round end would reach 0.08 s below the ground, so it is cut off level with the base
        // point.
        Sdf drop = [MethodImpl(Hot)] (r) => MathF.Max(Shapes.Teardrop(r, at + new Vector2(0, s * 0.3f), tip, s * 0.38f, s * 0.06f), at.Y - r.Y);
        var light = foil.Lighten(0.45f);
        // Foil creases: bright bands that are nearly level, as height counts far more than x in
        // the sine, and tilt slightly through the x term.
        MapKit.Body(f, drop, MapKit.Material(foil, s * 0.3f, 3f, 0.5f) with { Specular = 1f, Shininess = 20f }, at + new Vector2(-s * 0.46f, -3), tip + new Vector2(s * 0.46f, 4),
            [MethodImpl(Hot)] (r) => Lerp(foil, light, SmoothStep(0.55f, 0.95f, MathF.Sin((r.Y - at.Y) / s * 30f + (r.X - at.X) / s * 4f)) * 0.6f));
        MapKit.Highlight(f, drop, at + new Vector2(0, s * 0.38f), s * 0.34f, 0.45f);
        var paper = Rgb.Hex("#FFFFFF");
        Sdf plume = [MethodImpl(Hot)] (r) => Shapes.Segment(r, tip, tip + new Vector2(s * 0.16f, s * 0.16f)) - s * 0.035f;
        MapKit.Body(f, plume, MapKit.Material(paper, s * 0.02f, 2f, 0.35f), tip - new Vector2(s * 0.1f), tip + new Vector2(s * 0.28f));
    }

    /// <summary>A rounded block (rock, fudge, chocolate chunk) leaning by <paramref name="angle"/>.</summary>
    public static void Block(MapFrame f, Vector2 at, float s, Vector3 color, float angle, float round = 0.25f)
    {
        var c0 = at + new Vector2(0, s * 0.4f);
        MapKit.Shadow(f, at + new Vector2(0, s * 0.05f), new Vector2(s * 0.6f, s * 0.12f));
        // The block turns about its own centre, 0.4 s above the base point. Its half diagonal is
        // 0.6 s, so the box of 0.7 s each way holds it at any angle.
        Sdf block = [MethodImpl(Hot)] (r) => Shapes.RoundedBox(Rotate(r - c0, angle), new Vector2(s * 0.48f, s * 0.36f), s * round);
        MapKit.Body(f, block, MapKit.Material(color, s * 0.18f, 3f), c0 - new Vector2(s * 0.7f), c0 + new Vector2(s * 0.7f));
    }

    /// <summary>
    /// A flat oval leaf with a slit, optionally carrying a flower. Here at is the middle of the
    /// pad, not a base point, and no shadow is painted.
    /// </summary>
    public static void LilyPad(MapFrame f, Vector2 at, float s, bool bloom)
    {
        Sdf pad = [MethodImpl(Hot)] (r) =>
        {
            var q = r - at;
            // The slit is a stroke from the centre to beyond the rim on the right, less a small
            // disc of 0.04 s around the centre. Taking the maximum with its negation then removes
            // it from the oval.
            float notch = MathF.Max(Shapes.Segment(q, Vector2.Zero, new Vector2(s * 0.6f, s * 0.15f)) - s * 0.06f, -q.Length() + s * 0.04f);
            return MathF.Max(Shapes.Ellipse(q, new Vector2(s * 0.5f, s * 0.34f)), -notch);
        };
        MapKit.Body(f, pad, MapKit.Material("#6FD47F", s * 0.1f, 2.5f), at - new Vector2(s * 0.56f), at + new Vector2(s * 0.56f));
        if (bloom) Flower(f, at + new Vector2(-s * 0.1f, s * 0.04f), s * 0.36f, Rgb.Hex("#FF9ACB"));
    }

    /// <summary>A striped hot-air balloon with a little basket.</summary>
    public static void Balloon(MapFrame f, Vector2 at, float s, Vector3 a, Vector3 b)
    {
        var c0 = at + new Vector2(0, s * 0.62f);
        // The point is mirrored about the centre's height, which turns the teardrop upside down:
        // round end up to 0.92 s, narrow end down to 0.18 s.
        Sdf envelope = [MethodImpl(Hot)] (r) => Shapes.Teardrop(new Vector2(r.X, 2 * c0.Y - r.Y), c0, c0 + new Vector2(0, s * 0.36f), s * 0.3f, s * 0.08f);
        // Dividing x by a width that shrinks away from the middle makes the stripes converge
        // towards top and bottom. The lower bound of 0.35 keeps the divisor from reaching zero,
        // which it would at half of s from the centre.
        MapKit.Body(f, envelope, MapKit.Material(a, s * 0.2f, 3f) with { Specular = 0.8f }, c0 - new Vector2(s * 0.36f, s * 0.5f), c0 + new Vector2(s * 0.36f, s * 0.36f),
            [MethodImpl(Hot)] (r) => Lerp(a, b, SmoothStep(-0.25f, 0.25f, MathF.Sin((r.X - c0.X) / s * 22f / MathF.Max(0.35f, 1f - MathF.Abs(r.Y - c0.Y) / (s * 0.5f))))));
        MapKit.Highlight(f, envelope, c0, s * 0.3f, 0.4f);
        var basket = at + new Vector2(0, s * 0.08f);
        var rope = Rgb.Hex("#8A5A3C");
        // The ropes go on after the envelope and before the basket, so the basket covers their
        // lower ends. Their half width of 1.2 pixels does not scale with s.
        MapKit.Flat(f, [MethodImpl(Hot)] (r) => MathF.Min(Shapes.Segment(r, basket + new Vector2(-s * 0.06f, 0), c0 + new Vector2(-s * 0.1f, -s * 0.26f)),
            Shapes.Segment(r, basket + new Vector2(s * 0.06f, 0), c0 + new Vector2(s * 0.1f, -s * 0.26f))) - 1.2f, rope, rope, 0f, basket - new Vector2(s * 0.15f, 0), c0 + new Vector2(s * 0.15f, 0));
        Sdf box = [MethodImpl(Hot)] (r) => Shapes.RoundedBox(r - basket, new Vector2(s * 0.075f, s * 0.06f), s * 0.02f);
        MapKit.Body(f, box, MapKit.Material("#D99A5B", s * 0.03f, 2.5f), basket - new Vector2(s * 0.12f), basket + new Vector2(s * 0.12f));
    }

    /// <summary>
    /// A crescent around its centre, with a halo painted first. The halo is strongest at the moon's
    /// edge and fades to nothing at 2.2 radii, inside the painted 2.3, so no border of the painted
    /// area shows.
    /// </summary>
    public static void Moon(MapFrame f, Vector2 center, float radius)
    {
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            float d = Vector2.Distance(r, center) / radius;
            return Rgb.Hex("#FFF3C4").With(0.35f * MathF.Exp(-(d - 1f) * (d - 1f) * 3f) * SmoothStep(2.2f, 1f, d));
        }, center, radius * 2.3f);
        // Subtracts a smaller circle shifted up and to the right, which leaves the crescent's body
        // at the lower left.
        Sdf moon = [MethodImpl(Hot)] (r) => MathF.Max(Shapes.Circle(r - center, radius), -Shapes.Circle(r - center - new Vector2(radius * 0.5f, radius * 0.3f), radius * 0.82f));
        MapKit.Body(f, moon, MapKit.Material("#FFE68A", radius * 0.4f, 3f, 0.45f) with { Specular = 0.6f }, center - new Vector2(radius * 1.1f), center + new Vector2(radius * 1.1f));
    }

    /// <summary>A rainbow arc of candy bands, standing on two cloud feet.</summary>
    public static void Rainbow(MapFrame f, Vector2 center, float radius, float width)
    {
        Vector3[] bands = [Rgb.Hex("#FF6B8B"), Rgb.Hex("#FFA552"), Rgb.Hex("#FFE066"), Rgb.Hex("#7EE08A"), Rgb.Hex("#6FC3FF"), Rgb.Hex("#B28CFF")];
        float inner = radius - width;
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            var q = r - center;
            if (q.Y < 0f) return Rgb.Clear;
            float len = q.Length();
            // Distance to a ring whose outer edge is at radius and whose inner edge is at radius -
            // width.
            float d = MathF.Abs(len - radius + width * 0.5f) - width * 0.5f;
            float outer = f.Cover(d - 3f);
            if (outer <= 0f) return Rgb.Clear;
            float t = Saturate((radius - len) / width);
            // At the inner edge t is 1, which would index one past the last band, hence the limit.
            // With radius 200, width 60 and a length of 165, t is 35 / 60 = 0.583, giving 3.5:
            // band 3, halfway through.
            int i = Math.Min(bands.Length - 1, (int)(t * bands.Length));
            float inBand = t * bands.Length - i;
            var color = bands[i].Lighten(0.25f * (1f - MathF.Abs(inBand - 0.35f) * 2f));
            color = Lerp(Rgb.Hex("#8E5CC0"), color, f.Cover(d));
            return color.With(outer * 0.95f);
        }, center + new Vector2(-radius - 4, 0), center + new Vector2(radius + 4, radius + 4));
        // The arc is cut off straight at the centre's height, and the clouds are painted last,
        // centred under each end, to cover the cuts.
        Cloud(f, center + new Vector2(-radius + width * 0.5f, -width * 0.2f), width * 2.3f, Rgb.Hex("#F3E6FF"));
        Cloud(f, center + new Vector2(radius - width * 0.5f, -width * 0.2f), width * 2.3f, Rgb.Hex("#F3E6FF"));
    }

    /// <summary>A short run of candy picket fence between two points on the ground.</summary>
    public static void Fence(MapFrame f, Vector2 from, Vector2 to, float s, Vector3 color)
    {
        var axis = to - from;
        float length = axis.Length();
        // One picket per 0.42 s at the closest, and at least two, because posts - 1 is a divisor
        // below. With s = 50 and a length of 100 this gives 4 + 1 = 5 pickets, 25 pixels apart.
        int posts = Math.Max(2, (int)(length / (s * 0.42f)) + 1);
        Sdf fence = [MethodImpl(Hot)] (r) =>
        {
            // The position along the fence from 0 to 1, clamped at the ends. The two end points
            // have to differ, since the length is a divisor.
            float t = Saturate(Vector2.Dot(r - from, axis) / (length * length));
            var basePoint = from + axis * t;
            float rail = MathF.Min(MathF.Abs(r.Y - basePoint.Y - s * 0.3f), MathF.Abs(r.Y - basePoint.Y - s * 0.62f)) - s * 0.05f;
            // Ends the rails at the first and last picket. As t is clamped, they would otherwise
            // run on level beyond both ends.
            rail = MathF.Max(rail, MathF.Abs(Vector2.Dot(r - from, axis) / length - length * 0.5f) - length * 0.5f);
            // Rounds to the nearest picket, so a single one is measured per pixel however long the
            // fence is.
            float k = MathF.Round(t * (posts - 1)) / (posts - 1);
            var post = from + axis * k;
            float picket = Shapes.RoundedBox(r - post - new Vector2(0, s * 0.42f), new Vector2(s * 0.07f, s * 0.42f), s * 0.07f);
            return MathF.Min(rail, picket);
        };
        // Taking the minimum and maximum of both points lets the fence be given in either
        // direction, rising or falling.
        var lo = Vector2.Min(from, to) - new Vector2(s * 0.15f, 4);
        var hi = Vector2.Max(from, to) + new Vector2(s * 0.15f, s * 0.9f);
        MapKit.Shadow(f, (from + to) * 0.5f, new Vector2(length * 0.55f + 10, s * 0.1f), 0.2f);
        MapKit.Body(f, fence, MapKit.Material(color, s * 0.05f, 2.5f, 0.45f), lo, hi);
    }

    /// <summary>A palm of the oasis: a leaning striped caramel trunk under a crown of leaves.</summary>
    public static void PalmTree(MapFrame f, Vector2 at, float s, float lean)
    {
        var top = at + new Vector2(lean * s * 0.25f, s * 0.72f);
        // The trunk is nearly upright up to the bend and takes most of its lean above it. The sign
        // of lean chooses the side.
        var bend = at + new Vector2(lean * s * 0.02f, s * 0.4f);
        MapKit.Shadow(f, at, new Vector2(s * 0.3f, s * 0.07f));
        // The trunk tapers: its half width is 0.045 s at the top and about 0.059 s at the ground.
        Sdf trunk = [MethodImpl(Hot)] (r) => MathF.Min(Shapes.Segment(r, at, bend), Shapes.Segment(r, bend, top)) - s * (0.045f + 0.02f * Saturate((top.Y - r.Y) / s));
        var bark = Rgb.Hex("#D9944A");
        var ring = Rgb.Hex("#B86E2C");
        MapKit.Body(f, trunk, MapKit.Material(bark, s * 0.04f, 2.5f), at - new Vector2(s * 0.3f, 4), top + new Vector2(s * 0.3f, s * 0.06f),
            [MethodImpl(Hot)] (r) => Lerp(bark, ring, SmoothStep(0.4f, 0.8f, MathF.Sin(r.Y / s * 55f))));
        Sdf fronds = [MethodImpl(Hot)] (r) =>
        {
            var q = r - top;
            float d = float.MaxValue;
            for (int i = 0; i < 6; i++)
            {
                // Six fronds a little over 45 degrees apart, with each odd one turned another 0.15
                // radians so the crown looks less regular.
                float a = MathF.PI * (-0.12f + 0.25f * i) + (i % 2) * 0.15f;
                // The heights are squashed and then lowered, so the side fronds hang below the top
                // of the trunk while the middle ones still rise slightly.
                var tip = new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.55f - 0.35f) * s * 0.42f;
                var mid = tip * 0.5f + new Vector2(0, s * 0.08f);
                // Each frond is two teardrops that meet at a raised midpoint with the same radius
                // of 0.06 s, which bends it into an arch without a step in its width.
                d = MathF.Min(d, MathF.Min(Shapes.Teardrop(q, Vector2.Zero, mid, s * 0.05f, s * 0.06f), Shapes.Teardrop(q, mid, tip, s * 0.06f, s * 0.015f)));
            }
            return d;
        };
        MapKit.Body(f, fronds, MapKit.Material("#4FC96A", s * 0.04f, 2.5f), top - new Vector2(s * 0.5f, s * 0.42f), top + new Vector2(s * 0.5f, s * 0.2f));
        foreach (float dx in new[] { -0.05f, 0.05f })
        {
            var nut = top + new Vector2(dx * s, -s * 0.05f);
            MapKit.Body(f, [MethodImpl(Hot)] (r) => Shapes.Circle(r - nut, s * 0.045f), MapKit.Material("#FF7FB6", s * 0.045f, 2f), nut - new Vector2(s * 0.08f), nut + new Vector2(s * 0.08f));
        }
    }

    /// <summary>A lamp post topped by a glowing gumball.</summary>
    public static void Lamp(MapFrame f, Vector2 at, float s, Vector3 glass)
    {
        var bulb = at + new Vector2(0, s * 0.88f);
        MapKit.Shadow(f, at, new Vector2(s * 0.14f, s * 0.04f));
        // The glow goes behind pole and bulb. Its alpha falls from 0.4 at the centre to about 0.02
        // at the edge of the painted circle, so it ends without a visible border.
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            float d = Vector2.Distance(r, bulb) / (s * 0.45f);
            return Rgb.Hex("#FFF4C2").With(0.4f * MathF.Exp(-d * d * 3f));
        }, bulb, s * 0.45f);
        // The union of a thin pole and a low, wider foot, made as one shape so that they share one
        // outline.
        Sdf pole = [MethodImpl(Hot)] (r) => MathF.Min(Shapes.Segment(r, at, bulb) - s * 0.025f, Shapes.RoundedBox(r - at - new Vector2(0, s * 0.03f), new Vector2(s * 0.06f, s * 0.03f), s * 0.02f));
        MapKit.Body(f, pole, MapKit.Material("#6E5A9E", s * 0.03f, 2f), at - new Vector2(s * 0.1f, 3), bulb + new Vector2(s * 0.1f, 0));
        MapKit.Body(f, [MethodImpl(Hot)] (r) => Shapes.Circle(r - bulb, s * 0.1f), MapKit.Material(glass, s * 0.1f, 2.5f, 0.4f) with { Specular = 1f, Ambient = 0.8f }, bulb - new Vector2(s * 0.14f), bulb + new Vector2(s * 0.14f));
        MapKit.Sparkle(f, bulb + new Vector2(-0.035f, 0.035f) * s, s * 0.022f);
    }

    /// <summary>A planet with a ring tilted across it.</summary>
    public static void Planet(MapFrame f, Vector2 center, float radius, Vector3 color, Vector3 ringColor)
    {
        // Ring, both ring halves and the planet's stripes use the same rotation, which keeps them
        // aligned when it changes.
        const float tilt = -0.35f;
        Sdf ring = [MethodImpl(Hot)] (r) =>
        {
            var q = Rotate(r - center, tilt);
            // The absolute value turns the filled ellipse into its outline, and the subtraction
            // gives that outline its thickness.
            return MathF.Abs(Shapes.Ellipse(q, new Vector2(radius * 1.75f, radius * 0.5f))) - radius * 0.1f;
        };
        var lo = center - new Vector2(radius * 1.9f);
        var hi = center + new Vector2(radius * 1.9f);
        // The back half of the ring, the planet, then the front half.
        Sdf back = [MethodImpl(Hot)] (r) => MathF.Max(ring(r), -Rotate(r - center, tilt).Y);
        // The halves are split along the ring's long axis: the back keeps the part where the
        // rotated y is positive, the front the part where it is negative.
        Sdf front = [MethodImpl(Hot)] (r) => MathF.Max(ring(r), Rotate(r - center, tilt).Y);
        var ringMaterial = MapKit.Material(ringColor, radius * 0.08f, 2.5f, 0.45f);
        MapKit.Body(f, back, ringMaterial, lo, hi);
        Sdf ball = [MethodImpl(Hot)] (r) => Shapes.Circle(r - center, radius);
        var band = color.Lighten(0.35f);
        MapKit.Body(f, ball, MapKit.Material(color, radius, 3f) with { Specular = 0.7f }, center - new Vector2(radius + 5), center + new Vector2(radius + 5),
            [MethodImpl(Hot)] (r) => Lerp(color, band, SmoothStep(0.55f, 0.8f, MathF.Sin(Rotate(r - center, tilt).Y / radius * 7f))));
        MapKit.Highlight(f, ball, center, radius, 0.4f);
        MapKit.Body(f, front, ringMaterial, lo, hi);
    }

    /// <summary>Wafer railings along both sides of the road between arc lengths s0 and s1: a bridge.</summary>
    public static void Rails(MapFrame f, MapPath road, float s0, float s1)
    {
        // The rail is 9 pixels thick to each side of its line, so this offset puts its inner edge
        // right on the road's edge.
        float offset = MapLayout.RoadHalfWidth + 9f;
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        // Takes 13 points in 12 equal steps. The small tolerance keeps the last one when rounding
        // pushes s just past s1. The range has to run upwards: with s1 equal to s0 the step would
        // be zero and the loop would not end.
        for (float s = s0; s <= s1 + 0.01f; s += (s1 - s0) / 12f)
        {
            var p = road.At(s);
            var d = road.Direction(s);
            // The road's direction turned a quarter counterclockwise, so with y up it points to
            // the left of travel.
            var n = new Vector2(-d.Y, d.X);
            left.Add(p + n * offset);
            right.Add(p - n * offset);
        }
        var wafer = Rgb.Hex("#F2C27A");
        var groove = Rgb.Hex("#C98A45");
        foreach (var side in new[] { left.ToArray(), right.ToArray() })
        {
            Sdf rail = [MethodImpl(Hot)] (r) =>
            {
                float d = float.MaxValue;
                for (int i = 0; i + 1 < side.Length; i++) d = MathF.Min(d, Shapes.Segment(r, side[i], side[i + 1]));
                float posts = float.MaxValue;
                // Each third point carries a post; with 13 points that is 0, 3, 6, 9 and 12, so
                // both ends of the bridge get one. Another number of steps above should stay a
                // multiple of three to keep this.
                for (int i = 0; i < side.Length; i += 3) posts = MathF.Min(posts, Vector2.Distance(r, side[i]));
                return MathF.Min(d - 9f, posts - 14f);
            };
            // The margin of 20 pixels covers the posts' radius of 14 and the outline.
            var lo = side.Aggregate(Vector2.Min) - new Vector2(20);
            var hi = side.Aggregate(Vector2.Max) + new Vector2(20);
            MapKit.Body(f, rail, MapKit.Material(wafer, 8f, 3f), lo, hi,
                [MethodImpl(Hot)] (r) => Lerp(wafer, groove, SmoothStep(0.6f, 0.9f, MathF.Abs(MathF.Sin((r.X + r.Y) / 7f)))));
        }
    }

    /// <summary>
    /// The fractional part, which stays from 0 up to 1 for negative input too: -0.25 gives 0.75,
    /// where the remainder operator would give -0.25. The waffle grid depends on this to continue
    /// evenly left of the cone's base point.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Frac(float v) => v - MathF.Floor(v);
}
