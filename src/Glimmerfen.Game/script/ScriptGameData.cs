using Glimmerfen.Game.Common;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.Script;

/// <summary>Game data the package's lobby reads and changes, by booster name ("Lollipop", "Bomb", "Switch", "ColorBomb").</summary>
public static class ScriptGameData
{
    /// <summary>Boosters in one pack, from the configuration; 0 for an unknown name.</summary>
    public static int BoosterPackSize(string booster) =>
        Parse(booster) is { } type && PuzzleMatchManager.Instance.gameConfig.ingameBoosterAmount.TryGetValue(type, out int amount) ? amount : 0;

    public static int BoosterStock(string booster) => Parse(booster) is { } type ? PlayerPrefs.GetInt(BoosterBar.StockKey(type)) : 0;

    public static void AddBoosters(string booster, int count)
    {
        var type = Parse(booster) ?? throw new ArgumentException($"no booster named '{booster}'", nameof(booster));
        PlayerPrefs.SetInt(BoosterBar.StockKey(type), PlayerPrefs.GetInt(BoosterBar.StockKey(type)) + count);
    }

    /// <summary>The coins of a named purchase as the host knows it (a booster's pack, "extraMovesCost" …): the scripts' parameter table, else the configuration; -1 when unknown.</summary>
    public static int PriceOf(string key) => PuzzleMatchManager.Instance.coinsSystem.PriceOf(key) ?? -1;

    /// <summary>A value of the web configuration as text, or null (also before the configuration arrived).</summary>
    public static string WebConfigValue(string key) => LuaManager.Instance.WebConfigValue?.Invoke(key);

    public static bool IsDebugBuild() => Constant.GameIsDebug;

    /// <summary>The scene the package opens first: the host's choice when it made one (a command line), else the web configuration's "FirstScene" (null when neither says).</summary>
    public static string FirstScene() => LuaManager.Instance.FirstSceneOverride ?? WebConfigValue("FirstScene");

    /// <summary>
    /// Opens the first scene of the run behind the loading screen, which then dissolves into it: the hand-over of
    /// start-up, as the host does it without scripts.
    /// </summary>
    public static void OpenFirstScene(string sceneName) => Framework.Game.OpenNextScene(sceneName);

    /// <summary>The scene the window shows or is about to build; null headless.</summary>
    public static string CurrentScene() => SceneRouter.Current?.SceneName;

    /// <summary>The game clock's time, in ms since 1970.</summary>
    public static long NowMillis() => GameUtils.CurrentTimeMillis();

    /// <summary>Today's number of days since 1970-01-01 on the game's clock (UTC+8, the players' day).</summary>
    public static int Today() => (int)Math.Floor((GameUtils.CurrentTimeMillis() + 8 * 3_600_000L) / 86_400_000.0);

    private static BoosterType? Parse(string name) =>
        Enum.TryParse<BoosterType>(name, ignoreCase: false, out var type) && Enum.IsDefined(type) ? type : null;
}
