/*
 * Checks the geometry and pixels behind soft-edged shapes without drawing them. The disc's mip
 * chain is built once and shared by the pixel tests, which find a texel through Level and Alpha.
 * The rounded-rectangle tests check that nine pieces of that disc tile the target and put its
 * half-alpha rim on the rectangle's edge. The arc tests check the stops along a ring, with angle
 * and alpha, and the profile across it, with radius and alpha.
 */
using Glimmerfen.App.Host;
using Rectangle = Raylib_cs.Rectangle;

namespace Glimmerfen.App.Tests.Host;

/// <summary>The soft disc's pixels, and the pieces that rounded rectangles and ring arcs are drawn from.</summary>
public class SoftShapesTests
{
    /// <summary>
    /// This call also fills Levels through its out argument. Levels has no initializer of its own;
    /// one added below would run after this line and overwrite the count.
    /// </summary>
    private static readonly byte[] Chain = SoftDisc.Chain(out Levels);
    private static readonly int Levels;

    /// <summary>
    /// Levels lie one after another, largest first, at four bytes a texel, so a level's offset is
    /// the sum of the sizes before it. Passing the number of levels gives the offset just past the
    /// last one, which is the chain's full length.
    /// </summary>
    private static (int Side, int Offset) Level(int level)
    {
        int offset = 0;
        for (int l = 0; l < level; l++) offset += (SoftDisc.Size >> l) * (SoftDisc.Size >> l) * 4;
        return (SoftDisc.Size >> level, offset);
    }

    private static byte Alpha(int level, int x, int y)
    {
        var (side, offset) = Level(level);
        // Rows run one after another, and alpha is the fourth byte of a texel.
        return Chain[offset + (y * side + x) * 4 + 3];
    }

    [Fact]
    public void TheChainHasEveryLevelDownToOneTexelAndIsWhite()
    {
        Assert.Equal(8, Levels);
        var (_, end) = Level(Levels);
        Assert.Equal(end, Chain.Length);
        // Clear texels must be white too: filtering between a clear and an opaque texel then
        // changes only the alpha and brings in no dark fringe.
        for (int i = 0; i < Chain.Length; i += 4)
            Assert.True(Chain[i] == 255 && Chain[i + 1] == 255 && Chain[i + 2] == 255, $"texel {i / 4} is not white");
    }

    /// <summary>
    /// Smaller levels than these are checked only for length and whiteness.
    /// </summary>
    public static TheoryData<int> DiscLevels => [0, 1, 2, 3, 4];

    /// <summary>The levels a drawn shape reaches (down to a disc a few texels wide): opaque inside, clear outside, a ramp between.</summary>
    [Theory]
    [MemberData(nameof(DiscLevels))]
    public void EachLevelIsOpaqueInsideClearOutsideAndRampsAtTheRim(int level)
    {
        var (side, _) = Level(level);
        int mid = side / 2;
        // Each level halves the side, so the radius in texels halves with it.
        float radius = SoftDisc.Radius / (1 << level);
        Assert.Equal(255, Alpha(level, mid, mid));
        // The rim never reaches the texture's edge, so clamped sampling and the stretched sides add no hard line.
        for (int i = 0; i < side; i++)
        {
            Assert.Equal(0, Alpha(level, i, 0));
            Assert.Equal(0, Alpha(level, i, side - 1));
            Assert.Equal(0, Alpha(level, 0, i));
            Assert.Equal(0, Alpha(level, side - 1, i));
        }
        // Along the middle row outward: never rising, with texels part-way, and half alpha at the radius.
        int partial = 0, rim = mid;
        // The loop stops one short of the last texel because it also reads the neighbour at x + 1.
        for (int x = mid; x < side - 1; x++)
        {
            byte here = Alpha(level, x, mid), next = Alpha(level, x + 1, mid);
            Assert.True(next <= here, $"alpha rises at texel {x + 1}");
            if (here is > 0 and < 255) (partial, rim) = (partial + 1, x);
            // These are the distances of this texel's centre and the next one's from the disc's
            // centre, which lies at half the side, between two texels. Where alpha drops below 128
            // from one to the other, the radius must lie between them, give or take half a texel.
            float d0 = x + 0.5f - side / 2f, d1 = d0 + 1;
            if (here >= 128 && next < 128) Assert.InRange(radius, d0 - 0.5f, d1 + 0.5f);
        }
        // One or two part-clear texels mean that the ramp stays about a texel wide on each level
        // tested, rather than shrinking with the disc.
        Assert.InRange(partial, 1, 2);
        // Round, not a square with soft sides: as far out on the diagonal, the rim is long past.
        Assert.Equal(0, Alpha(level, rim, rim));
    }

