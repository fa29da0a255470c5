using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glimmerfen.App.Art;

/// <summary>A layer of a map picture, written in reference pixels (origin bottom-left, y up).</summary>
internal delegate Vector4 MapShader(Vector2 r);

/// <summary>
/// Lets map art be written in the reference pixels of <see cref="MapLayout"/> whatever size the canvas
/// is painted at: the picture is 1080 reference pixels wide and as tall as its aspect ratio says.
/// </summary>
internal sealed class MapFrame
{
    public Canvas Canvas { get; }
    /// <summary>Canvas pixels per reference pixel.</summary>
    public float K { get; }
    public float Height { get; }
    private readonly float unitsPerRef, ex, ey;

    public MapFrame(Canvas c)
    {
        Canvas = c;
        K = c.Width / (float)MapLayout.SegmentWidth;
        Height = c.Height / K;
        unitsPerRef = K * c.Px;
        ex = c.Extent.X;
        ey = c.Extent.Y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 ToRef(Vector2 p) => new((p.X + ex) / unitsPerRef, Height - (p.Y + ey) / unitsPerRef);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 ToUnits(Vector2 r) => new(r.X * unitsPerRef - ex, (Height - r.Y) * unitsPerRef - ey);

    /// <summary>Anti-aliased coverage of the inside of a distance given in reference pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Cover(float d) => ArtMath.Saturate(0.5f - d * K);

    public void Paint(MapShader shader) => Canvas.Paint([MethodImpl(ArtMath.Hot)] (p) => shader(ToRef(p)));

    /// <summary>Paints inside a box given by two opposite corners in reference pixels.</summary>
    public void Paint(MapShader shader, Vector2 a, Vector2 b)
    {
        var ua = ToUnits(a);
        var ub = ToUnits(b);
        Canvas.Paint([MethodImpl(ArtMath.Hot)] (p) => shader(ToRef(p)), Vector2.Min(ua, ub), Vector2.Max(ua, ub));
    }

    /// <summary>Paints the canvas rows [<paramref name="row0"/>, <paramref name="row1"/>) between two x positions in reference pixels.</summary>
    public void PaintRows(MapShader shader, int row0, int row1, float x0, float x1)
    {
        var c = Canvas;
        // A quarter pixel inside the rows, so rounding never reaches a neighbouring row.
        var min = new Vector2(x0 * unitsPerRef - ex, (row0 + 0.25f) * c.Px - ey);
        var max = new Vector2(x1 * unitsPerRef - ex, (row1 - 0.25f) * c.Px - ey);
        c.Paint([MethodImpl(ArtMath.Hot)] (p) => shader(ToRef(p)), min, max);
    }

    /// <summary>The reference height of the middle of a canvas row.</summary>
    public float RowY(float row) => Height - row / K;

    /// <summary>Paints inside a square box around a point.</summary>
    public void Paint(MapShader shader, Vector2 center, float radius) =>
        Paint(shader, center - new Vector2(radius), center + new Vector2(radius));
}

/// <summary>
/// A smooth function sampled on a lattice of reference pixels covering the rows of a canvas and read
/// back bilinearly. Nodes sit at fixed reference positions, so every band of a picture reads the same values.
/// </summary>
internal sealed class Lattice
{
    private readonly Vector4[] values;
    private readonly int columns, firstRow, rows;
    private readonly float spacing;

    public Lattice(MapFrame f, Func<Vector2, Vector4> function, float spacing = 8f)
    {
        this.spacing = spacing;
        var c = f.Canvas;
        float top = f.RowY(c.FirstRow), bottom = f.RowY(c.FirstRow + c.Rows);
        firstRow = (int)MathF.Floor(bottom / spacing) - 1;
        rows = (int)MathF.Ceiling(top / spacing) + 2 - firstRow;
        columns = (int)MathF.Ceiling(MapLayout.SegmentWidth / spacing) + 2;
        values = new Vector4[columns * rows];
        for (int j = 0; j < rows; j++)
        for (int i = 0; i < columns; i++)
            values[j * columns + i] = function(new Vector2(i * spacing, (firstRow + j) * spacing));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector4 Sample(Vector2 r)
    {
        float fx = Math.Clamp(r.X / spacing, 0f, columns - 1.001f);
        float fy = Math.Clamp(r.Y / spacing - firstRow, 0f, rows - 1.001f);
        int ix = (int)fx, iy = (int)fy;
        float tx = fx - ix, ty = fy - iy;
        int i = iy * columns + ix;
        var low = Vector4.Lerp(values[i], values[i + 1], tx);
        var high = Vector4.Lerp(values[i + columns], values[i + columns + 1], tx);
        return Vector4.Lerp(low, high, ty);
    }
}
