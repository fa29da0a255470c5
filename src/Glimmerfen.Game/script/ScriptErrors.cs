using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Script;

/// <summary>Where script errors go: the log (file, line and Lua stack, so the error report gets them too) and the host's last error.</summary>
public static class ScriptErrors
{
    public static void Report(string where, ScriptException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Log.Error($"[Lua] {where}: {error.Message}");
        if (GameContext.HasCurrent) LuaManager.Instance.LastError = error;
    }
}
