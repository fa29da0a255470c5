using Glimmerfen.App.Host;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Script;

namespace Glimmerfen.App.Cli;

/// <summary>`glimmer` without a command: the game in its window.</summary>
public static class WindowCommand
{
    public static int Run(CommandLine line)
    {
        line.AllowOnly("scene", "level", "seed", "levels", "size", "frames", "shot");
        var (w, h) = line.Has("size") ? WindowOptions.ParseSize(line.Get("size")) : (540, 960);
        int frames = line.GetInt("frames", 0);
        if (frames < 0) throw new UsageException("--frames needs a number of frames from 1");
        if (line.Get("shot") is { } shot) CliPaths.WritableFile("shot", shot);
        var options = new WindowOptions(w, h, frames, line.Get("shot"));
        bool direct = FirstScene(line) == SceneRouter.GameSceneName;
        int level = GameOptions.Level(line);
        // The window's one game: everything it owns lives in this context, current on this thread until the window closes.
        using var _ = GameContext.Enter(new GameContext(GameOptions.Seed(line)));
        GameOptions.ApplyLevelFolder(line);

        var problem = GameWindow.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine($"glimmer: {problem}");
            return 1;
        }

        ConsoleLog.Attach();
        PlayerPrefs.Store = new PreferenceStore(AppPaths.PreferencesFile);
        var manager = PuzzleMatchManager.Instance;
        manager.lastSelectedLevel = level;
        manager.lastSelectedFakerLevel = level;
        // Load once before the window opens, so a broken level file is one clear message, not a blank window.
        if (direct) Game.Board.GameData.LoadLevel(level);
        // With --level the window opens that level; otherwise the map. Leaving a level returns to the map.
        string first = FirstScene(line);
        var router = new SceneRouter(first == CommonScene.SceneName ? first : direct ? SceneRouter.GameSceneName : SceneRouter.LevelSceneName);
        SceneRouter.Current = router;
        if (first == CommonScene.SceneName) StartScripts();
        new GameWindow(options).Run(router);
        return 0;
    }

    /// <summary>"--scene map" or "--scene game"; without it a given --level opens that level and otherwise the map.</summary>
    private static string FirstScene(CommandLine line) => line.Get("scene") switch
    {
        null => line.Has("level") ? SceneRouter.GameSceneName : SceneRouter.LevelSceneName,
        "map" => SceneRouter.LevelSceneName,
        "game" => SceneRouter.GameSceneName,
        "common" => CommonScene.SceneName,
        var other => throw new UsageException($"--scene needs map, game or common, got '{other}'"),
    };

    /// <summary>Runs the script package's main; a package that fails to start is logged, and the common scene then offers the way to the map.</summary>
    private static void StartScripts()
    {
        var host = LuaManager.Instance;
        host.FirstSceneOverride = CommonScene.SceneName;
        try { host.Init(); }
        catch (Exception ex) when (ex is Glimmerfen.Lua.ScriptException or IOException)
        {
            ScriptErrors.Report("main", ex as Glimmerfen.Lua.ScriptException ?? new Glimmerfen.Lua.ScriptException(ex.Message, ex));
        }
    }
}
