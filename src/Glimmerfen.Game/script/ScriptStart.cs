using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Script;

/// <summary>
/// The hand-over of start-up to the script package. Signatures of downloaded packages are not checked here:
/// that check belongs to the script update, before a package is unpacked where <see cref="LuaManager"/> reads it.
/// </summary>
public static class ScriptStart
{
    /// <summary>How long the loading screen shows a failed start before the host's own scene opens.</summary>
    public const float ErrorShowSeconds = 2f;

    /// <summary>
    /// Runs the package's <c>main</c>, which opens the first scene (<paramref name="hostChoice"/> when the host chose
    /// one); true when it did. A failure is logged with its file, line and Lua stack, the loading screen shows
    /// <see cref="LoadingType.Type_Error"/> (with the message in debug builds), the scripts' handlers and switches
    /// are taken back so the level flow uses the host's own paths, and the result is false.
    /// </summary>
    public static bool Run(string hostChoice)
    {
        var host = LuaManager.Instance;
        host.FirstSceneOverride ??= hostChoice;
        try
        {
            host.Init();
            return true;
        }
        catch (Exception ex) when (ex is ScriptException or IOException or UnauthorizedAccessException)
        {
            var error = ex as ScriptException ?? new ScriptException(ex.Message, ex);
            ScriptErrors.Report("main", error);
            ScriptBridge.Clear();
            GameplayConstants.OpenCommon = false;
            if (AsyncLoad.Instance is { } loading)
            {
                loading.Show(LoadingType.Type_Error, 0);
                if (Constant.GameIsDebug) loading.textTips.text = LoadingTips.Of(LoadingType.Type_Error) + "\n" + error.Headline;
            }
            return false;
        }
    }
}
