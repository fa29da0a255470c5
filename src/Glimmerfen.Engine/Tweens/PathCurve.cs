using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>
/// A path through points, sampled by progress 0..1. Progress is shared out by the length of the straight
/// line between neighbours, so the path reaches waypoint k at the share of the way its chord lengths say
/// and keeps an even pace on straight segments. Progress outside 0..1 (overshooting eases) extends the end segments.
/// The buffers are kept from path to path, so a reused tween builds its curve without allocating.
/// </summary>
internal sealed class PathCurve
{
    private Vector3[] points = Array.Empty<Vector3>();
    private float[] stops = Array.Empty<float>();
    private int count;
    private PathType type;

    /// <summary>Starts a curve of <paramref name="pointCount"/> points; the caller fills the span, then calls <see cref="Measure"/>.</summary>
    public Span<Vector3> Begin(int pointCount)
    {
        if (points.Length < pointCount)
        {
            points = new Vector3[pointCount];
            stops = new float[pointCount];
        }
        count = pointCount;
        return points.AsSpan(0, pointCount);
    }

    public void Measure(PathType pathType)
    {
        type = pathType;
        stops[0] = 0f;
        float total = 0f;
        for (int i = 1; i < count; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
            stops[i] = total;
        }
        for (int i = 1; i < count; i++)
            stops[i] = total > 0f ? stops[i] / total : (float)i / (count - 1);
        stops[count - 1] = 1f;
    }

    public Vector3 First => points[0];
    public Vector3 Last => points[count - 1];

    public Vector3 Evaluate(float progress)
    {
        int last = count - 2;
        int i = 0;
        while (i < last && progress > stops[i + 1]) i++;
        float span = stops[i + 1] - stops[i];
        float u = span > 0f ? (progress - stops[i]) / span : 1f;
        var a = points[i];
        var b = points[i + 1];
        if (type == PathType.Linear) return Vector3.Lerp(a, b, u);
        // The ends get mirrored phantom neighbours so the curve leaves and arrives along the end segments.
        var before = i > 0 ? points[i - 1] : 2f * a - b;
        var after = i + 2 < count ? points[i + 2] : 2f * b - a;
        return CatmullRom(before, a, b, after, u);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