    /// <summary>
    /// The pill's radius is exactly half its height, the largest that fits. In the clamped row the
    /// short side is 30, so a radius of 40 is used as 15.
    /// </summary>
    public static TheoryData<string, Rectangle, float> Rects => new()
    {
        { "a button, pill-shaped", new Rectangle(151.2f, 691.7f, 237.6f, 64.8f), 32.4f },
        { "a board, slightly rounded", new Rectangle(64.8f, 162, 410.4f, 410.4f), 16.4f },
        { "a square with round ends: a circle", new Rectangle(10, 10, 40, 40), 20 },
        { "radius past half the short side is clamped", new Rectangle(0, 0, 100, 30), 40 },
        { "no rounding", new Rectangle(3.3f, 4.4f, 50, 20), 0 },
        { "tiny", new Rectangle(0.25f, 0.75f, 1.5f, 1), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void NineSlicePartsTileTheGrownRectangleWithoutGapOrOverlap(string _, Rectangle r, float radius)
    {
        var parts = SoftDisc.RoundedRect(r, radius);
        Assert.Equal(9, parts.Length);
        float used = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        // The disc's texture goes on past its radius to hold the soft rim, so the drawn pieces
        // reach outside the rectangle by this much. With radius 0 the margin is 0 and the pieces
        // fill the rectangle itself.
        float margin = used * (SoftDisc.Reach - 1);
        var grown = new Rectangle(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin);
        // Pieces that stay inside the grown rectangle, do not overlap and add up to its area can
        // leave no gap.
        double area = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            var d = parts[i].Dest;
            // A width of zero is allowed: in the circle row the corners meet in the middle and the
            // strips between them vanish.
            Assert.True(d.Width >= -1e-4f && d.Height >= -1e-4f, $"part {i} has a negative size");
            Assert.True(d.X >= grown.X - 1e-3f && d.Y >= grown.Y - 1e-3f, $"part {i} starts outside");
            Assert.True(d.X + d.Width <= grown.X + grown.Width + 1e-3f && d.Y + d.Height <= grown.Y + grown.Height + 1e-3f, $"part {i} ends outside");
            area += (double)d.Width * d.Height;
            for (int j = i + 1; j < parts.Length; j++)
                Assert.True(Overlap(d, parts[j].Dest) < 1e-3, $"parts {i} and {j} overlap");
        }
        double whole = (double)grown.Width * grown.Height;
        Assert.Equal(whole, area, whole * 1e-6);
    }

    [Theory]
    [MemberData(nameof(Rects))]
    public void CornersAreUnstretchedQuartersWhoseRimLiesOnTheRectangle(string _, Rectangle r, float radius)
    {
        var parts = SoftDisc.RoundedRect(r, radius);
        float half = SoftDisc.Size / 2f;
        // Parts run row by row from the top left: 0 and 8 are opposite corners, 1, 4 and 7 the
        // middle column, and 3, 4 and 5 the middle row.
        var (dest, source) = parts[0];
        Assert.Equal(new Rectangle(0, 0, half, half), source);
        Assert.Equal(new Rectangle(SoftDisc.Size - half, SoftDisc.Size - half, half, half), parts[8].Source);
        // Screen pixels per texel, which must be the same both ways or the corner would turn oval.
        // It is 0 when there is no rounding.
        float scale = dest.Width / source.Width;
        Assert.Equal(scale, dest.Height / source.Height, 4);
        // The disc's half-alpha line (its radius from the centre) falls on the rectangle's left and top edges,
        // and the corner's curve has the radius asked for (clamped).
        Assert.Equal(r.X, dest.X + (half - SoftDisc.Radius) * scale, 3);
        Assert.Equal(r.Y, dest.Y + (half - SoftDisc.Radius) * scale, 3);
        Assert.Equal(Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2), SoftDisc.Radius * scale, 3);
        // The sides and the middle stretch the centre strip only, where alpha is the same across it.
        foreach (int side in new[] { 1, 4, 7 }) Assert.Equal(1f, parts[side].Source.Width);
        foreach (int side in new[] { 3, 4, 5 }) Assert.Equal(1f, parts[side].Source.Height);
    }

    private static double Overlap(Rectangle a, Rectangle b)
    {
        double w = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
        double h = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
        // Both extents are tested before multiplying, as two negative ones would give a positive
        // area for rectangles that lie apart. Touching edges count as no overlap.
        return w > 0 && h > 0 ? w * h : 0;
    }

