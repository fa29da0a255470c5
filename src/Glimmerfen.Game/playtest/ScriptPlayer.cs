using System.Globalization;
using System.Numerics;
using System.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Playtest;

/// <summary>
/// Plays the steps of a move script through the same input path as the pointer, letting the board settle
/// after each, and tells what each step did as observed on the board: `glimmer play` and the replays print it.
/// </summary>
public static class ScriptPlayer
{
    /// <summary>Game time after the release within which a booster has acted (its swap or blast has begun) or stays armed.</summary>
    private const float ArmedSeconds = 3f;

    /// <summary>
    /// The level built and settled in the current game context, with the given stock of every booster (-1: as
    /// stored), on the fast clock. The context should be a fresh one, so its game manager starts on the store the
    /// play uses and a new player gets the starting coins and lives.
    /// </summary>
    public static HeadlessGame Start(int level, int seed, int boosters = 0)
    {
        if (boosters >= 0)
            foreach (var type in Enum.GetValues<BoosterType>()) PlayerPrefs.SetInt(BoosterBar.StockKey(type), boosters);
        var game = HeadlessGame.Start(level, seed, fastClock: true);
        game.RunUntilIdle();
        return game;
    }

    /// <summary>Whether the line <see cref="Play"/> printed reports a step that could not be played at all.</summary>
    public static bool IsError(string line) => line.Contains(": error: ", StringComparison.Ordinal);

    /// <summary>Plays one step and tells what it did, as the command prints it.</summary>
    public static string Play(HeadlessGame game, ScriptStep step)
    {
        var board = game.Board;
        foreach (var (x, y) in CellsOf(step))
            if (board.GetTileOrHole(x, y) == CellState.Outside)
                return $"{step}: error: cell {x},{y} is outside the {board.level.width}×{board.level.height} board";
        string outcome = step switch
        {
            SwapStep swap => PlaySwap(game, swap),
            BoosterStep booster => PlayBooster(game, booster.Booster, [game.CellCentre(booster.X, booster.Y)]),
            SwitchStep sw => PlayBooster(game, BoosterType.Switch, [game.CellCentre(sw.X, sw.Y), game.CellCentre(sw.ToX, sw.ToY)]),
            WaitStep wait => PlayWait(game, wait.Seconds),
            _ => "unknown",
        };
        return $"{step} {outcome} {Status(board)}";
    }

    private static IEnumerable<(int, int)> CellsOf(ScriptStep step) => step switch
    {
        SwapStep s => [(s.X, s.Y)],
        BoosterStep b => [(b.X, b.Y)],
        SwitchStep w => [(w.X, w.Y), (w.ToX, w.ToY)],
        _ => [],
    };

    /// <summary>
    /// Drags, then looks at what the board did: the two tiles exchanged (a match, or the combination the two
    /// specials make), a there-and-back (refused), or nothing at all (ignored: a blocker, ice, a popup, the level over).
    /// </summary>
    private static string PlaySwap(HeadlessGame game, SwapStep move)
    {
        var board = game.Board;
        var selected = board.GetTile(move.X, move.Y);
        var target = board.GetTile(move.X + move.Dx, move.Y + move.Dy);
        var combo = selected != null && target != null && selected.GetComponent<Tile>() is { } a && target.GetComponent<Tile>() is { } b
            ? board.comboDetector.GetCombo(b, a) : null;
        game.Swap(move.X, move.Y, move.Dx, move.Dy);
        string outcome;
        if (selected != null && target != null && board.GetTile(move.X, move.Y) == target && board.GetTile(move.X + move.Dx, move.Y + move.Dy) == selected)
            outcome = combo != null ? "combo " + combo.GetType().Name : "accepted";
        else outcome = board.currentlySwapping ? "refused" : "ignored";
        game.RunUntilIdle();
        return outcome;
    }

    /// <summary>
    /// Arms the booster, presses the first point, drags through the others and releases. A booster the board
    /// keeps armed (pressed on a cell it cannot act on) is disarmed again, as the player would by its button.
    /// </summary>
    private static string PlayBooster(HeadlessGame game, BoosterType type, Vector2[] path)
    {
        var scene = game.GameScene;
        var button = game.Board.boosterBar.ButtonFor(type);
        if (button == null || !button.gameObject.activeInHierarchy) return "not offered";
        int before = PlayerPrefs.GetInt(BoosterBar.StockKey(type));
        if (before <= 0) return "none left";
        game.RunUntilIdle();
        if (!scene.gameStarted || scene.gameFinished || scene.HasOpenPopup) return "ignored";
        scene.EnableBoosterMode(button);
        foreach (var point in path) game.Touch(point, true);
        game.Touch(path[^1], false);
        if (!game.TryRunUntil(() => !game.IsBoardBusy && !scene.boosterMode, ArmedSeconds))
        {
            scene.DisableBoosterMode();
            game.RunUntil(() => !game.IsBoardBusy && !scene.boosterMode);
            return "armed";
        }
        return PlayerPrefs.GetInt(BoosterBar.StockKey(type)) < before ? "used" : "cancelled";
    }

    private static string PlayWait(HeadlessGame game, float seconds)
    {
        game.RunFor(seconds);
        return "waited";
    }

    public static string Status(GameBoard board)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"score={board.gameState.score} limit={board.currentLimit}");
        foreach (var goal in board.level.goals) text.Append(' ').Append(GoalCounter(goal, board.gameState));
        text.Append(" boosters=").AppendJoin(',', Enum.GetValues<BoosterType>().Select(t => PlayerPrefs.GetInt(BoosterBar.StockKey(t))));
        if (board.suggestedSwap is { } hint) text.Append(" hint=").Append(Describe(hint));
        return text.ToString();
    }

    private static string Describe(GameBoard.Swap swap)
    {
        var a = swap.tileA.GetComponent<Tile>();
        var b = swap.tileB.GetComponent<Tile>();
        char d = b.x < a.x ? 'L' : b.x > a.x ? 'R' : b.y < a.y ? 'U' : 'D';
        return $"{a.x},{a.y}>{d}";
    }

    private static string GoalCounter(Goal goal, GameState state) => goal switch
    {
        ReachScoreGoal g => $"score:{Math.Min(state.score, g.score)}/{g.score}",
        CollectCandyGoal g => $"{g.candyType}:{GoalCounts.Collected(g, state)}/{g.amount}",
        CollectElementGoal g => $"{g.elementType}:{GoalCounts.Collected(g, state)}/{g.amount}",
        CollectSpecialBlockGoal g => $"{g.specialBlockType}:{GoalCounts.Collected(g, state)}/{g.amount}",
        CollectCollectableGoal g => $"{g.collectableType}:{GoalCounts.Collected(g, state)}/{g.amount}",
        DestroyAllChocolateGoal g => $"chocolate:{(g.completed || state.destroyedAllChocolates ? "done" : "left")}",
        _ => goal.ToString(),
    };
}
