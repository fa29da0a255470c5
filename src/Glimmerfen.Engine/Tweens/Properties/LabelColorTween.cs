using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Tweens a text label's colour, or only its alpha.</summary>
internal sealed class LabelColorTween : SpareValueTween<LabelColorTween, TextLabel>
{
    public LabelColorTween(TextLabel label, Color to, float duration) : base(label, false, ColorVector.From(to), duration) { }

    private LabelColorTween(TextLabel label, Vector4 alpha, float duration) : base(label, true, alpha, duration) { }

    /// <summary>A spare fade of the manager made new, or a new one when there is none.</summary>
    public static LabelColorTween MakeFade(TweenManager manager, TextLabel label, float alpha, float duration) =>
        Reuse(manager.spareLabelFades, label, true, new Vector4(alpha, 0, 0, 0), duration)
        ?? new LabelColorTween(label, new Vector4(alpha, 0, 0, 0), duration);

    // Only fades are made from spares; a colour tween is simply let go.
    internal override void Recycle(TweenManager manager)
    {
        if (AlphaOnly) GiveBack(manager.spareLabelFades);
    }

    private bool AlphaOnly => option;

    internal override Vector4 Read() => ColorVector.Read(subject.color, AlphaOnly);
    internal override void Write(Vector4 value) => subject.color = ColorVector.Write(subject.color, value, AlphaOnly);
}
