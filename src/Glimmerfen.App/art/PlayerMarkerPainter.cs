/*
 * Paints two portraits into the map marker's bubble, layer upon layer, so call order is depth
 * order. Girl and Boy both lay down the pin and Backdrop, then Shoulders, Head, Face and last
 * Glaze, with hair, bow or cap slotted in between. Shapes are distance functions, negative inside,
 * joined with min and cut with max. They take canvas points and subtract
 * LevelMapPainter.MarkerCenter to get face-local ones, where y grows downward. Parts sent through
 * Clipped end at the window; those handed straight to Canvas.Paint may cross its rim.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// The player's marker on the level map as a little portrait: the same bubble as map_marker, holding a
/// girl with pigtails and a pink bow, or a boy in a blue cap. Both sit exactly where map_marker's face
/// does, so any of the three can stand on a level button the same way.
/// </summary>
internal static class PlayerMarkerPainter
{
    /// <summary>Radius of the round window inside the bubble, face-local coordinates start at its middle.</summary>
    private const float Window = LevelMapPainter.MarkerRadius - 0.14f;

    private static readonly Vector3 Skin = Rgb.Hex("#FFD9B8");
    private static readonly Vector3 SkinShade = Rgb.Hex("#F7B48A");
    private static readonly Vector3 SkinLine = Rgb.Hex("#B5633C");
    private static readonly Vector3 Ink = Rgb.Hex("#3A1E2A");

    /// <summary>
    /// Hair is split around the head: tails and back go down before Shoulders and Head, which hide
    /// their inner parts, and the fringe comes after Head to lie on the forehead. Face follows the
    /// fringe so that no lock covers the eyes.
    /// </summary>
    public static void Girl(Canvas c)
    {
        var o = LevelMapPainter.MarkerCenter;
        LevelMapPainter.MarkerPin(c, Rgb.Hex("#C2186B"), Rgb.Hex("#FFE3F1"));
        Backdrop(c, Rgb.Hex("#F1E4FF"), Rgb.Hex("#C9A6F2"), Rgb.Hex("#7A3FB0"));

        var hair = new GlossMaterial(Rgb.Hex("#8E4B2A"), Rgb.Hex("#4A2314")) { Bevel = 0.1f, Dome = 0.2f, Specular = 0.7f, Shininess = 26f, OutlineWidth = 0.03f };
        Vector3 hairLight = Rgb.Hex("#A8603A"), hairDeep = Rgb.Hex("#6E361D");
        Func<Vector2, Vector3> hairColor = [MethodImpl(Hot)] (p) => Lerp(hairLight, hairDeep, SmoothStep(-0.5f, 0.3f, p.Y - o.Y));
        // Pigtails hanging at the sides; they may poke out over the rim of the window.
        Sdf tails = [MethodImpl(Hot)] (p) =>
        {
            var q = p - o;
            // Folding x onto its positive side lets one teardrop serve as both pigtails.
            q.X = MathF.Abs(q.X);
            return Shapes.Teardrop(q, new Vector2(0.37f, 0.07f), new Vector2(0.45f, 0.26f), 0.08f, 0.13f);
        };
        // The tails reach 0.45 + 0.13 + 0.03 of outline = 0.61 sideways, which the box of 0.7
        // still holds; longer ones need a bigger box.
        c.Paint(Gloss.Body(c, tails, hair, hairColor), o - new Vector2(0.7f), o + new Vector2(0.7f));
        // Hair falling behind the head, inside the window.
        Sdf back = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p - o - new Vector2(0f, 0.07f), new Vector2(0.37f, 0.3f), 0.26f);
        Clipped(c, back, hair, hairColor);
        Vector3 dressLight = Rgb.Hex("#FF7DBA"), dressDeep = Rgb.Hex("#E83F8F"), collar = Rgb.Hex("#FFF4FA");
        Shoulders(c, new GlossMaterial(Rgb.Hex("#FF5FA8"), Rgb.Hex("#9C1250")) { Bevel = 0.08f, Dome = 0.1f, Specular = 0.5f, OutlineWidth = 0.03f },
            [MethodImpl(Hot)] (q) =>
            {
                // A white round collar on a pink dress.
                var dress = Lerp(dressLight, dressDeep, SmoothStep(0.45f, 0.6f, q.Y));
                // The mirrored ellipses sit 0.075 from the middle with a half-width of 0.085, so
                // they overlap there and join into one collar.
                var k = new Vector2(MathF.Abs(q.X), q.Y) - new Vector2(0.075f, 0.48f);
                return Lerp(dress, collar, c.Cover(Shapes.Ellipse(k, new Vector2(0.085f, 0.05f))));
            });
        Head(c, ears: false);

        // The fringe: a cap of hair over the forehead, cut into two swept curls above the eyes.
        Sdf fringe = [MethodImpl(Hot)] (p) =>
        {
            var q = p - o;
            float cap = Shapes.Ellipse(q - new Vector2(0f, 0.03f), new Vector2(0.365f, 0.335f));
            // Two overlapping circles stand for the bare forehead, and the max below carves them
            // out of the cap. Their tops lie at 0.21 - 0.255 = -0.045 and 0.22 - 0.24 = -0.02,
            // clear of the eyes, which begin at 0.12 - 0.063 = 0.057.
            float face = Shapes.SmoothUnion(Shapes.Circle(q - new Vector2(-0.12f, 0.21f), 0.255f), Shapes.Circle(q - new Vector2(0.13f, 0.22f), 0.24f), 0.03f);
            return MathF.Max(cap, -face);
        };
        Clipped(c, fringe, hair, hairColor);
        HairShine(c, new Vector2(0f, 0.06f), 0.27f);
        // Pink bands where the pigtails are tied.
        var pink = new GlossMaterial(Rgb.Hex("#FF4FA3"), Rgb.Hex("#9C1250")) { Bevel = 0.05f, Dome = 0.1f, Specular = 0.9f, OutlineWidth = 0.025f };
        Sdf bands = [MethodImpl(Hot)] (p) =>
        {
            var q = p - o;
            q.X = MathF.Abs(q.X);
            return Shapes.Circle(q - new Vector2(0.395f, 0.09f), 0.048f);
        };
        c.Paint(Gloss.Body(c, bands, pink), o - new Vector2(0.6f), o + new Vector2(0.6f));

        Face(c, lashes: true, freckles: false);

        // The bow, tilted on the right of the head and allowed to overlap the rim.
        var at = o + new Vector2(0.25f, -0.27f);
        Sdf bow = [MethodImpl(Hot)] (p) =>
        {
            // Rotate first, mirror second: the loops then mirror across the bow's own tilted axis.
            // The other way round they would tilt in opposite directions and the bow would bend in
            // the middle.
            var q = Rotate(p - at, -0.4f);
            var s = new Vector2(MathF.Abs(q.X), q.Y);
            float loops = Shapes.Teardrop(s, new Vector2(0.02f, 0f), new Vector2(0.13f, -0.01f), 0.035f, 0.085f);
            return Shapes.SmoothUnion(loops, Shapes.Circle(q, 0.05f), 0.02f);
        };
        Sdf knot = [MethodImpl(Hot)] (p) => Shapes.Circle(p - at, 0.045f);
        c.Paint(Gloss.Shadow(bow, new Vector2(0f, 0.03f), 0.03f, 0.3f), at - new Vector2(0.3f), at + new Vector2(0.3f));
        Vector3 bowLight = Rgb.Hex("#FF86C2"), bowDeep = Rgb.Hex("#F03A92"), bowFold = Rgb.Hex("#C21B6E");
        c.Paint(Gloss.Body(c, bow, pink with { Bevel = 0.06f, OutlineWidth = 0.03f }, [MethodImpl(Hot)] (p) =>
        {
            // Folds running from the knot into each loop.
            var q = Rotate(p - at, -0.4f);
            // The same rotation as in the bow's shape keeps the fold on its loops. It fades in
            // between 0.05 and 0.09 from the centre, just outside the knot of radius 0.045.
            float fold = c.Cover(MathF.Abs(q.Y - q.X * 0.05f) - 0.008f) * SmoothStep(0.05f, 0.09f, MathF.Abs(q.X));
            return Lerp(Lerp(bowLight, bowDeep, SmoothStep(-0.08f, 0.08f, q.Y)), bowFold, fold * 0.7f);
        }), at - new Vector2(0.3f), at + new Vector2(0.3f));
        c.Paint(Gloss.Body(c, knot, pink with { Bevel = 0.04f, OutlineWidth = 0.022f, Dome = 0.4f }), at - new Vector2(0.1f), at + new Vector2(0.1f));

        Glaze(c);
    }

    /// <summary>
    /// The cap goes down over the hair as shadow, button, crown and brim, each part hiding the
    /// joint with the one before. Face can follow because the brim ends near y = -0.075 + 0.07 =
    /// -0.005, above the eyes.
    /// </summary>
    public static void Boy(Canvas c)
    {
        var o = LevelMapPainter.MarkerCenter;
        LevelMapPainter.MarkerPin(c, Rgb.Hex("#1E5BC6"), Rgb.Hex("#E2EEFF"));
        Backdrop(c, Rgb.Hex("#E6F6FF"), Rgb.Hex("#9ED6F7"), Rgb.Hex("#2A6FB8"));

        Vector3 white = Rgb.Hex("#F4F8FF"), stripeBlue = Rgb.Hex("#3E86F0");
        Shoulders(c, new GlossMaterial(Rgb.Hex("#FFFFFF"), Rgb.Hex("#1E4E9E")) { Bevel = 0.08f, Dome = 0.1f, Specular = 0.5f, OutlineWidth = 0.03f },
            [MethodImpl(Hot)] (q) =>
            {
                // A striped blue and white shirt.
                float stripe = c.Cover(MathF.Abs(((q.Y - 0.47f) / 0.075f) - MathF.Floor((q.Y - 0.47f) / 0.075f) - 0.5f) * 0.075f - 0.02f);
                // Stripes repeat every 0.075 from y = 0.47, and blue reaches 0.02 to each side of
                // a stripe's middle. At y = 0.5075 the fraction is 0.5, the distance 0 - 0.02, so
                // blue; at y = 0.47 it is 0.0375 - 0.02 = 0.0175, outside the stripe, so white.
                return Lerp(white, stripeBlue, stripe);
            });
        Head(c, ears: true);

        var hair = new GlossMaterial(Rgb.Hex("#6A3C22"), Rgb.Hex("#331A0D")) { Bevel = 0.06f, Dome = 0.2f, Specular = 0.6f, OutlineWidth = 0.028f };
        Sdf sides = [MethodImpl(Hot)] (p) =>
        {
            var q = p - o;
            q.X = MathF.Abs(q.X);
            return Shapes.Ellipse(Rotate(q - new Vector2(0.285f, 0.03f), 0.2f), new Vector2(0.05f, 0.085f));
        };
        Sdf tuft = [MethodImpl(Hot)] (p) =>
        {
            // A few short locks peeking out under the brim.
            var q = p - o;
            Span<Vector2> v = [new(-0.22f, -0.03f), new(-0.16f, 0.05f), new(-0.1f, 0.0f), new(-0.02f, 0.06f), new(0.05f, 0.0f), new(0.14f, 0.045f), new(0.22f, -0.03f)];
            // Taking 0.012 off the distance swells the zigzag and rounds its points.
            return Shapes.Polygon(q, v) - 0.012f;
        };
        Vector3 hairLight = Rgb.Hex("#9A6038"), hairDeep = Rgb.Hex("#6A3C22");
        Clipped(c, [MethodImpl(Hot)] (p) => MathF.Min(sides(p), tuft(p)), hair, [MethodImpl(Hot)] (p) => Lerp(hairLight, hairDeep, SmoothStep(-0.05f, 0.08f, p.Y - o.Y)));

        // The cap, tipped a little to one side: a domed crown with seams, a button, a star, and the brim.
        var pivot = o + new Vector2(0f, -0.075f);
        // The cap's shapes and colourings all turn around pivot by this one angle, so changing it
        // here tips the cap without pulling it apart.
        const float tilt = -0.12f;
        Sdf crown = [MethodImpl(Hot)] (p) =>
        {
            var q = Rotate(p - pivot, tilt);
            // The max keeps only what lies above q.Y = -0.01, a dome with a flat base; the brim,
            // from -0.06 to 0.07 at its middle, covers that cut.
            return MathF.Max(Shapes.Ellipse(q - new Vector2(0f, -0.01f), new Vector2(0.345f, 0.3f)), q.Y + 0.01f);
        };
        Sdf brim = [MethodImpl(Hot)] (p) =>
        {
            var q = Rotate(p - pivot, tilt);
            return Shapes.Ellipse(q - new Vector2(0f, 0.005f), new Vector2(0.375f, 0.065f));
        };
        Sdf button = [MethodImpl(Hot)] (p) => Shapes.Circle(Rotate(p - pivot, tilt) - new Vector2(0f, -0.31f), 0.038f);
        var blue = new GlossMaterial(Rgb.Hex("#2F7BFF"), Rgb.Hex("#12357A")) { Bevel = 0.1f, Dome = 0.25f, Specular = 0.8f, Shininess = 30f, OutlineWidth = 0.03f };
        Vector3 star = Rgb.Hex("#FFD23F"), crownLight = Rgb.Hex("#5A9BFF"), crownDeep = Rgb.Hex("#1F5FD8"), seamColor = Rgb.Hex("#1A4CB0");
        Vector3 brimLight = Rgb.Hex("#3D86FF"), brimDeep = Rgb.Hex("#174CB8");
        c.Paint(Gloss.Shadow(crown, new Vector2(0f, 0.03f), 0.03f, 0.25f), o - new Vector2(0.6f), o + new Vector2(0.6f));
        // The button is centred on the crown's top, -0.01 - 0.3 = -0.31, and painted first so that
        // the crown hides its lower half.
        Clipped(c, button, blue with { Dome = 0.5f, Bevel = 0.04f, OutlineWidth = 0.022f });
        Clipped(c, crown, blue, [MethodImpl(Hot)] (p) =>
        {
            var q = Rotate(p - pivot, tilt);
            var color = Lerp(crownLight, crownDeep, SmoothStep(-0.32f, 0.0f, q.Y));
            // Seams from the button down to the rim, curving with the dome.
            float seam = MathF.Abs(MathF.Abs(q.X) - 0.22f * SmoothStep(-0.32f, 0.02f, q.Y)) - 0.006f;
            // The seams start together at the button and spread to 0.22 on either side. At q.Y =
            // -0.15, half way from -0.32 to 0.02, SmoothStep gives 0.5 and they sit at x = ±0.11.
            color = Lerp(color, seamColor, c.Cover(seam) * 0.5f);
            float s = Shapes.Star5(q - new Vector2(0f, -0.12f), 0.085f, 0.5f) - 0.012f;
            return Lerp(color, star, c.Cover(s));
        });
        Clipped(c, brim, blue with { Bevel = 0.05f, Dome = 0.1f }, [MethodImpl(Hot)] (p) =>
        {
            var q = Rotate(p - pivot, tilt);
            return Lerp(brimLight, brimDeep, SmoothStep(-0.05f, 0.06f, q.Y));
        });

        Face(c, lashes: false, freckles: true);
        Glaze(c);
    }

    /// <summary>The window's glossy backdrop, a soft light behind the head.</summary>
    private static void Backdrop(Canvas c, Vector3 light, Vector3 deep, Vector3 outline)
    {
        var o = LevelMapPainter.MarkerCenter;
        Sdf window = [MethodImpl(Hot)] (p) => Shapes.Circle(p - o, Window);
        var m = new GlossMaterial(deep, outline) { Bevel = 0.22f, Dome = 0.2f, Specular = 0.4f, Shininess = 30f, OutlineWidth = 0.035f, Glow = 0.2f };
        // The blend follows the distance from a point just above the middle. Its ramp begins at
        // -0.2, so even the brightest spot is about 20% deep. The box is fixed while Window
        // follows MarkerRadius: the disc and its 0.035 outline must stay within 0.65.
        c.Paint(Gloss.Body(c, window, m, [MethodImpl(Hot)] (p) =>
        {
            var q = p - o;
            return Lerp(light, deep, Saturate(SmoothStep(-0.2f, 0.5f, (q - new Vector2(0f, -0.05f)).Length())));
        }), o - new Vector2(0.65f), o + new Vector2(0.65f));
    }

    /// <summary>A glossy part of the portrait, cut off at the window.</summary>
    private static void Clipped(Canvas c, Sdf shape, GlossMaterial m, Func<Vector2, Vector3> albedo = null)
    {
        var o = LevelMapPainter.MarkerCenter;
        var body = Gloss.Body(c, shape, m, albedo);
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            var color = body(p);
            if (color.W <= 0f) return color;
            // Only alpha is scaled, so a part keeps its colour along the window's soft edge.
            return color with { W = color.W * c.Cover(Shapes.Circle(p - o, Window)) };
        }, o - new Vector2(Window), o + new Vector2(Window));
    }

    /// <summary>Shoulders at the bottom of the window; <paramref name="albedo"/> is given face-local points.</summary>
    private static void Shoulders(Canvas c, GlossMaterial m, Func<Vector2, Vector3> albedo)
    {
        var o = LevelMapPainter.MarkerCenter;
        Sdf neck = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p - o - new Vector2(0f, 0.4f), new Vector2(0.075f, 0.08f), 0.03f);
        Sdf body = [MethodImpl(Hot)] (p) => Shapes.Ellipse(p - o - new Vector2(0f, 0.76f), new Vector2(0.42f, 0.3f));
        // The neck spans 0.32 to 0.48. The shoulders cover its lower end from 0.46 on, and Head
        // must be called afterwards to cover its top down to the chin at 0.39.
        Clipped(c, neck, new GlossMaterial(SkinShade, SkinLine) { Bevel = 0.04f, Dome = 0f, Specular = 0.1f, OutlineWidth = 0.025f });
        // Other colour functions given to Clipped receive canvas points and subtract the centre
        // themselves; here it is done for the caller.
        Clipped(c, body, m, [MethodImpl(Hot)] (p) => albedo(p - o));
    }

    /// <summary>
    /// Ears go down before the head, which covers their inner half: they run from x = 0.265 to
    /// 0.385, and the head ends near 0.33.
    /// </summary>
    private static void Head(Canvas c, bool ears)
    {
        var o = LevelMapPainter.MarkerCenter;
        var skin = new GlossMaterial(Skin, SkinLine) { Bevel = 0.12f, Dome = 0.22f, Specular = 0.3f, Shininess = 20f, OutlineWidth = 0.03f, Glow = 0.2f };
        var lit = Rgb.Hex("#FFE6CF");
        // At the chin, y = 0.39, this is about 97% SkinShade, the neck's base colour, so face and
        // neck run together.
        Func<Vector2, Vector3> tone = [MethodImpl(Hot)] (p) => Lerp(lit, SkinShade, SmoothStep(-0.1f, 0.45f, p.Y - o.Y));
        if (ears)
        {
            Sdf ear = [MethodImpl(Hot)] (p) =>
            {
                var q = p - o;
                return Shapes.Ellipse(new Vector2(MathF.Abs(q.X), q.Y) - new Vector2(0.325f, 0.13f), new Vector2(0.06f, 0.075f));
            };
            Clipped(c, ear, skin with { Bevel = 0.04f }, tone);
        }
        Sdf head = [MethodImpl(Hot)] (p) => Shapes.Ellipse(p - o - new Vector2(0f, 0.08f), new Vector2(0.33f, 0.31f));
        Clipped(c, head, skin, tone);
    }

    /// <summary>Eyes with glints, rosy cheeks and an open smile; lashes or freckles to taste.</summary>
    private static void Face(Canvas c, bool lashes, bool freckles)
    {
        var o = LevelMapPainter.MarkerCenter;
        Vector3 blush = Rgb.Hex("#FF7A9A"), mouth = Rgb.Hex("#8E2236"), tongue = Rgb.Hex("#FF7F93"), freckle = Rgb.Hex("#D08A5E");
        // The features are blended bottom up in one pass: cheeks, freckles, ink, mouth, tongue,
        // glints. The box spans only y = 0 to 0.34, enough for lashes from about 0.054 and a smile
        // down to 0.278; anything higher, such as brows, needs a taller box.
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            var q = p - o;
            var s = new Vector2(MathF.Abs(q.X), q.Y);
            float eyes = Shapes.Ellipse(s - new Vector2(0.12f, 0.12f), new Vector2(0.047f, 0.063f));
            // Measured from q, not the mirrored s, so both glints sit 0.015 to the left of their
            // eye's centre, as if lit from one side.
            float glints = MathF.Min(Shapes.Circle(q - new Vector2(-0.135f, 0.095f), 0.019f), Shapes.Circle(q - new Vector2(0.105f, 0.095f), 0.019f));
            float small = MathF.Min(Shapes.Circle(q - new Vector2(-0.103f, 0.145f), 0.009f), Shapes.Circle(q - new Vector2(0.137f, 0.145f), 0.009f));
            float cheeks = Shapes.Ellipse(s - new Vector2(0.215f, 0.22f), new Vector2(0.06f, 0.036f));
            var m = q - new Vector2(0f, 0.21f);
            float smile = MathF.Max(Shapes.Ellipse(m, new Vector2(0.075f, 0.068f)), -m.Y);
            // The smile keeps only the lower half of its ellipse. The tongue would reach 0.09
            // below the mouth line, but the max with smile stops it at the lip, 0.068.
            float tongueShape = MathF.Max(Shapes.Ellipse(m - new Vector2(0f, 0.06f), new Vector2(0.045f, 0.03f)), smile);
            float ink = eyes;
            if (lashes)
            {
                // Two little flicks at the outer corner of each eye.
                float l1 = Shapes.Segment(s, new Vector2(0.153f, 0.09f), new Vector2(0.19f, 0.065f)) - 0.011f;
                float l2 = Shapes.Segment(s, new Vector2(0.16f, 0.11f), new Vector2(0.2f, 0.1f)) - 0.01f;
                // Joined by min, lashes and eyes get one coverage and blend as a single ink shape.
                ink = MathF.Min(ink, MathF.Min(l1, l2));
            }
            var color = Rgb.Clear;
            color = LevelMapPainter.Over(color, blush.With(c.Cover(cheeks) * 0.55f));
            if (freckles)
            {
                float dots = MathF.Min(MathF.Min(Shapes.Circle(s - new Vector2(0.19f, 0.19f), 0.011f), Shapes.Circle(s - new Vector2(0.225f, 0.205f), 0.011f)), Shapes.Circle(s - new Vector2(0.205f, 0.23f), 0.011f));
                color = LevelMapPainter.Over(color, freckle.With(c.Cover(dots) * 0.8f));
            }
            color = LevelMapPainter.Over(color, Ink.With(c.Cover(ink)));
            color = LevelMapPainter.Over(color, mouth.With(c.Cover(smile)));
            color = LevelMapPainter.Over(color, tongue.With(c.Cover(tongueShape)));
            color = LevelMapPainter.Over(color, Vector3.One.With(c.Cover(MathF.Min(glints, small))));
            return color;
        }, o - new Vector2(0.35f, 0f), o + new Vector2(0.35f, 0.34f));
    }

    /// <summary>A soft arc of shine on glossy hair, around a point given face-local.</summary>
    private static void HairShine(Canvas c, Vector2 around, float radius)
    {
        var at = LevelMapPainter.MarkerCenter + around;
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            var q = p - at;
            float angle = MathF.Atan2(q.Y, q.X);
            // With y downward, straight up is about -1.57. The second ramp has its edges swapped
            // so that it falls, leaving full strength from -2.35 to -1.75, the upper left. The
            // jump of Atan2 at ±π lies where one ramp is 0, so no seam shows.
            float arc = c.Cover(MathF.Abs(q.Length() - radius) - 0.018f) * SmoothStep(-2.75f, -2.35f, angle) * SmoothStep(-1.35f, -1.75f, angle);
            return Vector3.One.With(arc * 0.5f);
        }, at - new Vector2(radius + 0.05f), at + new Vector2(radius + 0.05f));
    }

    /// <summary>The bubble's glassy gloss over the portrait, and its sparkle.</summary>
    private static void Glaze(Canvas c)
    {
        var o = LevelMapPainter.MarkerCenter;
        Sdf window = [MethodImpl(Hot)] (p) => Shapes.Circle(p - o, Window);
        c.Paint(Gloss.Highlight(c, window, o + new Vector2(-0.05f, -0.24f), 0.5f, 0.28f, 0.06f), o - new Vector2(Window), o + new Vector2(Window));
        // This box is only the upper left quarter; a sparkle moved elsewhere needs another one.
        c.Paint(Gloss.Sparkle(c, o + new Vector2(-0.36f, -0.34f), 0.04f, 0.9f), o - new Vector2(0.5f), o);
    }
}
