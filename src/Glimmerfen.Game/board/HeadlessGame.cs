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

    /// <summary>
    /// Skip the frames in which nothing is due instead of stepping each one (<see cref="Scene.FastForward"/>):
    /// events fire in the same frames and order, so the game comes out the same, only far sooner.
    /// Pointer frames are always stepped one by one.
    /// </summary>
    public bool FastClock { get; set; }

    /// <summary>Frames run since the start, skipped ones included (the game time is this times <see cref="Frame"/>).</summary>
    public long Frames => Scene.Clock.frameCount;

    private HeadlessGame(Scene scene, GameScene gameScene)
    {
        Scene = scene;
        GameScene = gameScene;
    }

    /// <summary>Builds the game scene for a level and runs its first frame, which builds the board.</summary>
    public static HeadlessGame Start(int level, int seed, bool fastClock = false)
    {
        GameRandom.SetSeed(seed);
        var manager = PuzzleMatchManager.Instance;
        manager.lastSelectedLevel = level;
        manager.lastSelectedFakerLevel = level;
        // What the start popup's play button records, for a level started without the map.
        CommonUtils.TrackEvent("Level_Start", new Dictionary<string, string> { ["Level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        var scene = new Scene("GameScene");
        var game = new HeadlessGame(scene, GameSceneBuilder.Build(scene)) { FastClock = fastClock };
        scene.Step(0f);
        // Play begins once the level's goals popup has closed itself.
        game.RunUntil(() => game.GameScene.gameStarted, 10f);
        return game;
    }

    /// <summary>Drives a game scene built elsewhere (by the scene router, say) from its current frame on.</summary>
    public static HeadlessGame Attach(Scene scene) =>
        new(scene, scene.Find("GameScene").GetComponent<GameScene>());

    public void Step(float seconds = Frame) => Scene.Step(seconds);

    /// <summary>One frame, or with the fast clock everything up to the next frame in which something happens; returns the frames run.</summary>
    private int Advance(int maxFrames)
    {
        if (!FastClock || maxFrames <= 1)
        {
            Step();
            return 1;
        }
        return Scene.FastForward(Frame, maxFrames);
    }

    /// <summary>The frames the frame-by-frame loops below run for <paramref name="seconds"/> (they count in float steps).</summary>
    private static int FramesIn(float seconds, float slack = 0f) =>
        framesIn.GetOrAdd((seconds, slack), key =>
        {
            int frames = 0;
            for (float t = 0; t < key.seconds - key.slack; t += Frame) frames++;
            return frames;
        });

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(float seconds, float slack), int> framesIn = new();

    /// <summary>Feeds the pointer at a world position for one frame.</summary>
    public void Touch(Vector2 world, bool pressed)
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
        Touch(start, true);
        Touch(start + offset, true);
        Touch(start + offset, false);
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
        if (!TryRunUntil(condition, maxSeconds)) throw new TimeoutException($"condition not met within {maxSeconds} s of game time");
    }

    /// <summary>Steps until the condition holds, checked after every frame; false when it still does not after <paramref name="maxSeconds"/>.</summary>
    public bool TryRunUntil(Func<bool> condition, float maxSeconds)
    {
        int budget = FramesIn(maxSeconds);
        for (int used = 0; used < budget;)
        {
            // The first frame is always stepped: a condition that holds already is met after one frame, as frame by frame.
            used += Advance(used == 0 ? 1 : budget - used);
            if (condition()) return true;
        }
        return false;
    }

    public void RunFor(float seconds)
    {
        int budget = FramesIn(seconds, 1e-4f);
        for (int used = 0; used < budget;) used += Advance(budget - used);
    }

    /// <summary>Steps until the board has settled and every animation has ended.</summary>
    public void RunUntilSettled(float maxSeconds = 30f)
    {
        int budget = FramesIn(maxSeconds);
        for (int used = 0; used < budget;)
        {
            used += Advance(used == 0 ? 1 : budget - used);
            if (Board.currentlyGameState && Board.SettleCyclesRunning == 0 && Scene.Tweens.Count == 0) return;
        }
        throw new TimeoutException($"board did not settle within {maxSeconds} s\n{BoardText.Write(Board)}");
    }

    /// <summary>Steps frames until the board is idle; false when it is still busy after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntilIdle(float maxSeconds = 60f)
    {
        int budget = FramesIn(maxSeconds);
        for (int used = 0; used < budget;)
        {
            if (!IsBoardBusy) return true;
            used += Advance(budget - used);
        }
        return !IsBoardBusy;
    }
}
