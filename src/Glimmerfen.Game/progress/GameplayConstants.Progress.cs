namespace Glimmerfen.Game.Common;

// Values of the player's progress that the level flow and the rewards read, set by the game manager.
public static partial class GameplayConstants
{
    /// <summary>The newest level won: the stored "next_level" − 1 at start (−1 on a fresh install).</summary>
    [ThreadStatic] public static int RewardLevel;
    /// <summary>The cash balance in yuan, as last shown.</summary>
    [ThreadStatic] public static float num_cash_coins;
}
