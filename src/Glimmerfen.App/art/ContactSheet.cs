/*
 * Builds one opaque picture from many sprites. Compose sizes the sheet, fills the checker, then
 * has Blit blend each sprite into its cell, row by row in list order. The background must come
 * first, because Blit mixes with the colours already there and leaves the sheet's alpha at 255.
 */
namespace Glimmerfen.App.Art;

/// <summary>Lays sprites out in a grid on a grey checker, each scaled to fit its cell, for artists to review.</summary>
public static class ContactSheet
{
    public static RgbaImage Compose(IReadOnlyList<RgbaImage> sprites, int cell = 200, int columns = 8, int gap = 8)
    {
        // Rounds up, so 9 sprites in 8 columns take 2 rows; an empty list still gets one row of
        // bare checker. Columns must be positive.
        int rows = Math.Max(1, (sprites.Count + columns - 1) / columns);
        int width = columns * (cell + gap) + gap, height = rows * (cell + gap) + gap;
        var sheet = new RgbaImage(width, height);
        var px = sheet.Pixels;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            byte v = ((x / 16 + y / 16) & 1) == 0 ? (byte)92 : (byte)120;
            int i = (y * width + x) * 4;
            px[i] = v; px[i + 1] = v; px[i + 2] = (byte)(v + 12); px[i + 3] = 255;
        }
        for (int k = 0; k < sprites.Count; k++)
        {
            int cx = gap + (k % columns) * (cell + gap), cy = gap + (k / columns) * (cell + gap);
            Blit(sheet, sprites[k], cx, cy, cell);
        }
        return sheet;
    }

    /// <summary>Draws the sprite scaled to fit a cell×cell box (area-averaged when shrinking) over the sheet.</summary>
    private static void Blit(RgbaImage sheet, RgbaImage sprite, int left, int top, int cell)
    {
        float scale = MathF.Min((float)cell / sprite.Width, (float)cell / sprite.Height);
        int w = Math.Max(1, (int)(sprite.Width * scale)), h = Math.Max(1, (int)(sprite.Height * scale));
        int ox = left + (cell - w) / 2, oy = top + (cell - h) / 2;
        float step = 1f / scale;
        // Shrinking 500 pixels to 200 gives a step of 2.5 and 3 × 3 taps per target pixel;
        // enlarging gives a single tap, the nearest source pixel.
        int taps = Math.Max(1, (int)MathF.Ceiling(step));
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int ty = 0; ty < taps; ty++)
            for (int tx = 0; tx < taps; tx++)
            {
                int sx = Math.Min(sprite.Width - 1, (int)((x + (tx + 0.5f) / taps) * step));
                int sy = Math.Min(sprite.Height - 1, (int)((y + (ty + 0.5f) / taps) * step));
                var (pr, pg, pb, pa) = sprite[sx, sy];
                float al = pa / 255f;
                // Weighting by alpha keeps the hidden colour of transparent pixels out of the
                // average.
                r += pr * al; g += pg * al; b += pb * al; a += al;
            }
            int n = taps * taps;
            a /= n;
            if (a <= 0) continue;
            int i = ((oy + y) * sheet.Width + ox + x) * 4;
            var dst = sheet.Pixels;
            // The sums already carry alpha, so r / n is not multiplied by a again.
            dst[i] = (byte)(r / n + dst[i] * (1 - a));
            dst[i + 1] = (byte)(g / n + dst[i + 1] * (1 - a));
            dst[i + 2] = (byte)(b / n + dst[i + 2] * (1 - a));
        }
    }
}
