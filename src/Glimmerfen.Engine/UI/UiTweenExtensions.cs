/*
 * Adds extension methods that tween a graphic's alpha, a canvas group's alpha or a rect's anchored
 * position by launching a tween on the element's game object.
 */
using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Tweens of UI elements, targeting their object (destroying it kills them).</summary>
public static class UiTweenExtensions
{
    /// <summary>Tweens the graphic's alpha only, leaving its tint alone.</summary>
    public static ValueTween DOFade(this Graphic graphic, float alpha, float duration) =>
        TweenManager.Launch(graphic.gameObject, new FloatTween(() => graphic.color.a, a => graphic.color = graphic.color.WithAlpha(a), alpha, duration));

    public static ValueTween DOFade(this CanvasGroup group, float alpha, float duration) =>
        TweenManager.Launch(group.gameObject, new FloatTween(() => group.alpha, a => group.alpha = a, alpha, duration));

    /// <summary>
    /// The target lies in the same anchored space as the rect's anchoredPosition, not in screen
    /// pixels.
    /// </summary>
    public static ValueTween DOAnchorPos(this RectTransform rect, Vector2 to, float duration) =>
        TweenManager.Launch(rect.gameObject, new AnchorPositionTween(rect, to, duration));

    /// <summary>
    /// Carries a 2D position through the four-component base tween: X and Y hold it, Z and W stay 0
    /// in both Read and the target.
    /// </summary>
    private sealed class AnchorPositionTween(RectTransform rect, Vector2 to, float duration)
        : ValueTween(new Vector4(to, 0, 0), duration)
    {
        internal override Vector4 Read() => new(rect.anchoredPosition, 0, 0);
        internal override void Write(Vector4 value) => rect.anchoredPosition = new Vector2(value.X, value.Y);
    }
}
