using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Glimmerfen.App.Art;

/// <summary>
/// The geometry of the level map, in reference pixels: each artwork is 1080 wide, the origin is its
/// bottom-left corner and y grows upwards. The road of every artwork enters at the middle of the bottom
/// edge and leaves at the middle of the top edge, heading straight up, so artworks stack in any order.
/// The painter draws the road from these paths and content/Map/segments.json lists the buttons on them.
/// </summary>
public static class MapLayout
{
    public const int SegmentWidth = 1080, SegmentHeight = 1920, BottomHeight = 300;
    public const int SegmentCount = 10, ButtonsPerSegment = 15;
    /// <summary>Half the width of the candy road, trim included.</summary>
    public const float RoadHalfWidth = 54f;
    public const float EntryX = SegmentWidth / 2f;
    /// <summary>Where the road of the bottom piece starts.</summary>
    public const float StartY = 118f;
    private const float Straight = 100f;

    /// <summary>
    /// Turning points of each artwork's road, bottom to top (the fixed entry and exit excluded). The road
    /// swings from side to side; neighbouring swings keep about 300 px apart so buttons never crowd.
    /// </summary>
    private static readonly float[][] Turns =
    [
        [380, 250, 250, 520, 440, 760, 780, 880, 820, 1150, 600, 1340, 320, 1480, 330, 1720],
        [720, 210, 840, 450, 760, 690, 540, 940, 310, 1150, 230, 1400, 330, 1640],
        [330, 210, 230, 470, 420, 690, 730, 780, 850, 1030, 700, 1280, 390, 1380, 260, 1640],
        [760, 220, 880, 500, 780, 780, 470, 900, 220, 1080, 220, 1380, 460, 1560, 660, 1740],
        [730, 230, 850, 520, 860, 830, 760, 1100, 540, 1270, 300, 1380, 230, 1620, 380, 1790],
        [760, 220, 820, 460, 560, 640, 290, 760, 240, 1020, 480, 1180, 780, 1320, 800, 1620],
        [330, 260, 300, 560, 600, 700, 830, 900, 740, 1180, 420, 1300, 250, 1560, 420, 1790],
        [720, 240, 760, 520, 480, 680, 250, 850, 320, 1130, 640, 1260, 830, 1480, 680, 1740],
        [340, 240, 230, 560, 500, 760, 820, 860, 860, 1100, 620, 1300, 300, 1420, 320, 1720],
        [700, 250, 830, 520, 600, 730, 300, 830, 240, 1100, 470, 1300, 780, 1440, 740, 1720],
    ];

    public static IReadOnlyList<MapPath> Segments { get; } = Turns.Select(BuildSegment).ToArray();

    /// <summary>The short straight start of the road on the bottom piece, up to where map_1 takes over.</summary>
    public static MapPath Bottom { get; } = new MapPath([new(EntryX, StartY), new(EntryX, BottomHeight)], BottomHeight);

    public static string SegmentName(int index) => "map_" + (index + 1);

    private static MapPath BuildSegment(float[] turns)
    {
        // The road runs straight for a little on both sides of every join, so joins never show a bend.
        var points = new List<Vector2> { new(EntryX, 0), new(EntryX, Straight) };
        for (int i = 0; i < turns.Length; i += 2) points.Add(new Vector2(turns[i], turns[i + 1]));
        points.Add(new Vector2(EntryX, SegmentHeight - Straight));
        points.Add(new Vector2(EntryX, SegmentHeight));
        return new MapPath(Spline(points), SegmentHeight);
    }

