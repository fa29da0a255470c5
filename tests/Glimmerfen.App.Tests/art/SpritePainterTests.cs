/*
 * Checks the painted sprites by measuring their pixels: size, coverage, outline, hue, brightness
 * and how separate pieces fit together. The tests read shared pictures and measuring helpers from
 * SpriteSamples, and take names, kinds and sizes from SpritePainter. Theories fed by Names run
 * over the full list of sprites, while the rest look at chosen ones. Most thresholds are bounds
 * and not exact values, so art can change within them. Several checks use fixed pixel positions
 * and so depend on the default sprite sizes.
 */
using Glimmerfen.App.Art;
using static Glimmerfen.App.Tests.Art.SpriteSamples;

namespace Glimmerfen.App.Tests.Art;

public class SpritePainterTests
{
    /// <summary>The names the game's renderer asks for; a rename here breaks the board on screen.</summary>
    public static readonly string[] RequiredNames =
    [
        .. Colors.SelectMany(c => new[] { "candy_" + c, "striped_h_" + c, "striped_v_" + c, "wrapped_" + c, "fx_shard_" + c }),
        "colorbomb", "honey", "ice", "syrup1", "syrup2", "marshmallow", "chocolate", "unbreakable", "cherry", "watermelon",
        "cell_light", "cell_dark", "background", "reward_marker",
        "fx_spark", "fx_glow", "fx_ring", "fx_beam_h", "fx_star",
        "ui_panel", "ui_star_on", "ui_star_off", "ui_button", "ui_badge", "ui_bar_back", "ui_bar_fill", "ui_tick",
        "booster_lollipop", "booster_bomb", "booster_switch", "booster_colorbomb",
        "map_bottom", .. Enumerable.Range(1, 10).Select(k => "map_" + k), "map_mask",
        "level_button_current", "level_button_played", "level_button_locked", "level_shine", "map_star_on", "map_star_off", "map_marker",
        "map_marker_girl", "map_marker_boy", "ui_round_button",
        "icon_coin", "icon_life", "icon_life_off", "icon_star", "icon_cash", "icon_red_envelope", "icon_settings", "icon_pause",
        "icon_sound_on", "icon_sound_off", "icon_music_on", "icon_music_off", "icon_back", "icon_close", "icon_plus", "icon_play",
        "icon_retry", "icon_ad", "icon_gift", "icon_lock",
        "ui_popup_panel", "ui_title_ribbon", "ui_button_green", "ui_button_orange", "ui_button_blue", "ui_counter_bar", "ui_bubble",
        "ui_gauge_back", "ui_gauge_fill",
        "reward_box_base", "reward_box_lid", "reward_box_glow",
    ];

    public static TheoryData<string> Names => new(SpritePainter.Names);

