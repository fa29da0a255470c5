using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glimmerfen.App.Art;

/// <summary>Straight RGBA colour of one layer at a point, alpha already multiplied by coverage.</summary>
internal delegate Vector4 Shader(Vector2 p);

/// <summary>
/// A float canvas that layers are composited onto ("over", premultiplied internally). Shaders see
/// centred coordinates: the origin is the middle of the picture, y grows downwards and the shorter
/// half-side measures 1, so a tile shape drawn inside radius 0.9 leaves padding on every side.
/// A canvas may hold only a band of the picture's rows, so a large picture can be painted by several
/// threads at once; coordinates are always those of the whole picture.
/// </summary>
internal sealed class Canvas : IDisposable
{
    // Buffers are rented (see PaintBuffers): fresh large arrays cost a page fault per 4 KiB on first touch, which at
    // start-up weighs more than the painting itself.
    private Vector4[] data;
    private readonly List<float[]> fields = new();

    /// <summary>Size of the whole picture in pixels.</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>The rows this canvas holds: [FirstRow, FirstRow + Rows).</summary>
    public int FirstRow { get; }
    public int Rows { get; }
    /// <summary>Pixels per unit.</summary>
    public float Scale { get; }
    /// <summary>One pixel in units: the width of an anti-aliased edge.</summary>
    public float Px { get; }
    /// <summary>Half extents of the whole picture in units (1 along the shorter side).</summary>
    public Vector2 Extent { get; }

    public Canvas(int width, int height) : this(width, height, 0, height) { }

    public Canvas(int width, int height, int firstRow, int rows)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs at least one pixel");
        if (firstRow < 0 || rows <= 0 || firstRow + rows > height) throw new ArgumentOutOfRangeException(nameof(rows), "the band lies outside the picture");
        Width = width;
        Height = height;
        FirstRow = firstRow;
        Rows = rows;
        data = PaintBuffers.RentColors(width * rows);
        Array.Clear(data, 0, width * rows);
        Scale = Math.Min(width, height) / 2f;
        Px = 1f / Scale;
        Extent = new Vector2(width / 2f * Px, height / 2f * Px);
    }

    /// <summary>Coverage of the inside of a signed distance at this canvas's resolution (analytic anti-aliasing).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Cover(float distance) => ArtMath.Saturate(0.5f - distance * Scale);

    /// <summary>Evaluates an expensive shape once per pixel; the result reads back by bilinear interpolation.</summary>
    public Sdf Bake(Sdf shape)
    {
        var values = PaintBuffers.RentFloats(Width * Rows);
        fields.Add(values);
        return new DistanceField(this, shape, values).Sample;
    }

    public void Paint(Shader shader) => Paint(shader, -Extent, Extent);

    /// <summary>
    /// Paints only where <paramref name="region"/> (a baked shape) lies within <paramref name="margin"/>
    /// units; the shader must be transparent farther out. Unbaked shapes paint everywhere.
    /// </summary>
    public void Paint(Shader shader, Sdf region, float margin)
    {
        if (region.Target is DistanceField field)
        {
            var (min, max) = field.Bounds(margin);
            Paint(shader, min, max);
        }
        else Paint(shader);
    }

    /// <summary>Composites the shader over the canvas inside the given box (units), so small layers stay cheap.</summary>
    public void Paint(Shader shader, Vector2 min, Vector2 max)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((min.X + Extent.X) * Scale));
        int x1 = Math.Min(Width, (int)MathF.Ceiling((max.X + Extent.X) * Scale));
        int y0 = Math.Max(FirstRow, (int)MathF.Floor((min.Y + Extent.Y) * Scale));
        int y1 = Math.Min(FirstRow + Rows, (int)MathF.Ceiling((max.Y + Extent.Y) * Scale));
        for (int y = y0; y < y1; y++) PaintRow(shader, y, x0, x1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PaintRow(Shader shader, int y, int x0, int x1)
    {
        float py = (y + 0.5f) * Px - Extent.Y;
        int row = (y - FirstRow) * Width;
        for (int x = x0; x < x1; x++)
        {
            var c = shader(new Vector2((x + 0.5f) * Px - Extent.X, py));
            float a = c.W;
            if (a <= 0f) continue;
            if (a > 1f) a = 1f;
            ref var dst = ref data[row + x];
            dst = new Vector4(c.X * a, c.Y * a, c.Z * a, a) + dst * (1f - a);
        }
    }

    /// <summary>Writes this canvas's rows, as straight-alpha bytes, into an RGBA buffer of the whole picture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteTo(byte[] rgba)
    {
        int offset = FirstRow * Width * 4;
        for (int i = 0; i < Width * Rows; i++)
        {
            var c = data[i];
            int o = offset + i * 4;
            if (c.W <= 0.5f / 255f)
            {
                rgba[o] = rgba[o + 1] = rgba[o + 2] = rgba[o + 3] = 0;
                continue;
            }
            float inv = 1f / c.W;
            rgba[o] = ToByte(c.X * inv);
            rgba[o + 1] = ToByte(c.Y * inv);
            rgba[o + 2] = ToByte(c.Z * inv);
            rgba[o + 3] = ToByte(c.W);
        }
    }

    /// <summary>The finished picture (a canvas holding every row), with edge colours bled into the transparent area.</summary>
    public RgbaImage ToImage()
    {
        if (Rows != Height) throw new InvalidOperationException("a band of rows is not a whole picture");
        var image = new RgbaImage(Width, Height);
        WriteTo(image.Pixels);
        EdgeBleed.Apply(image);
        return image;
    }

    public void Dispose()
    {
        if (data == null) return;
        PaintBuffers.Return(data);
        foreach (var f in fields) PaintBuffers.Return(f);
        fields.Clear();
        data = null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)(ArtMath.Saturate(v) * 255f + 0.5f);
}
