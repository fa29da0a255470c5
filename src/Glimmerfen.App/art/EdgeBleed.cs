/*
 * Rewrites the colour, but not the alpha, of pixels whose alpha is zero. Apply multiplies colour
 * by alpha, runs BoxBlur along rows and then columns, and divides the blurred colour by the
 * blurred alpha. The two rented buffers swap roles between the passes, so the final sums end up
 * back in the first one.
 */
using System.Runtime.CompilerServices;

namespace Glimmerfen.App.Art;

/// <summary>
/// Gives fully transparent pixels the average colour of the painted pixels around them (an alpha-weighted
/// box blur), and the picture's mean colour where nothing is near, so filtering and mipmapping a
/// straight-alpha texture never blends black into the edges.
/// </summary>
internal static class EdgeBleed
{
    /// <summary>
    /// The window is 9 × 9. Its sums are whole numbers below 2^24, which float holds exactly, so
    /// the running subtraction returns to a true zero where nothing is painted. That stays true up
    /// to a radius of 7.
    /// </summary>
    private const int Radius = 4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(RgbaImage image)
    {
        var px = image.Pixels;
        int w = image.Width, h = image.Height, n = w * h;
        int transparent = 0;
        for (int i = 0; i < n; i++) if (px[i * 4 + 3] == 0) transparent++;
        // With no painted pixel there is no colour to spread, and the mean below would divide by
        // zero.
        if (transparent == 0 || transparent == n) return;

        var sums = PaintBuffers.RentFloats(n * 4);
        var blurred = PaintBuffers.RentFloats(n * 4);
        try
        {
            double mr = 0, mg = 0, mb = 0, ma = 0;
            for (int i = 0; i < n; i++)
            {
                float a = px[i * 4 + 3];
                sums[i * 4] = px[i * 4] * a;
                sums[i * 4 + 1] = px[i * 4 + 1] * a;
                sums[i * 4 + 2] = px[i * 4 + 2] * a;
                sums[i * 4 + 3] = a;
                mr += sums[i * 4]; mg += sums[i * 4 + 1]; mb += sums[i * 4 + 2]; ma += a;
            }
            BoxBlur(sums, blurred, w, h, 1, w);   // along rows
            BoxBlur(blurred, sums, h, w, w, 1);   // along columns

            byte r0 = (byte)(mr / ma), g0 = (byte)(mg / ma), b0 = (byte)(mb / ma);
            for (int i = 0; i < n; i++)
            {
                if (px[i * 4 + 3] != 0) continue;
                float a = sums[i * 4 + 3];
                if (a > 0)
                {
                    // Red 200 at alpha 255 beside red 100 at alpha 51 gives (51000 + 5100) / 306,
                    // stored as 183.
                    px[i * 4] = (byte)(sums[i * 4] / a);
                    px[i * 4 + 1] = (byte)(sums[i * 4 + 1] / a);
                    px[i * 4 + 2] = (byte)(sums[i * 4 + 2] / a);
                }
                else
                {
                    px[i * 4] = r0; px[i * 4 + 1] = g0; px[i * 4 + 2] = b0;
                }
            }
        }
        finally
        {
            PaintBuffers.Return(sums);
            PaintBuffers.Return(blurred);
        }
    }

    /// <summary>A running-sum box blur of four interleaved channels along one axis.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxBlur(float[] source, float[] target, int length, int lines, int step, int lineStep)
    {
        for (int line = 0; line < lines; line++)
        {
            int start = line * lineStep;
            for (int c = 0; c < 4; c++)
            {
                float sum = 0;
                for (int k = 0; k <= Math.Min(Radius, length - 1); k++) sum += source[(start + k * step) * 4 + c];
                for (int k = 0; k < length; k++)
                {
                    // Stores the plain sum, not an average: colour and alpha share the same
                    // window, clipped alike at the borders, so its size cancels in the later
                    // division.
                    target[(start + k * step) * 4 + c] = sum;
                    int add = k + Radius + 1, remove = k - Radius;
                    if (add < length) sum += source[(start + add * step) * 4 + c];
                    if (remove >= 0) sum -= source[(start + remove * step) * 4 + c];
                }
            }
        }
    }
}
