namespace Glimmerfen.Game.Common;

/// <summary>A row of the coin shop.</summary>
public class IapItem
{
    public string storeId;
    public int numCoins;
    /// <summary>Percentage shown on the row.</summary>
    public int discount;
    public bool mostPopular;
    public bool bestValue;
    public CoinIcon coinIcon;
}