    public static TheoryData<string, float, float, float> Arcs => new()
    {
        { "most of the countdown left", -90, 300, 2 },
        { "a quarter", -90, 90, 2 },
        { "just over a fade", 0, 2.5f, 2 },
        { "a step and a bit", 10, SoftArc.MaxStep + 0.1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void AnOpenArcFadesInAndOutCentredOnItsEnds(string _, float start, float sweep, float fade)
    {
        // Each fade straddles its end of the arc, half outside and half inside. For the quarter,
        // alpha is 0 at -91, 1 from -89 to -1, and 0 again at 1.
        var stops = SoftArc.Along(start, sweep, fade);
        Assert.Equal((start - fade / 2, 0f), stops[0]);
        Assert.Equal(1f, stops[1].Alpha);
        Assert.Equal(start + fade / 2, stops[1].Angle, 4);
        Assert.Equal(1f, stops[^2].Alpha);
        Assert.Equal(start + sweep - fade / 2, stops[^2].Angle, 4);
        Assert.Equal(start + sweep + fade / 2, stops[^1].Angle, 4);
        Assert.Equal(0f, stops[^1].Alpha);
        for (int i = 1; i < stops.Count - 1; i++) Assert.Equal(1f, stops[i].Alpha);
        AssertSteps(stops);
    }

    [Fact]
    public void AFullTurnIsClosedAndOpaqueAllRound()
    {
        // The ends meet at the same direction, -90 and 270, so a fade there would show as a notch
        // in the ring.
        var stops = SoftArc.Along(-90, 360, 2);
        Assert.Equal(-90f, stops[0].Angle);
        Assert.Equal(270f, stops[^1].Angle, 4);
        Assert.All(stops, s => Assert.Equal(1f, s.Alpha));
        AssertSteps(stops);
    }

    public static TheoryData<float, int> NothingOrSliver => new() { { 0, 0 }, { -5, 0 }, { 1, 3 }, { 2, 3 } };

    /// <summary>No arc draws nothing; one no longer than its fades is a single faint bump, not a full-strength dot.</summary>
    [Theory]
    [MemberData(nameof(NothingOrSliver))]
    public void NoArcOrASliver(float sweep, int count)
    {
        var stops = SoftArc.Along(-90, sweep, 2);
        Assert.Equal(count, stops.Count);
        if (count == 0) return;
        Assert.Equal(0f, stops[0].Alpha);
        // The fade is 2 degrees, so the peak is the sweep's share of it: a sweep of 1 gives 0.5,
        // and a sweep of 2 just reaches 1.
        Assert.Equal(sweep / 2, stops[1].Alpha, 4);
        Assert.Equal(0f, stops[2].Alpha);
        AssertSteps(stops);
    }

    public static TheoryData<string, float, float, float> Widths => new()
    {
        { "the countdown ring", 23.8f, 29.7f, 1 },
        { "exactly a pixel", 10, 11, 1 },
        { "half a pixel: half as strong", 10, 10.5f, 0.5f },
    };

    /// <summary>Opacity is half on each edge of the ring and full inside it, over a pixel at any width.</summary>
    [Theory]
    [MemberData(nameof(Widths))]
    public void AcrossTheRingItsEdgesFadeOverAPixel(string _, float inner, float outer, float solid)
    {
        var profile = SoftArc.Across(inner, outer);
        // The profile starts and ends half a pixel outside the ring: 23.8 to 29.7 gives clear
        // points at 23.3 and 30.2, with full alpha between 24.3 and 29.2.
        Assert.Equal((inner - 0.5f, 0f), profile[0]);
        Assert.Equal((outer + 0.5f, 0f), profile[3]);
        Assert.Equal(solid, profile[1].Alpha, 4);
        Assert.Equal(solid, profile[2].Alpha, 4);
        for (int i = 1; i < profile.Length; i++) Assert.True(profile[i].Radius >= profile[i - 1].Radius, $"radius {i} goes inward");
        // On a ring thinner than a pixel the two inner points would swap places (10.5 and 10 for
        // the half-pixel row), so there only their order and alpha are checked.
        if (outer - inner >= 1)
        {
            Assert.Equal(inner + 0.5f, profile[1].Radius, 4);
            Assert.Equal(outer - 0.5f, profile[2].Radius, 4);
        }
    }

    /// <summary>
    /// Angles must strictly rise, and no step may exceed the limit, since a long step would draw
    /// the curve as a visible straight edge. The small allowance takes up float rounding.
    /// </summary>
    private static void AssertSteps(List<(float Angle, float Alpha)> stops)
    {
        for (int i = 1; i < stops.Count; i++)
        {
            float step = stops[i].Angle - stops[i - 1].Angle;
            Assert.True(step > 0 && step <= SoftArc.MaxStep + 1e-4f, $"step {i} spans {step} degrees");
        }
    }
}
