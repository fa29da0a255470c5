using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Tweens a text label's colour, or only its alpha.</summary>
internal sealed class LabelColorTween : ValueTween
{
    private TextLabel label;
    private bool alphaOnly;

    public LabelColorTween(TextLabel label, Color to, float duration) : base(ColorVector.From(to), duration) => this.label = label;

    public LabelColorTween(TextLabel label, float alpha, float duration) : base(new Vector4(alpha, 0, 0, 0), duration)
    {
        this.label = label;
        alphaOnly = true;
    }

    /// <summary>A spare fade of the manager made new, or a new one when there is none.</summary>
    public static LabelColorTween MakeFade(TweenManager manager, TextLabel label, float alpha, float duration)
    {
        if (!manager.spareLabelFades.TryPop(out var tween)) return new LabelColorTween(label, alpha, duration);
        tween.RenewValue(new Vector4(alpha, 0, 0, 0), duration);
        tween.label = label;
        tween.alphaOnly = true;
        return tween;
    }

    internal override void Recycle(TweenManager manager)
    {
        // Only fades are made from spares; a colour tween is simply let go.
        if (!alphaOnly) return;
        ForgetReferences();
        // A spare never runs: MakeFade hands it a label again before it is reused.
        label = null!;
        manager.spareLabelFades.Push(this);
    }

    internal override Vector4 Read() => alphaOnly ? new Vector4(label.color.a, 0, 0, 0) : ColorVector.From(label.color);

    internal override void Write(Vector4 value) =>
        label.color = alphaOnly ? label.color.WithAlpha(value.X) : ColorVector.To(value);
}
