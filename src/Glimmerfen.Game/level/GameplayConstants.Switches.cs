namespace Glimmerfen.Game.Common;

// Process-wide switches of the level flow, filled from the game configuration at start.
public static partial class GameplayConstants
{
    /// <summary>The cash economy (red envelopes, balance, withdrawals) is on.</summary>
    public static bool OpenMoneySystem;
    /// <summary>The map shows the cash button with the prize for passing every level.</summary>
    public static bool OpenPassReward;
    /// <summary>A granted envelope is waiting to be opened.</summary>
    public static bool RedReward;
    /// <summary>Coin spending and rewarded ads go through the scripts.</summary>
    public static bool OpenCommon;
    /// <summary>The end-of-level award is running (the red-envelope timer pauses meanwhile).</summary>
    [ThreadStatic] public static bool RewardTime;
    /// <summary>An interstitial after every this many finished end popups.</summary>
    public static int cpLevelInterval;
}