    /// <summary>
    /// A Catmull-Rom curve through the points, sampled densely as a polyline. The first two and last two
    /// points stand straight above each other and their tangents are held vertical, so the curve runs
    /// straight through them.
    /// </summary>
    private static List<Vector2> Spline(List<Vector2> points)
    {
        int n = points.Count;
        var tangents = new Vector2[n];
        for (int i = 1; i + 1 < n; i++) tangents[i] = (points[i + 1] - points[i - 1]) * 0.5f;
        tangents[0] = new Vector2(0, points[1].Y - points[0].Y);
        tangents[^1] = new Vector2(0, points[^1].Y - points[^2].Y);
        tangents[1] = new Vector2(0, tangents[1].Length());
        tangents[^2] = new Vector2(0, tangents[^2].Length());
        var result = new List<Vector2>();
        for (int i = 0; i + 1 < n; i++)
        {
            var (p0, p1, m0, m1) = (points[i], points[i + 1], tangents[i], tangents[i + 1]);
            const int steps = 32;
            for (int k = 0; k < steps; k++)
            {
                float t = k / (float)steps, t2 = t * t, t3 = t2 * t;
                result.Add((2 * t3 - 3 * t2 + 1) * p0 + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * p1 + (t3 - t2) * m1);
            }
        }
        result.Add(points[^1]);
        return result;
    }

    /// <summary>The map's layout as the game reads it from content/Map/segments.json.</summary>
    public static string ToJson()
    {
        var s = new StringBuilder();
        s.Append("{\n");
        s.Append(CultureInfo.InvariantCulture, $"  \"segmentWidth\": {SegmentWidth},\n  \"segmentHeight\": {SegmentHeight},\n  \"bottomHeight\": {BottomHeight},\n");
        s.Append("  \"segments\": [\n");
        for (int i = 0; i < Segments.Count; i++)
        {
            var buttons = string.Join(", ", Segments[i].Buttons.Select(b => string.Create(CultureInfo.InvariantCulture, $"[{MathF.Round(b.X):0}, {MathF.Round(b.Y):0}]")));
            s.Append(CultureInfo.InvariantCulture, $"    {{ \"name\": \"{SegmentName(i)}\", \"buttons\": [{buttons}] }}");
            s.Append(i + 1 < Segments.Count ? ",\n" : "\n");
        }
        s.Append("  ]\n}\n");
        return s.ToString();
    }
}

/// <summary>
/// A road as a polyline resampled to even steps, with the level buttons evenly spaced along it and a
/// quick nearest-point query for the painter: a grid of cells lists the pieces of the road near each
/// cell, nearest first, so a query stops after the two or three that can still be closest.
/// </summary>
public sealed class MapPath
{
    private const float NominalStep = 10f, Cell = 16f;
    /// <summary>How far from the road <see cref="Nearest"/> still answers exactly; beyond, it reports this distance.</summary>
    public const float Reach = 96f;

    private readonly Vector2[] points;
    /// <summary>Arc length at each point.</summary>
    private readonly float[] arc;
    private readonly int columns, rows;
    /// <summary>Per cell, the range of <see cref="near"/> holding the pieces that reach it.</summary>
    private readonly int[] cellStart;
    private readonly (int Piece, float Bound)[] near;

    public IReadOnlyList<Vector2> Points => points;
    public float Length { get; }
    public IReadOnlyList<Vector2> Buttons { get; }

