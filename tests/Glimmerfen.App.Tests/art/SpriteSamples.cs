/*
 * Paints the sprite set on first use and keeps it in a static lazy field, so tests that read the
 * pictures share the same images and must not change their pixels. The other helpers are pure
 * measurements on an image, a mask or a colour. A mask feeds the shape comparison, and a mean
 * colour feeds the hue and luminance formulas.
 */
using Glimmerfen.App.Art;

namespace Glimmerfen.App.Tests.Art;

/// <summary>Paints the whole set once for all art tests, and measures pictures.</summary>
public static class SpriteSamples
{
    /// <summary>
    /// Lazy's default mode lets one thread paint while others wait, and it also keeps an exception:
    /// a failed painting fails each later reader the same way.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, RgbaImage>> all = new(() => SpritePainter.PaintAll());

    public static IReadOnlyDictionary<string, RgbaImage> All => all.Value;

    public static readonly string[] Colors = ["blue", "green", "orange", "purple", "red", "yellow"];

    /// <summary>Which pixels are mostly opaque.</summary>
    public static bool[] Mask(RgbaImage image, byte threshold = 128)
    {
        var mask = new bool[image.Width * image.Height];
        // Four bytes per pixel with alpha last: pixel 5 has its alpha at byte 23.
        for (int i = 0; i < mask.Length; i++) mask[i] = image.Pixels[i * 4 + 3] >= threshold;
        return mask;
    }

    /// <summary>Share of pixels covered by exactly one of the two masks, among those covered by either.</summary>
    public static double Difference(bool[] a, bool[] b)
    {
        // Two masks of 10 pixels that share 8 give either = 12 and one = 4, so a third. Two empty
        // masks count as identical instead of dividing by zero. The loop runs over a's length, so
        // b must be at least as long.
        int either = 0, one = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] || b[i]) either++;
            if (a[i] != b[i]) one++;
        }
        return either == 0 ? 0 : (double)one / either;
    }

    /// <summary>
    /// Averages alpha over the rectangle as 0..1; x1 and y1 are exclusive, and an empty rectangle
    /// gives NaN.
    /// </summary>
    public static double MeanAlpha(RgbaImage image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++) { sum += image.AlphaAt(x, y); n++; }
        return sum / n / 255.0;
    }

    /// <summary>Mean colour of the pixels at least half opaque, weighted by alpha.</summary>
    public static (double R, double G, double B) MeanColor(RgbaImage image)
    {
        double r = 0, g = 0, b = 0, w = 0;
        for (int i = 0; i < image.Width * image.Height; i++)
        {
            int a = image.Pixels[i * 4 + 3];
            // Faint edge pixels are left out; if no pixel passes, the weight stays 0 and each
            // channel comes back as NaN.
            if (a < 128) continue;
            r += image.Pixels[i * 4] * a; g += image.Pixels[i * 4 + 1] * a; b += image.Pixels[i * 4 + 2] * a; w += a;
        }
        return (r / w, g / w, b / w);
    }

    /// <summary>
    /// Hue in degrees, 0 to below 360. Yellow (255, 255, 0) takes the red branch: 255 / 255 = 1, so
    /// 60. Where blue exceeds green in that branch the value is negative, and adding 360 brings it
    /// back into range. Greys have no hue and return 0, the same as pure red.
    /// </summary>
    public static double Hue((double R, double G, double B) c)
    {
        double max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
        if (max - min < 1e-9) return 0;
        double h = max == c.R ? (c.G - c.B) / (max - min) : max == c.G ? 2 + (c.B - c.R) / (max - min) : 4 + (c.R - c.G) / (max - min);
        return (h * 60 + 360) % 360;
    }

    /// <summary>
    /// The weights add up to 1, so the result stays on the scale of the channels: white at 255
    /// gives 255.
    /// </summary>
    public static double Luminance((double R, double G, double B) c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
}
