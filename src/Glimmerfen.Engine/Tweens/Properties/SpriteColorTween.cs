using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Tweens a sprite's colour, or only its alpha (a fade leaves the tint free for other tweens).</summary>
internal sealed class SpriteColorTween : ValueTween
{
    private readonly SpriteRenderer renderer;
    private readonly bool alphaOnly;

    public SpriteColorTween(SpriteRenderer renderer, Color to, float duration) : base(ColorVector.From(to), duration) => this.renderer = renderer;

    public SpriteColorTween(SpriteRenderer renderer, float alpha, float duration) : base(new Vector4(alpha, 0, 0, 0), duration)
    {
        this.renderer = renderer;
        alphaOnly = true;
    }

    internal override Vector4 Read() => alphaOnly ? new Vector4(renderer.color.a, 0, 0, 0) : ColorVector.From(renderer.color);

    internal override void Write(Vector4 value) =>
        renderer.color = alphaOnly ? renderer.color.WithAlpha(value.X) : ColorVector.To(value);
}
