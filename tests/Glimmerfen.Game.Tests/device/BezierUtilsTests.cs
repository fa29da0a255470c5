/*
 * Checks curve and spiral sampling against points worked out by hand. Two classes share the name
 * BezierUtils: the plain name is the one in Device, whose three-point method is quadratic, and the
 * alias Cubic is the one in Device.Utilities, which takes four points. Ends are compared exactly,
 * while points that go through sine and cosine are compared within a tolerance.
 */
using System.Numerics;
using Glimmerfen.Game.Device;
using Cubic = Glimmerfen.Game.Device.Utilities.BezierUtils;

namespace Glimmerfen.Game.Tests.Device;

public class BezierUtilsTests
{
    /// <summary>
    /// With z at 1 in all three points, a result keeps z = 1 only if the weights add up to 1.
    /// </summary>
    private static readonly Vector3 Start = new(0, 0, 1), Control = new(2, 4, 1), End = new(4, 0, 1);

    [Fact]
    public void TheQuadraticPointStartsAndEndsAtTheEndsAndPassesHalfwayBetweenControlAndChord()
    {
        Assert.Equal(Start, BezierUtils.CalculateCubicBezierPoint(0f, Start, Control, End));
        Assert.Equal(End, BezierUtils.CalculateCubicBezierPoint(1f, Start, Control, End));
        // 0.25 start + 0.5 control + 0.25 end
        Assert.Equal(new Vector3(2, 2, 1), BezierUtils.CalculateCubicBezierPoint(0.5f, Start, Control, End));
    }

    [Fact]
    public void GetBeizerListLeavesOutTheStartAndEndsExactlyAtTheEnd()
    {
        // Four segments sample t at 1/4, 2/4, 3/4 and 1, so the count equals the segments and t =
        // 0 is left out.
        var points = BezierUtils.GetBeizerList(Start, Control, End, 4);

        Assert.Equal(4, points.Count);
        float[] ts = [0.25f, 0.5f, 0.75f, 1f];
        for (int i = 0; i < 4; i++)
            Assert.Equal(BezierUtils.CalculateCubicBezierPoint(ts[i], Start, Control, End), points[i]);
        Assert.Equal(new Vector3(2, 2, 1), points[1]);
        Assert.Equal(End, points[^1]);
        Assert.DoesNotContain(Start, points);
    }

    [Fact]
    public void GetBeizerListEndsExactlyOnAnAwkwardTarget()
    {
        // These coordinates have no exact binary form, so a last point that had picked up rounding
        // error would fail the exact comparison below.
        var end = new Vector3(3.1f, -7.3f, 0.7f);

        var points = BezierUtils.GetBeizerList(new Vector3(0.3f, 1.9f, 0), new Vector3(-1.5f, 2.2f, 0), end, 10);

        Assert.Equal(10, points.Count);
        Assert.Equal(end, points[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void GetBeizerListWithoutSegmentsIsEmpty(int segments) =>
        Assert.Empty(BezierUtils.GetBeizerList(Start, Control, End, segments));

    [Fact]
    public void TheCubicPointStartsAndEndsAtTheEndsAndWeighsTheMiddle()
    {
        // At t = 0.5 x is (0 + 0 + 24 + 8) / 8 = 4 and y is (0 + 24 + 24 + 0) / 8 = 6.
        Vector3 p0 = new(0, 0, 0), p1 = new(0, 8, 0), p2 = new(8, 8, 0), p3 = new(8, 0, 0);

        Assert.Equal(p0, Cubic.CalculateCubicBezierPoint(0f, p0, p1, p2, p3));
        Assert.Equal(p3, Cubic.CalculateCubicBezierPoint(1f, p0, p1, p2, p3));
        // (p0 + 3 p1 + 3 p2 + p3) / 8
        Assert.Equal(new Vector3(4, 6, 0), Cubic.CalculateCubicBezierPoint(0.5f, p0, p1, p2, p3));
    }

    [Fact]
    public void ArchimedesCurveWindsOutFromTheOriginAtTheCentresDepth()
    {
        // Eleven points span half a turn in steps of π/10. Only z is taken from the centre; its x
        // and y of 9 must not shift the curve.
        var points = BezierUtils.ArchimedesCurve(new Vector3(9, 9, -2), 11, 0.5f);

        Assert.Equal(11, points.Count);
        Assert.Equal(new Vector3(0, 0, -2), points[0]);
        AssertClose(new Vector3(0, 2.5f, -2), points[5]);   // angle π/2, distance 5 × 0.5
        AssertClose(new Vector3(-5, 0, -2), points[10]);    // angle π, distance 10 × 0.5
    }

    [Fact]
    public void SpiralsStartOneStepInAroundTheCentre()
    {
        // The depth of 5 is there to show that these spirals lie at z = 0, unlike the Archimedes
        // curve.
        var centre = new Vector3(1, 2, 5);

        var archimedean = BezierUtils.GenerateArchimedeanSpirals(4, centre, 1f, 1f, 2f);
        var logarithmic = BezierUtils.GenerateLogarithmicSpirals(4, centre, 1f, 1f, 0f);

        Assert.Equal(4, archimedean.Count);
        // First angle π/2: radius 1 + 2 · π/2.
        AssertClose(new Vector3(1, 2 + 1 + MathF.PI, 0), archimedean[0]);
        // Last angle 2π: radius 1 + 4π.
        AssertClose(new Vector3(1 + 1 + 4 * MathF.PI, 2, 0), archimedean[3]);
        // b = 0 keeps the logarithmic radius at a: a circle.
        AssertClose(new Vector3(1, 3, 0), logarithmic[0]);
        // The second angle is π, so the point lies one radius to the left of the centre: 1 - 1 =
        // 0.
        AssertClose(new Vector3(0, 2, 0), logarithmic[1]);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
