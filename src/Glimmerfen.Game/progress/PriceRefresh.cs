using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Progress;

/// <summary>
/// Puts the prices of the scripts' parameter table into the game configuration: a booster's price under its
/// name ("Lollipop", "Bomb", "Switch", "ColorBomb") and "extraTimeCost", "extraMovesCost" and "livesRefillCost"
/// under theirs. Prices the table does not name stay as configured. Runs when the map opens.
/// </summary>
public static class PriceRefresh
{
    public static void Apply(GameConfiguration config)
    {
        Constant.EnterCommon = false;
        var table = Constant.GameParameters;
        foreach (var type in config.ingameBoosterCost.Keys.ToArray())
            if (table.TryGetValue(type.ToString(), out int price)) config.ingameBoosterCost[type] = price;
        if (table.TryGetValue(nameof(GameConfiguration.extraTimeCost), out int time)) config.extraTimeCost = time;
        if (table.TryGetValue(nameof(GameConfiguration.extraMovesCost), out int moves)) config.extraMovesCost = moves;
        if (table.TryGetValue(nameof(GameConfiguration.livesRefillCost), out int refill)) config.livesRefillCost = refill;
    }
}
