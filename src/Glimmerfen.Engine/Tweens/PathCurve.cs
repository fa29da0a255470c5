using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>
/// A path through points, sampled by progress 0..1. Progress is shared out by the length of the straight
/// line between neighbours, so the path reaches waypoint k at the share of the way its chord lengths say
/// and keeps an even pace on straight segments. Progress outside 0..1 (overshooting eases) extends the end segments.
/// </summary>
internal sealed class PathCurve
{
    private readonly Vector3[] points;
    private readonly float[] stops;
    private readonly PathType type;

    public PathCurve(Vector3[] points, PathType type)
    {
        this.points = points;
        this.type = type;
        stops = new float[points.Length];
        float total = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
            stops[i] = total;
        }
        for (int i = 1; i < points.Length; i++)
            stops[i] = total > 0f ? stops[i] / total : (float)i / (points.Length - 1);
        stops[^1] = 1f;
    }

    public Vector3 First => points[0];
    public Vector3 Last => points[^1];

    public Vector3 Evaluate(float progress)
    {
        int last = points.Length - 2;
        int i = 0;
        while (i < last && progress > stops[i + 1]) i++;
        float span = stops[i + 1] - stops[i];
        float u = span > 0f ? (progress - stops[i]) / span : 1f;
        var a = points[i];
        var b = points[i + 1];
        if (type == PathType.Linear) return Vector3.Lerp(a, b, u);
        // The ends get mirrored phantom neighbours so the curve leaves and arrives along the end segments.
        var before = i > 0 ? points[i - 1] : 2f * a - b;
        var after = i + 2 < points.Length ? points[i + 2] : 2f * b - a;
        return CatmullRom(before, a, b, after, u);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
