namespace Glimmerfen.Game.Script;

/// <summary>Base of the payload records passed to script handlers.</summary>
public class DataBase
{
}

/// <summary>A coin purchase handed to the scripts: the price's name, and where to send the amount to deduct.</summary>
public sealed class ShopData : DataBase
{
    public Action<int> callback;
    public string shopID;

    public ShopData(string shopID, Action<int> callback)
    {
        this.shopID = shopID;
        this.callback = callback;
    }
}