    [Fact]
    public void EveryNameTheGameUsesIsPainted()
    {
        var missing = RequiredNames.Where(n => !SpritePainter.Contains(n)).ToArray();
        Assert.Empty(missing);
        Assert.Equal(SpritePainter.Names.Count, SpritePainter.Names.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EachSpriteHasItsSizeAndRealContent(string name)
    {
        var image = All[name];
        var (w, h) = SpritePainter.DefaultSize(name);
        Assert.Equal((w, h), (image.Width, image.Height));

        var colors = new HashSet<int>();
        int visible = 0;
        for (int i = 0; i < w * h; i++)
        {
            var p = image.Pixels;
            // Nearly invisible pixels count neither as content nor as colours.
            if (p[i * 4 + 3] < 8) continue;
            visible++;
            // Packs the pixel into one key with 5 bits for each colour and 6 for alpha, so
            // near-equal shades count once: reds 248 to 255 all become 31. A flat fill therefore
            // stays far below the 24 keys asked for.
            colors.Add(p[i * 4] >> 3 << 16 | p[i * 4 + 1] >> 3 << 8 | p[i * 4 + 2] >> 3 | p[i * 4 + 3] >> 2 << 24);
        }
        Assert.True(visible > w * h / 20, $"{name}: only {visible} visible pixels");
        Assert.True(colors.Count >= 24, $"{name}: only {colors.Count} distinct colours, looks flat");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void TilesAndOverlaysLeaveTransparentCornersAndTilesAreMostlySolidInTheMiddle(string name)
    {
        var kind = SpritePainter.KindOf(name);
        // The theory runs over every name, so sprites of other kinds leave here at once and may
        // fill their corners.
        if (kind is not (SpriteKind.Tile or SpriteKind.Overlay)) return;
        var image = All[name];
        int s = image.Width, inset = 3;
        foreach (var (x, y) in new[] { (inset, inset), (s - 1 - inset, inset), (inset, s - 1 - inset), (s - 1 - inset, s - 1 - inset) })
            Assert.True(image.AlphaAt(x, y) == 0, $"{name}: corner ({x},{y}) is not transparent");
        if (kind == SpriteKind.Tile)
        {
            // Covers the middle half each way, from a quarter to three quarters; overlays have
            // only the corner rule to meet.
            double middle = MeanAlpha(image, s / 4, s / 4, 3 * s / 4, 3 * s / 4);
            Assert.True(middle > 0.6, $"{name}: the middle half is only {middle:P0} covered");
        }
    }

    [Fact]
    public void TheSixCandiesHaveClearlyDifferentSilhouettes()
    {
        var masks = Colors.ToDictionary(c => c, c => Mask(All["candy_" + c]));
        foreach (var a in Colors)
        foreach (var b in Colors)
        {
            if (string.CompareOrdinal(a, b) >= 0) continue;
            double d = Difference(masks[a], masks[b]);
            Assert.True(d > 0.15, $"candy_{a} and candy_{b} differ in only {d:P0} of their area");
        }
    }

    [Fact]
    public void StripedCandiesKeepTheSilhouetteOfTheirColour()
    {
        foreach (var c in Colors)
        {
            var plain = Mask(All["candy_" + c]);
            foreach (var variant in new[] { "striped_h_", "striped_v_" })
            {
                // A much tighter bound than the 15% that separates two colours, so a striped candy
                // cannot be taken for another shape.
                var own = Difference(plain, Mask(All[variant + c]));
                Assert.True(own < 0.03, $"{variant}{c} strays {own:P1} from candy_{c}");
            }
        }
    }

    [Theory]
    [InlineData("blue", 200, 230)]
    [InlineData("green", 100, 140)]
    [InlineData("orange", 20, 40)]
    [InlineData("purple", 260, 290)]
    [InlineData("red", 340, 365)]
    [InlineData("yellow", 40, 60)]
    public void CandiesCarryTheHueOfTheirName(string color, double from, double to)
    {
        foreach (var prefix in new[] { "candy_", "wrapped_", "fx_shard_" })
        {
            double hue = Hue(MeanColor(All[prefix + color]));
            // Moves a red hue just past 0 to the end of the circle: 2 becomes 362, inside 340 to
            // 365. In the other ranges a hue that far below fails with or without the shift.
            if (hue < from - 20) hue += 360;
            Assert.InRange(hue, from, to);
        }
    }

    [Fact]
    public void StripedCandiesStripeInTheirDirection()
    {
        // Horizontal stripes make rows alternate along y and stay even along x, vertical ones the other way.
        var h = All["striped_h_green"];
        var v = All["striped_v_green"];
        // Comparing an image with itself along the other axis needs no fixed threshold for stripe
        // contrast.
        Assert.True(Variation(h, vertical: true) > 2 * Variation(h, vertical: false));
        Assert.True(Variation(v, vertical: false) > 2 * Variation(v, vertical: true));

        // Sums the green steps between neighbours along an 80-step line through the centre, down
        // the column if vertical and along the row if not. Stripes that cross the line add to the
        // sum at each edge; stripes that run along it add little. The sprite must be at least 81
        // pixels wide.
        static double Variation(RgbaImage image, bool vertical)
        {
            int s = image.Width, c = s / 2;
            double sum = 0;
            for (int k = c - 40; k < c + 40; k++)
            {
                var (x0, y0, x1, y1) = vertical ? (c, k, c, k + 1) : (k, c, k + 1, c);
                sum += Math.Abs(image[x0, y0].G - image[x1, y1].G);
            }
            return sum;
        }
    }

    [Fact]
    public void OverlaysKeepTheCandyVisible()
    {
        // The centre square reaches a fifth of the tile to each side of the middle, so it spans
        // about two fifths of the width.
        int s = SpritePainter.TilePixels, m = s / 2, r = s / 5;
        var ice = All["ice"];
        Assert.InRange(MeanAlpha(ice, m - r, m - r, m + r, m + r), 0.1, 0.5);

        // Honey and syrup lie under a candy, so what shows is their border: it must be strong, and honey
        // (a thin translucent glaze) must be stronger there than in the middle.
        foreach (var name in new[] { "honey", "syrup1", "syrup2" })
        {
            // Columns 14 to 23 around mid-height, the left border band. The end bounds are
            // exclusive, as calls that pass Width and Height show.
            double border = MeanAlpha(All[name], 14, m - r, 24, m + r);
            Assert.True(border > 0.7, $"{name}: border only {border:F2} opaque");
        }
        Assert.True(MeanAlpha(All["honey"], 14, m - r, 24, m + r) > MeanAlpha(All["honey"], m - r, m - r, m + r, m + r) + 0.1);
        Assert.True(MeanAlpha(All["syrup2"], 0, 0, s, s) > MeanAlpha(All["syrup1"], 0, 0, s, s) + 0.05, "syrup2 should look thicker than syrup1");
        Assert.True(Luminance(MeanColor(All["syrup2"])) < Luminance(MeanColor(All["syrup1"])), "syrup2 should look deeper than syrup1");
    }

    [Fact]
    public void CheckerboardCellsDifferGently()
    {
        double light = Luminance(MeanColor(All["cell_light"])), dark = Luminance(MeanColor(All["cell_dark"]));
        // The difference is signed, so swapped sprites fail as well as equal ones.
        Assert.InRange(light - dark, 20, 100);
        foreach (var name in new[] { "cell_light", "cell_dark" })
        {
            var cell = All[name];
            Assert.InRange(MeanAlpha(cell, 20, 20, cell.Width - 20, cell.Height - 20), 0.3, 0.8); // translucent
            Assert.Equal(0, cell.AlphaAt(0, 0));                                                   // rounded
        }
    }

    [Fact]
    public void BackgroundIsAnOpaquePortraitPicture()
    {
        var bg = All["background"];
        // Compared to two decimals, so a size that does not divide evenly can still pass.
        Assert.Equal(9.0 / 16.0, (double)bg.Width / bg.Height, 2);
        Assert.Equal(1.0, MeanAlpha(bg, 0, 0, bg.Width, bg.Height));
        var top = bg[bg.Width / 2, 5];
        var bottom = bg[bg.Width / 2, bg.Height - 5];
        Assert.True(Math.Abs(top.R - bottom.R) + Math.Abs(top.G - bottom.G) + Math.Abs(top.B - bottom.B) > 60, "sky and ground look alike");
    }

    [Fact]
    public void LightEffectsAreWhiteSoParticlesCanTintThemAndFadeOutBeforeTheEdge()
    {
        foreach (var name in new[] { "fx_spark", "fx_glow", "fx_ring", "fx_beam_h" })
        {
            var image = All[name];
            var mean = MeanColor(image);
            // Taking the weakest channel rejects a tint that an average would let through: (255,
            // 255, 150) fails.
            Assert.True(Math.Min(mean.R, Math.Min(mean.G, mean.B)) > 200, $"{name} is tinted {mean}");
            for (int x = 0; x < image.Width; x++)
            {
                // Only the top and bottom rows are held to zero here, so fx_beam_h may run on to
                // its sides.
                Assert.Equal(0, image.AlphaAt(x, 0));
                Assert.Equal(0, image.AlphaAt(x, image.Height - 1));
            }
        }
    }

    [Fact]
    public void TheLidSeatedOnTheBaseClosesTheBox()
    {
        var box = All["reward_box_base"];
        var lid = All["reward_box_lid"];
        int rim = SpritePainter.RewardBoxRimRow, seat = SpritePainter.RewardLidSeatRow;
        // Both centred across, the lid's seat row on the base's rim row.
        int dx = (lid.Width - box.Width) / 2, dy = seat - rim;
        // Outside its own picture the lid covers nothing, so a lid that is too small fails the
        // checks below and does not cause a bad read.
        byte LidAlpha(int x, int y)
        {
            int lx = x + dx, ly = y + dy;
            return lx >= 0 && lx < lid.Width && ly >= 0 && ly < lid.Height ? lid.AlphaAt(lx, ly) : (byte)0;
        }

        // Nothing of the open top shows around a closed lid...
        for (int y = 0; y < rim; y++)
        for (int x = 0; x < box.Width; x++)
            if (box.AlphaAt(x, y) > 0)
                Assert.True(LidAlpha(x, y) == 255, $"the base shows at ({x},{y}) around the closed lid");
        // ...the lid's edge meets the front wall along its whole width...
        int wall = 0;
        // Columns where the base is solid two rows under the rim belong to the front wall; over
        // each of them the lid must be solid one row above the seat.
        for (int x = 0; x < box.Width; x++)
        {
            if (box.AlphaAt(x, rim + 2) < 255) continue;
            wall++;
            Assert.True(LidAlpha(x, rim - 1) == 255, $"a gap between lid and base at column {x}");
        }
        // Without this count a base with no wall at that row would pass the loop above untested.
        Assert.True(wall > box.Width / 2, $"the front wall is only {wall} px wide at its rim");
        // ...and it does not hang down over the front of the box, whose lit wall (not its dark inside) shows right below.
        for (int x = 0; x < lid.Width; x++)
            Assert.True(lid.AlphaAt(x, seat + 8) < 128, $"the lid reaches far below its seat at column {x}");
        // Starts six rows below the rim and skips the outer sixth on either side, so only the
        // middle of the wall is judged.
        for (int y = rim + 6; y < rim + 16; y++)
        for (int x = box.Width / 6; x < box.Width * 5 / 6; x++)
        {
            var (r, g, b, _) = box[x, y];
            Assert.True(Luminance((r, g, b)) > 110, $"the base is dark at ({x},{y}), just below the closed lid");
        }

        // The ribbon runs on unbroken from the lid onto the base.
        var onLid = GoldSpan(lid, seat - 6);
        var onBase = GoldSpan(box, rim + 8);
        Assert.InRange(onBase.Right - onBase.Left, 20, 40);
        // onLid is in lid columns, so dx brings it to the base's before the edges are compared;
        // two pixels of drift are allowed.
        Assert.InRange(onLid.Left - dx - onBase.Left, -2, 2);
        Assert.InRange(onLid.Right - dx - onBase.Right, -2, 2);

        // Finds the outermost gold pixels in one row: nearly opaque, strong in red and green, weak
        // in blue. A row with none fails on the assertion first, since Min throws on an empty
        // array.
        static (int Left, int Right) GoldSpan(RgbaImage image, int y)
        {
            var gold = Enumerable.Range(0, image.Width).Where(x =>
            {
                var (r, g, b, a) = image[x, y];
                return a > 200 && r > 190 && g > 140 && b < 120;
            }).ToArray();
            Assert.NotEmpty(gold);
            return (gold.Min(), gold.Max());
        }
    }

    [Fact]
    public void PlayerMarkersShareThePinOfMapMarker()
    {
        // The renderer stands any of them on a level button the same way, so the bubble and its tip must match.
        var pin = Mask(All["map_marker"]);
        foreach (var name in new[] { "map_marker_girl", "map_marker_boy" })
        {
            var image = All[name];
            double d = Difference(pin, Mask(image));
            Assert.True(d < 0.02, $"{name} strays {d:P1} from the outline of map_marker");
            // The faces really differ from the plain smiley inside the window.
            double inside = 0;
            var plain = All["map_marker"];
            for (int y = 40; y < 120; y++)
            for (int x = 50; x < 110; x++)
                inside += Math.Abs(image[x, y].R - plain[x, y].R) + Math.Abs(image[x, y].G - plain[x, y].G) + Math.Abs(image[x, y].B - plain[x, y].B);
            // Averaged over the 4800 pixels of the window, the three channel differences added
            // together must exceed 40.
            Assert.True(inside / (80 * 60) > 40, $"{name} looks like map_marker inside");
        }
    }

    [Fact]
    public void TheRewardGlowIsGoldenAndFadesOutBeforeItsEdge()
    {
        var glow = All["reward_box_glow"];
        int s = glow.Width;
        // One index walks all four edges at once, which requires a square picture.
        for (int k = 0; k < s; k++)
        {
            Assert.Equal(0, glow.AlphaAt(k, 0));
            Assert.Equal(0, glow.AlphaAt(k, s - 1));
            Assert.Equal(0, glow.AlphaAt(0, k));
            Assert.Equal(0, glow.AlphaAt(s - 1, k));
        }
        Assert.InRange(Hue(MeanColor(glow)), 35, 55);
        Assert.True(MeanAlpha(glow, s / 2 - 8, s / 2 - 8, s / 2 + 8, s / 2 + 8) > 0.9, "the middle of the glow is not bright");
        // The mean over the full picture separates rays from a filled shape: a solid disc touching
        // the edges would cover about 79%.
        Assert.True(MeanAlpha(glow, 0, 0, s, s) < 0.35, "the glow is a solid disc rather than rays");
    }

    [Fact]
    public void TransparentPixelsCarryTheColourOfTheEdgeNotBlack()
    {
        // Straight alpha: bilinear filtering mixes in the colour of transparent texels, so it must match the edge.
        var image = All["candy_red"];
        int s = image.Width, checkedPixels = 0;
        for (int y = 2; y < s - 2; y++)
        for (int x = 2; x < s - 2; x++)
        {
            // Picks a clear pixel whose right-hand neighbour is not clear, which is a left-facing
            // edge of the candy. The loop bounds keep x + 1 inside the picture.
            if (image.AlphaAt(x, y) != 0 || image.AlphaAt(x + 1, y) == 0) continue;
            var (r, g, b, _) = image[x, y];
            Assert.True(r + g + b > 60, $"transparent pixel ({x},{y}) beside the candy is black");
            checkedPixels++;
        }
        // Guards against passing because no pixel met the condition.
        Assert.True(checkedPixels > 20, $"only {checkedPixels} edge pixels found");
    }

    [Fact]
    public void PaintingInParallelAndInBandsGivesTheSamePicturesAsPaintingAlone()
    {
        // Byte equality leaves no tolerance, so a result that depended on painting order or shared
        // state would show.
        foreach (var name in new[] { "background", "candy_purple", "wrapped_red", "honey", "map_2", "map_bottom", "map_mask" })
            Assert.True(SpritePainter.Paint(name).Pixels.AsSpan().SequenceEqual(All[name].Pixels), $"{name} differs");
        // A chosen few paint the same as in the whole set, and only those are painted.
        var some = SpritePainter.PaintAll(["map_7", "icon_gift"]);
        // The keys are sorted before the compare, so the order in which the pictures were asked
        // for or finished does not matter.
        Assert.Equal(["icon_gift", "map_7"], some.Keys.Order());
        Assert.True(some["map_7"].Pixels.AsSpan().SequenceEqual(All["map_7"].Pixels), "map_7 differs when painted on its own");
    }

    [Theory]
    [InlineData("candy_blue", 64, 64, 64)]
    [InlineData("background", 320, 180, 320)]
    [InlineData("fx_beam_h", 256, 256, 32)]
    [InlineData("map_3", 480, 270, 480)]
    [InlineData("ui_button_blue", 192, 192, 64)]
    public void ASpritePaintsAtARequestedSizeKeepingItsShape(string name, int pixels, int width, int height)
    {
        // The requested number becomes the longer side and the other follows the sprite's own
        // ratio: background at 320 gives 180 by 320, fx_beam_h at 256 gives 256 by 32.
        var image = SpritePainter.Paint(name, pixels);
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    [Fact]
    public void UnknownNamesAndTinySizesAreRefused()
    {
        Assert.Throws<KeyNotFoundException>(() => SpritePainter.Paint("candy_teal"));
        // Null is treated as an unknown name and must not surface as an ArgumentNullException.
        Assert.Throws<KeyNotFoundException>(() => SpritePainter.Paint(null));
        Assert.Throws<ArgumentOutOfRangeException>(() => SpritePainter.Paint("candy_red", 4));
        Assert.False(SpritePainter.Contains("candy_teal"));
    }
}