    internal MapPath(IReadOnlyList<Vector2> polyline, int height)
    {
        points = Resample(polyline);
        arc = new float[points.Length];
        for (int i = 1; i < points.Length; i++) arc[i] = arc[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        Length = arc[^1];
        var buttons = new Vector2[MapLayout.ButtonsPerSegment];
        for (int i = 0; i < buttons.Length; i++) buttons[i] = At((i + 0.5f) * Length / buttons.Length);
        Buttons = buttons;

        columns = (int)MathF.Ceiling(MapLayout.SegmentWidth / Cell);
        rows = (int)MathF.Ceiling(height / Cell);
        float halfDiagonal = Cell * 0.7072f;
        var lists = new List<(int, float)>[columns * rows];
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var lo = Vector2.Min(points[i], points[i + 1]) - new Vector2(Reach + Cell);
            var hi = Vector2.Max(points[i], points[i + 1]) + new Vector2(Reach + Cell);
            for (int y = Math.Max(0, (int)(lo.Y / Cell)); y <= Math.Min(rows - 1, (int)(hi.Y / Cell)); y++)
            for (int x = Math.Max(0, (int)(lo.X / Cell)); x <= Math.Min(columns - 1, (int)(hi.X / Cell)); x++)
            {
                var center = new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell);
                // No point of the cell is nearer to this piece than its distance from the centre less the half diagonal.
                float bound = Shapes.Segment(center, points[i], points[i + 1]) - halfDiagonal;
                if (bound > Reach) continue;
                (lists[y * columns + x] ??= new()).Add((i, bound));
            }
        }
        cellStart = new int[columns * rows + 1];
        var flat = new List<(int, float)>();
        for (int k = 0; k < lists.Length; k++)
        {
            cellStart[k] = flat.Count;
            if (lists[k] == null) continue;
            lists[k].Sort((a, b) => a.Item2.CompareTo(b.Item2));
            flat.AddRange(lists[k]);
        }
        cellStart[^1] = flat.Count;
        near = flat.ToArray();
    }

    /// <summary>The point at arc length <paramref name="s"/> from the start (clamped to the road).</summary>
    public Vector2 At(float s)
    {
        int i = Piece(s);
        float span = arc[i + 1] - arc[i];
        return Vector2.Lerp(points[i], points[i + 1], span > 0 ? Math.Clamp((s - arc[i]) / span, 0f, 1f) : 0f);
    }

    /// <summary>The road's direction at arc length <paramref name="s"/>.</summary>
    public Vector2 Direction(float s)
    {
        int i = Piece(s);
        return Vector2.Normalize(points[i + 1] - points[i]);
    }

    private int Piece(float s)
    {
        int i = Array.BinarySearch(arc, s);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, points.Length - 2);
    }

    /// <summary>
    /// Distance from <paramref name="p"/> to the road's centre line and the arc length of the nearest point;
    /// points farther than <paramref name="limit"/> (at most <see cref="Reach"/>) report the limit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (float Distance, float S) Nearest(Vector2 p, float limit = Reach)
    {
        int cx = (int)(p.X / Cell), cy = (int)(p.Y / Cell);
        if (p.X < 0 || p.Y < 0 || cx >= columns || cy >= rows) return (limit, 0f);
        int k = cy * columns + cx;
        float best = limit * limit, bestS = 0f;
        for (int j = cellStart[k], end = cellStart[k + 1]; j < end; j++)
        {
            var (i, bound) = near[j];
            if (bound > 0f && bound * bound >= best) break;
            var a = points[i];
            var ab = points[i + 1] - a;
            var ap = p - a;
            float h = ArtMath.Saturate(Vector2.Dot(ap, ab) / ab.LengthSquared());
            float d2 = (ap - ab * h).LengthSquared();
            if (d2 < best) { best = d2; bestS = arc[i] + (arc[i + 1] - arc[i]) * h; }
        }
        return (MathF.Sqrt(best), bestS);
    }

    /// <summary>Whether any part of the road comes within <see cref="Reach"/> of the cell holding <paramref name="p"/>.</summary>
    public bool Near(Vector2 p)
    {
        int cx = (int)(p.X / Cell), cy = (int)(p.Y / Cell);
        if (p.X < 0 || p.Y < 0 || cx >= columns || cy >= rows) return false;
        return cellStart[cy * columns + cx + 1] > cellStart[cy * columns + cx];
    }

    /// <summary>Distance to the road's centre line at any range (slow; for placing scenery, not per pixel).</summary>
    public float Distance(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++) best = MathF.Min(best, Shapes.Segment(p, points[i], points[i + 1]));
        return best;
    }

    private static Vector2[] Resample(IReadOnlyList<Vector2> line)
    {
        var lengths = new float[line.Count];
        for (int i = 1; i < line.Count; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(line[i - 1], line[i]);
        float total = lengths[^1];
        int n = Math.Max(1, (int)MathF.Round(total / NominalStep));
        var result = new Vector2[n + 1];
        int k = 0;
        for (int j = 0; j <= n; j++)
        {
            float s = j == n ? total : j * total / n;
            while (k + 2 < line.Count && lengths[k + 1] < s) k++;
            float span = lengths[k + 1] - lengths[k];
            result[j] = Vector2.Lerp(line[k], line[k + 1], span > 0 ? (s - lengths[k]) / span : 0f);
        }
        return result;
    }
}
