/*
 * Boards written as short rows of text codes are built into real game boards, then asked for their
 * matches and swaps. A board pass goes through SelectMatches and is read from board.matches, while
 * DetectMatches on one detector hands its caller a result of its own. Swaps come either at once
 * from DetectPossibleSwaps, or from SearchPossibleSwaps followed by a later read of possibleSwaps.
 * Cells are addressed as (x, y) with row 0 at the top, and board.tiles holds them at y * width +
 * x.
 */
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Detection;

public sealed class MatchDetectionTests : LevelFixtureTest
{
    /// <summary>
    /// The colours are passed as quoted names because they become part of the level's JSON. No
    /// frames are run here, so the board is still as written when a test gets it.
    /// </summary>
    private GameBoard Board(params string[] rows) =>
        fixture.Build(rows, colors: "\"Blue\", \"Green\", \"Orange\", \"Purple\", \"Red\", \"Yellow\"").Board;

    /// <summary>
    /// Keeps the order of the matches, so a test checks the order as well as the content. A T of
    /// five followed by a line of three gives "TShaped:5 Horizontal:3", and no matches give an
    /// empty string.
    /// </summary>
    private static string Describe(IEnumerable<Match> matches) =>
        string.Join(" ", matches.Select(m => $"{m.type}:{m.tiles.Count}"));

