using System.Numerics;

namespace Glimmerfen.App.Art;

/// <summary>
/// Places the scenery of one map picture: pieces keep clear of the road, of each other and of the top
/// and bottom edges (a piece cut by an edge would not continue on the next picture), and are painted
/// back to front.
/// </summary>
internal sealed class MapScene
{
    private readonly List<(Vector2 Center, float Radius)> taken = new();
    private readonly List<(float Depth, Action<MapFrame> Paint)> items = new();
    private readonly int seed;
    private int draws;

    public MapPath Road { get; }
    public float Height { get; }
    /// <summary>Where scatter may put a piece's base point (e.g. not in the water).</summary>
    public Func<Vector2, bool> Allowed { get; set; } = _ => true;

    public MapScene(MapPath road, float height, int seed)
    {
        Road = road;
        Height = height;
        this.seed = seed;
    }

    public float Random() => MapKit.Rand(seed, draws++, 3);

    public float Random(float from, float to) => ArtMath.Lerp(from, to, Random());

    /// <summary>Adds a piece at a chosen spot and keeps others off it; <paramref name="depth"/> defaults to its base height.</summary>
    public void Add(Vector2 at, float radius, Action<MapFrame> paint, float? depth = null)
    {
        taken.Add((at + new Vector2(0, radius), radius));
        items.Add((depth ?? at.Y, paint));
    }

    /// <summary>Adds a flat piece (lying on the ground) that everything standing is painted over.</summary>
    public void AddFlat(Vector2 at, float radius, Action<MapFrame> paint)
    {
        taken.Add((at, radius));
        items.Add((float.MaxValue, paint));
    }

    /// <summary>Keeps scatter away from a spot without painting anything there.</summary>
    public void Reserve(Vector2 center, float radius) => taken.Add((center, radius));

    /// <summary>
    /// Scatters up to <paramref name="count"/> pieces of height s in [sMin, sMax] inside the band of base
    /// heights [yMin, yMax]; <paramref name="paint"/> gets the base point, the size and the piece's number.
    /// </summary>
    public int Scatter(int count, float sMin, float sMax, float yMin, float yMax, Action<MapFrame, Vector2, float, int> paint,
        float footprint = 0.45f, float crowding = 0.85f, bool flat = false)
    {
        int placed = 0;
        for (int attempt = 0; attempt < count * 40 && placed < count; attempt++)
        {
            float s = Random(sMin, sMax);
            var at = new Vector2(Random(-0.1f * s, MapLayout.SegmentWidth + 0.1f * s), Random(yMin, yMax));
            if (!Fits(at, s, footprint, crowding, flat, out var center, out float radius)) continue;
            int index = placed++;
            float size = s;
            taken.Add((center, radius));
            items.Add((flat ? float.MaxValue : at.Y, fr => paint(fr, at, size, index)));
        }
        return placed;
    }

    private bool Fits(Vector2 at, float s, float footprint, float crowding, bool flat, out Vector2 center, out float radius)
    {
        radius = s * footprint;
        center = flat ? at : at + new Vector2(0, radius);
        float top = flat ? at.Y + radius : at.Y + s * 1.05f;
        float bottom = flat ? at.Y - radius : at.Y - s * 0.15f;
        if (bottom < 10f || top > Height - 10f || !Allowed(at)) return false;
        if (!flat && UnderCornerButtons(at.X, s * 0.5f)) return false;
        // The quick query is exact up to its reach; only large pieces need the slow one.
        float clearance = MapLayout.RoadHalfWidth + radius + 10f;
        float near = Road.Nearest(center).Distance;
        if (near < MathF.Min(clearance, MapPath.Reach)) return false;
        if (clearance > MapPath.Reach && Road.Distance(center) < clearance) return false;
        foreach (var (c, r) in taken)
            if (Vector2.Distance(c, center) < (r + radius) * crowding) return false;
        return true;
    }

    /// <summary>
    /// The map's back button (top left) and sound and music buttons (top right) stay put while the pictures
    /// scroll under them, so nothing standing may reach into the picture's outer columns beneath them; flat
    /// pieces (flowers, lily pads) are low enough not to crowd them.
    /// </summary>
    private const float CornerButtonColumn = 175f;

    private static bool UnderCornerButtons(float x, float halfWidth) =>
        x - halfWidth < CornerButtonColumn || x + halfWidth > MapLayout.SegmentWidth - CornerButtonColumn;

    /// <summary>Paints everything placed, farthest (highest on the picture) first, flat pieces before standing ones.</summary>
    public void Paint(MapFrame f)
    {
        foreach (var (_, paint) in items) paint(f);
    }

    public MapScene Sorted()
    {
        items.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        return this;
    }
}
