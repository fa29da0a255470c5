using System.Globalization;
using System.Text;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer play`: builds a level headless and plays a script through the same input path as the
/// pointer, letting the board settle after each step, and prints what each step did.
/// </summary>
public static class PlayMovesCommand
{
    public static int Run(CommandLine line)
    {
        line.AllowOnly("level", "seed", "levels", "moves", "boosters");
        if (!line.Has("level")) throw new UsageException("play needs --level N");
        GameOptions.ApplyLevelFolder(line);
        var steps = MoveScript.Parse(line.Get("moves") ?? "");
        PlayerPrefs.Store = new Glimmerfen.Engine.PreferenceStore(null);
        int boosters = line.GetInt("boosters", 0);
        if (boosters < 0) throw new UsageException("--boosters needs a count from 0");
        foreach (var type in Enum.GetValues<BoosterType>()) PlayerPrefs.SetInt(BoosterBar.StockKey(type), boosters);

        var game = HeadlessGame.Start(GameOptions.Level(line), GameOptions.Seed(line));
        game.RunUntilIdle();
        foreach (var step in steps) Console.WriteLine(Play(game, step));
        Console.Write(BoardText.Write(game.Board));
        return 0;
    }

    private static string Play(HeadlessGame game, ScriptStep step)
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

    private static string PlaySwap(HeadlessGame game, SwapStep move)
    {
        string outcome = Predict(game.Board, move);
        game.Swap(move.X, move.Y, move.Dx, move.Dy);
        game.RunUntilIdle();
        return outcome;
    }

    /// <summary>Arms the booster, presses the first point, drags through the others and releases.</summary>
    private static string PlayBooster(HeadlessGame game, BoosterType type, System.Numerics.Vector2[] path)
    {
        var button = game.Board.boosterBar.ButtonFor(type);
        if (button == null || !button.gameObject.activeInHierarchy) return "not offered";
        int before = PlayerPrefs.GetInt(BoosterBar.StockKey(type));
        if (before <= 0) return "none left";
        game.RunUntilIdle();
        game.GameScene.EnableBoosterMode(button);
        foreach (var point in path) game.Pointer(point, true);
        game.Pointer(path[^1], false);
        game.RunUntil(() => !game.IsBoardBusy && !game.GameScene.boosterMode);
        return PlayerPrefs.GetInt(BoosterBar.StockKey(type)) < before ? "used" : "cancelled";
    }

    private static string PlayWait(HeadlessGame game, float seconds)
    {
        game.RunFor(seconds);
        return "waited";
    }

    /// <summary>What the input path will make of the drag, decided as the board decides it.</summary>
    private static string Predict(GameBoard board, SwapStep move)
    {
        var selected = board.GetTile(move.X, move.Y)?.GetComponent<Tile>();
        var target = board.GetTile(move.X + move.Dx, move.Y + move.Dy)?.GetComponent<Tile>();
        if (selected == null || target == null || board.IsLocked(selected) || board.IsLocked(target)) return "ignored";
        var combo = board.comboDetector.GetCombo(target, selected);
        if (combo != null) return "combo " + combo.GetType().Name;
        foreach (var swap in board.possibleSwaps)
            if ((swap.tileA == target.gameObject && swap.tileB == selected.gameObject) || (swap.tileB == target.gameObject && swap.tileA == selected.gameObject))
                return "accepted";
        return "refused";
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
        CollectCandyGoal g => $"{g.candyType}:{state.collectedCandies[g.candyType]}/{g.amount}",
        CollectElementGoal g => $"{g.elementType}:{state.collectedElements[g.elementType]}/{g.amount}",
        CollectSpecialBlockGoal g => $"{g.specialBlockType}:{state.collectedSpecialBlocks[g.specialBlockType]}/{g.amount}",
        CollectCollectableGoal g => $"{g.collectableType}:{state.collectedCollectables[g.collectableType]}/{g.amount}",
        DestroyAllChocolateGoal g => $"chocolate:{(g.completed || state.destroyedAllChocolates ? "done" : "left")}",
        _ => goal.ToString(),
    };
}
