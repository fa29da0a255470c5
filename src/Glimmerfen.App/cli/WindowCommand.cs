using Glimmerfen.App.Host;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Script;

namespace Glimmerfen.App.Cli;

/// <summary>`glimmer` without a command: the game in its window, booted through the start scene.</summary>
public static class WindowCommand
{
    public static int Run(CommandLine line)
    {
        line.AllowOnly("scene", "level", "seed", "levels", "size", "frames", "shot", "server", "offline", "debug", "ad", "popup", "photo", "resize-at");
        var ad = line.Get("ad");
        if (ad != null && !AdPreview.Kinds.Contains(ad)) throw new UsageException($"--ad needs {string.Join(", ", AdPreview.Kinds)}, got '{ad}'");
        var popup = line.Get("popup");
        if (popup != null && !PopupPreview.Kinds.Contains(popup)) throw new UsageException($"--popup needs {string.Join(", ", PopupPreview.Kinds)}, got '{popup}'");
        var photo = line.Get("photo");
        if (photo != null && !File.Exists(photo)) throw new UsageException($"--photo: no such file '{photo}'");
        var (w, h) = line.Has("size") ? WindowOptions.ParseSize(line.Get("size")) : (540, 960);
        int frames = line.GetInt("frames", 0);
        if (frames < 0) throw new UsageException("--frames needs a number of frames from 1");
        if (line.Get("shot") is { } shot) CliPaths.WritableFile("shot", shot);
        var resize = line.Get("resize-at") is { } at ? WindowResize.Parse(at) : null;
        var options = new WindowOptions(w, h, frames, line.Get("shot"), resize);
        var first = FirstScene(line);
        bool direct = first == SceneRouter.GameSceneName;
        int level = GameOptions.Level(line);
        var settings = GameServers.Parse(line);
        // The window's one game: everything it owns lives in this context, current on this thread until the window closes.
        using var _ = GameContext.Enter(new GameContext(GameOptions.Seed(line)) { ShowsTutorials = true });
        GameOptions.ApplyLevelFolder(line);

        var problem = GameWindow.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine($"glimmer: {problem}");
            return 1;
        }

        ConsoleLog.Attach();
        // The server starts on the pool while the window opens; start-up needs its address from the first frame on.
        var servers = Task.Run(() => GameServers.StartAsync(settings));
        // The first read of the gameplay configuration pays for the JSON reader's start (about 0.1 s): a throwaway
        // game reads it on the pool meanwhile, and the window's game manager finds it parsed.
        var configuration = Task.Run(WarmUpConfiguration);
        var prefs = new PreferenceStore(AppPaths.PreferencesFile);
        PlayerPrefs.Store = prefs;
        void StartManager()
        {
            var manager = PuzzleMatchManager.Instance;
            manager.lastSelectedLevel = level;
            manager.lastSelectedFakerLevel = level;
        }
        if (direct)
        {
            StartManager();
            // Load once before the window opens, so a broken level file is one clear message, not a blank window.
            Game.Board.GameData.LoadLevel(level);
        }
        // Every run boots through the start scene and hands over to the script package, whose main opens the home
        // scene (or the scene the web configuration names); --level or --scene choose it instead. Leaving a level
        // returns to the map.
        try
        {
            if (line.Has("scene") || line.Has("level")) GameContext.Current.Framework.HandOverScene = first;
            var router = new SceneRouter(SceneRouter.StartSceneName);
            SceneRouter.Current = router;
            new GameWindow(options).Run(router, () =>
            {
                servers.GetAwaiter().GetResult().Apply();
                if (ad != null) AdPreview.Start(ad);
                if (popup != null) PopupPreview.Start(popup);
                if (photo != null && GameContext.Current.Framework.Plugins.CurrentActivity.Target is Game.Device.Plugins.DesktopActivity activity)
                    activity.PresetPhotoPath = Path.GetFullPath(photo);
                if (direct) return;
                // A warm-up that failed changes nothing: the manager reads the configuration again and reports the fault.
                ((IAsyncResult)configuration).AsyncWaitHandle.WaitOne();
                StartManager();
            });
        }
        finally
        {
            // The window has closed: what the player changed last goes to disk before anything else stops.
            prefs.Dispose();
            if (servers.IsCompletedSuccessfully) servers.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return 0;
    }

    private static void WarmUpConfiguration()
    {
        using var _ = GameContext.Enter(new GameContext(0));
        Game.Board.GameData.LoadConfiguration();
    }

    /// <summary>"--scene home", "map", "game" or "common"; without it a given --level opens that level and otherwise the home scene.</summary>
    private static string FirstScene(CommandLine line) => line.Get("scene") switch
    {
        null => line.Has("level") ? SceneRouter.GameSceneName : SceneRouter.HomeSceneName,
        "home" => SceneRouter.HomeSceneName,
        "map" => SceneRouter.LevelSceneName,
        "game" => SceneRouter.GameSceneName,
        "common" => CommonScene.SceneName,
        var other => throw new UsageException($"--scene needs home, map, game or common, got '{other}'"),
    };
}
