namespace Glimmerfen.Game.LevelFlow;

/// <summary>The current game's state of the in-level red-envelope reward.</summary>
public static class RedRewardState
{
    private static Common.GameplayValues Of(string member) => Framework.GameContext.Require(nameof(RedRewardState), member).Gameplay;

    /// <summary>The last answer granted an envelope; cleared at every level load.</summary>
    public static bool CreatRedReward { get => Of(nameof(CreatRedReward)).CreatRedReward; set => Of(nameof(CreatRedReward)).CreatRedReward = value; }
    /// <summary>While set, due requests are skipped; cleared at every level load.</summary>
    public static bool CreatedRedReward { get => Of(nameof(CreatedRedReward)).CreatedRedReward; set => Of(nameof(CreatedRedReward)).CreatedRedReward = value; }
}
