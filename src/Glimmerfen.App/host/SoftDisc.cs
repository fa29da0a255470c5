#nullable enable
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// A white disc whose rim fades out over a little more than a texel, in every mip level of its chain. Drawn tinted
/// and scaled with trilinear filtering, the rim stays about a pixel soft at any size, so circles and rounded
/// rectangles get smooth edges without multisampling. The disc leaves a transparent margin inside the
/// texture wide enough that the rim stays clear of the texture's edge down to the 8-texel level (a disc of about 3
/// pixels' radius, the smallest corner the ads draw); <see cref="Radius"/> is where alpha is one half.
/// Pure arithmetic on the pixels, so it can be checked without a window.
/// </summary>
public static class SoftDisc
{
    public const int Size = 128;
    public const float Radius = 44f;
    /// <summary>Texels over which alpha falls from 1 to 0 at the rim, in every level.</summary>
    public const float Ramp = 1.25f;

    /// <summary>How far the texture reaches past the disc's rim, in shares of its radius.</summary>
    public const float Reach = Size / 2f / Radius;

    /// <summary>Every mip level, largest first, one after the other as raylib uploads them (RGBA, white).</summary>
    public static byte[] Chain(out int levels)
    {
        levels = Art.MipChain.LevelCount(Size, Size);
        var chain = new byte[Art.MipChain.ChainLength(Size, Size, 4, levels)];
        int offset = 0;
        for (int level = 0; level < levels; level++)
        {
            int side = Math.Max(1, Size >> level);
            float radius = Radius / (1 << level), centre = side / 2f;
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                {
                    float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                    float alpha = Math.Clamp((radius - MathF.Sqrt(dx * dx + dy * dy)) / Ramp + 0.5f, 0f, 1f);
                    int i = offset + (y * side + x) * 4;
                    chain[i] = chain[i + 1] = chain[i + 2] = 255;
                    chain[i + 3] = (byte)MathF.Round(alpha * 255f);
                }
            offset += side * side * 4;
        }
        return chain;
    }

    /// <summary>
    /// The nine parts that draw a rounded rectangle of corner <paramref name="radius"/> from the disc: the corners are
    /// its quarters, the sides and the middle stretch its centre row and column. Together they cover the rectangle
    /// grown by the disc's margin, so the rim's half-alpha line falls on the rectangle's edge. Sources are in texels.
    /// </summary>
    public static (Rectangle Dest, Rectangle Source)[] RoundedRect(Rectangle r, float radius)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        float corner = radius * Reach, margin = corner - radius;
        float x0 = r.X - margin, x1 = x0 + corner, x3 = r.X + r.Width + margin, x2 = x3 - corner;
        float y0 = r.Y - margin, y1 = y0 + corner, y3 = r.Y + r.Height + margin, y2 = y3 - corner;
        const float half = Size / 2f;
        float[] dx = [x0, x1, x2, x3], dy = [y0, y1, y2, y3];
        // Corners take whole quarters, so they keep the disc's shape; the sides stretch a strip a texel wide across
        // the centre, whose two columns hold the same alpha.
        float[] from = [0, half - 0.5f, half], size = [half, 1, half];
        var parts = new (Rectangle, Rectangle)[9];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                parts[row * 3 + col] = (
                    new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]),
                    new Rectangle(from[col], from[row], size[col], size[row]));
        return parts;
    }
}
