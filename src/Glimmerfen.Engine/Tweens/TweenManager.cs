namespace Glimmerfen.Engine.Tweens;

/// <summary>Runs the tweens of one scene once per frame, after the routines.</summary>
public sealed class TweenManager
{
    private readonly FrameClock clock;
    public TweenManager(FrameClock clock) => this.clock = clock;
    internal void Tick() { }
    internal void KillTarget(GameObject target) { }
}
