using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.Board;

/// <summary>
/// The game scene without a window: tests, tools and the bot build it, feed the pointer through the
/// same input path as the window and step its frames by hand.
/// </summary>
public sealed class HeadlessGame
{
    public const float Frame = 1f / 60f;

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

    public void Step(float seconds = Frame) => Scene.Step(seconds);

    /// <summary>Feeds the pointer at a world position for one frame.</summary>
    public void Pointer(Vector2 world, bool pressed)
    {
        Scene.Input.Feed(Scene.MainCamera.WorldToScreenPoint(new Vector3(world, 0)), pressed);
        Step();
    }

    public Vector2 CellCentre(int x, int y)
    {
        var p = Board.tilePositions[x + y * Board.level.width];
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses a cell's centre, drags by <paramref name="offset"/> world units and releases: three frames.</summary>
    public void Drag(int x, int y, Vector2 offset)
    {
        var start = CellCentre(x, y);
        Pointer(start, true);
        Pointer(start + offset, true);
        Pointer(start + offset, false);
    }

    /// <summary>Drags a cell one cell's length toward a neighbour (dy grows downward).</summary>
    public void Swap(int x, int y, int dx, int dy) => Drag(x, y, new Vector2(dx, -dy) * Board.tileW);

    /// <summary>The board is still animating, resolving or running a combination's timed part.</summary>
    public bool IsBoardBusy
    {
        get
        {
            var board = Board;
            if (board.currentlySwapping || board.SettleCyclesRunning > 0) return true;
            var routines = Scene.Routines.Running;
            for (int i = 0; i < routines.Count; i++)
            {
                var r = routines[i];
                if (r.IsRunning && r.Owner == board && r != board.suggestedMatchRoutine && r != board.countdownRoutine) return true;
            }
            return false;
        }
    }

    /// <summary>Steps until the condition holds, checked after every frame.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        for (float t = 0; t < maxSeconds; t += Frame)
        {
            Step();
            if (condition()) return;
        }
        throw new TimeoutException($"condition not met within {maxSeconds} s of game time");
    }

    public void RunFor(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Frame) Step();
    }

    /// <summary>Steps until the board has settled and every animation has ended.</summary>
    public void RunUntilSettled(float maxSeconds = 30f)
    {
        for (float t = 0; t < maxSeconds; t += Frame)
        {
            Step();
            if (Board.currentlyGameState && Board.SettleCyclesRunning == 0 && Scene.Tweens.Count == 0) return;
        }
        throw new TimeoutException($"board did not settle within {maxSeconds} s\n{BoardText.Write(Board)}");
    }

    /// <summary>Steps frames until the board is idle; false when it is still busy after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntilIdle(float maxSeconds = 60f)
    {
        for (float t = 0; t < maxSeconds; t += Frame)
        {
            if (!IsBoardBusy) return true;
            Step();
        }
        return !IsBoardBusy;
    }
}
