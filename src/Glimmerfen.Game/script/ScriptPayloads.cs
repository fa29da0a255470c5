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

public sealed class LoginData : DataBase
{
    public string url;
    public int id;

    public LoginData(string url, int id)
    {
        this.url = url;
        this.id = id;
    }
}

public sealed class PassData : DataBase
{
    public string gamePackage;
    public int passedID;
    public int stars;
    public Action<int, int> callback;

    public PassData(string gamePackage, int passedID, int stars, Action<int, int> callback)
    {
        this.gamePackage = gamePackage;
        this.passedID = passedID;
        this.stars = stars;
        this.callback = callback;
    }
}

/// <summary>A rewarded ad the scripts show: where it was asked for, and what to run once it was watched.</summary>
public sealed class PlayAD : DataBase
{
    public string position;
    public int insertAD;
    public Action callback;
    public bool isNeedClear;

    public PlayAD(string position, int insertAd, bool isNeedClear, Action callback)
    {
        this.position = position;
        insertAD = insertAd;
        this.isNeedClear = isNeedClear;
        this.callback = callback;
    }
}

public sealed class RequestBoxData : DataBase
{
    public int level;
    public Action<int, int, int> callback;

    public RequestBoxData(int currLevel, Action<int, int, int> callback)
    {
        level = currLevel;
        this.callback = callback;
    }
}

public sealed class EnterGameData : DataBase
{
    public Action callback;

    public EnterGameData(Action callback) => this.callback = callback;
}

public sealed class BubbleData : DataBase
{
    public string tips;

    public BubbleData(string tips) => this.tips = tips;
}

public sealed class LevelData : DataBase
{
    public Action callback;

    public LevelData(Action callback) => this.callback = callback;
}

public sealed class RedEnvelopeRewardData : DataBase
{
    public Action<int> callback;
    public int passedID;

    public RedEnvelopeRewardData(Action<int> callback, int passedID)
    {
        this.callback = callback;
        this.passedID = passedID;
    }
}
