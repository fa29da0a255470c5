using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Playtest;

/// <summary>
/// Plays one level through the real game scene, headless and on the fast clock: it waits for the board as the
/// window would, drags the moves its <see cref="MoveChooser"/> picks through the pointer path, and lets the
/// level flow decide the end (the goals or the limit), run the award and finish. It never continues.
/// </summary>
public static class PlaytestBot
{
    /// <summary>A player's pause before each move; it only matters on time levels, where the clock runs meanwhile.</summary>
    public const float ThinkSeconds = 0.8f;
    /// <summary>Game time after which a play counts as lost, whatever the level says (a guard, never reached by sane levels).</summary>
    public const float MaxGameSeconds = 1800f;
    private const float BoardWaitSeconds = 600f;
    private const float NoMoveWaitSeconds = 1f;

    /// <summary>Plays the level once in a game of its own, so nothing a play does reaches the next one.</summary>
    /// <param name="levelFolder">A designer's level folder, or null for the shipped levels.</param>
    /// <param name="fillPoolsOnDemand">Build pooled objects only when play asks for them (<see cref="GameContext.FillsPoolsOnDemand"/>):
    /// the same play for less setup; false builds the window's full stock up front.</param>
    public static PlayResult Play(int level, int seed, string levelFolder = null, bool fillPoolsOnDemand = true) =>
        Play(level, seed, levelFolder, fillPoolsOnDemand, reuse: null);

    /// <param name="reuse">What the thread's last play leaves to this one (<see cref="PlaytestWorker"/>): the idle pooled
    /// objects, which this game's pools take before they build any (only with pools filled on demand), and the chooser's
    /// buffers; it holds this play's once the play is over.</param>
    internal static PlayResult Play(int level, int seed, string levelFolder, bool fillPoolsOnDemand, PlaytestWorker.Leftovers reuse)
    {
        var stock = fillPoolsOnDemand ? reuse?.Stock : null;
        using var _ = GameContext.Enter(new GameContext(seed) { FillsPoolsOnDemand = fillPoolsOnDemand, PoolStock = stock });
        GameResources.UseLevelFolder(levelFolder);
        var game = HeadlessGame.Start(level, seed, fastClock: true);
        var board = game.Board;
        int chooserSeed = seed ^ 0x5EED;
        var chooser = reuse?.Chooser.Restart(chooserSeed) ?? new MoveChooser(chooserSeed);
        var moves = reuse?.Moves ?? new List<BotMove>();
        moves.Clear();
        bool ended = false, won = false;
        int left = 0;
        board.GameEnded += () =>
        {
            if (ended) return;
            ended = true;
            won = AllGoalsComplete(board);
            left = won ? board.currentLimit : 0;
        };

        long maxFrames = (long)(MaxGameSeconds / HeadlessGame.Frame);
        if (!game.GameScene.gameStarted) game.RunUntil(() => game.GameScene.gameStarted, 60f);
        while (!ended && game.Frames < maxFrames)
        {
            game.RunUntilIdle(BoardWaitSeconds);
            if (ended) break;
            game.RunFor(ThinkSeconds);
            if (ended || game.IsBoardBusy) continue;
            var move = chooser.Choose(board);
            if (move is not { } m)
            {
                // No move: the board reshuffles by itself after its hint pause.
                game.RunFor(NoMoveWaitSeconds);
                continue;
            }
            moves.Add(m);
            game.Swap(m.X, m.Y, m.Dx, m.Dy);
        }
        // The win's award and the end run to their finish: the final score includes them.
        game.RunUntilIdle(BoardWaitSeconds);
        int score = board.gameState.score;
        // The runner stops and swallows a routine that throws and the play goes on in a state the rules never make: say so.
        var routines = game.Scene.Routines;
        var result = new PlayResult(level, seed, won, won ? Stars(board.level, score) : 0, left, score, moves.ToArray(), routines.FailureCount, routines.FirstFailure);
        stock?.Keep(game.Scene);
        return result;
    }

    /// <summary>Stars by score as the win popup gives them.</summary>
    public static int Stars(Level level, int score) =>
        score >= level.score3 ? 3 : score >= level.score2 ? 2 : score >= level.score1 ? 1 : 0;

    private static bool AllGoalsComplete(GameBoard board)
    {
        foreach (var goal in board.level.goals)
            if (!goal.IsComplete(board.gameState)) return false;
        return true;
    }
}
