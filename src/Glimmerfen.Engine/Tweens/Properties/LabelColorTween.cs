using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Tweens a text label's colour, or only its alpha.</summary>
internal sealed class LabelColorTween : ValueTween
{
    private readonly TextLabel label;
    private readonly bool alphaOnly;

    public LabelColorTween(TextLabel label, Color to, float duration) : base(ColorVector.From(to), duration) => this.label = label;

    public LabelColorTween(TextLabel label, float alpha, float duration) : base(new Vector4(alpha, 0, 0, 0), duration)
    {
        this.label = label;
        alphaOnly = true;
    }

    internal override Vector4 Read() => alphaOnly ? new Vector4(label.color.a, 0, 0, 0) : ColorVector.From(label.color);

    internal override void Write(Vector4 value) =>
        label.color = alphaOnly ? label.color.WithAlpha(value.X) : ColorVector.To(value);
}
