using Glimmerfen.Engine;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

/// <summary>A line or shape of same-colour candies, tiles in the order they were found.</summary>
public sealed class Match
{
    public MatchType type;
    public readonly List<GameObject> tiles = new();

    public Match(MatchType type) => this.type = type;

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
    public abstract List<Match> DetectMatches(GameBoard board);

    /// <summary>The cell holds a candy (plain, striped or wrapped) of the colour.</summary>
    protected static bool IsSameColor(GameBoard board, int x, int y, CandyColor color)
    {
        var candy = board.GetTile(x, y)?.GetComponent<Candy>();
        return candy != null && candy.color == color;
    }

    protected static Candy CandyAt(GameBoard board, int x, int y) => board.GetTile(x, y)?.GetComponent<Candy>();
}

public sealed class HorizontalMatchDetector : MatchDetector
{
    public override List<Match> DetectMatches(GameBoard board)
    {
        var result = new List<Match>();
        int w = board.level.width, h = board.level.height;
        for (int y = 0; y < h; y++)
        {
            int x = 0;
            while (x < w - 2)
            {
                var candy = CandyAt(board, x, y);
                if (candy != null && IsSameColor(board, x + 1, y, candy.color) && IsSameColor(board, x + 2, y, candy.color))
                {
                    var match = new Match(MatchType.Horizontal);
                    int k = x;
                    while (k < w && IsSameColor(board, k, y, candy.color)) match.AddTile(board.GetTile(k++, y));
                    result.Add(match);
                    x = k;
                }
                else x++;
            }
        }
        return result;
    }
}

public sealed class VerticalMatchDetector : MatchDetector
{
    public override List<Match> DetectMatches(GameBoard board)
    {
        var result = new List<Match>();
        int w = board.level.width, h = board.level.height;
        for (int x = 0; x < w; x++)
        {
            int y = 0;
            while (y < h - 2)
            {
                var candy = CandyAt(board, x, y);
                if (candy != null && IsSameColor(board, x, y + 1, candy.color) && IsSameColor(board, x, y + 2, candy.color))
                {
                    var match = new Match(MatchType.Vertical);
                    int k = y;
                    while (k < h && IsSameColor(board, x, k, candy.color)) match.AddTile(board.GetTile(x, k++));
                    result.Add(match);
                    y = k;
                }
                else y++;
            }
        }
        return result;
    }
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

    public override List<Match> DetectMatches(GameBoard board)
    {
        var result = new List<Match>();
        int w = board.level.width, h = board.level.height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w - 2; x++)
            {
                var anchor = CandyAt(board, x, y);
                if (anchor == null) continue;
                foreach (var pattern in Patterns)
                {
                    if (!AllSameColor(board, x, y, pattern.cells, anchor.color)) continue;
                    var match = new Match(Type);
                    foreach (var (dx, dy) in pattern.cells) match.AddTile(board.GetTile(x + dx, y + dy));
                    foreach (var arm in pattern.arms)
                    {
                        int cx = x + arm.startDx, cy = y + arm.startDy;
                        while (cx >= 0 && cy >= 0 && cx < w && cy < h && IsSameColor(board, cx, cy, anchor.color))
                        {
                            match.AddTile(board.GetTile(cx, cy));
                            cx += arm.stepX;
                            cy += arm.stepY;
                        }
                    }
                    result.Add(match);
                }
            }
        }
        return result;
    }

    private static bool AllSameColor(GameBoard board, int x, int y, (int dx, int dy)[] cells, CandyColor color)
    {
        foreach (var (dx, dy) in cells)
            if (!IsSameColor(board, x + dx, y + dy, color)) return false;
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
