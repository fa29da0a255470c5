/*
 * Colours the ground and places the scenery of the level map's lands, with each land as a MapTheme
 * subclass working in its artwork's reference pixels, y upwards. A point's slow-varying values
 * come from LandField or Fields, and Land or Ground turns them into a colour, so the Vector4 slots
 * written by Fields must match those read by Ground. Layout fills a MapScene with painter lambdas,
 * and lands with water set Allowed before their first Scatter call. The shore distance that shapes
 * the water also drives Allowed, which keeps the two in agreement. MapThemes holds the shared
 * palettes and builds the starting scene from the meadow's grass.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>The ten lands of the level map, bottom to top, and the meadow where the map starts.</summary>
internal static class MapThemes
{
    /// <summary>
    /// The number given to a theme equals its position in the list, so inserting or reordering
    /// lands means renumbering them. Static fields initialise in textual order, so these
    /// constructors run before the palettes below are assigned, and a constructor that read
    /// FlowerColors would find null.
    /// </summary>
    public static readonly IReadOnlyList<MapTheme> All =
    [
        new Meadow(0), new ChocolateRiver(1), new GumdropForest(2), new CaramelDesert(3), new BerryLake(4),
        new CupcakeTown(5), new IceCreamMountains(6), new FrostingSnowfield(7), new CottonCandyClouds(8), new StarrySky(9),
    ];

    /// <summary>
    /// Meadow.Grass picks from this palette with a factor of 4.99, which assumes exactly five
    /// entries. Change that factor along with the length; the Scatter calls use the remainder by
    /// Length and adapt by themselves.
    /// </summary>
    public static readonly Vector3[] FlowerColors = [Rgb.Hex("#FF8FC2"), Rgb.Hex("#FFFFFF"), Rgb.Hex("#FFD35A"), Rgb.Hex("#B99BFF"), Rgb.Hex("#7FD0FF")];
    /// <summary>
    /// Some layouts use fixed indices up to 3, so at least four entries must remain. The calls that
    /// take a remainder by Length work with any non-empty palette.
    /// </summary>
    public static readonly Vector3[] CandyColors = [Rgb.Hex("#FF6FA8"), Rgb.Hex("#FFB44A"), Rgb.Hex("#7CCBFF"), Rgb.Hex("#B98BFF"), Rgb.Hex("#6EE08E"), Rgb.Hex("#FF6B6B")];
    public static readonly Vector3[] BushColors = [Rgb.Hex("#5DC676"), Rgb.Hex("#8ED96B"), Rgb.Hex("#4DBB86")];

    /// <summary>
    /// The value from here is what StartLand expects as its field for the same point. Both go to
    /// Meadow's static methods, so the bottom piece has the meadow's grass without needing a theme
    /// instance.
    /// </summary>
    public static float StartField(Vector2 r) => Meadow.GrassField(r);

    [MethodImpl(Hot)]
    public static Vector3 StartLand(Vector2 r, float field, float px) => Meadow.Grass(r, field);

    /// <summary>
    /// Built on the first read of StartScene and then shared, so callers get the same scene object.
    /// By then the static palettes it reads have been assigned.
    /// </summary>
    private static readonly Lazy<MapScene> start = new(() =>
    {
        var s = new MapScene(MapLayout.Bottom, MapLayout.BottomHeight, 17);
        // Two lollipops mark where the road begins.
        foreach (float side in new[] { -1f, 1f })
        {
            // EntryX is 540, so the pair stands at x 422 and 658. That is 118 px from the centre
            // line, or 64 px outside the 54 px half width of the road.
            var at = new Vector2(MapLayout.EntryX + side * 118f, 78f);
            var color = side < 0 ? CandyColors[0] : CandyColors[2];
            // The variables at and color are declared inside the loop, so each lambda keeps its
            // own pair. Declared outside, both lollipops would share the last values.
            s.Add(at, 60f, f => MapProps.LollipopTree(f, at, 190f, color));
        }
        s.Scatter(9, 80, 120, 14, 140, (f, at, size, i) => MapProps.Bush(f, at, size, BushColors[i % BushColors.Length]));
        s.Scatter(16, 26, 34, 16, 280, (f, at, size, i) => MapProps.Flower(f, at, size, FlowerColors[i % FlowerColors.Length]), flat: true);
        return s.Sorted();
    });

    public static MapScene StartScene => start.Value;
}

/// <summary>A green meadow with a soda pond, a grove of lollipop trees, bushes and flowers.</summary>
internal sealed class Meadow(int index) : MapTheme(index)
{
    private static readonly Vector3 A = Rgb.Hex("#A6E89C"), B = Rgb.Hex("#84D68C");
    /// <summary>
    /// The lily pads in Layout have absolute coordinates, so they must be moved by hand if this
    /// centre moves. The shore and the planting limit follow it through PondDistance.
    /// </summary>
    private static readonly Vector2 Pond = new(830, 430);
    private static readonly WaterLook Soda = WaterLook.Of("#45A8EE", "#8FDEFF", "#FFF4D8", "#3A86C4");

    /// <summary>
    /// The seed 11 is repeated in the Mottle call in Grass. The other lands pair MottleField and
    /// Mottle by seed in the same way, so change both together.
    /// </summary>
    public static float GrassField(Vector2 r) => MottleField(r, 11);

    [MethodImpl(Hot)]
    public static Vector3 Grass(Vector2 r, float field)
    {
        var color = Mottle(r, field, A, B, 11);
        float blossom = Specks(r, 30f, 2.6f, 0.16f, 12, out float pick);
        // Multiplying by 4.99 rather than 5 keeps a pick of exactly 1 on the last colour: 0.5
        // gives index 2 and 1 gives index 4. The palette is read only where a blossom covers the
        // point.
        return blossom > 0f ? Lerp(color, MapThemes.FlowerColors[(int)(pick * 4.99f)], blossom * 0.85f) : color;
    }

    public override float LandField(Vector2 r) => GrassField(r);

    public override Vector3 Land(Vector2 r, float field, float px) => Grass(r, field);

    /// <summary>
    /// Negative inside the pond and positive on land. Noise shifts the ellipse's edge to make the
    /// shore uneven: a value of 0.5 leaves it alone, and every 0.1 away from that moves it by 1.6
    /// px.
    /// </summary>
    private static float PondDistance(Vector2 r) => Shapes.Ellipse(r - Pond, new Vector2(190, 125)) + 16f * (Noise(r / 110f, 13) - 0.5f);

    /// <summary>
    /// X is the grass field, Y the shore distance and Z the ripple noise, while W is not needed.
    /// Ground reads them in this order.
    /// </summary>
    public override Vector4 Fields(Vector2 r) => new(GrassField(r), PondDistance(r), Noise(r / 90f, 5), 0f);

    [MethodImpl(Hot)]
    public override Vector3 Ground(Vector2 r, Vector4 v, float px) => Water(Grass(r, v.X), v.Y, v.Z, px, Soda);

    protected override void Layout(MapScene s)
    {
        // Spots in the water or within 30 px of the shore are refused. This is set ahead of the
        // Scatter calls so that the rule is in place when they run.
        s.Allowed = at => PondDistance(at) > 30f;
        foreach (var (at, size, bloom) in new[] { (new Vector2(760, 470), 70f, true), (new Vector2(900, 380), 56f, false), (new Vector2(850, 520), 46f, false) })
            s.AddFlat(at, size, f => MapProps.LilyPad(f, at, size, bloom));
        // The grove: big trees in the pocket left of the road's upper swing, clear of the back button's column.
        foreach (var (at, size, k) in new[] { (new Vector2(250, 900), 200f, 0), (new Vector2(330, 1040), 220f, 2), (new Vector2(245, 1200), 190f, 3), (new Vector2(400, 1230), 190f, 1) })
            s.Add(at, size * 0.45f, f => MapProps.LollipopTree(f, at, size, MapThemes.CandyColors[k]));
        // The hand-placed grove uses colours 0 to 3, so the scattered trees start at 4: i of 0, 1
        // and 2 gives 4, 5 and 0.
        s.Scatter(7, 150, 210, 30, 1700, (f, at, size, i) => MapProps.LollipopTree(f, at, size, MapThemes.CandyColors[(i + 4) % MapThemes.CandyColors.Length]));
        s.Scatter(16, 70, 115, 20, 1780, (f, at, size, i) => MapProps.Bush(f, at, size, MapThemes.BushColors[i % MapThemes.BushColors.Length]));
        s.Scatter(5, 50, 70, 20, 1780, (f, at, size, i) => MapProps.Mushroom(f, at, size, Rgb.Hex("#FF6F8E")));
        s.Scatter(26, 26, 36, 20, 1880, (f, at, size, i) => MapProps.Flower(f, at, size, MapThemes.FlowerColors[i % MapThemes.FlowerColors.Length]), flat: true);
    }
}

/// <summary>Pistachio banks along a chocolate river that the road crosses on a wafer bridge.</summary>
internal sealed class ChocolateRiver(int index) : MapTheme(index)
{
    private static readonly Vector3 A = Rgb.Hex("#C4E89A"), B = Rgb.Hex("#A4D988");
    private static readonly WaterLook Chocolate = WaterLook.Of("#5A2E1A", "#94563A", "#F6DBAA", "#4A2412");

    public override float LandField(Vector2 r) => MottleField(r, 21);

    [MethodImpl(Hot)]
    public override Vector3 Land(Vector2 r, float field, float px) => Mottle(r, field, A, B, 21);

    /// <summary>
    /// Signed distance to the river bank, negative in the chocolate. It starts from the vertical
    /// gap to a wavy centre line, which costs far less than a search for the nearest point on the
    /// curve.
    /// </summary>
    [MethodImpl(Hot)]
    private static float RiverDistance(Vector2 r)
    {
        float x = r.X;
        float center = 1000f + 70f * MathF.Sin(x * 0.0058f + 0.9f) + 24f * MathF.Sin(x * 0.015f + 2f);
        // The derivative of center with respect to x. Its amplitudes, frequencies and phases
        // repeat those of the line above, so any change there has to be made here too.
        float slope = 70f * 0.0058f * MathF.Cos(x * 0.0058f + 0.9f) + 24f * 0.015f * MathF.Cos(x * 0.015f + 2f);
        // The half width swings between 54 and 78 px along the river.
        float half = 66f + 12f * MathF.Sin(x * 0.011f);
        // A vertical gap overstates the distance where the river runs at a slant, and the square
        // root corrects for that. With a gap of 100, a half width of 66 and a slope of 0.75, the
        // result is 34 / 1.25 = 27.2 px.
        return (MathF.Abs(r.Y - center) - half) / MathF.Sqrt(1f + slope * slope);
    }

    public override Vector4 Fields(Vector2 r) => new(LandField(r), RiverDistance(r), Noise(r / 90f, 5), 0f);

    [MethodImpl(Hot)]
    public override Vector3 Ground(Vector2 r, Vector4 v, float px) => Water(Land(r, v.X, px), v.Y, v.Z, px, Chocolate);

    protected override void Layout(MapScene s)
    {
        // Props rise from their spot, so the point 60 px higher is tested as well. A spot 40 px
        // below the lower bank passes the first test, but its upper point lies in the river and it
        // is refused.
        s.Allowed = at => RiverDistance(at) > 26f && RiverDistance(at + new Vector2(0, 60)) > 10f;
        // The bridge spans the stretch of road over the water, bank to bank.
        float first = -1f, last = -1f;
        // Walks the road in 4 px steps and notes the first and last arc lengths within 14 px of
        // the water. The value -1 means no crossing yet. Were the road to touch the water twice, a
        // single bridge would cover both places and the land between them.
        for (float at = 0; at <= s.Road.Length; at += 4f)
        {
            if (RiverDistance(s.Road.At(at)) > 14f) continue;
            if (first < 0) first = at;
            last = at;
        }
        if (first >= 0)
        {
            // The rails run 10 px past the sampled stretch at both ends. The painter lambda
            // captures these two finished values, not the loop's working variables.
            float s0 = first - 10f, s1 = last + 10f;
            var mid = s.Road.At((s0 + s1) / 2);
            s.Add(mid - new Vector2(0, 80), 10f, f => MapProps.Rails(f, s.Road, s0, s1));
        }
        var foils = new[] { Rgb.Hex("#F2C94C"), Rgb.Hex("#FF7FB2"), Rgb.Hex("#6FC3FF"), Rgb.Hex("#C9C3DA") };
        foreach (var (at, size, k) in new[] { (new Vector2(250, 320), 130f, 0), (new Vector2(370, 230), 100f, 1), (new Vector2(240, 500), 110f, 2) })
            s.Add(at, size * 0.45f, f => MapProps.FoilDrop(f, at, size, foils[k]));
        s.Scatter(12, 70, 110, 20, 1780, (f, at, size, i) => MapProps.FoilDrop(f, at, size, foils[i % foils.Length]));
        s.Scatter(7, 150, 200, 20, 1700, (f, at, size, i) => MapProps.LollipopTree(f, at, size, i % 2 == 0 ? Rgb.Hex("#B5703F") : Rgb.Hex("#FF8FB8")));
        s.Scatter(9, 55, 90, 20, 1780, (f, at, size, i) => MapProps.Mushroom(f, at, size, Rgb.Hex("#F0506E")));
        // The remainder turns i into -0.3, 0 and 0.3 in rotation, so neighbouring indices get
        // different values without a random draw.
        s.Scatter(8, 60, 90, 20, 1780, (f, at, size, i) => MapProps.Block(f, at, size, Rgb.Hex("#8A4F2E"), (i % 3 - 1) * 0.3f, 0.12f));
        s.Scatter(10, 70, 110, 20, 1780, (f, at, size, i) => MapProps.Bush(f, at, size, MapThemes.BushColors[i % MapThemes.BushColors.Length]));
        s.Scatter(14, 26, 34, 20, 1880, (f, at, size, i) => MapProps.Flower(f, at, size, MapThemes.FlowerColors[i % MapThemes.FlowerColors.Length]), flat: true);
    }
}

/// <summary>A dense forest of gumdrop trees on teal moss, with toadstools.</summary>
internal sealed class GumdropForest(int index) : MapTheme(index)
{
    private static readonly Vector3 A = Rgb.Hex("#8ADBA9"), B = Rgb.Hex("#62C290");

    public override float LandField(Vector2 r) => MottleField(r, 31, 150f);

    [MethodImpl(Hot)]
    public override Vector3 Land(Vector2 r, float field, float px)
    {
        var color = Mottle(r, field, A, B, 31);
        // The specks darken the mottled colour already found at the point instead of using a fixed
        // green, so they follow the light and dark patches beneath them.
        float moss = Specks(r, 26f, 2.2f, 0.22f, 32, out _);
        return Lerp(color, color.Darken(0.14f), moss);
    }

    protected override void Layout(MapScene s)
    {
        s.Scatter(46, 120, 210, 20, 1700, (f, at, size, i) => MapProps.GumdropTree(f, at, size, MapThemes.CandyColors[i % MapThemes.CandyColors.Length]), crowding: 0.75f);
        s.Scatter(14, 45, 80, 20, 1780, (f, at, size, i) => MapProps.Mushroom(f, at, size, i % 2 == 0 ? Rgb.Hex("#FF6F9E") : Rgb.Hex("#FFB347")));
        s.Scatter(10, 60, 90, 20, 1780, (f, at, size, i) => MapProps.Bush(f, at, size, MapThemes.BushColors[(i + 2) % MapThemes.BushColors.Length]));
    }
}

/// <summary>Caramel dunes with layered fudge pyramids, cacti and an oasis pool of runny caramel.</summary>
internal sealed class CaramelDesert(int index) : MapTheme(index)
{
    private static readonly Vector3 A = Rgb.Hex("#FCE4AE"), B = Rgb.Hex("#F4CB8C");
    private static readonly Vector2 Oasis = new(800, 1270);
    private static readonly WaterLook Caramel = WaterLook.Of("#D47A22", "#F5B04E", "#FFF3D6", "#A8581A");

    public override float LandField(Vector2 r) => MottleField(r, 41);

    [MethodImpl(Hot)]
    public override Vector3 Land(Vector2 r, float field, float px) => Mottle(r, field, A, B, 41);

    /// <summary>
    /// Same scheme as the meadow's pond: negative in the caramel, with noise moving the shore by
    /// 1.2 px for every 0.1 away from 0.5.
    /// </summary>
    private static float OasisDistance(Vector2 r) => Shapes.Ellipse(r - Oasis, new Vector2(165, 105)) + 12f * (Noise(r / 90f, 43) - 0.5f);

    // Y: the oasis shore; Z: ripples; W: the phase of the wind ripples that bend across the dunes.
    public override Vector4 Fields(Vector2 r) =>
        new(LandField(r), OasisDistance(r), Noise(r / 90f, 5), (r.Y + 50f * MathF.Sin(r.X / 240f) + 20f * MathF.Sin(r.X / 77f)) / 46f);

    [MethodImpl(Hot)]
    public override Vector3 Ground(Vector2 r, Vector4 f, float px)
    {
        var color = Land(r, f.X, px);
        // W is a phase in radians, height divided by 46 plus a bend that depends on x, so a full
        // wave takes 2π × 46, about 289 px of height.
        float v = MathF.Sin(f.W);
        // Brightness runs from 0.955 in the troughs to 1.045 on the crests. The next step adds up
        // to 18 % white, only where the sine exceeds 0.9, which gives the crests a thin highlight.
        color *= 1f + 0.045f * v;
        color = Lerp(color, Vector3.One, SmoothStep(0.9f, 1f, v) * 0.18f);
        // The pool goes on last, over the finished dunes, so the wind ripples shade the sand and
        // not the caramel surface.
        return Water(color, f.Y, f.Z, px, Caramel);
    }

    protected override void Layout(MapScene s)
    {
        s.Allowed = at => OasisDistance(at) > 30f;
        var fudge = Rgb.Hex("#E09A52");
        // Horizontal bands that repeat every 2π × 13, about 82 px. The tint starts at a sine of
        // 0.55 and is full at 0.75, so a little under a third of each repeat is darkened. All
        // three pyramids share this delegate.
        Func<Vector2, Vector3, Vector3> layers = [MethodImpl(Hot)] (r, body) => Lerp(body, body.Darken(0.18f), SmoothStep(0.55f, 0.75f, MathF.Sin(r.Y / 13f)));
        foreach (var (at, w, h) in new[] { (new Vector2(280, 240), 400f, 330f), (new Vector2(110, 520), 260f, 220f), (new Vector2(470, 520), 230f, 190f) })
            s.Add(at, h * 0.45f, f => MapProps.Mountain(f, at, w, h, fudge, Rgb.Hex("#FFF1D9"), 0.22f, layers, twin: false));
        foreach (var (at, size, lean) in new[] { (new Vector2(640, 1320), 200f, -0.6f), (new Vector2(690, 1160), 170f, -0.4f), (new Vector2(830, 1230), 190f, 0.5f), (new Vector2(800, 1420), 160f, 0.3f) })
            s.Add(at, size * 0.3f, f => MapProps.PalmTree(f, at, size, lean));
        s.Scatter(12, 110, 170, 20, 1720, (f, at, size, i) => MapProps.Cactus(f, at, size));
        // Colour alternates by twos and the tilt value by threes, so a combination comes back only
        // after six blocks.
        s.Scatter(9, 50, 80, 20, 1780, (f, at, size, i) => MapProps.Block(f, at, size, i % 2 == 0 ? Rgb.Hex("#C98A4E") : Rgb.Hex("#F0B868"), (i % 3 - 1) * 0.35f, 0.22f));
    }
}

/// <summary>A lilac berry meadow round a lake of berry juice with lily pads, strawberries and blueberries.</summary>
internal sealed class BerryLake(int index) : MapTheme(index)
{
    private static readonly Vector3 A = Rgb.Hex("#D2C3F6"), B = Rgb.Hex("#B7A5EC");
    private static readonly Vector2 Lake = new(360, 700);
    private static readonly WaterLook Juice = WaterLook.Of("#7A5CE6", "#B3A4FF", "#FFEAF6", "#4631A2");

    public override float LandField(Vector2 r) => MottleField(r, 51);

    [MethodImpl(Hot)]
    public override Vector3 Land(Vector2 r, float field, float px)
    {
        var color = Mottle(r, field, A, B, 51);
        float seed = Specks(r, 32f, 2.4f, 0.14f, 52, out float pick);
        // The speck's pick splits the seeds into pink below 0.5 and white from there up. At most
        // 80 % is blended in, so some of the meadow shows through.
        return Lerp(color, pick < 0.5f ? Rgb.Hex("#FF8FC2") : Vector3.One, seed * 0.8f);
    }

    /// <summary>
    /// Negative in the juice. The wobble is stronger than at the other shores, 2.6 px for every 0.1
    /// of noise away from 0.5, to suit the larger ellipse.
    /// </summary>
    private static float LakeDistance(Vector2 r) => Shapes.Ellipse(r - Lake, new Vector2(275, 330)) + 26f * (Noise(r / 150f, 53) - 0.5f);

    public override Vector4 Fields(Vector2 r) => new(LandField(r), LakeDistance(r), Noise(r / 90f, 5), 0f);

    [MethodImpl(Hot)]
    public override Vector3 Ground(Vector2 r, Vector4 v, float px) => Water(Land(r, v.X, px), v.Y, v.Z, px, Juice);

    protected override void Layout(MapScene s)
    {
        s.Allowed = at => LakeDistance(at) > 30f;
        foreach (var (at, size, bloom) in new[] { (new Vector2(250, 560), 80f, true), (new Vector2(430, 860), 70f, false), (new Vector2(330, 750), 52f, false), (new Vector2(480, 610), 60f, true), (new Vector2(220, 880), 58f, false) })
            s.AddFlat(at, size, f => MapProps.LilyPad(f, at, size, bloom));
        s.Scatter(10, 110, 160, 20, 1720, (f, at, size, i) => MapProps.Strawberry(f, at, size));
        s.Scatter(11, 80, 120, 20, 1720, (f, at, size, i) => MapProps.Blueberries(f, at, size, i % 2 == 0 ? Rgb.Hex("#5C7CFA") : Rgb.Hex("#8A5CF5")));
        s.Scatter(9, 70, 110, 20, 1780, (f, at, size, i) => MapProps.Bush(f, at, size, i % 2 == 0 ? Rgb.Hex("#9B7BE8") : Rgb.Hex("#5DC676")));
        s.Scatter(16, 26, 34, 20, 1880, (f, at, size, i) => MapProps.Flower(f, at, size, MapThemes.FlowerColors[i % MapThemes.FlowerColors.Length]), flat: true);
    }
}

/// <summary>A town of cupcake houses on pink frosting strewn with sprinkles, with gumball lamps along the road.</summary>
internal sealed class CupcakeTown(int index) : MapTheme(index)
{
    private static readonly Vector3 A = Rgb.Hex("#FFD6E8"), B = Rgb.Hex("#FFBFDA");
    private static readonly Vector3[] SprinkleColors = [Rgb.Hex("#FF5E8E"), Rgb.Hex("#FFD23F"), Rgb.Hex("#4FC3F7"), Rgb.Hex("#7ED957"), Rgb.Hex("#B07CFF"), Rgb.Hex("#FFFFFF")];

    public override float LandField(Vector2 r) => MottleField(r, 61);

    [MethodImpl(Hot)]
    public override Vector3 Land(Vector2 r, float field, float px)
    {
        var color = Mottle(r, field, A, B, 61);
        // One sprinkle in about a quarter of the cells of a 44 px grid, each at its own angle.
        var g = r / 44f;
        // Floor, not a plain cast, since a cast rounds towards zero and would merge the cells on
        // either side of a zero coordinate. The cell numbers seed the hashes below, so a sprinkle
        // looks the same from every point of its cell.
        int ix = (int)MathF.Floor(g.X), iy = (int)MathF.Floor(g.Y);
        if (Hash(ix, iy, 62) > 0.28f) return color;
        // The centre stays at least a quarter cell, 11 px, from the cell's edges. A sprinkle
        // reaches 6 + 3 px plus 1 px of soft edge, 10 in total, so it cannot cross into the next
        // cell and testing only this one is enough. Larger sprinkles would be cut off at the
        // border.
        var center = new Vector2(ix + 0.25f + 0.5f * Hash(ix, iy, 63), iy + 0.25f + 0.5f * Hash(ix, iy, 64)) * 44f;
        // Half a turn covers every look, because a sprinkle turned by π is the same shape.
        float angle = Hash(ix, iy, 65) * MathF.PI;
        var axis = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 6f;
        float d = Shapes.Segment(r, center - axis, center + axis) - 3f;
        // Coverage falls from 1 at 1 px inside the edge, through 0.5 on it, to 0 at 1 px outside,
        // which smooths the outline.
        float k = Saturate(0.5f - d / 2f);
        return k > 0f ? Lerp(color, SprinkleColors[(int)(Hash(ix, iy, 66) * 5.99f)], k * 0.8f) : color;
    }

    protected override void Layout(MapScene s)
    {
        // Lamps line the road at even steps, on whichever side their post and glow stay clear of it.
        const float lamp = 130f;
        for (int i = 0; i < 7; i++)
        {
            // Lamps sit in the middle of seven equal stretches: on a road of 2100 px they would be
            // at 150, 450, 750 and so on, away from both joins.
            float at = s.Road.Length * (i + 0.5f) / 7f;
            var p = s.Road.At(at);
            var d = s.Road.Direction(at);
            foreach (float sign in new[] { 1f, -1f })
            {
                // (-d.Y, d.X) is the direction turned left, so on a road heading straight up the
                // left side is tried first. The post stands 88 px from the centre line.
                var spot = p + new Vector2(-d.Y, d.X) * sign * (MapLayout.RoadHalfWidth + 34f);
                // The lamp is 130 px tall and the road may curve over it, so points 114 and 58 px
                // up are tested too. The higher one needs 119 px of clearance, which is beyond
                // MapPath.Reach, so the capped Nearest query could not decide it and the slower
                // Distance is used.
                bool clear = spot.Y > 30f && spot.Y < s.Height - 180f && s.Road.Distance(spot + new Vector2(0, lamp * 0.88f)) > MapLayout.RoadHalfWidth + lamp * 0.5f
                    && s.Road.Distance(spot + new Vector2(0, lamp * 0.45f)) > MapLayout.RoadHalfWidth + 12f;
                // A blocked left side leads to the right one. If both fail, this step gets no
                // lamp.
                if (!clear) continue;
                // Worked out before the lambda because i is one variable shared by the whole for
                // loop. A painter that read i after the loop would see 7, and all lamps would have
                // the same colour.
                var glass = MapThemes.CandyColors[i % MapThemes.CandyColors.Length].Lighten(0.3f);
                s.Add(spot, 18f, f => MapProps.Lamp(f, spot, lamp, glass));
                break;
            }
        }
        var wrapper = Rgb.Hex("#FFF1DF");
        s.Scatter(12, 180, 250, 20, 1640, (f, at, size, i) => MapProps.Cupcake(f, at, size, MapThemes.CandyColors[i % MapThemes.CandyColors.Length].Lighten(0.3f), wrapper, house: true), footprint: 0.5f);
        // The fence extends by size to both sides of its spot, so a size of 70 makes it 140 px
        // long.
        s.Scatter(6, 70, 100, 20, 1760, (f, at, size, i) => MapProps.Fence(f, at - new Vector2(size, 0), at + new Vector2(size, 0), 70f, Rgb.Hex("#FFFFFF")), footprint: 1f);
        s.Scatter(10, 70, 100, 20, 1780, (f, at, size, i) => MapProps.Bush(f, at, size, i % 2 == 0 ? Rgb.Hex("#7ED98E") : Rgb.Hex("#FF9EC6")));
        s.Scatter(8, 110, 150, 20, 1720, (f, at, size, i) => MapProps.LollipopTree(f, at, size, MapThemes.CandyColors[(i + 2) % MapThemes.CandyColors.Length]));
    }
}

/// <summary>Mint slopes below strawberry, chocolate and blueberry mountains capped with vanilla, and ice-cream cones.</summary>
internal sealed class IceCreamMountains(int index) : MapTheme(index)
{
    private static readonly Vector3 A = Rgb.Hex("#C2F2E2"), B = Rgb.Hex("#9DE3CE");

    public override float LandField(Vector2 r) => MottleField(r, 71);

    [MethodImpl(Hot)]
    public override Vector3 Land(Vector2 r, float field, float px)
    {
        var color = Mottle(r, field, A, B, 71);
        float chip = Specks(r, 36f, 2.6f, 0.16f, 72, out _);
        return Lerp(color, Rgb.Hex("#6B4A3A"), chip * 0.7f);
    }

    protected override void Layout(MapScene s)
    {
        var peaks = new[]
        {
            (new Vector2(860, 150), 480f, 430f, "#F7A8C8", "#FFF7E8"),
            (new Vector2(660, 330), 300f, 250f, "#9A6248", "#FFF2DC"),
            (new Vector2(190, 790), 400f, 360f, "#8FB6FF", "#FFFFFF"),
            (new Vector2(860, 1420), 440f, 390f, "#F7A8C8", "#FFF7E8"),
            (new Vector2(1010, 1250), 280f, 230f, "#9A6248", "#FFF2DC"),
        };
        // The hex strings are captured as they are and turned into colours when the painter runs.
        foreach (var (at, w, h, body, cap) in peaks)
            s.Add(at, h * 0.4f, f => MapProps.Mountain(f, at, w, h, Rgb.Hex(body), Rgb.Hex(cap)));
        s.Scatter(14, 110, 160, 20, 1760, (f, at, size, i) => MapProps.IceCream(f, at, size, MapThemes.CandyColors[i % MapThemes.CandyColors.Length].Lighten(0.35f)));
        s.Scatter(10, 60, 95, 20, 1780, (f, at, size, i) => MapProps.Bush(f, at, size, i % 2 == 0 ? Rgb.Hex("#6ED9B0") : Rgb.Hex("#FFFFFF")));
    }
}

/// <summary>A frosting snowfield with a frozen pond, snowy gumdrop pines, candy canes and marshmallow snowmen.</summary>
internal sealed class FrostingSnowfield(int index) : MapTheme(index)
{
    private static readonly Vector3 A = Rgb.Hex("#F7FAFF"), B = Rgb.Hex("#DCE7FA");
    private static readonly Vector2 Pond = new(250, 330);
    private static readonly WaterLook Ice = WaterLook.Of("#8FCDF2", "#D4F2FF", "#FFFFFF", "#6AA3D6");

    public override float LandField(Vector2 r) => MottleField(r, 81);

    [MethodImpl(Hot)]
    public override Vector3 Land(Vector2 r, float field, float px)
    {
        var color = Mottle(r, field, A, B, 81);
        float glint = Specks(r, 24f, 1.6f, 0.3f, 82, out _);
        return Lerp(color, Rgb.Hex("#A9C8F5"), glint * 0.6f);
    }

    private static float PondDistance(Vector2 r) => Shapes.Ellipse(r - Pond, new Vector2(200, 135)) + 14f * (Noise(r / 100f, 83) - 0.5f);

    public override Vector4 Fields(Vector2 r) => new(LandField(r), PondDistance(r), Noise(r / 90f, 5), 0f);

    [MethodImpl(Hot)]
    public override Vector3 Ground(Vector2 r, Vector4 v, float px)
    {
        float d = v.Y;
        var color = Water(Land(r, v.X, px), d, v.Z, px, Ice);
        // Zero or more is snow, which needs no skate marks, so the two ellipse distances are
        // computed only on the ice.
        if (d >= 0f) return color;
        // Two scratches of skates across the ice.
        float scratch = MathF.Min(MathF.Abs(Shapes.Ellipse(r - Pond - new Vector2(-20, 10), new Vector2(120, 60))), MathF.Abs(Shapes.Ellipse(r - Pond - new Vector2(30, -20), new Vector2(90, 50))));
        return Lerp(color, Vector3.One, Cover(scratch - 1.2f, px) * 0.8f);
    }

    protected override void Layout(MapScene s)
    {
        s.Allowed = at => PondDistance(at) > 30f;
        s.Scatter(22, 130, 200, 20, 1700, (f, at, size, i) => MapProps.GumdropTree(f, at, size, i % 3 == 0 ? Rgb.Hex("#5FC99A") : i % 3 == 1 ? Rgb.Hex("#4FB08C") : Rgb.Hex("#7FD8FF"), snow: true), crowding: 0.8f);
        // Every third cane is green; for the others null is passed and CandyCane settles the
        // colour.
        s.Scatter(9, 120, 170, 20, 1720, (f, at, size, i) => MapProps.CandyCane(f, at, size, i % 2 == 0, i % 3 == 2 ? Rgb.Hex("#3FB86A") : null));
        s.Scatter(4, 130, 170, 20, 1700, (f, at, size, i) => MapProps.Snowman(f, at, size));
    }
}

/// <summary>Pink and lilac sky with drifting cotton-candy clouds and hot-air balloons.</summary>
internal sealed class CottonCandyClouds(int index) : MapTheme(index)
{
    private static readonly Vector3 A = Rgb.Hex("#FFD3EC"), B = Rgb.Hex("#D6CCFF");
    private static readonly Vector3 Puff = Rgb.Hex("#FFF4FB"), PuffShade = Rgb.Hex("#F1C9EC");

    public override float LandField(Vector2 r) => MottleField(r, 91, 280f);

    [MethodImpl(Hot)]
    public override Vector3 Land(Vector2 r, float field, float px) => Mottle(r, field, A, B, 91);

    /// <summary>
    /// The weights add up to 1, so the sum keeps the range of a single noise value. The thresholds
    /// near 0.6 in Ground depend on that.
    /// </summary>
    private static float Bank(Vector2 r) => Noise(r / 210f, 92) * 0.7f + Noise(r / 80f, 93) * 0.3f;

    /// <summary>
    /// Y is the cloud bank at the point and Z the same bank sampled 26 px higher up. Ground takes
    /// its cloud cover from Y and chooses between PuffShade and Puff by Z.
    /// </summary>
    public override Vector4 Fields(Vector2 r) => new(LandField(r), Bank(r), Bank(r + new Vector2(0, 26f)), 0f);

    [MethodImpl(Hot)]
    public override Vector3 Ground(Vector2 r, Vector4 v, float px)
    {
        var color = Land(r, v.X, px);
        // Soft cloud banks drawn by noise, lit from above: the bank's underside is shaded.
        float n = v.Y, below = v.Z;
        // Cover begins at 0.6 and is complete at 0.64, which leaves a narrow soft rim. A value of
        // 0.62 gives 0.5, and the final blend then takes 0.425 of the cloud colour.
        float cloud = SmoothStep(0.6f, 0.64f, n);
        if (cloud <= 0f) return color;
        var puff = Lerp(PuffShade, Puff, SmoothStep(0.6f, 0.66f, below));
        float sparkle = Specks(r, 40f, 1.8f, 0.2f, 94, out _);
        return Lerp(color, Lerp(puff, Vector3.One, sparkle), cloud * 0.85f);
    }

    protected override void Layout(MapScene s)
    {
        // Doubling i uses colours 0, 2 and 4, then 0 again for the fourth balloon.
        s.Scatter(4, 150, 190, 200, 1600, (f, at, size, i) => MapProps.Balloon(f, at, size, MapThemes.CandyColors[(i * 2) % MapThemes.CandyColors.Length], Rgb.Hex("#FFFFFF")));
        s.Scatter(14, 240, 360, 20, 1760, (f, at, size, i) => MapProps.Cloud(f, at, size, i % 2 == 0 ? Rgb.Hex("#FFE3F3") : Rgb.Hex("#E6E0FF")), footprint: 0.3f);
        s.Scatter(12, 36, 56, 20, 1840, (f, at, size, i) => MapProps.Star(f, at + new Vector2(0, size), size * 0.5f, Rgb.Hex("#FFE98A"), i * 0.4f));
    }
}

/// <summary>A starry night with a rainbow, a moon and candy planets, turning to dawn at the top where the meadow returns.</summary>
internal sealed class StarrySky(int index) : MapTheme(index)
{
    private static readonly Vector3 A = Rgb.Hex("#7B69D6"), B = Rgb.Hex("#8E7AE2");
    private static readonly Vector3 Night = Rgb.Hex("#3F3594"), NightB = Rgb.Hex("#5446B0");
    private static readonly Vector3 Dawn = Rgb.Hex("#F4A9CF"), DawnB = Rgb.Hex("#FFC8D8");

    public override float LandField(Vector2 r) => MottleField(r, 101, 240f);

    [MethodImpl(Hot)]
    public override Vector3 Land(Vector2 r, float field, float px) => Mottle(r, field, A, B, 101);

    // Y: the night's mottle, Z: the dawn's, W: a faint milky band.
    public override Vector4 Fields(Vector2 r) => new(LandField(r), MottleField(r, 102, 240f), MottleField(r, 103, 240f),
        MathF.Exp(-MathF.Pow((r.Y - 620f - r.X * 0.35f) / 130f, 2f)) * Noise(r / 60f, 104));

    [MethodImpl(Hot)]
    public override Vector3 Ground(Vector2 r, Vector4 v, float px)
    {
        // The product of a rising and a falling ramp: no night up to y 80, full night from 520 to
        // 1100, none from 1480. The plain land colour therefore shows alone at the bottom edge.
        float night = SmoothStep(80f, 520f, r.Y) * (1f - SmoothStep(1100f, 1480f, r.Y));
        // Dawn starts at 1250, before the night has gone, and is complete at 1700. Since it is
        // blended in after the night, it alone sets the background at the top edge.
        float dawn = SmoothStep(1250f, 1700f, r.Y);
        var color = Lerp(Land(r, v.X, px), Mottle(r, v.Y, Night, NightB, 102), night);
        color = Lerp(color, Mottle(r, v.Z, Dawn, DawnB, 103), dawn);
        // A faint milky band and stars that fade into the dawn.
        float band = v.W;
        // The band in W is centred on y = 620 + 0.35x, so at x 540 it peaks at 809. Before the
        // noise it drops to about 0.37 of its peak at a vertical offset of 130 px.
        color = Lerp(color, Rgb.Hex("#C9B8FF"), band * 0.3f * (1f - dawn));
        float star = Specks(r, 28f, 1.9f, 0.35f, 105, out float pick, px);
        float big = Specks(r, 90f, 3.2f, 0.5f, 106, out _, px);
        // Small stars vary from half to full strength by their pick, so a pick of 0.2 gives 0.6.
        // Taking the maximum instead of a sum keeps overlapping stars from exceeding the stronger
        // one. Full dawn leaves 15 % of the light.
        float twinkle = MathF.Max(star * (0.5f + 0.5f * pick), big) * (1f - dawn * 0.85f);
        return Lerp(color, Rgb.Hex("#FFF6D0"), twinkle);
    }

    protected override void Layout(MapScene s)
    {
        var bow = new Vector2(350, 230);
        // The depth is set to the bow's own y of 230, as the point passed first lies 60 px higher.
        s.Add(bow + new Vector2(0, 60), 150f, f => MapProps.Rainbow(f, bow, 150f, 64f), depth: bow.Y);
        var moon = new Vector2(800, 1060);
        // The point passed to Add lies under the moon's centre by slightly more than the size
        // given to the painter, 80 against 72. The planets follow the same pattern with 70 against
        // 62 and 40 against 34, so adjust the pairs together.
        s.Add(moon - new Vector2(0, 80), 90f, f => MapProps.Moon(f, moon, 72f));
        var planet = new Vector2(300, 1650);
        s.Add(planet - new Vector2(0, 70), 110f, f => MapProps.Planet(f, planet, 62f, Rgb.Hex("#FF8FB8"), Rgb.Hex("#FFE066")));
        var little = new Vector2(830, 640);
        s.Add(little - new Vector2(0, 40), 60f, f => MapProps.Planet(f, little, 34f, Rgb.Hex("#7CE0C2"), Rgb.Hex("#FFFFFF")));
        // The star is drawn from a point size px above its placed spot, so it stands over the spot
        // instead of straddling it. One in four is pink.
        s.Scatter(16, 40, 70, 20, 1800, (f, at, size, i) => MapProps.Star(f, at + new Vector2(0, size), size * 0.6f, i % 4 == 0 ? Rgb.Hex("#FFB8E0") : Rgb.Hex("#FFE066"), i * 0.3f));
        s.Scatter(4, 160, 220, 1500, 1760, (f, at, size, i) => MapProps.Cloud(f, at, size, Rgb.Hex("#FFE3F3")), footprint: 0.3f);
    }
}
