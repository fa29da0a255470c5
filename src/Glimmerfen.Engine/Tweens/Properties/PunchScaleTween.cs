using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>
/// Kicks a transform's scale by <c>punch</c> and lets it swing back to rest, each swing smaller,
/// ending exactly on the scale it started from.
/// </summary>
internal sealed class PunchScaleTween : Tweener
{
    private readonly Transform transform;
    private readonly Vector3 punch;
    private readonly int swings;
    private readonly float elasticity;
    private Vector3 rest;

    /// <param name="swings">Half oscillations over the duration (1 is a single pop out and back).</param>
    /// <param name="elasticity">0..1: how far the swings go past rest, relative to the swings out.</param>
    public PunchScaleTween(Transform transform, Vector3 punch, float duration, int swings, float elasticity) : base(duration)
    {
        if (swings < 1) throw new ArgumentOutOfRangeException(nameof(swings), swings, "A punch swings at least once.");
        this.transform = transform;
        this.punch = punch;
        this.swings = swings;
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        ease = Ease.Linear;
    }

    internal override void Capture() => rest = transform.LocalScale;

    internal override void Apply(float progress, int loopSteps)
    {
        float wave = 0f;
        if (progress > 0f && progress < 1f)
        {
            wave = MathF.Sin(progress * swings * MathF.PI) * (1f - progress);
            if (wave < 0f) wave *= elasticity;
        }
        transform.LocalScale = rest + punch * wave;
    }
}
