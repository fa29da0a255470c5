using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>The largest 9:16 portrait frame that fits the window, centred; the rest is letterbox.</summary>
public static class Viewport
{
    public const float Aspect = 9f / 16f;

    public static Rectangle Fit(int windowWidth, int windowHeight)
    {
        float w = windowWidth, h = windowHeight;
        if (w / h > Aspect) w = h * Aspect;
        else h = w / Aspect;
        return new Rectangle(MathF.Floor((windowWidth - w) / 2f), MathF.Floor((windowHeight - h) / 2f), MathF.Round(w), MathF.Round(h));
    }
}
