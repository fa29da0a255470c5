namespace Glimmerfen.Game.Common;

// Switches that only the game configuration sets.
public static partial class GameplayConstants
{
    public const int DefaultRewardFailTimeInterval = 10;

    /// <summary>Seconds of pause after a refused red envelope; the remote configuration replaces it (0 there means 10).</summary>
    public static int RewardFailTimeInterval { get => Of(nameof(RewardFailTimeInterval)).RewardFailTimeInterval; set => Of(nameof(RewardFailTimeInterval)).RewardFailTimeInterval = value; }
    /// <summary>The configuration's debug mode: the in-game log viewer shows.</summary>
    public static bool IsDebug { get => Of(nameof(IsDebug)).IsDebug; set => Of(nameof(IsDebug)).IsDebug = value; }
}
