using Glimmerfen.Engine;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Progress.Map;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// Which scene the window shows: the level map ("LevelScene") or a level ("GameScene"). Scenes ask for a
/// change with <see cref="Open"/>; the host reads <see cref="CurrentScene"/> once per frame, which builds
/// the asked-for scene then, between frames, so no scene is torn down inside its own frame.
/// </summary>
public sealed class SceneRouter
{
    public const string LevelSceneName = "LevelScene";
    public const string GameSceneName = "GameScene";

    [ThreadStatic] private static SceneRouter current;

    /// <summary>This game thread's router; null where no host switches scenes (then nothing is switched).</summary>
    public static SceneRouter Current
    {
        get => current;
        set => current = value;
    }

    private Scene scene;
    private string pending;

    public SceneRouter(string firstScene) => pending = firstScene;

    /// <summary>The scene asked for and not built yet, or null.</summary>
    public string Pending => pending;

    /// <summary>Asks for <paramref name="sceneName"/> from the next frame on.</summary>
    public void Open(string sceneName)
    {
        if (sceneName != LevelSceneName && sceneName != GameSceneName) throw new ArgumentException($"no scene named '{sceneName}'", nameof(sceneName));
        pending = sceneName;
    }

    /// <summary>The scene to run this frame, building the one asked for first.</summary>
    public Scene CurrentScene()
    {
        if (pending != null)
        {
            var name = pending;
            pending = null;
            scene = name == GameSceneName ? BuildGame() : BuildMap();
        }
        return scene;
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
            Open(LevelSceneName);
        };
        return game;
    }
}
