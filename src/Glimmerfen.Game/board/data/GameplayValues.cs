/*
 * Holds one game's timings and switches as plain mutable fields that check nothing on assignment.
 * The timing properties of GameplayConstants look up the current game's instance on every access,
 * so a write through them lands here at once.
 */
#nullable enable
namespace Glimmerfen.Game.Common;

/// <summary>
/// One game's gameplay timings and switches, read through <see cref="GameplayConstants"/> and
/// <see cref="LevelFlow.RedRewardState"/>: filled from that game's configuration, so two games never share them.
/// </summary>
public sealed class GameplayValues
{
    /// <summary>
    /// This and the next five timings hold their defaults only until CopyTimingsFrom overwrites
    /// them.
    /// </summary>
    public float TimeBetweenRandomMatchSuggestions = GameplayConstants.DefaultTimeBetweenRandomMatchSuggestions;
    public float TimeBetweenRewardedCandiesCreation = GameplayConstants.DefaultTimeBetweenRewardedCandiesCreation;
    public float TimeBetweenRewardedCandiesExplosion = GameplayConstants.DefaultTimeBetweenRewardedCandiesExplosion;
    public float EndGamePopupDelay = GameplayConstants.DefaultEndGamePopupDelay;
    public float TimeCandyFallTime = GameplayConstants.DefaultTimeCandyFallTime;
    public float TimeAwardSpecialCandiesAsync = GameplayConstants.DefaultTimeAwardSpecialCandiesAsync;
    /// <summary>
    /// CopyTimingsFrom does not touch this one, so loading a configuration through it leaves the
    /// starting 50.
    /// </summary>
    public int RewardTimeInterval = GameplayConstants.DefaultRewardTimeInterval;
    public int RewardFailTimeInterval = GameplayConstants.DefaultRewardFailTimeInterval;
    public bool IsDebug;

    /// <summary>
    /// Without an initialiser, these start as false or zero.
    /// </summary>
    public bool OpenMoneySystem;
    public bool OpenPassReward;
    public bool RedReward;
    public bool OpenCommon;
    public bool RewardTime;
    public int cpLevelInterval;

    public int RewardLevel;
    public float num_cash_coins;

    public long PlayId;
    public bool hasCash;

    /// <summary>
    /// Independent of CreatedRedReward: setting one leaves the other unchanged.
    /// </summary>
    public bool CreatRedReward;
    public bool CreatedRedReward;
}
