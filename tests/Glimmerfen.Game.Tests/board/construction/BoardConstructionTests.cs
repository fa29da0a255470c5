/*
 * Builds small boards from rows of two- or three-character cell codes and checks what construction
 * leaves on the GameBoard. Each test calls the inherited fixture's Build, takes the Board from the
 * result and reads its tiles, positions, overlay lists or background pools directly. Cells are
 * stored row by row from the top, so cell (x, y) has index y * width + x in tiles and
 * tilePositions. Tests about random candies repeat the build over many seeds, because one seed
 * could pass by chance.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Construction;

public sealed class BoardConstructionTests : LevelFixtureTest
{
    /// <summary>
    /// Joins width "??" codes with spaces and repeats that row height times; Random(3, 2) gives two
    /// rows of "?? ?? ??".
    /// </summary>
    private static string[] Random(int width, int height) =>
        Enumerable.Repeat(string.Join(' ', Enumerable.Repeat("??", width)), height).ToArray();

    [Fact]
    public void CellPositionsCentreTheBoardAndTouchesTruncateTowardZero()
    {
        // With nine columns of width 1.5, column x is centred at (x - 4) * 1.5, which runs from -6
        // to 6. Row 0 is at the top, so y in the grid grows while world Y falls. Vertical
        // positions are measured from boardCenter, whose height is read rather than assumed.
        var board = fixture.Build(Random(9, 9)).Board;
        float cy = board.boardCenter.Position.Y;
        Assert.Equal(new Vector2(-6f, cy + 6f), board.GetTilePos(0, 0));
        Assert.Equal(new Vector2(6f, cy - 6f), board.GetTilePos(8, 8));
        Assert.Equal(new Vector3(-6f, cy + 6f, 0), board.tilePositions[0]);
        Assert.Equal(1.5f, board.tileW);
        Assert.Equal(1.5f, board.tileH);

        // Up to a cell left of column 0 (or above row 0) still lands there; further out is off the board.
        var nearLeft = new Vector3(-6f - 0.75f - 1.4f, cy, 0);
        // The left edge of column 0 is -6.75. A touch 1.4 beyond it is -0.93 cells away, which
        // truncates to column 0.
        Assert.Same(board.GetTile(0, 4), board.PosGetTile(nearLeft));
        // The touch position is stored exactly as it was passed in, not snapped to the cell it
        // hit.
        Assert.Equal(nearLeft, board.LastInputPos);
        // 1.6 beyond the edge is -1.07 cells, which truncates to -1 and so finds no tile.
        Assert.Null(board.PosGetTile(new Vector3(-6f - 0.75f - 1.6f, cy, 0)));
        Assert.Same(board.GetTile(4, 0), board.PosGetTile(new Vector3(0, cy + 6f + 0.75f + 1.4f, 0)));
        // The right and bottom sides have no such margin. 6.7 gives 13.45 / 1.5 = 8.97 and stays
        // in column 8, while 6.8 gives 9.03, past the last column.
        Assert.Same(board.GetTile(8, 8), board.PosGetTile(new Vector3(6.7f, cy - 6.7f, 0)));
        Assert.Null(board.PosGetTile(new Vector3(6.8f, cy, 0)));
        Assert.Null(board.GetTile(9, 0));
        Assert.Null(board.GetTile(0, -1));
    }

    [Fact]
    public void CheckerboardStartsDarkAndSkipsHoles()
    {
        // The hole is cell (2, 0), index 2. Its x + y is even, so it would have been dark; that
        // leaves two dark backgrounds against three light ones.
        var game = fixture.Build(["?? ?? ##", "?? ?? ??"]);
        var board = game.Board;
        var dark = Positions(board.tilePool.darkBgTilePool);
        var light = Positions(board.tilePool.lightBgTilePool);
        Assert.Equal(new[] { board.tilePositions[0], board.tilePositions[4] }, dark);           // (0,0) and (1,1)
        Assert.Equal(new[] { board.tilePositions[1], board.tilePositions[3], board.tilePositions[5] }, light); // (1,0), (0,1), (2,1)
        Assert.True(GameBoard.IsDarkCell(0, 0));
        Assert.False(GameBoard.IsDarkCell(1, 0));
        Assert.False(GameBoard.IsDarkCell(0, 1));
    }

    /// <summary>
    /// Returns the positions of the pool's active children, so idle pooled objects are not counted.
    /// Sorting by falling Y and then rising X gives the same order as the cell indexes, whatever
    /// order the children have in the pool.
    /// </summary>
    private static Vector3[] Positions(ObjectPool pool)
    {
        var result = new List<Vector3>();
        for (int i = 0; i < pool.transform.childCount; i++)
        {
            var child = pool.transform.GetChild(i).gameObject;
            if (child.activeInHierarchy) result.Add(child.transform.Position);
        }
        return result.OrderBy(p => -p.Y).ThenBy(p => p.X).ToArray();
    }

    [Fact]
    public void LevelOfHolesOnlyBuildsNothing()
    {
        var board = fixture.Build(["## ##", "## ##"]).Board;
        Assert.All(board.tiles, Assert.Null);
        Assert.Empty(board.possibleSwaps);
        Assert.Equal(0, Positions(board.tilePool.darkBgTilePool).Length + Positions(board.tilePool.lightBgTilePool).Length);
        // Holes keep their entry in tilePositions; without it, every index after a hole would
        // point at the wrong cell.
        Assert.Equal(4, board.tilePositions.Count);
    }

    [Fact]
    public void RandomCandiesNeverCompleteALineWithTheirLeftOrUpperPair()
    {
        for (int seed = 1; seed <= 150; seed++)
        {
            // The finished board is scanned cell by cell, so a line is caught from whichever of
            // its cells HasMatch is asked about. The failure text carries the seed and the board,
            // which is enough to rebuild the case.
            var board = fixture.Build(Random(9, 9), seed: seed).Board;
            for (int y = 0; y < 9; y++)
                for (int x = 0; x < 9; x++)
                    Assert.False(board.HasMatch(x, y), $"seed {seed}: line through ({x}, {y})\n{BoardText.Write(board)}");
        }
    }

    [Fact]
    public void CellBetweenTwoDifferentPairsTakesTheOnlyColourLeft()
    {
        // Left pair red, upper pair blue: of red, green and blue only green remains.
        string[] rows = ["G. G. B.", "R. O. B.", "R. R. ??"];
        // Green would also turn up by chance about once in three draws, so 40 seeds are needed to
        // show that red and blue are really excluded.
        for (int seed = 1; seed <= 40; seed++)
        {
            var board = fixture.Build(rows, colors: "\"Red\", \"Green\", \"Blue\"", seed: seed).Board;
            Assert.Equal(CandyColor.Green, board.GetTile(2, 2).GetComponent<Candy>().color);
        }
    }

    [Fact]
    public void LevelWithTwoColoursStillBuildsWhenBothAreExcluded()
    {
        var board = fixture.Build(["R. R. B.", "B. B. ??", ".. .. B."], colors: "\"Red\", \"Blue\"").Board;
        // Asserts that the cell received a candy and leaves its colour open.
        Assert.NotNull(board.GetTile(2, 1).GetComponent<Candy>());
    }

    [Fact]
    public void PlacedCollectableUsesUpOneEntryOfItsGoal()
    {
        string goals = """
            { "$type": "Glimmerfen.Game.Common.CollectCollectableGoal", "collectableType": "Cherry", "amount": 3 },
            { "$type": "Glimmerfen.Game.Common.CollectCollectableGoal", "collectableType": "Watermelon", "amount": 1 }
            """;
        var board = fixture.Build(["ch ?? ??", "?? ?? ??", "?? ?? ??"], goals: goals).Board;
        // The goals ask for three cherries and one watermelon. The cherry placed at (0, 0) takes
        // one entry, leaving two cherries and the watermelon in goal order.
        Assert.Equal([CollectableType.Cherry, CollectableType.Cherry, CollectableType.Watermelon], board.eligibleCollectables);
        Assert.NotNull(board.GetTile(0, 0).GetComponent<Collectable>());
    }

    [Fact]
    public void OverlaysLieOnTheirCellsInTheirDrawOrderAndListsStayAligned()
    {
        var board = fixture.Build(["??H ??I", "??s ??S", ".. ##"]).Board;
        // Overlay lists hold one slot for each of the six cells, including the empty cell and the
        // hole, so a cell index works in all of them.
        Assert.Equal(6, board.honeys.Count);
        Assert.Equal(6, board.ices.Count);
        AssertOverlay(board.honeys, 0, board, -1);
        AssertOverlay(board.ices, 1, board, 1);
        AssertOverlay(board.syrups1, 2, board, -1);
        AssertOverlay(board.syrups2, 3, board, -1);
        Assert.Null(board.GetTile(0, 2));    // plain entry: an empty cell, with a background
        Assert.Null(board.GetTile(1, 2));    // hole
    }

    /// <summary>
    /// Checks that the overlay sits at the given index and that the other slots are null. Its
    /// position must equal the cell's, and order is the expected sortingOrder: 1 for ice, -1 for
    /// honey and both syrups.
    /// </summary>
    private static void AssertOverlay(List<GameObject> list, int index, GameBoard board, int order)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (i != index) { Assert.Null(list[i]); continue; }
            Assert.Equal(board.tilePositions[i], list[i].transform.Position);
            Assert.Equal(order, list[i].GetComponent<SpriteRenderer>().sortingOrder);
        }
    }

    [Fact]
    public void FixedTilesComeFromTheirKinds()
    {
        var board = fixture.Build(["Rh Gv Bw CB", "MM CC XX wm"], goals:
            """{ "$type": "Glimmerfen.Game.Common.CollectCollectableGoal", "collectableType": "Watermelon", "amount": 1 }""").Board;
        // BoardText writes "-" in the overlay place when a cell has none, and ends each row with a
        // line break.
        Assert.Equal("Rh- Gv- Bw- CB-\nMM- CC- XX- wm-\n", BoardText.Write(board));
        Assert.False(board.GetTile(2, 1).GetComponent<Tile>().destructable);
        Assert.False(board.GetTile(3, 1).GetComponent<Tile>().destructable);
        Assert.True(board.GetTile(0, 1).GetComponent<Tile>().destructable);
        foreach (var tile in board.tiles) Assert.Equal("Tile", tile.tag);
        var t = board.GetTile(1, 1).GetComponent<Tile>();
        // A tile carries its own grid coordinates and board, and these must agree with the cell it
        // is found under.
        Assert.Equal((1, 1, board), (t.x, t.y, t.board));
    }

    [Fact]
    public void SameSeedSameBoardAndRestartRebuildsFromTheFile()
    {
        string first = BoardText.Write(fixture.Build(Random(8, 8), seed: 7).Board);
        string again = BoardText.Write(fixture.Build(Random(8, 8), seed: 7).Board);
        string other = BoardText.Write(fixture.Build(Random(8, 8), seed: 8).Board);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);

        var game = fixture.Build(["??I ?? ??"]);
        var board = game.Board;
        // The score is made non-zero first, so the zero checked after ResetLevelData can come only
        // from the reset.
        board.gameState.score = 500;
        board.ResetLevelData();
        Assert.Equal(0, board.gameState.score);
        // One ice, not zero or two: the overlays are built again from the level and the earlier
        // ones do not stay in the list.
        Assert.Equal(1, board.ices.Count(i => i != null));
        int activeTiles = board.tilePool.GetComponentsInChildrenCount<Tile>();
        // Three cells, three tiles. A larger count would mean tiles from before the reset were
        // still being found under the pool.
        Assert.Equal(3, activeTiles);
    }
}

internal static class PoolTestExtensions
{
    /// <summary>
    /// Counts the components of type T found from root's game object downward, using the overload
    /// that fills a list.
    /// </summary>
    public static int GetComponentsInChildrenCount<T>(this Component root) where T : class
    {
        var list = new List<T>();
        root.gameObject.GetComponentsInChildren(list);
        return list.Count;
    }
}
