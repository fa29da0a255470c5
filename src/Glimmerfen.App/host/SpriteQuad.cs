using System.Numerics;
using Glimmerfen.Engine;
using Raylib_cs;
using Camera = Glimmerfen.Engine.Camera;

namespace Glimmerfen.App.Host;

/// <summary>
/// Where one sprite lands on the screen: its destination, the part of its texture drawn (as shares 0–1 of
/// the texture), the pivot and turn raylib applies, and a scissor box when a turned sprite is clipped.
/// Pure arithmetic, so the clip can be checked without a window.
/// </summary>
public readonly record struct SpriteQuad(Rectangle Dest, Rectangle Uv, Vector2 Pivot, float Rotation, Rectangle? Scissor)
{
    public bool IsEmpty => Dest.Width <= 0 || Dest.Height <= 0;

    /// <summary>The axis-aligned screen box the quad covers (exact for unturned quads).</summary>
    public Rectangle ScreenBox => new(Dest.X - Pivot.X, Dest.Y - Pivot.Y, Dest.Width, Dest.Height);

    public static SpriteQuad Of(SpriteRenderer s, Camera camera, Vector2 origin)
    {
        var t = s.transform;
        var scale = t.LossyScale;
        float ppu = camera.PixelsPerUnit;
        float fill = Math.Clamp(s.fillAmount, 0f, 1f);
        var size = new Vector2(MathF.Abs(s.size.X * scale.X) * fill, MathF.Abs(s.size.Y * scale.Y)) * ppu;
        var center = camera.WorldToScreenPoint(t.Position) + origin;
        var uv = new Rectangle(0, 0, fill, 1);
        // The pivot stays where an unfilled sprite has its centre, so a filling bar grows from its left edge.
        var pivot = new Vector2(MathF.Abs(s.size.X * scale.X) * ppu / 2f, size.Y / 2f);
        float rotation = -t.Rotation;
        if (s.clip is not { } clip) return new SpriteQuad(new Rectangle(center.X, center.Y, size.X, size.Y), uv, pivot, rotation, null);

        var clipBox = ScreenRect(clip, camera, origin);
        if (MathF.Abs(rotation % 360f) > 0.01f)
            return new SpriteQuad(new Rectangle(center.X, center.Y, size.X, size.Y), uv, pivot, rotation, clipBox);

        float left = center.X - pivot.X, top = center.Y - pivot.Y;
        float x0 = MathF.Max(left, clipBox.X), x1 = MathF.Min(left + size.X, clipBox.X + clipBox.Width);
        float y0 = MathF.Max(top, clipBox.Y), y1 = MathF.Min(top + size.Y, clipBox.Y + clipBox.Height);
        if (x1 <= x0 || y1 <= y0 || size.X <= 0 || size.Y <= 0)
            return new SpriteQuad(new Rectangle(x0, y0, 0, 0), uv, Vector2.Zero, 0, null);
        var cut = new Rectangle(
            (x0 - left) / size.X * fill, (y0 - top) / size.Y,
            (x1 - x0) / size.X * fill, (y1 - y0) / size.Y);
        return new SpriteQuad(new Rectangle(x0, y0, x1 - x0, y1 - y0), cut, Vector2.Zero, 0, null);
    }

    /// <summary>A world box on the screen (y grows downward there).</summary>
    public static Rectangle ScreenRect(Bounds box, Camera camera, Vector2 origin)
    {
        var a = camera.WorldToScreenPoint(new Vector3(box.min.X, box.max.Y, 0)) + origin;
        var b = camera.WorldToScreenPoint(new Vector3(box.max.X, box.min.Y, 0)) + origin;
        return new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }
}
