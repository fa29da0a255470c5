using EngineLog = Glimmerfen.Engine.Log;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Developer logging. Lines without a user, or with the developer tag <see cref="userName"/>, go to
/// the engine log; any other user is filtered out. Information lines appear only while
/// <see cref="Constant.GameIsDebug"/> is set; errors always, so the error reporter sees them.
/// </summary>
public static class GameLog
{
    public const string userName = Constant.User_Tamsel;

    public static void Log(string content, string classType, string user = null)
    {
        if (!Constant.GameIsDebug) return;
        var line = Format(content, classType, user);
        if (line != null) EngineLog.Info(line);
    }

    public static void LogError(string content, string classType, string user = null)
    {
        var line = Format(content, classType, user);
        if (line != null) EngineLog.Error(line);
    }

    /// <summary>Untagged chatter: never written.</summary>
    public static void Log(string content) { }

    private static string Format(string content, string classType, string user)
    {
        if (user == null) return string.Format("Class={0},content={1}", classType, content);
        if (user == userName) return string.Format("User={0},Class={1},content={2}", user, classType, content);
        return null;
    }
}
