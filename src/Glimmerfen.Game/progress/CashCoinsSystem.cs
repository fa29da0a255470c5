using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Progress;

/// <summary>The cash balance in yuan, as the game server last reported it; stored under "num_cash_coins".</summary>
public sealed class CashCoinsSystem
{
    /// <summary>Called with the balance every time it is set.</summary>
    public readonly CallbackList<float> onCoinsUpdated = new();

    public float cashCoins => PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins);

    /// <summary>
    /// Takes a balance reported by the server. Exactly 0 stands for "no figure yet" and shows the stored
    /// balance instead, so a reply without a balance never wipes a stored one.
    /// </summary>
    public void InitCashCoins(float amount)
    {
        if (amount == 0f) amount = cashCoins;
        PlayerPrefs.SetFloat(ProgressPrefsKeys.NumCashCoins, amount);
        GameplayConstants.num_cash_coins = amount;
        onCoinsUpdated.Invoke(amount);
    }

    public void Subscribe(Action<float> callback) => onCoinsUpdated.Add(callback);
    public void Unsubscribe(Action<float> callback) => onCoinsUpdated.Remove(callback);
}
