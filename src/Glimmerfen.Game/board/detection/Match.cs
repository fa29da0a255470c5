using Glimmerfen.Engine;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

/// <summary>A line or shape of same-colour candies, tiles in the order they were found.</summary>
public sealed class Match
{
    public MatchType type;
    public readonly List<GameObject> tiles = new();

    public Match(MatchType type) => this.type = type;

    /// <summary>Makes a spare of the board (<see cref="GameBoard.NewMatch"/>) a new, empty match.</summary>
    internal void Renew(MatchType newType)
    {
        type = newType;
        tiles.Clear();
    }

    public void AddTile(GameObject tile) => tiles.Add(tile);

    public bool SharesTileWith(Match other)
    {
        for (int i = 0; i < tiles.Count; i++)
            if (other.tiles.Contains(tiles[i])) return true;
        return false;
    }
}

public abstract class MatchDetector
{
    public List<Match> DetectMatches(GameBoard board) => DetectMatches(board, board.SnapshotColors());

    /// <summary>Detects on <paramref name="colors"/>, the board's candy colours by cell (<see cref="GameBoard.SnapshotColors"/>).</summary>
    public List<Match> DetectMatches(GameBoard board, int[] colors)
    {
        var result = new List<Match>();
        DetectInto(board, colors, result);
        return result;
    }

    /// <summary>Appends the matches to <paramref name="result"/>, in the order <see cref="DetectMatches(GameBoard, int[])"/> lists them.</summary>
    public abstract void DetectInto(GameBoard board, int[] colors, List<Match> result);

    /// <summary>The cell holds a candy (plain, striped or wrapped) of the colour.</summary>
    protected static bool IsSameColor(int[] colors, int w, int h, int x, int y, int color) =>
        x >= 0 && y >= 0 && x < w && y < h && colors[x + y * w] == color;
}

/// <summary>Lines along rows or along columns, found by <see cref="BoardRules.FindLines"/>.</summary>
public abstract class LineMatchDetector : MatchDetector
{
    protected abstract bool AlongColumns { get; }
    protected abstract MatchType Type { get; }

    private readonly List<BoardRules.Line> lines = new();

    public override void DetectInto(GameBoard board, int[] colors, List<Match> result)
    {
        lines.Clear();
        BoardRules.FindLines(colors, board.level.width, board.level.height, AlongColumns, lines);
        foreach (var line in lines)
        {
            var match = board.NewMatch(Type);
            for (int k = 0, cell = line.Start; k < line.Length; k++, cell += line.Step) match.AddTile(board.tiles[cell]);
            result.Add(match);
        }
    }
}

public sealed class HorizontalMatchDetector : LineMatchDetector
{
    protected override bool AlongColumns => false;
    protected override MatchType Type => MatchType.Horizontal;
}

public sealed class VerticalMatchDetector : LineMatchDetector
{
    protected override bool AlongColumns => true;
    protected override MatchType Type => MatchType.Vertical;
}

/// <summary>
/// Shape detection shared by T and L shapes: every anchor with x &lt; width − 2 tries each pattern;
/// a pattern whose five base cells are same-colour candies yields a match, whose arms then grow
/// outward while the next cell is a same-colour candy.
/// </summary>
public abstract class ShapeMatchDetector : MatchDetector
{
    protected readonly record struct Arm(int startDx, int startDy, int stepX, int stepY);
    protected readonly record struct Pattern((int dx, int dy)[] cells, Arm[] arms);

    protected abstract MatchType Type { get; }
    protected abstract Pattern[] Patterns { get; }

    public override void DetectInto(GameBoard board, int[] colors, List<Match> result)
    {
        int w = board.level.width, h = board.level.height;
        var patterns = Patterns;
        for (int y = 0; y < h; y++)
        {
            // Every pattern holds three same-colour candies side by side in the anchor's row.
            if (!HasLineOfThree(colors, w, y)) continue;
            for (int x = 0; x < w - 2; x++)
            {
                int c = colors[x + y * w];
                if (c == GameBoard.NoColor) continue;
                for (int p = 0; p < patterns.Length; p++)
                {
                    var pattern = patterns[p];
                    if (!AllSameColor(colors, w, h, x, y, pattern.cells, c)) continue;
                    var match = board.NewMatch(Type);
                    foreach (var (dx, dy) in pattern.cells) match.AddTile(board.tiles[x + dx + (y + dy) * w]);
                    foreach (var arm in pattern.arms)
                    {
                        int cx = x + arm.startDx, cy = y + arm.startDy;
                        while (IsSameColor(colors, w, h, cx, cy, c))
                        {
                            match.AddTile(board.tiles[cx + cy * w]);
                            cx += arm.stepX;
                            cy += arm.stepY;
                        }
                    }
                    result.Add(match);
                }
            }
        }
    }

    private static bool HasLineOfThree(int[] colors, int w, int y)
    {
        int row = y * w;
        for (int x = 0; x + 2 < w; x++)
        {
            int c = colors[row + x];
            if (c != GameBoard.NoColor && colors[row + x + 1] == c && colors[row + x + 2] == c) return true;
        }
        return false;
    }

    private static bool AllSameColor(int[] colors, int w, int h, int x, int y, (int dx, int dy)[] cells, int color)
    {
        for (int i = 0; i < cells.Length; i++)
            if (!IsSameColor(colors, w, h, x + cells[i].dx, y + cells[i].dy, color)) return false;
        return true;
    }
}

public sealed class TshapedMatchDetector : ShapeMatchDetector
{
    private static readonly Pattern[] patterns =
    [
        // stem to the right
        new([(0, 0), (1, 0), (2, 0), (0, -1), (0, 1)], [new(3, 0, 1, 0), new(0, -2, 0, -1), new(0, 2, 0, 1)]),
        // stem to the left
        new([(0, 0), (1, 0), (2, 0), (2, -1), (2, 1)], [new(-1, 0, -1, 0), new(2, -2, 0, -1), new(2, 2, 0, 1)]),
        // stem upward
        new([(0, 0), (-1, 0), (1, 0), (0, -1), (0, -2)], [new(-2, 0, -1, 0), new(2, 0, 1, 0), new(0, -3, 0, -1)]),
        // stem downward
        new([(0, 0), (-1, 0), (1, 0), (0, 1), (0, 2)], [new(-2, 0, -1, 0), new(2, 0, 1, 0), new(0, 3, 0, 1)]),
    ];

    protected override MatchType Type => MatchType.TShaped;
    protected override Pattern[] Patterns => patterns;
}

public sealed class LshapedMatchDetector : ShapeMatchDetector
{
    private static readonly Pattern[] patterns =
    [
        // right and down
        new([(0, 0), (1, 0), (2, 0), (0, 1), (0, 2)], [new(3, 0, 1, 0), new(0, 3, 0, 1)]),
        // right and up
        new([(0, 0), (1, 0), (2, 0), (0, -1), (0, -2)], [new(3, 0, 1, 0), new(0, -3, 0, -1)]),
        // left and down
        new([(0, 0), (-1, 0), (-2, 0), (0, 1), (0, 2)], [new(-3, 0, -1, 0), new(0, 3, 0, 1)]),
        // left and up
        new([(0, 0), (-1, 0), (-2, 0), (0, -1), (0, -2)], [new(-3, 0, -1, 0), new(0, -3, 0, -1)]),
    ];

    protected override MatchType Type => MatchType.LShaped;
    protected override Pattern[] Patterns => patterns;
}
