using Glimmerfen.Engine;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The level pass the win tells the game server about. There is no server client yet, so nothing is sent;
/// the win popup already calls this, so the message only has to be added here.
/// </summary>
public static class LevelPassMessage
{
    public static void Send(int passedID) => Log.Info($"Level pass {passedID} not sent: no game server client yet.");
}
