namespace Glimmerfen.Game.Common;

// Switches of the level flow, filled from the game configuration at start.
public static partial class GameplayConstants
{
    /// <summary>The cash economy (red envelopes, balance, withdrawals) is on.</summary>
    public static bool OpenMoneySystem { get => Of(nameof(OpenMoneySystem)).OpenMoneySystem; set => Of(nameof(OpenMoneySystem)).OpenMoneySystem = value; }
    /// <summary>The map shows the cash button with the prize for passing every level.</summary>
    public static bool OpenPassReward { get => Of(nameof(OpenPassReward)).OpenPassReward; set => Of(nameof(OpenPassReward)).OpenPassReward = value; }
    /// <summary>A granted envelope is waiting to be opened.</summary>
    public static bool RedReward { get => Of(nameof(RedReward)).RedReward; set => Of(nameof(RedReward)).RedReward = value; }
    /// <summary>Coin spending and rewarded ads go through the scripts.</summary>
    public static bool OpenCommon { get => Of(nameof(OpenCommon)).OpenCommon; set => Of(nameof(OpenCommon)).OpenCommon = value; }
    /// <summary>The end-of-level award is running (the red-envelope timer pauses meanwhile).</summary>
    public static bool RewardTime { get => Of(nameof(RewardTime)).RewardTime; set => Of(nameof(RewardTime)).RewardTime = value; }
    /// <summary>An interstitial after every this many finished end popups.</summary>
    public static int cpLevelInterval { get => Of(nameof(cpLevelInterval)).cpLevelInterval; set => Of(nameof(cpLevelInterval)).cpLevelInterval = value; }
}
