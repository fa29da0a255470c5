/*
 * Paints interface icons on a Canvas from signed distance functions, which are negative inside a
 * shape and zero on its edge. Shapes combine by arithmetic: MathF.Min joins them, MathF.Max
 * intersects them, and subtracting a constant grows them and rounds their corners. The icon
 * methods build an Sdf and pass it to Object or Symbol, which layer the shaders from Gloss, while
 * RedEnvelope, Gift and Padlock paint their layers themselves. Paint calls stack in order, so
 * later layers cover earlier ones and reordering them changes the picture. The origin is the
 * centre of the canvas and y grows downwards, so a negative y is towards the top.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// The interface icons. Symbols (pause, sound, arrows) are white with a dark rim so they read on any
/// button; objects (coin, heart, gift) are glossy in their own colours.
/// </summary>
internal static class IconPainter
{
    private static readonly Vector2 ShadowOffset = new(0f, 0.07f);
    private static readonly Vector3 Rim = Rgb.Hex("#3B2470");
    private static readonly Vector3 Red = Rgb.Hex("#F0293E");

    /// <summary>
    /// This is a property, so each read builds a fresh material; callers adjust it with a "with"
    /// expression and leave the other icons unaffected.
    /// </summary>
    private static GlossMaterial Gold => new(Rgb.Hex("#FFD23F"), Rgb.Hex("#A85A05")) { Bevel = 0.3f, Dome = 0.3f, Specular = 1f, Shininess = 30f, OutlineWidth = 0.06f };

    /// <summary>A glossy object: shadow, lit body, gloss and a sparkle.</summary>
    private static void Object(Canvas c, Sdf shape, GlossMaterial m, Func<Vector2, Vector3> albedo = null, Vector2? sparkle = null, float gloss = 0.5f)
    {
        // The shadow has to come first, because the body must cover the part of it that lies under
        // the shape.
        c.Paint(Gloss.Shadow(shape, ShadowOffset, 0.07f, 0.4f));
        // A null albedo makes Gloss.Body fall back to a vertical gradient of m.Base; when an
        // albedo function is given, that function supplies the surface colour instead. The outline
        // is drawn outside the shape, so a disc of radius 0.8 with an OutlineWidth of 0.06 reaches
        // 0.86.
        c.Paint(Gloss.Body(c, shape, m, albedo));
        c.Paint(Gloss.Highlight(c, shape, new Vector2(-0.04f, -0.12f), 0.55f, gloss, 0.07f));
        // A null sparkle position skips this layer.
        if (sparkle is { } at) c.Paint(Gloss.Sparkle(c, at, 0.05f, 0.9f));
    }

    /// <summary>A white symbol with a dark rim and a soft shadow.</summary>
    private static void Symbol(Canvas c, Sdf shape, Vector3? color = null, Vector3? rim = null)
    {
        // High ambient light and no dome keep the symbol flat and close to its given colour.
        // Beyond the 0.1 bevel the normal points straight at the viewer, its dot product with the
        // light is about 0.73, and 0.8 + 0.3 × 0.73 gives roughly 1.02, which barely lightens the
        // albedo.
        var body = new GlossMaterial(color ?? Vector3.One, rim ?? Rim) { Bevel = 0.1f, Dome = 0f, Specular = 0.5f, OutlineWidth = 0.075f, Ambient = 0.8f, Diffuse = 0.3f };
        c.Paint(Gloss.Shadow(shape, ShadowOffset, 0.06f, 0.4f));
        var top = color ?? Vector3.One;
        // The colour darkens by up to 0.14 towards the bottom, so even a plain white symbol keeps
        // some volume.
        c.Paint(Gloss.Body(c, shape, body, [MethodImpl(Hot)] (p) => Lerp(top, top.Darken(0.14f), SmoothStep(-0.7f, 0.8f, p.Y))));
    }

    public static void Coin(Canvas c)
    {
        Sdf coin = [MethodImpl(Hot)] (p) => Shapes.Circle(p, 0.8f);
        var m = Gold with { Bevel = 0.2f, Dome = 0.2f };
        var deep = Rgb.Hex("#E8A419");
        // This function gives surface colour alone; Gloss.Body still lights it, so the ring and
        // star look embossed through their tones while the normals remain those of a plain disc.
        Object(c, coin, m, [MethodImpl(Hot)] (p) =>
        {
            // A raised rim round an embossed star.
            float ring = c.Cover(MathF.Abs(p.Length() - 0.62f) - 0.035f);
            // The star is blended in after the ring and therefore wins wherever the two overlap.
            // Subtracting 0.04 thickens it and rounds its points.
            float star = c.Cover(Shapes.Star5(p - new Vector2(0, 0.04f), 0.4f, 0.5f) - 0.04f);
            var face = Lerp(Rgb.Hex("#FFE070"), deep, SmoothStep(-0.7f, 0.7f, p.Y));
            return Lerp(Lerp(face, deep.Darken(0.15f), ring), Rgb.Hex("#FFF3B0"), star);
        }, new Vector2(-0.42f, -0.42f));
    }

    public static void Life(Canvas c) => Heart(c, new GlossMaterial(Rgb.Hex("#FF3E5F"), Rgb.Hex("#9C1230")) { Bevel = 0.35f, Dome = 0.25f, Specular = 0.9f, OutlineWidth = 0.06f }, true);

    /// <summary>
    /// Same shape as Life, but Glow = 0 removes the light at the lower rim and the low specular
    /// dulls the shine, so the spent heart looks lifeless as well as grey.
    /// </summary>
    public static void LifeOff(Canvas c) => Heart(c, new GlossMaterial(Rgb.Hex("#B3ADC2"), Rgb.Hex("#5E5874")) { Bevel = 0.35f, Dome = 0.2f, Specular = 0.35f, OutlineWidth = 0.06f, Glow = 0f }, false);

    /// <summary>
    /// The sparkle flag also sets the gloss strength: 0.5 with a sparkle, 0.25 without.
    /// </summary>
    private static void Heart(Canvas c, GlossMaterial m, bool sparkle)
    {
        Sdf heart = [MethodImpl(Hot)] (p) => Shapes.Heart(p - new Vector2(0, 0.02f), 1.42f) - 0.05f;
        Object(c, heart, m, null, sparkle ? new Vector2(-0.45f, -0.36f) : null, sparkle ? 0.5f : 0.25f);
    }

    public static void Star(Canvas c)
    {
        // Growing the star by 0.1 blunts its points. The shift of 0.07 moves it down the canvas.
        Sdf star = [MethodImpl(Hot)] (p) => Shapes.Star5(p - new Vector2(0, 0.07f), 0.84f, 0.5f) - 0.1f;
        Object(c, star, Gold, Gloss.Gradient(Gold.Base, 0.25f, 0.2f), new Vector2(-0.1f, -0.48f), 0.6f);
    }

    /// <summary>A red coin stamped with a gold yuan sign.</summary>
    public static void Cash(Canvas c)
    {
        Sdf coin = [MethodImpl(Hot)] (p) => Shapes.Circle(p, 0.8f);
        var m = new GlossMaterial(Rgb.Hex("#F0293E"), Rgb.Hex("#7A0A18")) { Bevel = 0.2f, Dome = 0.2f, Specular = 0.9f, OutlineWidth = 0.06f };
        var gold = Rgb.Hex("#FFD54A");
        Object(c, coin, m, [MethodImpl(Hot)] (p) =>
        {
            // Taking the absolute distance from radius 0.64 and subtracting 0.04 leaves a band
            // from 0.60 to 0.68. The same idiom draws the other rings here.
            float ring = c.Cover(MathF.Abs(p.Length() - 0.64f) - 0.04f);
            var face = Lerp(Rgb.Hex("#FF5A62"), Rgb.Hex("#C8162C"), SmoothStep(-0.7f, 0.7f, p.Y));
            // The sign is scaled by 0.36, so its farthest arm tip is about 0.45 from the centre,
            // or 0.50 with the stroke, and stays clear of the ring that starts at 0.60.
            return Lerp(Lerp(face, gold, ring), gold, c.Cover(Yuan(p, 0.36f)));
        }, new Vector2(-0.42f, -0.42f));
    }

    /// <summary>The yuan sign: a Y with two bars across its stem.</summary>
    [MethodImpl(Hot)]
    private static float Yuan(Vector2 p, float s)
    {
        // Coordinates are in units of s. The two arms and the stem share the point (0, -0.05), so
        // the strokes join without a gap.
        float arms = MathF.Min(Shapes.Segment(p, new Vector2(-0.75f, -1f) * s, new Vector2(0, -0.05f) * s), Shapes.Segment(p, new Vector2(0.75f, -1f) * s, new Vector2(0, -0.05f) * s));
        float stem = Shapes.Segment(p, new Vector2(0, -0.05f) * s, new Vector2(0, 1f) * s);
        float bars = MathF.Min(Shapes.Segment(p, new Vector2(-0.55f, 0.15f) * s, new Vector2(0.55f, 0.15f) * s), Shapes.Segment(p, new Vector2(-0.55f, 0.5f) * s, new Vector2(0.55f, 0.5f) * s));
        // The segments are bare lines until 0.13 × s is subtracted, which gives them thickness;
        // stroke width therefore scales with the sign.
        return MathF.Min(MathF.Min(arms, stem), bars) - 0.13f * s;
    }

    /// <summary>A festive red envelope: gold-trimmed flap, a gold medallion with a square hole, ornament dots.</summary>
    public static void RedEnvelope(Canvas c)
    {
        Sdf envelope = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p - new Vector2(0, 0.02f), new Vector2(0.62f, 0.84f), 0.12f);
        // The centre lies above the visible area, so the circle of radius 1.12 shows just its
        // lowest arc, with its bottom at y = -0.30.
        var flapCircle = new Vector2(0, -1.42f);
        // MathF.Max keeps the overlap of envelope and circle, so the flap follows the envelope's
        // own upper edges.
        Sdf flap = [MethodImpl(Hot)] (p) => MathF.Max(envelope(p), Shapes.Circle(p - flapCircle, 1.12f));
        var red = new GlossMaterial(Rgb.Hex("#F02C3A"), Rgb.Hex("#6A0610")) { Bevel = 0.12f, Dome = 0.15f, Specular = 0.6f, OutlineWidth = 0.06f };
        var gold = Rgb.Hex("#FFCF4A");
        c.Paint(Gloss.Shadow(envelope, new Vector2(0.02f, 0.08f), 0.08f, 0.45f));
        c.Paint(Gloss.Body(c, envelope, red, [MethodImpl(Hot)] (p) =>
        {
            // A gold border inset from the edge and a scatter of gold dots in the corners.
            float d = envelope(p);
            float border = c.Cover(MathF.Abs(d + 0.08f) - 0.014f);
            // Taking the absolute x mirrors one disc into two, at (-0.42, 0.62) and (0.42, 0.62),
            // both in the lower half.
            var q = new Vector2(MathF.Abs(p.X), p.Y) - new Vector2(0.42f, 0.62f);
            float dots = c.Cover(Shapes.Circle(q, 0.045f));
            var body = Lerp(Rgb.Hex("#FF4A52"), Rgb.Hex("#C8182A"), SmoothStep(-0.9f, 0.9f, p.Y));
            return Lerp(body, gold, MathF.Max(border, dots));
        }));
        // The zero outline keeps the flap from drawing a second rim around the envelope's. With no
        // albedo passed, the darker Base drives the gradient and sets the flap apart from the
        // body.
        c.Paint(Gloss.Body(c, flap, red with { Base = Rgb.Hex("#C8182A"), OutlineWidth = 0f }));
        // Strokes the flap's arc in gold, 0.06 wide. The second Cover factor clips it 0.07 inside
        // the envelope, so the trim ends before the outer edge.
        c.Paint([MethodImpl(Hot)] (p) => gold.With(c.Cover(MathF.Abs(Shapes.Circle(p - flapCircle, 1.12f)) - 0.03f) * c.Cover(envelope(p) + 0.07f)));
        // The medallion spans y from -0.53 to 0.01 and so straddles the flap's lowest point at
        // -0.30, like a seal; move the two together.
        var medal = new Vector2(0, -0.26f);
        Sdf coin = [MethodImpl(Hot)] (p) => Shapes.Circle(p - medal, 0.27f);
        var hole = Rgb.Hex("#A5600A");
        c.Paint(Gloss.Body(c, coin, Gold with { Bevel = 0.2f, Dome = 0f, OutlineWidth = 0.045f }, [MethodImpl(Hot)] (p) =>
        {
            var q = p - medal;
            float ring = c.Cover(MathF.Abs(q.Length() - 0.2f) - 0.015f);
            return Lerp(Rgb.Hex("#FFD84A"), Rgb.Hex("#E09A1A"), ring);
        }));
        // The hole is flat colour laid over the finished coin, not a cut in its Sdf, so the coin's
        // bevel does not react to it.
        c.Paint([MethodImpl(Hot)] (p) => hole.With(c.Cover(Shapes.RoundedBox(p - medal, new Vector2(0.075f), 0.02f))));
        c.Paint(Gloss.Highlight(c, envelope, new Vector2(-0.16f, -0.1f), 0.6f, 0.18f, 0.08f));
        c.Paint(Gloss.Sparkle(c, medal + new Vector2(-0.1f, -0.1f), 0.04f, 0.95f));
    }

    public static void Settings(Canvas c)
    {
        Sdf gear = [MethodImpl(Hot)] (p) =>
        {
            float angle = MathF.Atan2(p.Y, p.X);
            // Eight cosine periods per turn give eight teeth, and SmoothStep flattens their tops
            // and gaps. The radius runs from 0.60 between teeth to 0.76 on them; at angle 0 the
            // cosine is 1, so a tooth points straight right.
            float teeth = SmoothStep(-0.25f, 0.25f, MathF.Cos(angle * 8f)) * 0.16f;
            float outer = p.Length() - (0.6f + teeth);
            // With the angle-dependent radius, outer grows faster than true distance along the
            // tooth flanks, and 0.85 tempers that without moving the edge, where the value is
            // zero. The second term cuts the axle hole of radius 0.24.
            return MathF.Max(outer * 0.85f, 0.24f - p.Length());
        };
        var m = new GlossMaterial(Rgb.Hex("#8FA4FF"), Rgb.Hex("#2A2E86")) { Bevel = 0.14f, Dome = 0.15f, Specular = 0.8f, OutlineWidth = 0.06f };
        Object(c, gear, m, null, new Vector2(-0.38f, -0.46f), 0.35f);
    }

    public static void Pause(Canvas c) => Symbol(c, [MethodImpl(Hot)] (p) =>
        MathF.Min(Shapes.RoundedBox(p - new Vector2(-0.26f, 0), new Vector2(0.14f, 0.56f), 0.1f), Shapes.RoundedBox(p - new Vector2(0.26f, 0), new Vector2(0.14f, 0.56f), 0.1f)));

    [MethodImpl(Hot)]
    private static float Speaker(Vector2 p)
    {
        // The outline runs along the top from the narrow back to the wide mouth, then returns
        // along the bottom. Keep the points in order round the shape.
        Span<Vector2> cone = [new(-0.62f, -0.2f), new(-0.34f, -0.2f), new(0.02f, -0.52f), new(0.02f, 0.52f), new(-0.34f, 0.2f), new(-0.62f, 0.2f)];
        return Shapes.Polygon(p - new Vector2(0.0f, 0f), cone) - 0.05f;
    }

    [MethodImpl(Hot)]
    private static float Waves(Vector2 p)
    {
        var q = p - new Vector2(0.02f, 0f);
        // The absolute angle makes the upper and lower halves mirror each other, so a single limit
        // trims both ends of the arcs.
        float angle = MathF.Abs(MathF.Atan2(q.Y, q.X));
        float arcs = MathF.Min(MathF.Abs(q.Length() - 0.3f), MathF.Abs(q.Length() - 0.56f)) - 0.065f;
        // Outside the wedge of 0.85 radians either side of the x axis, the value 1 means far
        // outside, beyond the reach of the outline and shadow. The arcs are thus cut off straight
        // at their ends.
        return angle < 0.85f && q.X > 0 ? arcs : 1f;
    }

    [MethodImpl(Hot)]
    private static float Cross(Vector2 p, Vector2 at, float size) =>
        MathF.Min(Shapes.Segment(p, at + new Vector2(-size, -size), at + new Vector2(size, size)), Shapes.Segment(p, at + new Vector2(-size, size), at + new Vector2(size, -size))) - 0.07f;

    /// <summary>
    /// Speaker and Waves take the same shift, which keeps the arcs centred on the cone. Joining
    /// them in one Sdf gives them a common rim and shadow.
    /// </summary>
    public static void SoundOn(Canvas c) => Symbol(c, [MethodImpl(Hot)] (p) => MathF.Min(Speaker(p - new Vector2(-0.08f, 0)), Waves(p - new Vector2(-0.08f, 0))));

    public static void SoundOff(Canvas c)
    {
        Symbol(c, [MethodImpl(Hot)] (p) => Speaker(p - new Vector2(-0.12f, 0)));
        // A Symbol has one colour, so the red cross needs a second call; coming later, it also
        // lies above the speaker.
        Symbol(c, [MethodImpl(Hot)] (p) => Cross(p, new Vector2(0.44f, 0f), 0.2f), Rgb.Hex("#FF4D5E"), Rgb.Hex("#7A0A18"));
    }

    [MethodImpl(Hot)]
    private static float Note(Vector2 p)
    {
        // Two beamed quavers.
        float heads = MathF.Min(Shapes.Ellipse(Rotate(p - new Vector2(-0.36f, 0.44f), -0.4f), new Vector2(0.2f, 0.15f)), Shapes.Ellipse(Rotate(p - new Vector2(0.36f, 0.34f), -0.4f), new Vector2(0.2f, 0.15f)));
        // Each stem stands 0.16 to the right of the centre of its note head, so moving a head
        // means moving its stem too.
        float stems = MathF.Min(Shapes.Segment(p, new Vector2(-0.2f, 0.42f), new Vector2(-0.2f, -0.5f)), Shapes.Segment(p, new Vector2(0.52f, 0.32f), new Vector2(0.52f, -0.62f))) - 0.06f;
        // The beam's ends, -0.26 and 0.58, match the outer edges of the stems (-0.20 - 0.06 and
        // 0.52 + 0.06), so the corners close flush.
        Span<Vector2> beam = [new(-0.26f, -0.46f), new(0.58f, -0.66f), new(0.58f, -0.44f), new(-0.26f, -0.24f)];
        return MathF.Min(MathF.Min(heads, stems), Shapes.Polygon(p, beam) - 0.02f);
    }

    public static void MusicOn(Canvas c) => Symbol(c, Note);

    public static void MusicOff(Canvas c)
    {
        Symbol(c, Note);
        Symbol(c, [MethodImpl(Hot)] (p) => Shapes.Segment(p, new Vector2(-0.62f, -0.62f), new Vector2(0.62f, 0.62f)) - 0.08f, Rgb.Hex("#FF4D5E"), Rgb.Hex("#7A0A18"));
    }

    public static void Back(Canvas c) => Symbol(c, [MethodImpl(Hot)] (p) =>
    {
        Span<Vector2> head = [new(-0.66f, 0f), new(-0.08f, -0.56f), new(-0.08f, 0.56f)];
        float shaft = Shapes.RoundedBox(p - new Vector2(0.22f, 0f), new Vector2(0.4f, 0.17f), 0.1f);
        return MathF.Min(Shapes.Polygon(p, head) - 0.06f, shaft);
    });

    /// <summary>A white X on a red glossy disc.</summary>
    public static void Close(Canvas c)
    {
        Sdf disc = [MethodImpl(Hot)] (p) => Shapes.Circle(p, 0.78f);
        var m = new GlossMaterial(Rgb.Hex("#FF4D5E"), Rgb.Hex("#FFFFFF")) { Bevel = 0.25f, Dome = 0.2f, Specular = 0.8f, OutlineWidth = 0.08f };
        // The disc's own outline is white, so this dark disc goes underneath to bound it. It
        // reaches 0.78 + 0.13 = 0.91 and the white rim 0.86, leaving a dark ring 0.05 wide.
        c.Paint([MethodImpl(Hot)] (p) => Rgb.Hex("#8A1022").With(c.Cover(disc(p) - 0.13f)));
        Object(c, disc, m, null, null, 0.35f);
        Symbol(c, [MethodImpl(Hot)] (p) => Cross(p, Vector2.Zero, 0.27f) - 0.02f, Vector3.One, Rgb.Hex("#8A1022"));
    }

    /// <summary>A small green badge with a white plus.</summary>
    public static void Plus(Canvas c)
    {
        Sdf disc = [MethodImpl(Hot)] (p) => Shapes.Circle(p, 0.76f);
        var m = new GlossMaterial(Rgb.Hex("#4FD45E"), Rgb.Hex("#FFFFFF")) { Bevel = 0.25f, Dome = 0.2f, Specular = 0.8f, OutlineWidth = 0.1f };
        // Works as in Close: 0.76 + 0.15 = 0.91 against a white rim ending at 0.86. Change the
        // radius, outline and backing disc together.
        c.Paint([MethodImpl(Hot)] (p) => Rgb.Hex("#1D6B25").With(c.Cover(disc(p) - 0.15f)));
        Object(c, disc, m, null, null, 0.35f);
        Symbol(c, [MethodImpl(Hot)] (p) => MathF.Min(Shapes.RoundedBox(p, new Vector2(0.42f, 0.12f), 0.08f), Shapes.RoundedBox(p, new Vector2(0.12f, 0.42f), 0.08f)), Vector3.One, Rgb.Hex("#1D6B25"));
    }

    public static void Play(Canvas c) => Symbol(c, [MethodImpl(Hot)] (p) =>
    {
        Span<Vector2> triangle = [new(-0.36f, -0.56f), new(0.58f, 0f), new(-0.36f, 0.56f)];
        return Shapes.Polygon(p, triangle) - 0.1f;
    });

    public static void Retry(Canvas c) => Symbol(c, [MethodImpl(Hot)] (p) =>
    {
        // Three quarters of a ring, ending in an arrow head at the top right.
        float angle = MathF.Atan2(p.Y, p.X);
        float ring = MathF.Abs(p.Length() - 0.48f) - 0.12f;
        // Negative angles are above the centre, so the opening of 1.2 radians, about 69 degrees,
        // lies at the upper right.
        float gap = angle > -1.45f && angle < -0.25f ? 1f : 0f;
        // Within the opening the ring is replaced by a disc at its lower end, angle -0.25. Its
        // radius of 0.12 equals the ring's half width, so it forms a round cap.
        float arc = gap > 0f ? MathF.Min(Shapes.Circle(p - 0.48f * new Vector2(MathF.Cos(-0.25f), MathF.Sin(-0.25f)), 0.12f), 1f) : ring;
        // The other end of the ring, near (0.06, -0.48), is hidden by the arrow head, which is
        // built around this point and points right.
        var tip = 0.48f * new Vector2(MathF.Cos(-1.45f), MathF.Sin(-1.45f));
        Span<Vector2> head = [tip + new Vector2(0.3f, 0f), tip + new Vector2(-0.16f, -0.27f), tip + new Vector2(-0.16f, 0.27f)];
        return MathF.Min(arc, Shapes.Polygon(p, head) - 0.04f);
    });

    /// <summary>A film badge: a purple rounded rectangle with sprocket holes and a play triangle.</summary>
    public static void Ad(Canvas c)
    {
        Sdf badge = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, new Vector2(0.78f, 0.56f), 0.16f);
        var m = new GlossMaterial(Rgb.Hex("#9B6BFF"), Rgb.Hex("#3A1C86")) { Bevel = 0.16f, Dome = 0.15f, Specular = 0.7f, OutlineWidth = 0.06f };
        var hole = Rgb.Hex("#3A1C86");
        Object(c, badge, m, [MethodImpl(Hot)] (p) =>
        {
            // Two nested absolute values fold the rows at y = -0.41 and y = 0.41 onto one, so a
            // single box test draws both.
            float strip = MathF.Abs(MathF.Abs(p.Y) - 0.41f);
            // Divides x into cells 0.22 wide; the added 0.5 centres a cell on x = 0. For x = 0.22,
            // u is 1.5 and its fraction less 0.5 is 0, the middle of the next hole.
            float u = p.X / 0.22f + 0.5f;
            float holes = Shapes.RoundedBox(new Vector2((u - MathF.Floor(u) - 0.5f) * 0.22f, strip), new Vector2(0.055f, 0.045f), 0.02f);
            var body = Lerp(Rgb.Hex("#B48CFF"), Rgb.Hex("#7A4CF0"), SmoothStep(-0.6f, 0.6f, p.Y));
            // The limit on x ends the repeating pattern, which would otherwise run on to the
            // badge's sides.
            return Lerp(body, hole, c.Cover(holes) * (MathF.Abs(p.X) < 0.66f ? 1f : 0f));
        }, null, 0.3f);
        Symbol(c, [MethodImpl(Hot)] (p) =>
        {
            Span<Vector2> triangle = [new(-0.14f, -0.22f), new(0.24f, 0f), new(-0.14f, 0.22f)];
            return Shapes.Polygon(p, triangle) - 0.04f;
        }, Vector3.One, hole);
    }

    /// <summary>A pink gift box with a gold ribbon and bow.</summary>
    public static void Gift(Canvas c)
    {
        Sdf box = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p - new Vector2(0, 0.28f), new Vector2(0.6f, 0.44f), 0.08f);
        Sdf lid = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p - new Vector2(0, -0.2f), new Vector2(0.72f, 0.14f), 0.07f);
        var pink = new GlossMaterial(Rgb.Hex("#FF5FA8"), Rgb.Hex("#8A1150")) { Bevel = 0.12f, Dome = 0.15f, Specular = 0.6f, OutlineWidth = 0.06f };
        var ribbon = Rgb.Hex("#FFD23F");
        // Box and lid share this function, and it works in canvas coordinates, so the ribbon, 0.22
        // wide, and the pink gradient line up across both.
        Func<Vector2, Vector3> wrap = [MethodImpl(Hot)] (p) => Lerp(Lerp(Rgb.Hex("#FF7DBA"), Rgb.Hex("#E23F8C"), SmoothStep(-0.5f, 0.8f, p.Y)), ribbon, c.Cover(MathF.Abs(p.X) - 0.11f));
        c.Paint(Gloss.Shadow(box, ShadowOffset, 0.07f, 0.4f));
        c.Paint(Gloss.Body(c, box, pink, wrap));
        // Painted after the box so that the lid and its outline overlap the box's top edge.
        c.Paint(Gloss.Body(c, lid, pink with { Base = Rgb.Hex("#FF7DBA") }, wrap));
        Sdf bow = [MethodImpl(Hot)] (p) =>
        {
            var q = new Vector2(MathF.Abs(p.X), p.Y);
            // The absolute value hollows the tilted ellipse into a band 0.12 thick, and the
            // mirrored x in q makes two loops from one. The knot below uses p, since it already
            // sits on the axis.
            float loop = MathF.Abs(Shapes.Ellipse(Rotate(q - new Vector2(0.22f, -0.5f), 0.5f), new Vector2(0.22f, 0.13f))) - 0.06f;
            return MathF.Min(loop, Shapes.Circle(p - new Vector2(0, -0.4f), 0.1f));
        };
        c.Paint(Gloss.Body(c, bow, Gold with { Bevel = 0.08f, Dome = 0f, OutlineWidth = 0.05f }));
        c.Paint(Gloss.Highlight(c, box, new Vector2(-0.1f, 0.05f), 0.6f, 0.2f, 0.06f));
        c.Paint(Gloss.Sparkle(c, new Vector2(-0.44f, -0.22f), 0.04f, 0.9f));
    }

    public static void Lock(Canvas c) => Padlock(c, new Vector2(0, 0.04f), 0.9f, Rgb.Hex("#FFC93C"), Rgb.Hex("#8A4A05"));

    /// <summary>A padlock of the given height centred at <paramref name="at"/>, with a keyhole.</summary>
    public static void Padlock(Canvas c, Vector2 at, float size, Vector3 color, Vector3 outline)
    {
        // Lengths below are multiplied by s, including bevels, outlines and blur, so the padlock
        // keeps its proportions at 0.9 in Lock and at 0.26 on a locked level button.
        float s = size;
        Sdf body = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p - at - new Vector2(0, 0.18f * s), new Vector2(0.5f * s, 0.36f * s), 0.12f * s);
        Sdf shackle = [MethodImpl(Hot)] (p) =>
        {
            var q = p - at - new Vector2(0, -0.2f * s);
            // Above q.Y = 0 this is a half circle of radius 0.3 × s, below it two straight legs at
            // the same distance from the axis. Both branches give the same value at q.Y = 0, so
            // the join is seamless.
            float arch = q.Y < 0 ? MathF.Abs(q.Length() - 0.3f * s) : MathF.Abs(MathF.Abs(q.X) - 0.3f * s) + MathF.Max(0f, q.Y - 0.3f * s);
            return arch - 0.085f * s;
        };
        var metal = new GlossMaterial(Rgb.Hex("#E6E3EE"), outline) { Bevel = 0.06f * s, Dome = 0f, Specular = 0.9f, OutlineWidth = 0.05f * s };
        var m = new GlossMaterial(color, outline) { Bevel = 0.16f * s, Dome = 0.15f, Specular = 0.8f, OutlineWidth = 0.055f * s };
        // These corners bound the area handed to the Paint calls, so parts must stay within 0.8 ×
        // s of the centre. The shackle's outlined top reaches 0.2 + 0.3 + 0.085 + 0.05 = 0.635 ×
        // s. For size 0.26 at (0.46, 0.44) the area runs from (0.252, 0.232) to (0.668, 0.648).
        var lo = at - new Vector2(0.8f * s);
        var hi = at + new Vector2(0.8f * s);
        c.Paint(Gloss.Shadow(body, new Vector2(0, 0.05f * s), 0.06f * s, 0.35f), lo, hi);
        // The shackle goes before the body, which then covers the lower ends of its legs.
        c.Paint(Gloss.Body(c, shackle, metal), lo, hi);
        c.Paint(Gloss.Body(c, body, m), lo, hi);
        var keyhole = outline.Darken(0.2f);
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            var q = p - at - new Vector2(0, 0.14f * s);
            // A disc joined to a narrow slot below it; the slot is offset from the disc's centre
            // by 0.12 × s so that the two overlap.
            float d = MathF.Min(Shapes.Circle(q, 0.09f * s), Shapes.RoundedBox(q - new Vector2(0, 0.12f * s), new Vector2(0.035f * s, 0.11f * s), 0.02f * s));
            return keyhole.With(c.Cover(d));
        }, lo, hi);
        c.Paint(Gloss.Sparkle(c, at + new Vector2(-0.3f * s, -0.04f * s), 0.03f * s, 0.8f), lo, hi);
    }
}
