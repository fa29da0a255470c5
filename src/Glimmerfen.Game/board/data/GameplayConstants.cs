namespace Glimmerfen.Game.Common;

/// <summary>
/// Process-wide gameplay timings and switches that the board's timed routines and the level flow read.
/// Partial so that each owner of a switch can declare it beside the code that fills it.
/// </summary>
public static partial class GameplayConstants
{
    public const float DefaultTimeBetweenRandomMatchSuggestions = 5.0f;
    public const float DefaultTimeBetweenRewardedCandiesCreation = 0.1f;
    public const float DefaultTimeBetweenRewardedCandiesExplosion = 0.5f;
    public const float DefaultEndGamePopupDelay = 0.75f;
    public const float DefaultTimeCandyFallTime = 0.25f;
    public const float DefaultTimeAwardSpecialCandiesAsync = 1.0f;

    /// <summary>Seconds until a hint is shown.</summary>
    public static float TimeBetweenRandomMatchSuggestions = DefaultTimeBetweenRandomMatchSuggestions;
    /// <summary>Seconds between two awarded special candies.</summary>
    public static float TimeBetweenRewardedCandiesCreation = DefaultTimeBetweenRewardedCandiesCreation;
    /// <summary>Seconds between two explosions of awarded candies.</summary>
    public static float TimeBetweenRewardedCandiesExplosion = DefaultTimeBetweenRewardedCandiesExplosion;
    /// <summary>Seconds before an end popup opens.</summary>
    public static float EndGamePopupDelay = DefaultEndGamePopupDelay;
    /// <summary>Duration of every fall and refill move, whatever its distance.</summary>
    public static float TimeCandyFallTime = DefaultTimeCandyFallTime;
    /// <summary>Pause of the end-of-level award.</summary>
    public static float TimeAwardSpecialCandiesAsync = DefaultTimeAwardSpecialCandiesAsync;

    /// <summary>Seconds between in-level red envelopes; the remote configuration replaces it (0 there means 50).</summary>
    public static int RewardTimeInterval = 50;

    /// <summary>Takes the six timings from a loaded gameplay configuration.</summary>
    public static void CopyTimingsFrom(GameConfiguration config)
    {
        TimeBetweenRandomMatchSuggestions = config.TimeBetweenRandomMatchSuggestions;
        TimeBetweenRewardedCandiesCreation = config.TimeBetweenRewardedCandiesCreation;
        TimeBetweenRewardedCandiesExplosion = config.TimeBetweenRewardedCandiesExplosion;
        EndGamePopupDelay = config.EndGamePopupDelay;
        TimeCandyFallTime = config.TimeCandyFallTime;
        TimeAwardSpecialCandiesAsync = config.TimeAwardSpecialCandiesAsync;
    }
}
