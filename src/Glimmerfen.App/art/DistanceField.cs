using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glimmerfen.App.Art;

/// <summary>
/// A shape's distance evaluated once per pixel of a canvas and then read back with bilinear
/// interpolation, so the several layers that use one shape (shadow, body, normals, gloss) do not pay
/// for an expensive distance function again and again. Created through <see cref="Canvas.Bake"/>.
/// </summary>
internal sealed class DistanceField
{
    private readonly float[] values;
    private readonly int width, rows, firstRow;
    private readonly float scale;
    private readonly Vector2 extent;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public DistanceField(Canvas canvas, Sdf shape, float[] storage)
    {
        width = canvas.Width;
        rows = canvas.Rows;
        firstRow = canvas.FirstRow;
        scale = canvas.Scale;
        extent = canvas.Extent;
        values = storage;
        float px = canvas.Px;
        for (int y = 0; y < rows; y++)
        {
            float py = (firstRow + y + 0.5f) * px - extent.Y;
            for (int x = 0; x < width; x++) values[y * width + x] = shape(new Vector2((x + 0.5f) * px - extent.X, py));
        }
    }

    /// <summary>
    /// A box (units) holding every pixel whose distance is below <paramref name="margin"/>, so layers
    /// drawn from this shape can skip the empty rest of the canvas.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (Vector2 Min, Vector2 Max) Bounds(float margin)
    {
        int x0 = width, x1 = -1, y0 = rows, y1 = -1;
        for (int y = 0; y < rows; y++)
        {
            int row = y * width;
            for (int x = 0; x < width; x++)
            {
                if (values[row + x] >= margin) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        if (x1 < 0) return (Vector2.Zero, Vector2.Zero);
        float px = 1f / scale;
        // One pixel of slack on every side for the interpolation between samples.
        return (new Vector2((x0 - 1) * px - extent.X, (firstRow + y0 - 1) * px - extent.Y),
                new Vector2((x1 + 2) * px - extent.X, (firstRow + y1 + 2) * px - extent.Y));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Sample(Vector2 p)
    {
        float fx = (p.X + extent.X) * scale - 0.5f;
        float fy = (p.Y + extent.Y) * scale - 0.5f - firstRow;
        // Outside the grid, continue from the nearest border sample.
        float cx = Math.Clamp(fx, 0f, Math.Max(0f, width - 1.001f));
        float cy = Math.Clamp(fy, 0f, Math.Max(0f, rows - 1.001f));
        float outside = MathF.Sqrt((fx - cx) * (fx - cx) + (fy - cy) * (fy - cy)) / scale;
        int ix = (int)cx, iy = (int)cy;
        float tx = cx - ix, ty = cy - iy;
        int i = iy * width + ix;
        int right = ix + 1 < width ? 1 : 0;
        int down = iy + 1 < rows ? width : 0;
        float top = values[i] + (values[i + right] - values[i]) * tx;
        float bottom = values[i + down] + (values[i + down + right] - values[i + down]) * tx;
        return top + (bottom - top) * ty + outside;
    }
}
