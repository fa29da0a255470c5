using System.Numerics;

namespace Glimmerfen.Engine;

/// <summary>
/// Orthographic camera looking down the view axis at its object's position.
/// <see cref="orthographicSize"/> is half the visible height in world units; the width follows the aspect.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.Black;
    /// <summary>
    /// A sprite the host stretches over a window wider or taller than the picture, so the scene's backdrop
    /// goes on past the picture's edges instead of plain bars (null: the background colour).
    /// </summary>
    public string? backdrop;
    /// <summary>How much of its brightness the backdrop keeps beyond the picture (the picture stands out).</summary>
    public float backdropBrightness = 0.8f;
    /// <summary>Size of the drawing surface in pixels, set by the host.</summary>
    public Vector2 pixelSize = new(1080, 1920);

    public float PixelsPerUnit => pixelSize.Y / (2f * orthographicSize);
    public float HalfWidth => orthographicSize * pixelSize.X / pixelSize.Y;

    /// <summary>Screen pixels (origin top left, y down) to world units (y up).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var p = transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(p.X + (screen.X - pixelSize.X / 2f) / ppu, p.Y - (screen.Y - pixelSize.Y / 2f) / ppu, 0);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2((world.X - p.X) * ppu + pixelSize.X / 2f, pixelSize.Y / 2f - (world.Y - p.Y) * ppu);
    }
}
