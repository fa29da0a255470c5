using System.Globalization;
using System.Text;
using Glimmerfen.Engine;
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
        line.AllowOnly("level", "seed", "levels", "moves", "boosters", "until-end", "prefs");
        if (!line.Has("level")) throw new UsageException("play needs --level N");
        var steps = MoveScript.Parse(line.Get("moves") ?? "");
        // A stored progress keeps its boosters unless the play sets them.
        int boosters = line.Has("boosters") || !line.Has("prefs") ? line.GetInt("boosters", 0) : -1;
        if (boosters < 0 && line.Has("boosters")) throw new UsageException("--boosters needs a count from 0");
        int seed = GameOptions.Seed(line);
        using var _ = GameContext.Enter(new GameContext(seed) { Prefs = new Glimmerfen.Engine.PreferenceStore(line.Get("prefs")) });
        GameOptions.ApplyLevelFolder(line);
        var game = Start(GameOptions.Level(line), seed, boosters);
        foreach (var step in steps) Console.WriteLine(Play(game, step));
        if (line.Has("until-end"))
        {
            var outcome = LevelPlaythrough.PlayToEnd(game);
            Console.Write(BoardText.Write(game.Board));
            Console.WriteLine(outcome?.ToString() ?? "result: unfinished");
            return 0;
        }
        Console.Write(BoardText.Write(game.Board));
        return 0;
    }

    /// <summary>
    /// The level built and settled in the current game context, with the given stock of every booster (−1: as
    /// stored), on the fast clock. The context is a fresh one, so its game manager starts on the store the play
    /// uses and a new player gets the starting coins and lives.
    /// </summary>
    public static HeadlessGame Start(int level, int seed, int boosters = 0)
    {
        if (boosters >= 0)
            foreach (var type in Enum.GetValues<BoosterType>()) PlayerPrefs.SetInt(BoosterBar.StockKey(type), boosters);
        var game = HeadlessGame.Start(level, seed, fastClock: true);
        game.RunUntilIdle();
        return game;
    }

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
        CollectCandyGoal g => $"{g.candyType}:{GoalCounts.Collected(g, state)}/{g.amount}",
        CollectElementGoal g => $"{g.elementType}:{GoalCounts.Collected(g, state)}/{g.amount}",
        CollectSpecialBlockGoal g => $"{g.specialBlockType}:{GoalCounts.Collected(g, state)}/{g.amount}",
        CollectCollectableGoal g => $"{g.collectableType}:{GoalCounts.Collected(g, state)}/{g.amount}",
        DestroyAllChocolateGoal g => $"chocolate:{(g.completed || state.destroyedAllChocolates ? "done" : "left")}",
        _ => goal.ToString(),
    };
}

/// <summary>
/// Plays a level on to its end as a greedy player would: always the move that makes a match with the best
/// immediate score, through the pointer path, while the level flow decides the end and opens its popups. On
/// every end popup the player chooses "exit".
/// </summary>
public static class LevelPlaythrough
{
    public const float MaxGameSeconds = 3600f;
    private const float WaitStep = 0.1f;

    /// <summary>The level's outcome, or null when it did not end within <see cref="MaxGameSeconds"/>.</summary>
    public static LevelOutcome PlayToEnd(HeadlessGame game)
    {
        var scene = game.GameScene;
        scene.onLeaveLevel = _ => { };
        long maxFrames = game.Frames + (long)(MaxGameSeconds / HeadlessGame.Frame);
        while (scene.Outcome == null && game.Frames < maxFrames)
        {
            if (FrontPopup(scene) is NoMovesOrTimePopup noMoves && !noMoves.IsClosing)
            {
                noMoves.OnExitButtonPressed();
                game.Step();
                continue;
            }
            if (!scene.gameStarted || scene.gameFinished || scene.HasOpenPopup || game.IsBoardBusy)
            {
                game.RunFor(WaitStep);
                continue;
            }
            var move = GreedyMove(game.Board);
            if (move == null)
            {
                // No move: the board reshuffles by itself after its hint pause.
                game.RunFor(1f);
                continue;
            }
            var (x, y, dx, dy) = move.Value;
            game.Swap(x, y, dx, dy);
            game.RunUntilIdle();
        }
        if (scene.Outcome != null && FrontPopup(scene) is EndGamePopup end) end.Exit();
        return scene.Outcome;
    }

    private static Popup FrontPopup(GameScene scene) =>
        scene.currentPopups.Count > 0 && scene.currentPopups.Peek() is { IsDestroyed: false } top ? top.GetComponent<Popup>() : null;

    /// <summary>Among the swaps that make a match, the one whose lines hold the most candies; the first such in board order on a tie.</summary>
    public static (int x, int y, int dx, int dy)? GreedyMove(GameBoard board)
    {
        (int, int, int, int)? best = null;
        int bestValue = -1;
        foreach (var swap in board.possibleSwaps)
        {
            var a = swap.tileA.GetComponent<Tile>();
            var b = swap.tileB.GetComponent<Tile>();
            if (a == null || b == null || board.IsLocked(a) || board.IsLocked(b)) continue;
            int value = ImmediateValue(board, swap.tileA, swap.tileB);
            if (value <= bestValue) continue;
            bestValue = value;
            best = (a.x, a.y, b.x - a.x, b.y - a.y);
        }
        return best;
    }

    /// <summary>Candies in the lines the swap makes at both ends, counted on the board with the two tiles exchanged.</summary>
    private static int ImmediateValue(GameBoard board, GameObject tileA, GameObject tileB)
    {
        var a = tileA.GetComponent<Tile>();
        var b = tileB.GetComponent<Tile>();
        int ax = a.x, ay = a.y, bx = b.x, by = b.y;
        board.SetTile(tileA, bx, by);
        board.SetTile(tileB, ax, ay);
        int value = 0;
        if (tileA.GetComponent<Candy>() != null && board.HasMatch(bx, by)) value += board.GetTilesToHighlight(tileA, bx, by).Count;
        if (tileB.GetComponent<Candy>() != null && board.HasMatch(ax, ay)) value += board.GetTilesToHighlight(tileB, ax, ay).Count;
        board.SetTile(tileA, ax, ay);
        board.SetTile(tileB, bx, by);
        return value;
    }
}
