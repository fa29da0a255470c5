using Glimmerfen.Game.Device;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// The picture's frame in the window, centred; the rest is letterbox (the scene's backdrop goes on there).
/// A portrait window of a shape the screen rules cover is used whole: a tall phone-like one (height / width
/// from 16:9 up to <see cref="TallestRatio"/>) follows the width, a tablet-like one (from 4:3 up to the tablet
/// bound) the height. Between those two bands the picture is the 9:16 frame (following the width there would
/// squeeze the interface's height); a landscape or squarer window gets the 3:4 frame, a taller one the tallest.
/// </summary>
public static class Viewport
{
    public const float Aspect = 9f / 16f;
    public const float TallestRatio = 2.4f;
    public const float WidestRatio = 4f / 3f;

    /// <summary>The height / width the picture takes in a window of height / width <paramref name="r"/>.</summary>
    public static float PictureRatio(float r) => r switch
    {
        > TallestRatio => TallestRatio,
        >= ScreenShape.ReferenceFix => r,
        >= ScreenShape.TabletRatio => ScreenShape.ReferenceFix,
        >= WidestRatio => r,
        _ => WidestRatio,
    };

    public static Rectangle Fit(int windowWidth, int windowHeight)
    {
        float w = windowWidth, h = windowHeight;
        if (w < 1f || h < 1f) return new Rectangle(0, 0, MathF.Max(w, 1f), MathF.Max(h, 1f));
        float r = h / w, target = PictureRatio(r);
        if (target > r) w = h / target;
        else if (target < r) h = w * target;
        return new Rectangle(MathF.Floor((windowWidth - w) / 2f), MathF.Floor((windowHeight - h) / 2f), MathF.Round(w), MathF.Round(h));
    }
}
