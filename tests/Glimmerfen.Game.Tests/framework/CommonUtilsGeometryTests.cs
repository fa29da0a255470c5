/*
 * Pins down three CommonUtils helpers that work in the XY plane: GetAngle gives the direction of
 * one point from another in degrees, GetBearing sorts an angle into four sectors, and GetCurvePath
 * builds a bent four-point path. The first two work as a chain that turns a drag into a direction,
 * so the NaN that GetAngle gives for coinciding points must come out of GetBearing as -1. Signs,
 * sector bounds and the order of the path's points are all part of what callers get, so the cases
 * spell them out.
 */
using System.Numerics;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework;

public class CommonUtilsGeometryTests
{
    /// <summary>
    /// A bound belongs to the sector that starts there: 45 is already sector 3 while 44.999 is
    /// still 0, and -45 is 0 while -45.001 is 1. Sector 2 wraps round, so 180 and -180 both land in
    /// it. NaN fails every comparison and gives -1.
    /// </summary>
    [Theory]
    // Sector 0: [-45, 45)
    [InlineData(0f, 0)]
    [InlineData(-45f, 0)]
    [InlineData(44.999f, 0)]
    // Sector 1: [-135, -45)
    [InlineData(-45.001f, 1)]
    [InlineData(-90f, 1)]
    [InlineData(-135f, 1)]
    // Sector 2: below -135 or from 135 on
    [InlineData(-135.001f, 2)]
    [InlineData(-180f, 2)]
    [InlineData(135f, 2)]
    [InlineData(180f, 2)]
    // Sector 3: [45, 135)
    [InlineData(45f, 3)]
    [InlineData(90f, 3)]
    [InlineData(134.999f, 3)]
    [InlineData(float.NaN, -1)]
    public void GetBearingPicksTheSectorWithLowerBoundsInclusive(float angle, int expected) =>
        Assert.Equal(expected, CommonUtils.GetBearing(angle));

    /// <summary>
    /// In the second case from is (0, 0) and to is (0, -2), so the difference is (0, 2) and the
    /// angle 90. Swapping the two points turns the result by 180 degrees.
    /// </summary>
    [Theory]
    // from − to points right, up, left, down and along the diagonals.
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, -2f, 90f)]
    [InlineData(0f, 0f, 3f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, 0.5f, -90f)]
    [InlineData(2f, 2f, 1f, 1f, 45f)]
    [InlineData(0f, 0f, 1f, 1f, -135f)]
    [InlineData(5f, 5f, 6f, 4f, 135f)]
    [InlineData(1f, -1f, 0f, 0f, -45f)]
    public void GetAngleGivesTheDegreesOfFromMinusTo(float fx, float fy, float tx, float ty, float expected) =>
        Assert.Equal(expected, CommonUtils.GetAngle(new Vector3(fx, fy, 0), new Vector3(tx, ty, 0)), 3);

    [Fact]
    public void GetAngleIgnoresDepthAndGivesNaNForOnePoint()
    {
        Assert.Equal(90f, CommonUtils.GetAngle(new Vector3(0, 1, 7), new Vector3(0, 0, -3)), 4);
        // The points differ only in depth, which does not count, so there is no direction to
        // measure.
        Assert.True(float.IsNaN(CommonUtils.GetAngle(new Vector3(2, 3, 0), new Vector3(2, 3, 5))));
        Assert.Equal(-1, CommonUtils.GetBearing(CommonUtils.GetAngle(Vector3.One, Vector3.One)));
    }

    [Fact]
    public void GetAngleStaysInsideItsRangeAllTheWayRound()
    {
        // Starts at -179 because -180 and 180 are the same direction, which is expected as 180.
        for (int degrees = -179; degrees <= 180; degrees++)
        {
            double r = degrees * Math.PI / 180;
            var from = new Vector3((float)Math.Cos(r), (float)Math.Sin(r), 0);
            float angle = CommonUtils.GetAngle(from, Vector3.Zero);
            Assert.InRange(angle, degrees - 0.01f, degrees + 0.01f);
        }
    }

    /// <summary>
    /// The finger is the point subtracted, so the difference points away from it: a finger at (-1,
    /// 0) gives (1, 0), which is 0 degrees and sector 0, meaning left.
    /// </summary>
    [Theory]
    // A tile dragged toward a neighbour: the angle of (tile − finger) picks the neighbour.
    [InlineData(-1f, 0f, 0)]   // finger to the left of the tile → left
    [InlineData(0f, 1f, 1)]    // finger above → up
    [InlineData(1f, 0f, 2)]    // finger to the right → right
    [InlineData(0f, -1f, 3)]   // finger below → down
    public void DragDirectionsMapToTheirSectors(float fingerX, float fingerY, int expected) =>
        Assert.Equal(expected, CommonUtils.GetBearing(CommonUtils.GetAngle(Vector3.Zero, new Vector3(fingerX, fingerY, 0))));

    /// <summary>
    /// In the first row the flight is 3 long, so d = 1, the direction u is (0, 1) and its left
    /// normal n is (-1, 0). P = from + d·u + d·n = (1, 2) and Q = to − d·u + d·n = (1, 3).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> CurveCases => new()
    {
        // from, to, Q (second point), P (third point); d = distance / 3 = 1.
        { new(2, 1, 0), new(2, 4, 0), new(1, 3, 0), new(1, 2, 0) },    // straight up
        { new(2, 4, 0), new(2, 1, 0), new(3, 2, 0), new(3, 3, 0) },    // straight down
        { new(1, 5, 0), new(4, 5, 0), new(3, 6, 0), new(2, 6, 0) },    // right
        { new(4, 5, 0), new(1, 5, 0), new(2, 4, 0), new(3, 4, 0) },    // left
        // Diagonal 3-4-5 flight: d = 5/3, u = (0.6, 0.8), n = (-0.8, 0.6).
        { new(0, 0, 0), new(3, 4, 0), new(2f / 3f, 11f / 3f, 0), new(-1f / 3f, 7f / 3f, 0) },
    };

    [Theory]
    [MemberData(nameof(CurveCases))]
    public void GetCurvePathBendsLeftOfTheFlightWithTheNearPointOfTheTargetSecond(Vector3 from, Vector3 to, Vector3 q, Vector3 p)
    {
        var path = CommonUtils.GetCurvePath(from, to);

        Assert.Equal(4, path.Length);
        // The ends must come back exactly, but the inner points are computed and get a tolerance.
        // Q, the one near the target, comes before P, so the points do not follow the order of the
        // flight.
        Assert.Equal(from, path[0]);
        AssertClose(q, path[1]);
        AssertClose(p, path[2]);
        Assert.Equal(to, path[3]);
    }

    [Fact]
    public void GetCurvePathKeepsTheEndsDepthAndPutsTheInnerPointsAtZeroDepth()
    {
        // With both ends at depth -2, an average or interpolation would give -2 inside as well, so
        // the 0 shows that depth is left out there.
        var path = CommonUtils.GetCurvePath(new Vector3(0, 0, -2), new Vector3(0, 6, -2));

        Assert.Equal(-2, path[0].Z);
        Assert.Equal(0, path[1].Z);
        Assert.Equal(0, path[2].Z);
        Assert.Equal(-2, path[3].Z);
    }

    [Fact]
    public void GetCurvePathOfOnePointHasBothInnerPointsAtTheOrigin()
    {
        var at = new Vector3(3, 4, 1);

        // A flight of no length has no direction to bend from, so the inner points are zero and
        // not NaN.
        Assert.Equal([at, Vector3.Zero, Vector3.Zero, at], CommonUtils.GetCurvePath(at, at));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
