using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.Board;

/// <summary>The game scene without a window: tests, tools and the bot build and step it by hand.</summary>
public sealed class HeadlessGame
{
    public Scene Scene { get; }
    public GameScene GameScene { get; }
    public GameBoard Board => GameScene.board;

    private HeadlessGame(Scene scene, GameScene gameScene)
    {
        Scene = scene;
        GameScene = gameScene;
    }

    /// <summary>Builds the game scene for a level and runs its first frame, which builds the board.</summary>
    public static HeadlessGame Start(int level, int seed)
    {
        GameRandom.SetSeed(seed);
        var manager = PuzzleMatchManager.Instance;
        manager.lastSelectedLevel = level;
        manager.lastSelectedFakerLevel = level;
        var scene = new Scene("GameScene");
        var game = new HeadlessGame(scene, GameSceneBuilder.Build(scene));
        scene.Step(0f);
        return game;
    }

    public void Step(float seconds = 1f / 60f) => Scene.Step(seconds);
}
