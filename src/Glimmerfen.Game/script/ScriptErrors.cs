using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Script;

/// <summary>
/// Where script errors go: the log (file, line and Lua stack, so the error report gets them too), the host's last
/// error and, in debug builds, the tip bubble of the scene on screen (its first line).
/// </summary>
public static class ScriptErrors
{
    public static void Report(string where, ScriptException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Log.Error($"[Lua] {where}: {error.Message}");
        if (!GameContext.HasCurrent) return;
        LuaManager.Instance.LastError = error;
        if (Constant.GameIsDebug && GameContext.Current.Bubble != null) BubbleManager.ShowOnCurrent(error.Headline);
    }
}
