using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Progress.Map;
using Glimmerfen.Game.Script;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// Which scene the window shows: the start scene ("StartScene"), the home scene ("HomeScene"), the level map
/// ("LevelScene"), a level ("GameScene") or the scripts' lobby ("CommonScene"). Scenes change through
/// <see cref="Transition"/> (a fade that loads the new scene under its cover through <see cref="Open"/>); the
/// host calls <see cref="Advance"/> once per frame, which builds an asked-for scene then, between frames, and
/// unloads the old one, so no scene is torn down inside its own frame.
/// </summary>
public sealed class SceneRouter
{
    public const string LevelSceneName = "LevelScene";
    public const string GameSceneName = "GameScene";
    public const string StartSceneName = StartSceneBuilder.SceneName;
    public const string HomeSceneName = Progress.Home.HomeScene.SceneName;

    /// <summary>The current game's router and with it its scene-change service; null where no host switches scenes (then nothing is switched).</summary>
    public static SceneRouter Current
    {
        get => GameContext.Require(nameof(SceneRouter)).Router;
        set => GameContext.Require(nameof(SceneRouter)).Router = value;
    }

    private readonly Dictionary<string, Func<Scene>> builders = new();
    private Scene scene;
    private string pending;

    public SceneRouter(string firstScene)
    {
        pending = firstScene;
        Transition = new Transition(Open);
        builders[StartSceneName] = BuildStart;
        builders[LevelSceneName] = BuildMap;
        builders[GameSceneName] = BuildGame;
        builders[HomeSceneName] = BuildHome;
        builders[CommonScene.SceneName] = CommonScene.Build;
    }

    /// <summary>Makes <paramref name="sceneName"/> a scene this router can open (later parts of the game add theirs).</summary>
    public void Register(string sceneName, Func<Scene> build) => builders[sceneName] = build;

    /// <summary>Whether <paramref name="sceneName"/> can be opened.</summary>
    public bool Knows(string sceneName) => sceneName != null && builders.ContainsKey(sceneName);

    public Transition Transition { get; }

    /// <summary>The player asked to leave the game; the host closes the window.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>The name of the scene shown, or of the one asked for and not built yet.</summary>
    public string SceneName => pending ?? scene?.name;

    /// <summary>The scene asked for and not built yet, or null.</summary>
    public string Pending => pending;

    /// <summary>Asks for <paramref name="sceneName"/> from the next frame on.</summary>
    public void Open(string sceneName)
    {
        if (!Knows(sceneName)) throw new ArgumentException($"no scene named '{sceneName}'", nameof(sceneName));
        pending = sceneName;
    }

    /// <summary>Once per frame with the real time since the last: moves the fade on and returns the scene to run.</summary>
    public Scene Advance(float realDelta)
    {
        Transition.Advance(realDelta);
        return CurrentScene();
    }

    /// <summary>The scene to run this frame, building the one asked for first (the old one is unloaded).</summary>
    public Scene CurrentScene()
    {
        if (pending != null)
        {
            var name = pending;
            pending = null;
            scene?.Unload();
            scene = builders[name]();
            // A window opened straight into the map or a level starts the configuration as the home scene would.
            if (name != StartSceneName) Config.GameConfigManager.Instance?.Init();
        }
        return scene;
    }

    /// <summary>The scene shown now; null before the first is built.</summary>
    public Scene Shown => scene;

    private static Scene BuildStart()
    {
        var start = new Scene(StartSceneName);
        StartSceneBuilder.Build(start);
        return start;
    }

    private static Scene BuildHome()
    {
        var home = new Scene(HomeSceneName);
        Progress.Home.HomeSceneBuilder.Build(home);
        return home;
    }

    private static Scene BuildMap()
    {
        var map = new Scene(LevelSceneName);
        LevelSceneBuilder.Build(map);
        return map;
    }

    private Scene BuildGame()
    {
        var game = new Scene(GameSceneName);
        var gameScene = GameSceneBuilder.Build(game);
        var manager = PuzzleMatchManager.Instance;
        int shown = manager.lastSelectedFakerLevel, file = manager.lastSelectedLevel;
        gameScene.onLeaveLevel = _ =>
        {
            // The map walks its marker from the level just played to the newest unlocked one.
            manager.lastSelectedFakerLevel = shown;
            manager.lastSelectedLevel = file;
            if (SceneTransition.Current is { } settings) settings.PerformTransition();
            else Open(LevelSceneName);
        };
        return game;
    }
}
