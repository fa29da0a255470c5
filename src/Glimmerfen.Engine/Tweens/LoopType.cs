namespace Glimmerfen.Engine.Tweens;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start values and plays forward again.</summary>
    Restart,
    /// <summary>Plays forward, then backward, then forward…</summary>
    Yoyo,
    /// <summary>Each loop starts where the previous one ended and moves by the same change again.</summary>
    Incremental,
}
