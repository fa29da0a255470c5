namespace Glimmerfen.Protocol;

// Game server records. A request record "CGData_X" is answered by "GCData_X"; on the wire each record is a
// JSON object whose keys are exactly the field names below, in this order (Newtonsoft writes public fields
// in declaration order), so the names and their irregular casing are part of the protocol.

/// <summary>Base of every request record (client to game server).</summary>
public abstract class CGData
{
}

/// <summary>Base of every answer record (game server to client).</summary>
public abstract class GCData
{
}

/// <summary>A request type that nothing sends; kept so the request name space is complete.</summary>
public sealed class CGSend : CGData
{
}

public sealed class CGData_Login : CGData
{
    public string? deviceidfa;
    public string? appversion;
    public string? device = "Android";
    public string? deviceudid;
    public string? gamePackage;
}

public sealed class CGData_Game_Pass_V2 : CGData
{
    public int passedID;
}

public sealed class CGData_Look_Ad_V2 : CGData
{
    public int currentPassedID;
}

public sealed class CGData_Cash_V2 : CGData
{
}

public sealed class CGData_Cash_Record_V2 : CGData
{
}

public sealed class CGData_Cash_Trigger_V2 : CGData
{
    public int cashNum;
    public string? aliPayAccount;
    public string? phoneNumber;
    public string? realName;
    public string? surplus;
    public string? deviceModel;
    public string? operatingSystem;
}
