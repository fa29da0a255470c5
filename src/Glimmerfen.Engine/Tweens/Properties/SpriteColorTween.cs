using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Tweens a sprite's colour, or only its alpha (a fade leaves the tint free for other tweens).</summary>
internal sealed class SpriteColorTween : ValueTween
{
    private SpriteRenderer renderer;
    private bool alphaOnly;

    private SpriteColorTween(SpriteRenderer renderer, bool alphaOnly, Vector4 to, float duration) : base(to, duration)
    {
        this.renderer = renderer;
        this.alphaOnly = alphaOnly;
    }

    public static SpriteColorTween MakeColor(TweenManager manager, SpriteRenderer renderer, Color to, float duration) =>
        Make(manager, renderer, false, ColorVector.From(to), duration);

    public static SpriteColorTween MakeFade(TweenManager manager, SpriteRenderer renderer, float alpha, float duration) =>
        Make(manager, renderer, true, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>A spare of the manager made new, or a new one when there is none.</summary>
    private static SpriteColorTween Make(TweenManager manager, SpriteRenderer renderer, bool alphaOnly, Vector4 to, float duration)
    {
        if (!manager.spareSpriteColors.TryPop(out var tween)) return new SpriteColorTween(renderer, alphaOnly, to, duration);
        tween.RenewValue(to, duration);
        tween.renderer = renderer;
        tween.alphaOnly = alphaOnly;
        return tween;
    }

    internal override void Recycle(TweenManager manager)
    {
        ForgetReferences();
        // A spare never runs: Make hands it a renderer again before it is reused.
        renderer = null!;
        manager.spareSpriteColors.Push(this);
    }

    internal override Vector4 Read() => alphaOnly ? new Vector4(renderer.color.a, 0, 0, 0) : ColorVector.From(renderer.color);

    internal override void Write(Vector4 value) =>
        renderer.color = alphaOnly ? renderer.color.WithAlpha(value.X) : ColorVector.To(value);
}
