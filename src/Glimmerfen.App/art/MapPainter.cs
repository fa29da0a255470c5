using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// The level map's artworks. Each is its theme's ground, the candy road of <see cref="MapLayout"/> and
/// the theme's scenery. Pictures join seamlessly: a picture's ground turns into its theme's plain land
/// at the bottom edge and into the next theme's land at the top edge, land being a function of the
/// distance to the join, and the road meets the join at the same place, heading the same way, with its
/// dotted trim in phase.
/// </summary>
internal static class MapPainter
{
    /// <summary>Reference pixels over which a picture's ground fades into the land at an edge.</summary>
    public const float Blend = 300f;
    /// <summary>Roughly how far apart the sugar dots on the road's trim are.</summary>
    private const float DotSpacing = 30f;

    public static readonly Vector3 RoadFill = Rgb.Hex("#FFF0D2");
    private static readonly Vector3 RoadEdge = Rgb.Hex("#F5CF96");
    private static readonly Vector3 Trim = Rgb.Hex("#FF9CC4");
    private static readonly Vector3 TrimShade = Rgb.Hex("#F27BAE");
    private static readonly Vector3 RoadOutline = Rgb.Hex("#B85C86");

    public static void Segment(Canvas c, int index)
    {
        var f = new MapFrame(c);
        const float EdgeMargin = 40f;
        var theme = MapThemes.All[index];
        var next = MapThemes.All[(index + 1) % MapThemes.All.Count];
        float h = f.Height, px = 1f / f.K;
        var fields = new Lattice(f, theme.Fields);
        var nextFields = new Lattice(f, r => new Vector4(next.LandField(new Vector2(r.X, r.Y - h)), 0f, 0f, 0f));
        // The fades follow a wavy line rather than a straight one, and finish before the edge.
        var wave = new float[c.Width];
        for (int x = 0; x < wave.Length; x++)
        {
            float rx = (x + 0.5f) / f.K;
            wave[x] = 0.22f * Blend * MathF.Sin(rx / 130f + index) + 0.08f * Blend * MathF.Sin(rx / 47f + 2f * index);
        }
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            var v = fields.Sample(r);
            var color = theme.Ground(r, v, px);
            float w = wave[Math.Clamp((int)(r.X * f.K), 0, wave.Length - 1)];
            float bottom = 1f - SmoothStep(EdgeMargin, Blend + w, r.Y);
            if (bottom > 0f) color = Lerp(color, theme.Land(r, v.X, px), bottom);
            float top = SmoothStep(h - Blend + w, h - EdgeMargin, r.Y);
            if (top > 0f) color = Lerp(color, next.Land(new Vector2(r.X, r.Y - h), nextFields.Sample(r).X, px), top);
            return color.With(1f);
        });
        Road(f, MapLayout.Segments[index]);
        theme.Scene.Paint(f);
    }

    /// <summary>The ground where the map starts: a meadow with the road's round start, turning into map_1's land at the top.</summary>
    /// <summary>The meadow of the first lands without road or props: what lies past the map's picture in a wide window.</summary>
    public static void Meadow(Canvas c) => c.Paint([MethodImpl(Hot)] (p) =>
    {
        var grass = Lerp(Rgb.Hex("#B4E896"), Rgb.Hex("#5DAF58"), SmoothStep(-1f, 1f, p.Y));
        // Soft lighter patches, as sunlit tufts seen from far away.
        float patch = MathF.Sin(p.X * 5.1f + MathF.Sin(p.Y * 3.7f)) * MathF.Sin(p.Y * 4.3f - p.X * 1.3f);
        return Lerp(grass, Rgb.Hex("#D8F6B8"), 0.3f * SmoothStep(0.3f, 0.9f, patch)).With(1f);
    });

    public static void Bottom(Canvas c)
    {
        var f = new MapFrame(c);
        var first = MapThemes.All[0];
        float h = f.Height, px = 1f / f.K;
        var fields = new Lattice(f, r => new Vector4(MapThemes.StartField(r), first.LandField(new Vector2(r.X, r.Y - h)), 0f, 0f));
        f.Paint([MethodImpl(Hot)] (r) =>
        {
            var v = fields.Sample(r);
            var color = MapThemes.StartLand(r, v.X, px);
            float top = SmoothStep(0f, h, r.Y);
            return Lerp(color, first.Land(new Vector2(r.X, r.Y - h), v.Y, px), top).With(1f);
        });
        Road(f, MapLayout.Bottom);
        MapThemes.StartScene.Paint(f);
    }

    /// <summary>
    /// The candy road: a biscuit-cream strip with pink frosted edges studded with sugar dots, a clean dark
    /// outline and a soft shadow below. Dots are spaced so that a whole number of them fits the road,
    /// which keeps their pattern in phase across every join.
    /// </summary>
    public static void Road(MapFrame f, MapPath road)
    {
        float hw = MapLayout.RoadHalfWidth;
        int dots = Math.Max(1, (int)MathF.Round(road.Length / DotSpacing));
        float spacing = road.Length / dots;
        // Measured from the road's end, so the dots of the bottom piece line up with map_1's too.
        float length = road.Length;
        var shadowOffset = new Vector2(0, 9f);
        var shadow = MapKit.ShadowColor;
        MapShader shader = [MethodImpl(Hot)] (r) =>
        {
            var (d, s) = road.Nearest(r, hw + 24f);
            if (d >= hw + 24f) return Rgb.Clear;
            float ds = d;
            if (d > hw - 2f && d < hw + 20f) ds = road.Nearest(r + shadowOffset, hw + 12f).Distance;
            float shade = 0.32f * (1f - SmoothStep(hw - 6f, hw + 10f, ds)) + 0.12f * (1f - SmoothStep(hw, hw + 22f, d));
            float outer = f.Cover(d - hw);
            if (outer <= 0f) return shade > 0f ? shadow.With(shade) : Rgb.Clear;

            // Across the road: a rounded biscuit, lighter in the middle.
            float t = d / hw;
            var color = Lerp(RoadFill, RoadEdge, SmoothStep(0.2f, 0.72f, t));
            // The frosted trim and its sugar dots.
            const float trimInner = 0.64f;
            float trim = f.Cover(trimInner * hw - d);
            var frosting = Lerp(Trim.Lighten(0.2f), TrimShade, SmoothStep(trimInner, 0.95f, t));
            color = Lerp(color, frosting, trim);
            float u = (length - s) / spacing;
            float along = (u - MathF.Round(u)) * spacing;
            float dot = MathF.Sqrt(along * along + (d - hw * 0.81f) * (d - hw * 0.81f)) - 4.6f;
            color = Lerp(color, Vector3.One, f.Cover(dot) * 0.95f);
            // A thin dark line where the trim meets the biscuit, and the outline.
            color = Lerp(color, TrimShade.Darken(0.1f), f.Cover(MathF.Abs(d - trimInner * hw) - 0.9f) * 0.6f);
            color = Lerp(color, RoadOutline, 1f - f.Cover(d - (hw - 3.2f)));
            var under = shadow.With(shade);
            var top = color.With(outer);
            // Composite over the shadow so the anti-aliased rim stays clean.
            float a = top.W + under.W * (1f - top.W);
            if (a <= 0f) return Rgb.Clear;
            var rgb = (color * top.W + shadow * under.W * (1f - top.W)) / a;
            return rgb.With(a);
        };
        // Paint in bands of rows, each only as wide as the road runs there.
        const int band = 16;
        const float margin = 80f;
        var c = f.Canvas;
        for (int row = c.FirstRow; row < c.FirstRow + c.Rows; row += band)
        {
            int end = Math.Min(row + band, c.FirstRow + c.Rows);
            float yTop = f.RowY(row) + margin, yBottom = f.RowY(end) - margin;
            float x0 = float.MaxValue, x1 = float.MinValue;
            foreach (var p in road.Points)
            {
                if (p.Y < yBottom || p.Y > yTop) continue;
                x0 = MathF.Min(x0, p.X);
                x1 = MathF.Max(x1, p.X);
            }
            if (x0 <= x1) f.PaintRows(shader, row, end, x0 - margin, x1 + margin);
        }
    }
}
