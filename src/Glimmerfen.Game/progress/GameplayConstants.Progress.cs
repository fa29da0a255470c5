namespace Glimmerfen.Game.Common;

// Values of the player's progress that the level flow and the rewards read, set by the game manager.
public static partial class GameplayConstants
{
    /// <summary>The newest level won: the stored "next_level" − 1 at start (−1 on a fresh install).</summary>
    public static int RewardLevel { get => Of(nameof(RewardLevel)).RewardLevel; set => Of(nameof(RewardLevel)).RewardLevel = value; }
    /// <summary>The cash balance in yuan, as last shown.</summary>
    public static float num_cash_coins { get => Of(nameof(num_cash_coins)).num_cash_coins; set => Of(nameof(num_cash_coins)).num_cash_coins = value; }
}
