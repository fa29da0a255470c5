using System.Globalization;
using System.Text;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer play`: builds a level headless and plays moves through the same input path as the pointer,
/// letting the board settle after each one, and prints what each move did.
/// </summary>
public static class PlayMovesCommand
{
    public static int Run(CommandLine line)
    {
        line.AllowOnly("level", "seed", "levels", "moves");
        if (!line.Has("level")) throw new UsageException("play needs --level N");
        GameOptions.ApplyLevelFolder(line);
        var moves = MoveScript.Parse(line.Get("moves") ?? "");
        var game = HeadlessGame.Start(GameOptions.Level(line), GameOptions.Seed(line));
        game.RunUntilIdle();
        foreach (var move in moves) Console.WriteLine(Play(game, move));
        Console.Write(BoardText.Write(game.Board));
        return 0;
    }

    private static string Play(HeadlessGame game, Move move)
    {
        var board = game.Board;
        if (board.GetTileOrHole(move.X, move.Y) == CellState.Outside)
            return $"{move}: error: cell {move.X},{move.Y} is outside the {board.level.width}×{board.level.height} board";
        string outcome = Predict(board, move);
        game.Swap(move.X, move.Y, move.Dx, move.Dy);
        game.RunUntilIdle();
        return $"{move} {outcome} {Status(board)}";
    }

    /// <summary>What the input path will make of the drag, decided as the board decides it.</summary>
    private static string Predict(GameBoard board, Move move)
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
        return text.ToString();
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

/// <summary>One scripted drag: a cell and a direction L, R, U or D.</summary>
public readonly record struct Move(int X, int Y, char Direction)
{
    public int Dx => Direction == 'L' ? -1 : Direction == 'R' ? 1 : 0;
    public int Dy => Direction == 'U' ? -1 : Direction == 'D' ? 1 : 0;
    public override string ToString() => $"{X},{Y}>{Direction}";
}

public static class MoveScript
{
    /// <summary>Parses "x,y>D ..." (D = L, R, U or D), refusing anything else with the offending word.</summary>
    public static List<Move> Parse(string script)
    {
        var moves = new List<Move>();
        foreach (var word in script.Split((char[])[' ', ';', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = word.Split('>');
            var cell = parts[0].Split(',');
            if (parts.Length != 2 || cell.Length != 2 || parts[1].Length != 1 || "LRUD".IndexOf(parts[1][0]) < 0
                || !int.TryParse(cell[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
                || !int.TryParse(cell[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
                throw new UsageException($"--moves: '{word}' is not a move like 3,4>R (directions L, R, U, D)");
            moves.Add(new Move(x, y, parts[1][0]));
        }
        return moves;
    }
}
