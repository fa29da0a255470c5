namespace Glimmerfen.Game.Common;

/// <summary>
/// The gameplay timings and switches of the current game (<see cref="Framework.GameContext.Gameplay"/>) that the
/// board's timed routines and the level flow read. Partial so that each owner of a switch can declare it beside
/// the code that fills it.
/// </summary>
public static partial class GameplayConstants
{
    public const int DefaultRewardTimeInterval = 50;

    private static GameplayValues Of(string member) => Framework.GameContext.Require(nameof(GameplayConstants), member).Gameplay;

    public const float DefaultTimeBetweenRandomMatchSuggestions = 5.0f;
    public const float DefaultTimeBetweenRewardedCandiesCreation = 0.1f;
    public const float DefaultTimeBetweenRewardedCandiesExplosion = 0.5f;
    public const float DefaultEndGamePopupDelay = 0.75f;
    public const float DefaultTimeCandyFallTime = 0.25f;
    public const float DefaultTimeAwardSpecialCandiesAsync = 1.0f;

    /// <summary>Seconds until a hint is shown.</summary>
    public static float TimeBetweenRandomMatchSuggestions { get => Of(nameof(TimeBetweenRandomMatchSuggestions)).TimeBetweenRandomMatchSuggestions; set => Of(nameof(TimeBetweenRandomMatchSuggestions)).TimeBetweenRandomMatchSuggestions = value; }
    /// <summary>Seconds between two awarded special candies.</summary>
    public static float TimeBetweenRewardedCandiesCreation { get => Of(nameof(TimeBetweenRewardedCandiesCreation)).TimeBetweenRewardedCandiesCreation; set => Of(nameof(TimeBetweenRewardedCandiesCreation)).TimeBetweenRewardedCandiesCreation = value; }
    /// <summary>Seconds between two explosions of awarded candies.</summary>
    public static float TimeBetweenRewardedCandiesExplosion { get => Of(nameof(TimeBetweenRewardedCandiesExplosion)).TimeBetweenRewardedCandiesExplosion; set => Of(nameof(TimeBetweenRewardedCandiesExplosion)).TimeBetweenRewardedCandiesExplosion = value; }
    /// <summary>Seconds before an end popup opens.</summary>
    public static float EndGamePopupDelay { get => Of(nameof(EndGamePopupDelay)).EndGamePopupDelay; set => Of(nameof(EndGamePopupDelay)).EndGamePopupDelay = value; }
    /// <summary>Duration of every fall and refill move, whatever its distance.</summary>
    public static float TimeCandyFallTime { get => Of(nameof(TimeCandyFallTime)).TimeCandyFallTime; set => Of(nameof(TimeCandyFallTime)).TimeCandyFallTime = value; }
    /// <summary>Pause of the end-of-level award.</summary>
    public static float TimeAwardSpecialCandiesAsync { get => Of(nameof(TimeAwardSpecialCandiesAsync)).TimeAwardSpecialCandiesAsync; set => Of(nameof(TimeAwardSpecialCandiesAsync)).TimeAwardSpecialCandiesAsync = value; }

    /// <summary>Seconds between in-level red envelopes; the remote configuration replaces it (0 there means 50).</summary>
    public static int RewardTimeInterval { get => Of(nameof(RewardTimeInterval)).RewardTimeInterval; set => Of(nameof(RewardTimeInterval)).RewardTimeInterval = value; }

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
