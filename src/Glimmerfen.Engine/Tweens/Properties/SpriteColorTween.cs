/*
 * Animates a sprite renderer's colour as a Vector4; both factories go through Make, which prefers
 * a spare from the manager's stack, and Recycle gives the ended tween back to that stack.
 */
using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Tweens a sprite's colour, or only its alpha (a fade leaves the tint free for other tweens).</summary>
internal sealed class SpriteColorTween : SpareValueTween<SpriteColorTween, SpriteRenderer>
{
    private SpriteColorTween(SpriteRenderer renderer, bool alphaOnly, Vector4 to, float duration) : base(renderer, alphaOnly, to, duration) { }

    public static SpriteColorTween MakeColor(TweenManager manager, SpriteRenderer renderer, Color to, float duration) =>
        Make(manager, renderer, false, ColorVector.From(to), duration);

    /// <summary>
    /// The target alpha travels in X, so a fade to 0.5 is passed as (0.5, 0, 0, 0).
    /// </summary>
    public static SpriteColorTween MakeFade(TweenManager manager, SpriteRenderer renderer, float alpha, float duration) =>
        Make(manager, renderer, true, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>
    /// Colour tweens and fades share one stack, so a reused tween must be given its mode again.
    /// </summary>
    private static SpriteColorTween Make(TweenManager manager, SpriteRenderer renderer, bool alphaOnly, Vector4 to, float duration) =>
        Reuse(manager.spareSpriteColors, renderer, alphaOnly, to, duration) ?? new SpriteColorTween(renderer, alphaOnly, to, duration);

    internal override void Recycle(TweenManager manager) => GiveBack(manager.spareSpriteColors);

    private bool AlphaOnly => option;

    internal override Vector4 Read() => ColorVector.Read(subject.color, AlphaOnly);
    /// <summary>
    /// Starts from the colour as it is now, so a fade can keep a tint another tween has just
    /// written.
    /// </summary>
    internal override void Write(Vector4 value) => subject.color = ColorVector.Write(subject.color, value, AlphaOnly);
}
