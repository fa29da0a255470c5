using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Script;

namespace Glimmerfen.Game.Progress;

/// <summary>The player's coins, stored under "num_coins"; every change is stored at once and announced.</summary>
public sealed class CoinsSystem
{
    private readonly GameConfiguration config;

    /// <summary>Called with the new coin count after every change.</summary>
    public readonly CallbackList<int> onCoinsUpdated = new();

    public CoinsSystem(GameConfiguration config) => this.config = config ?? throw new ArgumentNullException(nameof(config));

    public int coins => PlayerPrefs.GetInt(ProgressPrefsKeys.NumCoins);

    public void BuyCoins(int amount)
    {
        int now = coins + amount;
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumCoins, now);
        Log.Info("加钱成功+" + amount.ToString(CultureInfo.InvariantCulture));
        onCoinsUpdated.Invoke(now);
    }

    /// <summary>
    /// Spends a price known by name ("extraMovesCost", "extraTimeCost", "livesRefillCost" or a booster's
    /// name). When the scripts handle purchases, they get the name and call back with the amount to deduct;
    /// otherwise the price comes from the scripts' parameter table, or from the game configuration when the
    /// table has none (the table only overrides the configured prices).
    /// </summary>
    public void SpendCoins(string key)
    {
        if (ScriptBridge.HasKey(ScriptBridgeType.SendCreateCGGameBuy))
        {
            ScriptBridge.Handler(ScriptBridgeType.SendCreateCGGameBuy, new ShopData(key, SpendCoinsHandler));
            return;
        }
        var price = PriceOf(key);
        if (price == null)
        {
            Log.Error($"No coin price named '{key}'; nothing spent.");
            return;
        }
        SpendCoinsHandler(price.Value);
    }

    /// <summary>The price of a name as <see cref="SpendCoins"/> reads it without scripts: the scripts' parameter table first, then the configuration; null when neither knows it.</summary>
    public int? PriceOf(string key) =>
        key != null && Constant.GameParameters.TryGetValue(key, out int price) ? price : ConfiguredPrice(key);

    /// <summary>Deducts <paramref name="amount"/>; the count never goes below 0.</summary>
    public void SpendCoinsHandler(int amount)
    {
        int now = coins - amount;
        if (now < 1) now = 0;
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumCoins, now);
        onCoinsUpdated.Invoke(now);
    }

    public void Subscribe(Action<int> callback) => onCoinsUpdated.Add(callback);
    public void Unsubscribe(Action<int> callback) => onCoinsUpdated.Remove(callback);

    private int? ConfiguredPrice(string key) => key switch
    {
        "extraMovesCost" => config.extraMovesCost,
        "extraTimeCost" => config.extraTimeCost,
        "livesRefillCost" => config.livesRefillCost,
        _ when Enum.TryParse<BoosterType>(key, ignoreCase: false, out var type) && Enum.IsDefined(type)
            && config.ingameBoosterCost.TryGetValue(type, out int cost) => cost,
        _ => null,
    };
}
