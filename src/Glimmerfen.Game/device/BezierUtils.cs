using System.Numerics;
using System.Runtime.InteropServices;

namespace Glimmerfen.Game.Device;

/// <summary>Point lists along curves for flying-candy animations and the scripts.</summary>
public static class BezierUtils
{
    /// <summary>The quadratic Bézier point (1 − t)² p0 + 2 (1 − t) t p1 + t² p2.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>
    /// <paramref name="segmentNum"/> points of the quadratic curve at t = k / segmentNum for
    /// k = 1 … segmentNum: the start point is left out, the last point is the end point.
    /// </summary>
    public static List<Vector3> GetBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
    {
        var points = new List<Vector3>(Math.Max(segmentNum, 0));
        if (segmentNum <= 0) return points;
        CollectionsMarshal.SetCount(points, segmentNum);
        FillBezier(CollectionsMarshal.AsSpan(points), startPoint, controlPoint, endPoint);
        return points;
    }

    /// <summary>The points of <see cref="GetBeizerList"/> with one segment per element of <paramref name="points"/>, written in place.</summary>
    public static void FillBezier(Span<Vector3> points, Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint)
    {
        int segmentNum = points.Length;
        for (int k = 1; k <= segmentNum; k++)
            points[k - 1] = CalculateCubicBezierPoint(k / (float)segmentNum, startPoint, controlPoint, endPoint);
    }

    /// <summary>
    /// <paramref name="num"/> points of an Archimedean curve around the origin: point i at angle
    /// i / 10 · π and distance i · radius, at the centre's z.
    /// </summary>
    public static List<Vector3> ArchimedesCurve(Vector3 center, int num, float radius)
    {
        var points = new List<Vector3>(Math.Max(num, 0));
        for (int i = 0; i < num; i++)
        {
            float angle = i / 10f * MathF.PI;
            points.Add(new Vector3(i * radius * MathF.Cos(angle), i * radius * MathF.Sin(angle), center.Z));
        }
        return points;
    }

    /// <summary>
    /// <paramref name="points"/> points of the spiral r = a + b·θ around <paramref name="centre"/>,
    /// θ stepping by 2π / points × circles and starting one step in.
    /// </summary>
    public static List<Vector3> GenerateArchimedeanSpirals(int points, Vector3 centre, float circles, float a, float b) =>
        Spiral(points, centre, circles, angle => a + b * angle);

    /// <summary>As <see cref="GenerateArchimedeanSpirals"/> with r = a · e^(b·θ).</summary>
    public static List<Vector3> GenerateLogarithmicSpirals(int points, Vector3 centre, float circles, float a, float b) =>
        Spiral(points, centre, circles, angle => a * MathF.Exp(b * angle));

    private static List<Vector3> Spiral(int points, Vector3 centre, float circles, Func<float, float> radiusAt)
    {
        var result = new List<Vector3>(Math.Max(points, 0));
        float step = 2f * MathF.PI / points * circles;
        for (int i = 0; i < points; i++)
        {
            float angle = (i + 1) * step;
            float radius = radiusAt(angle);
            result.Add(new Vector3(radius * MathF.Cos(angle) + centre.X, radius * MathF.Sin(angle) + centre.Y, 0));
        }
        return result;
    }
}
