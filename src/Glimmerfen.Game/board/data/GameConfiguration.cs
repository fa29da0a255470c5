using Glimmerfen.Game.Board;

namespace Glimmerfen.Game.Common;

/// <summary>The global gameplay configuration, read from "game_configuration". Left-out keys keep these defaults.</summary>
public class GameConfiguration
{
    public int maxLives;
    /// <summary>Seconds until a life comes back.</summary>
    public int timeToNextLife;
    public int livesRefillCost;
    public int initialCoins;
    public int numExtraMoves;
    public int extraMovesCost;
    public int numExtraTime;
    public int extraTimeCost;
    /// <summary>Score of anything without a score override.</summary>
    public int defaultTileScore;

    // Timings in seconds, copied into GameplayConstants at start.
    public float TimeBetweenRandomMatchSuggestions = GameplayConstants.DefaultTimeBetweenRandomMatchSuggestions;
    public float TimeBetweenRewardedCandiesCreation = GameplayConstants.DefaultTimeBetweenRewardedCandiesCreation;
    public float TimeBetweenRewardedCandiesExplosion = GameplayConstants.DefaultTimeBetweenRewardedCandiesExplosion;
    public float EndGamePopupDelay = GameplayConstants.DefaultEndGamePopupDelay;
    public float TimeCandyFallTime = GameplayConstants.DefaultTimeCandyFallTime;
    public float TimeAwardSpecialCandiesAsync = GameplayConstants.DefaultTimeAwardSpecialCandiesAsync;

    public List<ScoreOverride> scoreOverrides = new();

    // A map given in the file is merged into these key by key.
    /// <summary>Boosters received per in-level purchase.</summary>
    public Dictionary<BoosterType, int> ingameBoosterAmount = EveryBooster(1);
    /// <summary>Coin price of an in-level purchase.</summary>
    public Dictionary<BoosterType, int> ingameBoosterCost = EveryBooster(100);

    public int rewardedAdCoins;
    public List<IapItem> iapItems = new();

    /// <summary>A copy whose prices and lists can change without touching this one (the map refreshes prices on its copy).</summary>
    public GameConfiguration Copy()
    {
        var copy = (GameConfiguration)MemberwiseClone();
        copy.scoreOverrides = new List<ScoreOverride>(scoreOverrides);
        copy.ingameBoosterAmount = new Dictionary<BoosterType, int>(ingameBoosterAmount);
        copy.ingameBoosterCost = new Dictionary<BoosterType, int>(ingameBoosterCost);
        copy.iapItems = new List<IapItem>(iapItems);
        return copy;
    }

    /// <summary>The score of a tile: the first <see cref="TileScore"/> of its class, else the default.</summary>
    public int GetTileScore(Tile tile)
    {
        TileScoreType? kind = tile switch
        {
            StripedCandy or WrappedCandy or ColorBomb => TileScoreType.SpecialCandy,
            SpecialBlock => TileScoreType.SpecialBlock,
            Collectable => TileScoreType.Collectable,
            Candy => TileScoreType.NormalCandy,
            _ => null,
        };
        if (kind == null) return defaultTileScore;
        foreach (var entry in scoreOverrides)
            if (entry is TileScore tileScore && tileScore.type == kind) return tileScore.score;
        return defaultTileScore;
    }

    /// <summary>The score of a cleared overlay layer: the first <see cref="ElementScore"/> of its type, else the default.</summary>
    public int GetElementScore(ElementType type)
    {
        foreach (var entry in scoreOverrides)
            if (entry is ElementScore elementScore && elementScore.type == type) return elementScore.score;
        return defaultTileScore;
    }

    private static Dictionary<BoosterType, int> EveryBooster(int value) =>
        Enum.GetValues<BoosterType>().ToDictionary(type => type, _ => value);
}
