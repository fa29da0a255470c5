/*
 * Checks BoardRules on plain arrays in which a cell is x + y * width and row 0 is the top.
 * Snapshot.Of turns small drawn boards into the colour and flag arrays the rules take. The rules
 * write their results into lists passed in by the caller, or deal into the colour array itself,
 * and the tests flatten these to short strings to compare with a table. The search for moves is
 * also compared with a slow exhaustive one over random boards.
 */
using Glimmerfen.Game.Board;

namespace Glimmerfen.Game.Tests.Board.Rules;

/// <summary>The rules core on snapshots alone: no scene, no tiles.</summary>
public sealed class BoardRulesTests
{
    /// <summary>
    /// A snapshot from rows of cells: a letter is a candy of that colour, '#' a blocker (a tile without a colour),
    /// '.' an empty cell and 'o' a hole.
    /// </summary>
    private sealed record Snapshot(int Width, int Height, int[] Colors, bool[] Occupied, bool[] Blocks, bool[] Holes)
    {
        /// <summary>
        /// The width comes from the first row, so the rows must be equally long: a shorter one
        /// would throw on indexing and the tail of a longer one would be ignored.
        /// </summary>
        public static Snapshot Of(params string[] rows)
        {
            int w = rows[0].Length, h = rows.Length, n = w * h;
            var s = new Snapshot(w, h, new int[n], new bool[n], new bool[n], new bool[n]);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int i = x + y * w;
                    char c = rows[y][x];
                    s.Colors[i] = char.IsLetter(c) ? c - 'A' : BoardRules.NoColor;
                    // A blocker counts as occupied as well as blocking, which is why it can take
                    // part in an exchange.
                    s.Occupied[i] = c != '.' && c != 'o';
                    s.Blocks[i] = c == '#';
                    s.Holes[i] = c == 'o';
                }
            }
            return s;
        }
    }

    /// <summary>
    /// Expected text reads start cell, step, length. In a board two cells wide "0+2x3" covers cells
    /// 0, 2 and 4, because one row down is a step of the width. Runs shorter than three are not
    /// reported, so "BCBCB" adds nothing.
    /// </summary>
    public static TheoryData<string, string[], bool, string> LineCases => new()
    {
        { "a run of four in a row", ["AAAAB", "BCBCB"], false, "0+1x4" },
        { "runs end at the edge and at another colour", ["ABBBA", "CCCDD"], false, "1+1x3 5+1x3" },
        { "a blocker splits a row", ["AA#AA", "BCBCB"], false, "" },
        { "rows ignore columns", ["AB", "AB", "AB"], false, "" },
        { "a column of three", ["AB", "AC", "AB"], true, "0+2x3" },
        { "columns left to right, each top to bottom", ["BA", "BA", "BA", "CA"], true, "0+2x3 1+2x4" },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void FindsEveryMaximalRunAlongRowsOrColumns(string name, string[] rows, bool alongColumns, string expected)
    {
        var s = Snapshot.Of(rows);
        var lines = new List<BoardRules.Line>();
        BoardRules.FindLines(s.Colors, s.Width, s.Height, alongColumns, lines);
        // The case name is the assertion message, so a failure tells which drawing broke.
        Assert.True(expected == string.Join(" ", lines.Select(l => $"{l.Start}+{l.Step}x{l.Length}")), name);
    }

    /// <summary>
    /// A move is one number: 2 * cell for an exchange with the right neighbour, 2 * cell + 1 for
    /// the one below. In "ABA", "CAC", "BCB" the answer 3 is cell 1 with cell 4, which makes the
    /// top row AAA, and 9 is cell 4 with cell 7, which makes the middle row CCC.
    /// </summary>
    public static TheoryData<string, string[], string> MoveCases => new()
    {
        { "along a row", ["AABA"], "4" },
        { "along a column", ["A", "A", "B", "A"], "5" },
        { "in cell order", ["ABA", "CAC", "BCB"], "3 9" },
        { "no move", ["AB", "BA"], "" },
        // Any tile can be exchanged, a blocker too; an empty cell cannot.
        { "a blocker is a partner", ["AA#A"], "4" },
        { "an empty cell is not", ["AA.A"], "" },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void FindsTheMovesThatMakeALine(string name, string[] rows, string expected)
    {
        var s = Snapshot.Of(rows);
        // This copy proves that the search leaves the colours as it found them.
        var before = (int[])s.Colors.Clone();
        var moves = new List<int>();
        BoardRules.FindMoves(s.Colors, s.Occupied, s.Width, s.Height, moves);
        Assert.True(expected == string.Join(" ", moves), $"{name}: {string.Join(" ", moves)}");
        Assert.Equal(before, s.Colors);
    }

    /// <summary>
    /// The narrow sizes test the edges: one column or one row allows exchanges in one direction
    /// only, and a 2 by 3 board has room for a line only along a column.
    /// </summary>
    [Theory]
    [InlineData(6, 5)]
    [InlineData(1, 7)]
    [InlineData(7, 1)]
    [InlineData(2, 3)]
    public void MovesAgreeWithALineThroughEitherExchangedCell(int w, int h)
    {
        // A fixed seed gives the same 200 boards on every run, so a failure can be repeated.
        var random = new Random(3);
        for (int round = 0; round < 200; round++)
        {
            var colors = Enumerable.Range(0, w * h).Select(_ => random.Next(4) - 1).ToArray();
            // Some rounds leave cells empty: an empty cell has no colour and is no partner.
            var occupied = Enumerable.Range(0, w * h).Select(_ => round % 2 == 0 || random.Next(8) > 0).ToArray();
            // MakesLine looks at colours alone, so an empty cell that kept its colour would be
            // counted into lines.
            for (int cell = 0; cell < w * h; cell++) if (!occupied[cell]) colors[cell] = BoardRules.NoColor;
            var moves = new List<int>();
            BoardRules.FindMoves(colors, occupied, w, h, moves);
            var expected = new List<int>();
            for (int cell = 0; cell < w * h; cell++)
            {
                if (!occupied[cell]) continue;
                // Looking only right and down meets each pair once. Adding the right move before
                // the lower one keeps the numbers ascending, which matters because the list
                // comparison below is sensitive to order.
                if (cell % w < w - 1 && occupied[cell + 1] && MakesLine(colors, w, h, cell, cell + 1)) expected.Add(2 * cell);
                if (cell / w < h - 1 && occupied[cell + w] && MakesLine(colors, w, h, cell, cell + w)) expected.Add(2 * cell + 1);
            }
            Assert.Equal(expected, moves);
        }
    }

    /// <summary>The long way: exchange, look for three in a row or a column anywhere through either cell.</summary>
    private static bool MakesLine(int[] colors, int w, int h, int a, int b)
    {
        // The exchange is made on a copy, so the next candidate starts from the untouched board.
        var swapped = (int[])colors.Clone();
        (swapped[a], swapped[b]) = (swapped[b], swapped[a]);
        foreach (int cell in new[] { a, b })
        {
            // Cells without a colour are passed over, since three of them side by side would
            // otherwise compare equal and pass for a line.
            int x = cell % w, y = cell / w, c = swapped[cell];
            if (c == BoardRules.NoColor) continue;
            // A line through x must start at x - 2, x - 1 or x. Starts that leave the board are
            // dropped: with x = 1 and a width of 4, only 0 and 1 remain.
            for (int start = x - 2; start <= x; start++)
                if (start >= 0 && start + 2 < w && Enumerable.Range(start, 3).All(k => swapped[k + y * w] == c)) return true;
            for (int start = y - 2; start <= y; start++)
                if (start >= 0 && start + 2 < h && Enumerable.Range(start, 3).All(k => swapped[x + k * w] == c)) return true;
        }
        return false;
    }

    /// <summary>
    /// Drops read column:from&gt;to, refills cell^rows above. In the first case B falls from row 2
    /// to 3 before A falls from 0 to 2, so the lower tile is planned first. That empties cells 0
    /// and 1; the lowest refill has 1 and the next one up has 2.
    /// </summary>
    public static TheoryData<string, string[], string, string> FallCases => new()
    {
        { "a column closes its gap and refills from the top", ["A", ".", "B", "."], "0:2>3 0:0>2", "0^2 1^1" },
        { "a hole is passed over", ["A", "o", "."], "0:0>2", "0^1" },
        // The cell under the blocker stays empty: nothing reaches it.
        { "a blocker holds the tiles above it", ["A", ".", "#", "."], "0:0>1", "0^1" },
        { "nothing falls into a full column", ["A", "B"], "", "" },
        { "columns are planned left to right", [".A", "A."], "1:0>1", "0^1 1^1" },
    };

    [Theory]
    [MemberData(nameof(FallCases))]
    public void PlansFallsAndRefills(string name, string[] rows, string expectedDrops, string expectedRefills)
    {
        var s = Snapshot.Of(rows);
        var drops = new List<BoardRules.Drop>();
        var refills = new List<BoardRules.Refill>();
        BoardRules.PlanFalls(s.Occupied, s.Blocks, s.Holes, s.Width, s.Height, drops, refills);
        Assert.True(expectedDrops == string.Join(" ", drops.Select(d => $"{d.Column}:{d.FromRow}>{d.ToRow}")), $"{name}: drops");
        Assert.True(expectedRefills == string.Join(" ", refills.Select(r => $"{r.Cell}^{r.RowsAbove}")), $"{name}: refills");
    }

    /// <summary>
    /// The last column lists how many choices each draw was offered. For three '?' in a column with
    /// A and B, the first two draws see both colours and take A; the third may not complete AA, so
    /// it is offered one choice and gives B.
    /// </summary>
    public static TheoryData<string, string[], string, string, string> DealCases => new()
    {
        // '?' cells are dealt; each draw takes the first choice left, so the result shows what was excluded.
        { "a pair to the left is not completed", ["AA?"], "AB", "AAB", "1" },
        { "a pair above is not completed", ["A", "A", "?"], "AB", "AAB", "1" },
        { "nothing left: every colour again", ["AA?"], "A", "AAA", "1" },
        { "top to bottom, seeing the cells dealt before", ["?", "?", "?"], "AB", "AAB", "2 2 1" },
        { "columns left to right", ["??", "BB"], "AB", "AABB", "2 2" },
        { "a blocker is no candy and breaks a pair", ["A#?"], "AB", "A#A", "2" },
    };

    [Theory]
    [MemberData(nameof(DealCases))]
    public void DealsWithoutCompletingPairs(string name, string[] rows, string available, string expected, string counts)
    {
        // '?' is not a letter and would be read as a cell without colour, so 'Z' marks the cells
        // to deal. A drawing therefore cannot use Z as a real colour.
        var s = Snapshot.Of(rows.Select(r => r.Replace('?', 'Z')).ToArray());
        var redeal = s.Colors.Select(c => c == 'Z' - 'A').ToArray();
        var drawn = new List<int>();
        // The draw function notes how many choices it was given and returns index 0, which makes
        // the deal predictable.
        BoardRules.Deal(s.Colors, redeal, s.Width, s.Height, available.Select(c => c - 'A').ToList(), n => { drawn.Add(n); return 0; }, new List<int>());
        var dealt = string.Concat(s.Colors.Select(c => c == BoardRules.NoColor ? '#' : (char)('A' + c)));
        Assert.True(expected == dealt, $"{name}: {dealt}");
        Assert.Equal(counts, string.Join(" ", drawn));
    }
}
