namespace Glimmerfen.Game.LevelFlow;

/// <summary>Process-wide state of the in-level red-envelope reward.</summary>
public static class RedRewardState
{
    /// <summary>The last answer granted an envelope; cleared at every level load.</summary>
    [ThreadStatic] public static bool CreatRedReward;
    /// <summary>While set, due requests are skipped; cleared at every level load.</summary>
    [ThreadStatic] public static bool CreatedRedReward;
}