    /// <summary>
    /// Each entry is a name, the rows and the expected text of Describe. A tile shared by both arms
    /// counts once, so an L of 3 and 3 has 3 + 3 - 1 = 5 tiles. Lines that cross do not both
    /// survive: the cross of five leaves only its horizontal three.
    /// </summary>
    public static TheoryData<string, string[], string> Cases => new()
    {
        { "line of four", ["R. R. R. R. G.", "G. B. G. B. O.", "B. G. B. G. B."], "Horizontal:4" },
        { "line of five", ["R. R. R. R. R.", "G. B. G. B. O.", "B. G. B. G. B."], "Horizontal:5" },
        { "line of six", ["R. R. R. R. R. R.", "G. B. G. B. O. G.", "B. G. B. G. B. O."], "Horizontal:6" },
        { "vertical line", ["R. G. B. G. B.", "R. B. G. B. O.", "R. G. B. G. B."], "Vertical:3" },
        { "L of 3 and 3", ["R. R. R. G. B.", "R. B. G. B. O.", "R. G. B. G. B."], "LShaped:5" },
        { "L of 4 and 3", ["R. R. R. R. B.", "R. B. G. B. O.", "R. G. B. G. B."], "LShaped:6" },
        { "T with its stem down", ["R. R. R. G. B.", "G. R. G. B. O.", "B. R. B. G. B."], "TShaped:5" },
        { "T with its stem up", ["G. R. B. O. G.", "B. R. G. B. O.", "R. R. R. G. B."], "TShaped:5" },
        { "L opening up and left", ["G. B. R. O. G.", "B. O. R. B. O.", "R. R. R. G. B."], "LShaped:5" },
        { "cross of five is two lines", ["G. R. B. O.", "R. R. R. G.", "G. R. B. O."], "Horizontal:3" },
        { "colour bomb breaks the line", ["R. R. CB R. R.", "G. B. G. B. O.", "B. G. B. G. B."], "" },
        { "striped candy lines up", ["R. Rh R. G. B.", "G. B. G. B. O.", "B. G. B. G. B."], "Horizontal:3" },
        { "blockers and fruit break lines", ["R. MM R. ch R.", "G. B. G. B. O.", "B. G. B. G. B."], "" },
        // The shape scan stops two columns before the edge: a T whose crossbar ends in the last column is two lines.
        { "T at the right edge", ["G. B. R. R. R.", "O. G. B. R. G.", "G. O. G. R. O."], "Horizontal:3" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SelectsTheMatchSetOfAPass(string name, string[] rows, string expected)
    {
        var board = Board(rows);
        board.SelectMatches();
        // The case name and the actual text go into the message, since the bare comparison would
        // not tell which board failed.
        Assert.True(expected == Describe(board.matches), $"{name}: got '{Describe(board.matches)}'");
    }

    [Fact]
    public void WithATTheLIsDroppedAndOnlyItsLinesResolve()
    {
        // The reds form a T from row 0 and column 1, and the yellows an L from row 3 and column 3,
        // with no tile in common.
        var board = Board(
            "R. R. R. G. B. G. B.",
            "G. R. G. B. O. B. O.",
            "B. R. B. O. B. G. B.",
            "O. G. O. Y. Y. Y. O.",
            "G. B. G. Y. B. G. B.",
            "B. O. B. Y. G. B. G.");
        board.SelectMatches();
        // The yellow L is not resolved as a shape (no wrapped candy); its two lines do not touch the T.
        Assert.Equal("TShaped:5 Horizontal:3 Vertical:3", Describe(board.matches));
        // The detector by itself still finds the L, so it is the selection that leaves it out, not
        // the shape scan.
        Assert.Equal("LShaped:5", Describe(board.lShapedMatchDetector.DetectMatches(board)));
    }

    /// <summary>A pass reuses the match objects of the one before, never those a caller of DetectMatches holds.</summary>
    [Fact]
    public void APassReusesOnlyTheMatchesOfThePassBefore()
    {
        var board = Board(
            "R. R. R. G. B.",
            "G. B. G. B. O.",
            "B. G. Y. Y. Y.");
        // Taken before the first pass, so these matches belong to the test and must survive both
        // passes untouched.
        var held = board.horizontalMatchDetector.DetectMatches(board);
        board.SelectMatches();
        // Copied because the next pass changes board.matches, and the old objects are needed to
        // recognise a reused one.
        var first = board.matches.ToList();
        Assert.Equal("Horizontal:3 Horizontal:3", Describe(first));

        // Both tiles are read before either cell is written. Moving the orange of (4, 1) down cuts
        // the yellow line to two, so only the red line is left for the second pass.
        var (a, b) = (board.GetTile(4, 2), board.GetTile(4, 1));
        board.SetTile(b, 4, 2);
        board.SetTile(a, 4, 1);
        board.SelectMatches();
        Assert.Equal("Horizontal:3", Describe(board.matches));
        Assert.Contains(board.matches[0], first);
        // A reused match must hold just the tiles of the new line, with nothing left over from its
        // earlier use.
        Assert.Equal([board.GetTile(0, 0), board.GetTile(1, 0), board.GetTile(2, 0)], board.matches[0].tiles);
        Assert.DoesNotContain(board.matches[0], held);
        Assert.Equal("Horizontal:3 Horizontal:3", Describe(held));
    }

    [Fact]
    public void LocalTestsCountRunsOnBothSidesOfTheCell()
    {
        // (3, 0) has one red on each side, which makes three only if both directions are added.
        // (0, 0) is red too, but the green beside it ends its run at one.
        var board = Board("R. G. R. R. R.", "R. B. G. B. MM", "R. G. B. G. B.");
        Assert.True(board.HasHorizontalMatch(3, 0));
        Assert.False(board.HasHorizontalMatch(0, 0));
        Assert.True(board.HasVerticalMatch(0, 1));
        Assert.False(board.HasVerticalMatch(2, 0));
        Assert.False(board.HasMatch(4, 1));   // a blocker is never part of a line
    }

    [Fact]
    public void PossibleSwapsFindEveryMoveAndLeaveTilesAsTheyWere()
    {
        var board = Board(
            "R. R. G. R.",
            "G. B. B. G.",
            "B. G. O. B.");
        // A copy, because comparing board.tiles with itself would hide tiles the search had moved
        // and not put back.
        var before = board.tiles.ToList();
        var swaps = board.DetectPossibleSwaps();
        Assert.Equal(before, board.tiles);
        // Swaps become pairs of cell indexes. On this board of width 4, (2, 3) means the cells (2,
        // 0) and (3, 0).
        var pairs = swaps.Select(s => (board.tiles.IndexOf(s.tileA), board.tiles.IndexOf(s.tileB))).ToList();
        Assert.Contains((2, 3), pairs);      // R moves left into the line of reds
        Assert.All(swaps, s => Assert.Equal((s.tileA.GetComponent<Tile>().x, s.tileA.GetComponent<Tile>().y),
            (board.tiles.IndexOf(s.tileA) % 4, board.tiles.IndexOf(s.tileA) / 4)));

        // After tiles change places the search names the tiles now in the cells, not those it saw before.
        var (a, b) = (board.GetTile(0, 0), board.GetTile(0, 1));
        board.SetTile(b, 0, 0);
        board.SetTile(a, 0, 1);
        var again = board.DetectPossibleSwaps().Select(s => (board.tiles.IndexOf(s.tileA), board.tiles.IndexOf(s.tileB)));
        // The same layout as the changed board, built from scratch: the red of (0, 0) and the
        // green of (0, 1) have traded places. Both searches must give the same pairs in the same
        // order.
        var fresh = Board("G. R. G. R.", "R. B. B. G.", "B. G. O. B.");
        Assert.Equal(fresh.DetectPossibleSwaps().Select(s => (fresh.tiles.IndexOf(s.tileA), fresh.tiles.IndexOf(s.tileB))), again);

        // Each row and column holds each colour once. A swap brings at most one more candy of a
        // colour into a line, which makes two and never three.
        var stuck = Board("R. G. B.", "G. B. R.", "B. R. G.");
        Assert.Empty(stuck.DetectPossibleSwaps());
    }

    /// <summary>A search is worked out when first read, yet gives the moves of the board it saw, tile objects included.</summary>
    [Fact]
    public void PossibleSwapsAreTheMovesOfTheBoardAtTheSearch()
    {
        var board = Board(
            "R. R. G. R.",
            "G. B. B. G.",
            "B. G. O. B.");
        // The expected answer, worked out at once while the board is still unchanged.
        var seen = board.DetectPossibleSwaps();
        var tilesSeen = board.tiles.ToList();
        board.SearchPossibleSwaps();
        var (a, b) = (board.GetTile(0, 0), board.GetTile(0, 1));
        board.SetTile(b, 0, 0);
        board.SetTile(a, 0, 1);
        // Recolouring matters as well as moving: a late result that looked at the candies' present
        // colours would differ from the moves seen at the search.
        a.GetComponent<Candy>().color = CandyColor.Orange;
        Assert.NotEqual(seen, board.DetectPossibleSwaps());   // an eager search in between leaves the pending one alone

        // The first read of the pending search, after the cells, a colour and another search have
        // all intervened.
        Assert.Equal(seen, board.possibleSwaps);
        // A second read must return the same list object, not work the moves out again.
        Assert.Same(board.possibleSwaps, board.possibleSwaps);
        Assert.All(board.possibleSwaps, s => Assert.Contains(s.tileA, tilesSeen));
    }
}
