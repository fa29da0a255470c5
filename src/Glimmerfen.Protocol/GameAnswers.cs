/*
 * Answer records serialized by MessageProtocol.ToJson and read by FromJson, which leaves a field
 * at its default when its key is missing; a refusal is marked by "TIP:" instead.
 */
namespace Glimmerfen.Protocol;

public sealed class GCData_Login : GCData
{
    public long id;
    public string? deviceUDID;
    public int todayRedAdNum;
    public long lastRedAdTime;
    public int sumRedAdNum;
    public bool hasRedPacket;
    public double sumCash;
    public int surplusTurntableNum;
    public long lastTurntableTime;
    public int maxPassedID;
    public string? gamePackage;
    public bool isFirstLogin;
    public string? deviceInfo;
    public bool hasCash;
}

public sealed class GCData_Game_Pass_V2 : GCData
{
    public int maxPassedID;
}

public sealed class GCData_Look_Ad_V2 : GCData
{
    /// <summary>
    /// Also true when an earlier envelope is still pending, so a repeated ask grants no second one.
    /// </summary>
    public bool hasRedPacket;
}

public sealed class GCData_Cash_V2 : GCData
{
    /// <summary>
    /// The opened envelope's amount alone; sumCash is the balance after crediting it.
    /// </summary>
    public string? redMoney;
    public double sumCash;
    public bool isIndulge;
}

public sealed class GCData_Cash_Record_V2 : GCData
{
    public long createTime;
    public string? uuid;
    /// <summary>
    /// As a double, 7 is written as 7.0, unlike the long userID of GCData_Cash_Trigger_V2.
    /// </summary>
    public double userID;
    public string? gamePackage;
    public int cashNum;
    public bool isGrant;
    public string? aliPayAccount;
    public string? realName;
    public long phoneNumber;
    public bool isShow;
}

public sealed class GCData_Cash_Trigger_V2 : GCData
{
    public long userID;
    public bool isCash;
    public string? uuid;
    public double surplusCash;
    /// <summary>
    /// When null, the key is still written, as null.
    /// </summary>
    public GCData_Cash_Record_V2? cashRecord;
}
