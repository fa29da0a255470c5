using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>
/// A value tween of one subject (a transform, sprite or label) and one switch (local space, or alpha only),
/// taken from and given back to its kind's spares in the manager, so tweening in a running game makes no garbage.
/// </summary>
internal abstract class SpareValueTween<TSelf, TSubject> : ValueTween
    where TSelf : SpareValueTween<TSelf, TSubject>
    where TSubject : class
{
    private protected TSubject subject;
    private protected bool option;

    private protected SpareValueTween(TSubject subject, bool option, Vector4 to, float duration) : base(to, duration)
    {
        this.subject = subject;
        this.option = option;
    }

    /// <summary>A spare made new, or null when there is none.</summary>
    private protected static TSelf? Reuse(Stack<TSelf> spares, TSubject subject, bool option, Vector4 to, float duration)
    {
        if (!spares.TryPop(out var tween)) return null;
        tween.RenewValue(to, duration);
        tween.subject = subject;
        tween.option = option;
        return tween;
    }

    private protected void GiveBack(Stack<TSelf> spares)
    {
        ForgetReferences();
        // A spare never runs: Reuse hands it a subject again before it is reused.
        subject = null!;
        spares.Push((TSelf)this);
    }
}
