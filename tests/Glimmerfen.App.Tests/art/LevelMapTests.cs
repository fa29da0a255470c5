/*
 * Checks the painted map: that its pictures stack into one continuous road, that the road layout
 * agrees with the paint and with the JSON copy in the content folder, and that icons, buttons and
 * stretchable panels look as their use demands. Pictures come from All and roads from MapLayout.
 * The private helpers at the end reduce rows or blocks to mean colours, which the tests compare
 * with tolerances. Layout y counts upwards from the bottom of a segment while image rows count
 * downwards, so a test that mixes the two has to flip y.
 */
using System.Numerics;
using System.Text.Json;
using Glimmerfen.App.Art;
using static Glimmerfen.App.Tests.Art.SpriteSamples;

namespace Glimmerfen.App.Tests.Art;

public class LevelMapTests
{
    /// <summary>
    /// Entry k names the picture of MapLayout.Segments[k], so names count from 1 and indexes from
    /// 0; the tests below rely on that pairing.
    /// </summary>
    private static readonly string[] Segments = Enumerable.Range(1, MapLayout.SegmentCount).Select(k => "map_" + k).ToArray();

    /// <summary>Each join of the stacked map: the picture below and the one above it.</summary>
    public static TheoryData<string, string> Joins
    {
        get
        {
            var data = new TheoryData<string, string> { { "map_bottom", "map_1" } };
            // The modulo joins the last segment back to map_1, so the run of segments can repeat.
            for (int k = 0; k < Segments.Length; k++) data.Add(Segments[k], Segments[(k + 1) % Segments.Length]);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Joins))]
    public void TheTopEdgeOfAPictureContinuesIntoTheBottomEdgeOfTheNext(string below, string above)
    {
        var low = All[below];
        var high = All[above];
        Assert.Equal(low.Width, high.Width);
        // Row 0 is the top of an image, so the lower picture's first row touches the upper
        // picture's last.
        int lowTop = 0, highBottom = high.Height - 1;

        // Across the join the rows differ about as much as two neighbouring rows inside a picture...
        double seam = RowDifference(low, lowTop, high, highBottom, blur: 0);
        double inside = RowDifference(high, highBottom - 1, high, highBottom, blur: 0);
        // The floor of 4 keeps a very smooth picture from failing on tiny differences: with 1
        // inside the limit is 4, with 5 inside it is 8.
        Assert.True(seam < Math.Max(4.0, inside * 1.6), $"{below} → {above}: rows differ by {seam:F1} across the join, {inside:F1} inside");
        // ...and nothing larger than a speck changes: the road and the ground line up.
        double worst = MaxDifference(low, lowTop, high, highBottom, blur: 6);
        // Blur 6 averages 13 pixels, so a lone pixel off by 255 counts as about 20 and passes,
        // while a wide shift keeps its full size and fails from 45 up.
        Assert.True(worst < 45, $"{below} → {above}: a {worst:F0} jump in colour across the join");
        // The measure does tell edges that do not belong together apart.
        Assert.True(RowDifference(low, lowTop, low, low.Height - 1, blur: 0) > seam + 6 || below == "map_bottom",
            $"{below}'s own top and bottom edges look as alike as the join");
    }

    [Fact]
    public void TheTenArtworksAreDifferentPictures()
    {
        var thumbs = Segments.ToDictionary(n => n, n => Thumbnail(All[n], 12));
        foreach (var a in Segments)
        foreach (var b in Segments)
        {
            // Ordinal order lets each pair through once and drops a picture paired with itself.
            if (string.CompareOrdinal(a, b) >= 0) continue;
            double d = thumbs[a].Zip(thumbs[b], (x, y) => Math.Abs(x - y)).Average();
            Assert.True(d > 12, $"{a} and {b} differ by only {d:F1} per channel");
        }
    }

    [Fact]
    public void MapPicturesAreOpaqueAndTheFogClearsTowardsTheBottom()
    {
        foreach (var name in Segments.Append("map_bottom"))
            Assert.Equal(1.0, MeanAlpha(All[name], 0, 0, All[name].Width, All[name].Height));
        var mask = All["map_mask"];
        var (w, h) = (mask.Width, mask.Height);
        Assert.Equal(0.0, MeanAlpha(mask, 0, h - h / 20, w, h));
        Assert.InRange(MeanAlpha(mask, 0, 0, w, h / 3), 0.75, 0.97);   // thick but still translucent
        var top = MeanColor(mask);
        Assert.True(Math.Min(top.R, Math.Min(top.G, top.B)) > 200, $"the fog is not pale: {top}");
    }

    [Fact]
    public void TheLayoutFileMatchesThePaintedRoads()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Map", "segments.json");
        var json = File.ReadAllText(path);
        // The comparison is on the raw text, so a change in spacing or number format fails as much
        // as a moved button.
        Assert.True(json == MapLayout.ToJson(), "content/Map/segments.json is stale: copy segments.json from `glimmer art --out DIR`");

        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(MapLayout.SegmentWidth, root.GetProperty("segmentWidth").GetInt32());
        Assert.Equal(MapLayout.SegmentHeight, root.GetProperty("segmentHeight").GetInt32());
        Assert.Equal(MapLayout.BottomHeight, root.GetProperty("bottomHeight").GetInt32());
        var segments = root.GetProperty("segments").EnumerateArray().ToArray();
        Assert.Equal(Segments, segments.Select(s => s.GetProperty("name").GetString()));
        for (int k = 0; k < segments.Length; k++)
        {
            var buttons = segments[k].GetProperty("buttons").EnumerateArray().Select(b => new Vector2(b[0].GetSingle(), b[1].GetSingle())).ToArray();
            Assert.Equal(MapLayout.ButtonsPerSegment, buttons.Length);
            foreach (var b in buttons) Assert.True(MapLayout.Segments[k].Distance(b) < 1.5f, $"{Segments[k]}: button {b} is off the road's centre line");
        }
    }

    [Theory]
    [MemberData(nameof(SegmentIndices))]
    public void ButtonsSitOnThePaintedRoadEvenlySpacedAndNeverCrowd(int index)
    {
        var road = MapLayout.Segments[index];
        var image = All[Segments[index]];
        var buttons = road.Buttons;
        float k = image.Width / (float)MapLayout.SegmentWidth;
        const float radius = 62f;   // half a button as the map draws it
        // Distance along the road of the point nearest each button, so spacing is measured along
        // the curve and not straight across.
        var arc = buttons.Select(b => road.Nearest(b).S).ToArray();
        // Buttons sit in the middle of equal stretches: on a road of 1800 with ten buttons the
        // stretch is 180 and they fall at 90, 270 and so on. Half a stretch is left at either end,
        // so roads of like spacing keep a full one across their join.
        float spacing = road.Length / buttons.Count;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            Assert.InRange(b.X, radius, MapLayout.SegmentWidth - radius);
            Assert.InRange(b.Y, 0f, MapLayout.SegmentHeight);
            Assert.InRange(arc[i], (i + 0.5f) * spacing - 3f, (i + 0.5f) * spacing + 3f);
            // The picture shows the road's biscuit fill under the button.
            var (r, g, bl, _) = image[(int)(b.X * k), image.Height - 1 - (int)(b.Y * k)];
            Assert.True(Math.Abs(r - 255) + Math.Abs(g - 240) + Math.Abs(bl - 210) < 60, $"{Segments[index]}: no biscuit road under button {i + 1} at {b}");
            // Centres must lie more than 2 * 62 + 20 = 144 apart in a straight line, which catches
            // bends that bring distant parts of the road together.
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.True(Vector2.Distance(b, buttons[j]) > 2 * radius + 20, $"{Segments[index]}: buttons {i + 1} and {j + 1} crowd each other");
        }
        // Spacing holds across the joins too, so the map reads as one road.
        Assert.InRange(spacing, 140f, 220f);
    }

    public static TheoryData<int> SegmentIndices => new(Enumerable.Range(0, MapLayout.SegmentCount));

    [Fact]
    public void EveryRoadLeavesWhereTheNextOneEnters()
    {
        foreach (var road in MapLayout.Segments.Append(MapLayout.Bottom))
        {
            // Points run from the bottom of a picture to its top, so the last one is the exit. The
            // compare is exact, as the next road starts at the same EntryX.
            var top = road.Points[^1];
            Assert.Equal(new Vector2(MapLayout.EntryX, road == MapLayout.Bottom ? MapLayout.BottomHeight : MapLayout.SegmentHeight), top);
            Assert.True(road.Direction(road.Length).Y > 0.999f, "the road must leave heading straight up");
        }
        foreach (var road in MapLayout.Segments)
        {
            Assert.Equal(new Vector2(MapLayout.EntryX, 0), road.Points[0]);
            Assert.True(road.Direction(0).Y > 0.999f, "the road must enter heading straight up");
        }
    }

    [Theory]
    [InlineData("level_button_current", 310, 345)]
    [InlineData("level_button_played", 30, 50)]
    [InlineData("icon_life", 340, 365)]
    [InlineData("icon_coin", 38, 55)]
    [InlineData("ui_button_green", 100, 140)]
    [InlineData("icon_close", 340, 365)]
    [InlineData("icon_red_envelope", 340, 365)]
    public void IconsAndButtonsCarryTheirColour(string name, double from, double to)
    {
        var mean = MeanColor(All[name]);
        double hue = Hue(mean);
        // Red ranges run past 360: a hue of 3 is under 340 - 20, becomes 363 and falls inside 340
        // to 365.
        if (hue < from - 20) hue += 360;
        Assert.InRange(hue, from, to);
        Assert.True(Saturation(mean) > 0.35, $"{name} looks washed out");
    }

    [Theory]
    [InlineData("level_button_locked", "level_button_played")]
    [InlineData("icon_life_off", "icon_life")]
    [InlineData("map_star_off", "map_star_on")]
    public void OffAndLockedStatesAreGreyBesideTheirColourfulTwin(string grey, string colourful)
    {
        Assert.True(Saturation(MeanColor(All[grey])) < 0.2, $"{grey} is not grey");
        Assert.True(Saturation(MeanColor(All[colourful])) > 0.45, $"{colourful} is not colourful");
        // Comparing outlines makes sure that only the colour changes, so swapping the two pictures
        // does not seem to move or resize the icon.
        Assert.True(Difference(Mask(All[grey]), Mask(All[colourful])) < 0.12, $"{grey} does not keep {colourful}'s outline");
    }

    [Theory]
    [InlineData("ui_popup_panel", SpritePainter.PopupSliceInset, true)]
    [InlineData("ui_button_green", SpritePainter.ButtonSliceInset, false)]
    [InlineData("ui_button_orange", SpritePainter.ButtonSliceInset, false)]
    [InlineData("ui_button_blue", SpritePainter.ButtonSliceInset, false)]
    public void StretchablePiecesRepeatTheSamePixelsBetweenTheirSliceInsets(string name, int inset, bool bothWays)
    {
        // A slice draw stretches the middle; that only looks right if the middle is the same all along.
        var image = All[name];
        int w = image.Width, h = image.Height;
        for (int y = 0; y < h; y++)
        for (int x = inset; x < w - inset; x++)
            Assert.True(Near(image[x, y], image[w / 2, y]), $"{name}: ({x},{y}) differs from the middle of its row");
        // Buttons are held to sideways stretching only, so their columns may shade from top to
        // bottom.
        if (!bothWays) return;
        // Down the columns the tolerance is 10 instead of 3, which leaves room for a faint
        // vertical shading.
        for (int x = 0; x < w; x++)
        for (int y = inset; y < h - inset; y++)
            Assert.True(Near(image[x, y], image[x, h / 2], 10), $"{name}: ({x},{y}) differs from the middle of its column");
    }

    private static bool Near((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b, int tolerance = 3) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance && Math.Abs(a.A - b.A) <= tolerance;

    /// <summary>Mean difference per channel between two rows, optionally box-blurred along the row first.</summary>
    private static double RowDifference(RgbaImage a, int ya, RgbaImage b, int yb, int blur) =>
        Enumerable.Range(0, a.Width).Average(x => Channels(a, x, ya, blur).Zip(Channels(b, x, yb, blur), (p, q) => Math.Abs(p - q)).Average());

    /// <summary>
    /// Takes the worst single channel at any x where RowDifference averages, so a narrow mismatch
    /// that a mean would hide shows up here. Both walk a's width, so b must be at least as wide.
    /// </summary>
    private static double MaxDifference(RgbaImage a, int ya, RgbaImage b, int yb, int blur) =>
        Enumerable.Range(0, a.Width).Max(x => Channels(a, x, ya, blur).Zip(Channels(b, x, yb, blur), (p, q) => Math.Abs(p - q)).Max());

    /// <summary>
    /// Mean R, G and B over the pixels from x - blur to x + blur, leaving alpha out. The window is
    /// cut at the picture's sides and divided by the count actually read: blur 6 at x = 0 averages
    /// 7 pixels, and blur 0 gives the pixel itself.
    /// </summary>
    private static double[] Channels(RgbaImage image, int x, int y, int blur)
    {
        var sum = new double[3];
        int n = 0;
        for (int i = Math.Max(0, x - blur); i <= Math.Min(image.Width - 1, x + blur); i++, n++)
        {
            var p = image[i, y];
            sum[0] += p.R; sum[1] += p.G; sum[2] += p.B;
        }
        return [sum[0] / n, sum[1] / n, sum[2] / n];
    }

    /// <summary>Mean colours of a grid of blocks, <paramref name="columns"/> across.</summary>
    private static double[] Thumbnail(RgbaImage image, int columns)
    {
        // A 540 by 960 picture in 12 columns gives blocks of 45 and 960 / 45 = 21 rows; the 15
        // pixel rows left over are ignored. The width must be at least columns, or the block size
        // is zero and the division throws.
        int block = image.Width / columns, rows = image.Height / block;
        var result = new List<double>();
        for (int by = 0; by < rows; by++)
        for (int bx = 0; bx < columns; bx++)
        {
            double r = 0, g = 0, b = 0;
            for (int y = by * block; y < (by + 1) * block; y++)
            for (int x = bx * block; x < (bx + 1) * block; x++)
            {
                var p = image[x, y];
                r += p.R; g += p.G; b += p.B;
            }
            int n = block * block;
            result.AddRange([r / n, g / n, b / n]);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Spread of the channels over the largest one, as in HSV: (200, 100, 50) gives 150 / 200 =
    /// 0.75 and a grey gives 0. Black returns 0 early to avoid dividing by zero.
    /// </summary>
    private static double Saturation((double R, double G, double B) c)
    {
        double max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
        return max <= 0 ? 0 : (max - min) / max;
    }
}
