#nullable enable

namespace Glimmerfen.Game.Board;

/// <summary>
/// The board's rules over plain snapshots, without scenes or tiles: lines, moves, where tiles fall and the reshuffle's deal.
/// Cells are numbered x + y × width. A colour snapshot holds a candy's colour (plain, striped or wrapped)
/// or <see cref="NoColor"/>; an occupancy snapshot says which cells hold any tile at all. Rows and
/// columns go through the same routines, told apart only by the step between neighbouring cells.
/// <see cref="GameBoard"/> takes its snapshots and applies what these routines find.
/// </summary>
public static class BoardRules
{
    public const int NoColor = -1;

    /// <summary>The minimum run of one colour that makes a line.</summary>
    public const int LineLength = 3;

    /// <summary>A line of three or more of the colour at (x, y) in its row or its column, through it.</summary>
    public static bool LineThrough(int[] colors, int width, int height, int x, int y)
    {
        int cell = x + y * width;
        return ReachesLine(colors, cell, 1, x, width - 1 - x) || ReachesLine(colors, cell, width, y, height - 1 - y);
    }

    /// <summary>
    /// The colour at <paramref name="cell"/> runs for at least <see cref="LineLength"/> cells along a row
    /// (<paramref name="step"/> 1) or a column (<paramref name="step"/> = width), with at most <paramref name="before"/>
    /// cells back and <paramref name="after"/> ahead to look at.
    /// </summary>
    private static bool ReachesLine(int[] colors, int cell, int step, int before, int after)
    {
        int c = colors[cell];
        return c != NoColor && Flanked(colors, cell, c, step, before, after);
    }

    /// <summary>
    /// The neighbours of <paramref name="cell"/> along <paramref name="step"/> hold colour <paramref name="c"/> for at
    /// least two cells together, so that <paramref name="c"/> in the cell makes a line. It looks no further than a line
    /// needs, two cells each way, and never at the cell itself: the move search asks this hundreds of times a cascade.
    /// </summary>
    private static bool Flanked(int[] colors, int cell, int c, int step, int before, int after)
    {
        bool back = before > 0 && colors[cell - step] == c;
        if (back && before > 1 && colors[cell - 2 * step] == c) return true;
        if (after == 0 || colors[cell + step] != c) return false;
        return back || (after > 1 && colors[cell + 2 * step] == c);
    }

    /// <summary>
    /// Exchanging the contents of <paramref name="a"/> and its neighbour to the right (or below, <paramref name="down"/>)
    /// makes a line through either, judged on the snapshot as it stands: each cell
    /// takes the other's colour, the pair's own axis looks away from the partner (which now holds the other colour),
    /// the cross axis is untouched by the exchange.
    /// </summary>
    private static bool ExchangeMakesLine(int[] colors, int width, int height, int a, bool down)
    {
        int step = down ? width : 1;
        int b = a + step;
        int ca = colors[a], cb = colors[b];
        int x = a % width, y = a / width;
        if (ca == cb) return LineThrough(colors, width, height, x, y) || LineThrough(colors, width, height, b % width, b / width);
        int across = down ? 1 : width;
        // Cells left of or above a along the axis, and right of or below b.
        int axisBefore = down ? y : x;
        int axisAfter = down ? height - 2 - y : width - 2 - x;
        // Each cell's room along the cross axis (b shares a's row or column position on it).
        int crossBefore = down ? x : y;
        int crossAfter = down ? width - 1 - x : height - 1 - y;
        if (cb != NoColor && (Flanked(colors, a, cb, step, axisBefore, 0) || Flanked(colors, a, cb, across, crossBefore, crossAfter))) return true;
        return ca != NoColor && (Flanked(colors, b, ca, step, 0, axisAfter) || Flanked(colors, b, ca, across, crossBefore, crossAfter));
    }

