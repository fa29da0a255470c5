using System.Runtime.CompilerServices;

namespace Glimmerfen.App.Art;

/// <summary>
/// Builds a full mipmap chain on the CPU, level after level in one buffer as raylib uploads them.
/// The software GL here needs 400 ms to generate the set's mipmaps; this runs beside the painting.
/// The last channel is alpha; colour is averaged weighted by it, so transparent texels never darken an edge.
/// </summary>
public static class MipChain
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Average(byte[] px, int a, int b, int c, int d, int o, int channels)
    {
        int alpha = channels - 1;
        int wa = px[a + alpha], wb = px[b + alpha], wc = px[c + alpha], wd = px[d + alpha];
        int weight = wa + wb + wc + wd;
        for (int k = 0; k < alpha; k++)
            px[o + k] = weight > 0
                ? (byte)((px[a + k] * wa + px[b + k] * wb + px[c + k] * wc + px[d + k] * wd + weight / 2) / weight)
                : px[a + k];
        px[o + alpha] = (byte)((weight + 2) / 4);
    }

    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>Bytes of <paramref name="levels"/> levels from a picture of the given size down, one after the other.</summary>
    public static int ChainLength(int width, int height, int channels, int levels)
    {
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * channels;
        return checked((int)total);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Build(ReadOnlySpan<byte> level0, int width, int height, int channels, out int levels)
    {
        if (level0.Length != width * height * channels) throw new ArgumentException("pixel data does not match the size", nameof(level0));
        levels = LevelCount(width, height);
        var chain = new byte[ChainLength(width, height, channels, levels)];
        level0.CopyTo(chain);

        int srcOffset = 0, sw = width, sh = height;
        int dstOffset = width * height * channels;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    int a = srcOffset + (y0 * sw + x0) * channels, b = srcOffset + (y0 * sw + x1) * channels;
                    int c = srcOffset + (y1 * sw + x0) * channels, d = srcOffset + (y1 * sw + x1) * channels;
                    Average(chain, a, b, c, d, dstOffset + (y * dw + x) * channels, channels);
                }
            }
            srcOffset = dstOffset;
            dstOffset += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
