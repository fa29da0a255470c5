#nullable enable
using Glimmerfen.Game.Net;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>The level pass the win tells the game server about, and its answer, which is only logged.</summary>
public static class LevelPassMessage
{
    public const string AnswerType = nameof(GCData_Game_Pass_V2);

    public static void Send(int passedID) => CandyNetWorkManager.Instance?.SendMessage(new CGData_Game_Pass_V2 { passedID = passedID });

    public static void GamePassHandler(GCData data)
    {
        if (data is GCData_Game_Pass_V2 pass) Framework.GameLog.Log("maxPassedID:" + pass.maxPassedID, nameof(LevelPassMessage));
    }
}
