using System.Numerics;

namespace Glimmerfen.Engine;

/// <summary>
/// Draws a named sprite (none while null) centred on its object, <see cref="size"/> world units big before the object's scale.
/// Higher <see cref="sortingOrder"/> draws later (in front). The host maps sprite names to textures.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public string? sprite;
    public Vector2 size = Vector2.One;
    public Color color = Color.White;
    public int sortingOrder;
    /// <summary>Optional frame index for animated sprites (the host picks the frame).</summary>
    public int frame;
    /// <summary>Share of the sprite shown from its left edge (a horizontally filled image), 0 to 1.</summary>
    public float fillAmount = 1f;
    /// <summary>World-space box outside which nothing of the sprite is drawn; null draws it whole.</summary>
    public Bounds? clip;

    public float opacity
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>World-space bounding box of the scaled and rotated sprite.</summary>
    public Bounds bounds
    {
        get
        {
            var scale = transform.LossyScale;
            var w = MathF.Abs(size.X * scale.X);
            var h = MathF.Abs(size.Y * scale.Y);
            var rad = transform.Rotation * MathF.PI / 180f;
            var c = MathF.Abs(MathF.Cos(rad));
            var s = MathF.Abs(MathF.Sin(rad));
            var p = transform.Position;
            return new Bounds(new Vector2(p.X, p.Y), new Vector2(w * c + h * s, w * s + h * c));
        }
    }
}
