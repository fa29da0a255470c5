namespace Glimmerfen.App.Art;

/// <summary>
/// An 8-bit RGBA picture, rows top to bottom, with straight (not premultiplied) alpha, which is what
/// raylib's default blend mode expects. Fully transparent pixels carry the colour of the nearest
/// painted pixels, so bilinear filtering and mipmaps do not pull dark fringes into the edges.
/// </summary>
public sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public RgbaImage(int width, int height) : this(width, height, new byte[checked(width * height * 4)]) { }

    public RgbaImage(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one pixel");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Whether every pixel of RGBA bytes has alpha 255.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        // Read as little-endian words, alpha is the top byte: opaque pixels are the words from 0xFF000000 up.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        return words.Length * 4 == rgba.Length && !words.ContainsAnyExceptInRange(0xFF000000u, uint.MaxValue);
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    public byte AlphaAt(int x, int y) => Pixels[(y * Width + x) * 4 + 3];
}
