namespace Glimmerfen.Engine.Tweens;

/// <summary>A tween with nothing to animate: a timer for its callbacks.</summary>
internal sealed class DelayTween : Tween
{
    public DelayTween(float seconds) : base(seconds) { }
    internal override void Render(int loop, double local) { }
}
