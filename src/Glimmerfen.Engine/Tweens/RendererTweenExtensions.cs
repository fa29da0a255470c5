namespace Glimmerfen.Engine.Tweens;

/// <summary>Colour and fade tweens of sprites and text labels, targeting their object.</summary>
public static class RendererTweenExtensions
{
    /// <summary>Tweens the alpha only, leaving the tint free for a colour tween.</summary>
    public static ValueTween DOFade(this SpriteRenderer renderer, float alpha, float duration) =>
        TweenManager.Launch(renderer.gameObject, SpriteColorTween.MakeFade(renderer.gameObject.Scene.Tweens, renderer, alpha, duration));

    public static ValueTween DOColor(this SpriteRenderer renderer, Color to, float duration) =>
        TweenManager.Launch(renderer.gameObject, SpriteColorTween.MakeColor(renderer.gameObject.Scene.Tweens, renderer, to, duration));

    public static ValueTween DOFade(this TextLabel label, float alpha, float duration) =>
        TweenManager.Launch(label.gameObject, LabelColorTween.MakeFade(label.gameObject.Scene.Tweens, label, alpha, duration));

    public static ValueTween DOColor(this TextLabel label, Color to, float duration) =>
        TweenManager.Launch(label.gameObject, new LabelColorTween(label, to, duration));
}
