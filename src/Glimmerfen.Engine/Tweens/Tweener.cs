namespace Glimmerfen.Engine.Tweens;

/// <summary>A tween that moves a value from its start to its end along an <see cref="Tweens.Ease"/>.</summary>
public abstract class Tweener : Tween
{
    internal Ease ease = Ease.OutQuad;
    internal bool relative;

    private protected Tweener(float duration) : base(duration) { }

    private protected void RenewTweener(float newDuration)
    {
        Renew(newDuration);
        ease = Ease.OutQuad;
        relative = false;
    }

    public Ease Ease => ease;
    /// <summary>The end value is an offset from the start value rather than an absolute one.</summary>
    public bool IsRelative => relative;

    internal sealed override void Render(int loop, double local)
    {
        float t = duration > 0 ? (float)(local / duration) : 1f;
        // A backward yoyo loop mirrors the forward one in time, so the ease plays reversed.
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Apply(EaseFunctions.Evaluate(ease, t), loopType == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Writes the value at eased <paramref name="progress"/>, shifted by whole changes for incremental loops.</summary>
    internal abstract void Apply(float progress, int loopSteps);
}