    /// <summary>
    /// Every move: a pair of occupied neighbours whose exchange makes a line through either cell. Each is added to
    /// <paramref name="moves"/> as its slot 2 × cell + direction (0 with the right neighbour, 1 with the one
    /// below), in cell order, the right neighbour first. The snapshot is only read.
    /// </summary>
    public static void FindMoves(int[] colors, bool[] occupied, int width, int height, List<int> moves)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int cell = x + y * width;
                if (!occupied[cell]) continue;
                if (x + 1 < width && occupied[cell + 1] && ExchangeMakesLine(colors, width, height, cell, down: false)) moves.Add(2 * cell);
                if (y + 1 < height && occupied[cell + width] && ExchangeMakesLine(colors, width, height, cell, down: true)) moves.Add(2 * cell + 1);
            }
        }
    }

    /// <summary>A run of one colour of at least <see cref="LineLength"/> cells: its first cell, the step to the next and its length.</summary>
    public readonly record struct Line(int Start, int Step, int Length);

    /// <summary>
    /// Every maximal run of three or more of one colour along the rows (rows top to bottom, each left to right)
    /// or along the columns (columns left to right, each top to bottom).
    /// </summary>
    public static void FindLines(int[] colors, int width, int height, bool alongColumns, List<Line> lines)
    {
        int lineCount = alongColumns ? width : height;
        int length = alongColumns ? height : width;
        int step = alongColumns ? width : 1;
        int nextLine = alongColumns ? 1 : width;
        for (int l = 0; l < lineCount; l++)
        {
            int first = l * nextLine;
            int k = 0;
            while (k < length - 2)
            {
                int cell = first + k * step;
                int c = colors[cell];
                if (c != NoColor && colors[cell + step] == c && colors[cell + 2 * step] == c)
                {
                    int end = k + 3;
                    while (end < length && colors[first + end * step] == c) end++;
                    lines.Add(new Line(cell, step, end - k));
                    k = end;
                }
                else k++;
            }
        }
    }

    /// <summary>
    /// Deals new colours to the cells marked in <paramref name="redeal"/>, columns left to right, each top to
    /// bottom: each cell draws among <paramref name="available"/> (in their order) without the colour of a pair
    /// of same-colour candies just to its left or just above it, or among all of them when that leaves none.
    /// <paramref name="draw"/> picks an index below the count it is given, once per dealt cell.
    /// </summary>
    public static void Deal(int[] colors, bool[] redeal, int width, int height, IReadOnlyList<int> available, Func<int, int> draw, List<int> choices)
    {
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                int cell = x + y * width;
                if (!redeal[cell]) continue;
                choices.Clear();
                for (int i = 0; i < available.Count; i++) choices.Add(available[i]);
                if (x >= 2) RemovePairColor(colors, cell - 1, cell - 2, choices);
                if (y >= 2) RemovePairColor(colors, cell - width, cell - 2 * width, choices);
                if (choices.Count == 0)
                    for (int i = 0; i < available.Count; i++) choices.Add(available[i]);
                colors[cell] = choices[draw(choices.Count)];
            }
        }
    }

    private static void RemovePairColor(int[] colors, int a, int b, List<int> choices)
    {
        int c = colors[a];
        if (c != NoColor && colors[b] == c) choices.Remove(c);
    }

    /// <summary>A tile that falls within its column from one row to a lower one.</summary>
    public readonly record struct Drop(int Column, int FromRow, int ToRow);

    /// <summary>A new candy for an empty cell, dropped in from <see cref="RowsAbove"/> cells above the column's top cell.</summary>
    public readonly record struct Refill(int Cell, int RowsAbove);

    /// <summary>
    /// Where tiles fall and which cells are refilled after matches have emptied cells. Column by column, bottom to
    /// top, each movable tile falls to the lowest empty cell (holes excluded) below it before a blocker; then, column
    /// by column, the empty cells above the column's first blocker are refilled top to bottom, each new candy
    /// starting as far above the board as there are refills still to place below it, itself included.
    /// <paramref name="occupied"/> is updated to the board after the falls and refills.
    /// </summary>
    public static void PlanFalls(bool[] occupied, bool[] blocks, bool[] holes, int width, int height, List<Drop> drops, List<Refill> refills)
    {
        for (int x = 0; x < width; x++)
        {
            for (int y = height - 1; y >= 0; y--)
            {
                int cell = x + y * width;
                if (!occupied[cell] || blocks[cell]) continue;
                int landing = -1;
                for (int r = y; r < height; r++)
                {
                    int below = x + r * width;
                    if (!occupied[below])
                    {
                        if (!holes[below]) landing = r;
                    }
                    else if (blocks[below]) break;
                }
                if (landing < 0) continue;
                occupied[x + landing * width] = true;
                occupied[cell] = false;
                drops.Add(new Drop(x, y, landing));
            }
        }

        for (int x = 0; x < width; x++)
        {
            int empty = 0;
            for (int y = 0; y < height; y++)
            {
                int cell = x + y * width;
                if (occupied[cell] && blocks[cell]) break;
                if (!occupied[cell] && !holes[cell]) empty++;
            }
            for (int y = 0; y < height && empty > 0; y++)
            {
                int cell = x + y * width;
                if (occupied[cell] && blocks[cell]) break;
                if (occupied[cell] || holes[cell]) continue;
                refills.Add(new Refill(cell, empty--));
                occupied[cell] = true;
            }
        }
    }
}
