/*
 * The resolution of matches is checked at three depths. HandleMatches and DestroyElements are
 * called directly to see one pass, with the cleared cells still empty afterwards.
 * ApplyGravityInternal with a short run shows falls and refills, and ApplyGravity followed by
 * RunUntilSettled plays a whole cycle with its cascades, chocolate and collectables. HandleMatches
 * takes true for a player's move, which sets consecutiveCascades to zero, and false for a cascade
 * pass, which raises it. Tiles, overlays and level data share the index y * width + x.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Resolution;

/// <summary>Match passes, specials, scores, blockers and cascades on small fixed boards, driven frame by frame.</summary>
public sealed class ResolutionTests : LevelFixtureTest
{
    private const string AllColors = "\"Blue\", \"Green\", \"Orange\", \"Purple\", \"Red\", \"Yellow\"";

    private HeadlessGame Game(string[] rows, string goals = null, int seed = 1) =>
        fixture.Build(rows, colors: AllColors, goals: goals, seed: seed);

    /// <summary>
    /// Empty cells are null and are skipped. Types derived from T count as well.
    /// </summary>
    private static int Count<T>(GameBoard board) where T : Tile =>
        board.tiles.Count(t => t != null && t.GetComponent<Tile>() is T);

    [Fact]
    public void TwoLinesOfFourFromOneSwapGiveOneStripedCandyAtTheDraggedTile()
    {
        var game = Game([
            "R. R. R. R. G.",
            "G. B. G. B. O.",
            "B. B. B. B. G.",
        ]);
        var board = game.Board;
        // No swap is played here. The fields one would leave behind are filled in by hand, for the
        // dragged red at (1, 0) and its blue partner at (1, 2), because HandleMatches uses them to
        // place the special candy.
        board.swapDirection = SwapDirection.Vertical;
        board.lastSelectedTile = board.GetTile(1, 0);
        (board.lastSelectedTileX, board.lastSelectedTileY, board.lastSelectedCandyColor) = (1, 0, CandyColor.Red);
        board.lastOtherSelectedTile = board.GetTile(1, 2);
        (board.lastOtherSelectedTileX, board.lastOtherSelectedTileY, board.lastOtherSelectedCandyColor) = (1, 2, CandyColor.Blue);

        Assert.True(board.HandleMatches(true));
        var striped = board.tiles.Where(t => t?.GetComponent<Tile>() is StripedCandy).Select(t => t.GetComponent<StripedCandy>()).ToList();
        // Both rows have four in a line and each could give a striped candy, but a pass makes only
        // one.
        var only = Assert.Single(striped);
        // It takes the cell and colour of the dragged tile, not of its partner, and its stripe has
        // the direction of the swap.
        Assert.Equal((1, 0, CandyColor.Red, StripeDirection.Vertical), (only.x, only.y, only.color, only.direction));
        Assert.Equal(0, board.consecutiveCascades);
    }

    /// <summary>
    /// The expected text is the class name of the special candy, or empty for none. Six in a row
    /// still give one bomb, and a striped candy used up in the first match keeps the line of five
    /// from giving anything.
    /// </summary>
    public static TheoryData<string, string[], string> SpecialCases => new()
    {
        { "straight five: colour bomb", ["R. R. R. R. R.", "G. B. G. B. O.", "B. G. B. G. B."], "ColorBomb" },
        { "straight six: one colour bomb", ["R. R. R. R. R. R.", "G. B. G. B. O. G.", "B. G. B. G. B. O."], "ColorBomb" },
        { "L of five: wrapped", ["R. R. R. G. B.", "R. B. G. B. O.", "R. G. B. G. B."], "WrappedCandy" },
        { "line of three: nothing", ["R. R. R. G. B.", "G. B. G. B. O.", "B. G. B. G. B."], "" },
        { "striped in the first match: nothing from the five", ["R. Rh R. G. B.", "G. B. O. B. O.", "B. B. B. B. B."], "" },
    };

    [Theory]
    [MemberData(nameof(SpecialCases))]
    public void CascadePassCreatesAtMostOneSpecialWhereTheRandomTileWas(string name, string[] rows, string expected)
    {
        var board = Game(rows).Board;
        Assert.True(board.HandleMatches(false), name);
        // GetType().Name gives the exact class, so a special of the wrong kind fails as surely as
        // a missing one or one too many.
        var specials = board.tiles.Where(t => t != null && board.IsSpecialCandy(t)).Select(t => t.GetComponent<Tile>().GetType().Name).ToList();
        Assert.Equal(expected == "" ? [] : new[] { expected }, specials);
    }

    [Fact]
    public void ScoreOfAPassCountsTilesOverlaysAndNeighbouringBlockers()
    {
        var board = Game([
            "R.H R. R. MM",
            "G. B. G. B.",
        ]).Board;
        var config = board.gameConfig;
        // The values are read from the configuration before the pass, because the tiles they are
        // asked for are cleared by it.
        int candy = config.GetTileScore(board.GetTile(1, 0).GetComponent<Tile>());
        int block = config.GetTileScore(board.GetTile(3, 0).GetComponent<Tile>());
        int honey = config.GetElementScore(ElementType.Honey);

        board.HandleMatches(false);
        // Three reds, the honey under the first and the marshmallow beside the third are each
        // counted once.
        Assert.Equal(3 * candy + honey + block, board.gameState.score);
        Assert.Equal(1, board.gameState.collectedElements[ElementType.Honey]);
        Assert.Equal(1, board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
        Assert.Equal(3, board.gameState.collectedCandies[CandyColor.Red]);
        // HandleMatches does not refill, so the cell of the broken blocker is still empty here.
        Assert.Null(board.GetTile(3, 0));
        Assert.Null(board.honeys[0]);
        // The honey object and the level's record of it must both go, or the two would disagree
        // about the cell.
        Assert.Equal(ElementType.None, board.level.tiles[0].elementType);
    }

    [Fact]
    public void TwoLayerSyrupNeedsTwoHits()
    {
        var board = Game(["R.S R. R. G.", "G. B. G. B."]).Board;
        var first = board.GetTile(0, 0).GetComponent<Tile>();
        // The first hit turns the record from Syrup2 to Syrup1 and moves the overlay from syrups2
        // to syrups1; the second clears both.
        board.DestroyElements(first);
        Assert.Equal(ElementType.Syrup1, board.level.tiles[0].elementType);
        Assert.Null(board.syrups2[0]);
        Assert.NotNull(board.syrups1[0]);
        board.DestroyElements(first);
        Assert.Equal(ElementType.None, board.level.tiles[0].elementType);
        Assert.Null(board.syrups1[0]);
        // Each layer is counted under its own type, so the two hits give one of each.
        Assert.Equal(1, board.gameState.collectedElements[ElementType.Syrup2]);
        Assert.Equal(1, board.gameState.collectedElements[ElementType.Syrup1]);
    }

    [Fact]
    public void StripedPassLeavesNeighbouringBlockersStanding()
    {
        // The marshmallow lies right below the striped candy. In a pass without a stripe, a
        // blocker beside the match would be broken, as the score test shows.
        var board = Game(["R. Rh R. G.", "G. MM G. B."]).Board;
        board.HandleMatches(false);
        Assert.NotNull(board.GetTile(1, 1));
        // The green is not part of the match, so its empty cell proves that the stripe fired.
        Assert.Null(board.GetTile(3, 0));   // the stripe itself runs through the whole row
        Assert.Equal(0, board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
    }

    [Fact]
    public void ChocolateGrowsOncePerQuietMoveAndNotAfterAMoveThatHitIt()
    {
        // The reds in the bottom row are three rows away from the chocolate, so clearing them does
        // not count as a hit.
        var game = Game([
            "CC G. B. O.",
            "B. O. G. B.",
            "G. B. O. G.",
            "R. R. R. O.",
        ]);
        var board = game.Board;
        board.ApplyGravity();   // a quiet settle: the red line resolves far from the chocolate
        game.RunUntilSettled();
        // One chocolate became two: the whole settle, with its cascades, brings a single growth.
        Assert.Equal(2, Count<Chocolate>(board));

        // Here the red line starts at (0, 1), directly below the chocolate.
        game = Game([
            "CC G. B. O.",
            "R. R. R. B.",
            "G. B. O. G.",
            "B. O. G. B.",
        ]);
        board = game.Board;
        board.ApplyGravity();   // the red line touches the chocolate and breaks it: no growth
        game.RunUntilSettled();
        Assert.Equal(0, Count<Chocolate>(board));
        Assert.True(board.gameState.destroyedAllChocolates);
    }

    [Fact]
    public void TilesFallThroughHolesAndStopAtBlockers()
    {
        var game = Game([
            "G. B. O.",
            "B. MM G.",
            "O. .. B.",
            "## .. O.",
            ".. G. G.",
        ]);
        var board = game.Board;
        // Column 0 has a hole at row 3 and an empty cell below it. The orange drops from row 2
        // past the hole to row 4, the blue moves to row 2 and the green to row 1.
        var green = board.GetTile(0, 0);
        var orange = board.GetTile(0, 2);
        // The cells are reassigned within this call. The run that follows only lets the tiles
        // travel to them.
        board.ApplyGravityInternal();
        game.RunFor(0.3f);
        // Column 0 falls straight through the hole; each tile lands on the one that fell before it.
        Assert.Same(orange, board.GetTile(0, 4));
        Assert.Same(green, board.GetTile(0, 1));
        Assert.Equal(1, green.GetComponent<Tile>().y);
        // The board is 3 wide, so 1 * 3 is the index of cell (0, 1).
        Assert.Equal(board.tilePositions[1 * 3], green.transform.Position);
        // Tiles pass through the hole, but none may stay in it.
        Assert.Null(board.GetTile(0, 3));
        Assert.NotNull(board.GetTile(0, 0));   // refilled from the top
        // Column 1: the marshmallow holds up the candy above it and the cells below are not refilled.
        Assert.Null(board.GetTile(1, 2));
        Assert.Null(board.GetTile(1, 3));
    }

    [Fact]
    public void RefillBelowAHoleAtTheTopStartsFromTheColumnsTop()
    {
        // Column 0 needs two refills below its hole, in rows 1 and 2.
        var game = Game(["## G.", ".. B.", ".. O."]);
        var board = game.Board;
        board.ApplyGravityInternal();
        var top = board.GetTile(0, 1);
        // New tiles queue above the top cell, one tile height apart, with the lowest destination
        // first. The one for row 2 starts one height up and the one for row 1 two heights up; y
        // grows upwards.
        Assert.Equal(board.tilePositions[0].Y + 2 * board.tileH, top.transform.Position.Y, 3);
        Assert.Equal(board.tilePositions[0].Y + 1 * board.tileH, board.GetTile(0, 2).transform.Position.Y, 3);
        game.RunFor(0.26f);
        // On a width of 2, index 2 is the cell (0, 1).
        Assert.Equal(board.tilePositions[2], top.transform.Position);
        Assert.Null(board.GetTile(0, 0));
    }

    [Fact]
    public void CollectableInTheBottomRowLeavesAtTheEndOfTheCycleAndItsCellRefills()
    {
        string goals = """{ "$type": "Glimmerfen.Game.Common.CollectCollectableGoal", "collectableType": "Cherry", "amount": 2 }""";
        var game = Game(["G. B. O.", "B. O. G.", "O. ch B."], goals);
        var board = game.Board;
        board.ApplyGravity();
        game.RunUntilSettled();
        // The cherry is already in the bottom row, so it leaves without having to fall.
        Assert.Equal(1, board.gameState.collectedCollectables[CollectableType.Cherry]);
        Assert.NotNull(board.GetTile(1, 2));
        Assert.DoesNotContain(board.tiles, t => t?.GetComponent<Tile>() is Collectable);
        var goal = board.gameUi.goalElements.Single();
        // The goal shows what is still missing: 2 - 1 = 1.
        Assert.Equal("1", goal.amountText.text);
    }

    [Fact]
    public void SecondFourthAndSixthCascadePassesArePraised()
    {
        var board = Game(["R. R. R. G.", "G. B. G. B."]).Board;
        var praised = new List<int>();
        board.consecutiveCascades = 0;
        for (int pass = 1; pass <= 7; pass++)
        {
            // Compared with the count after the pass, so compliments still showing from earlier
            // passes are not taken for new ones.
            int before = ActiveCompliments(board);
            // The pass before has cleared the three reds, so the line must be put back to give
            // this one something to resolve.
            ResetRow(board);
            board.HandleMatches(false);
            // Stops what the pass has started, so that none of it carries over into the next.
            board.StopAllRoutines();
            if (ActiveCompliments(board) > before) praised.Add(pass);
        }
        Assert.Equal([2, 4, 6], praised);
        // Each of the seven passes raises the counter, including those that get no praise.
        Assert.Equal(7, board.consecutiveCascades);
        ResetRow(board);
        // A pass for a player's move starts the count again from zero.
        board.HandleMatches(true);
        Assert.Equal(0, board.consecutiveCascades);
    }

    /// <summary>
    /// Puts three reds into the first cells of row 0 without gravity or refills. The caller's board
    /// must be at least three wide.
    /// </summary>
    private static void ResetRow(GameBoard board)
    {
        for (int x = 0; x < 3; x++)
        {
            var old = board.GetTile(x, 0);
            // A candy still in the cell goes back to its pool first; otherwise it would stay in
            // the scene after losing its cell.
            if (old != null) old.GetComponent<PooledObject>().Return();
            // A pooled candy may carry the state of an earlier use, so its board, coordinates,
            // position and cell are all set below. Leaving one out would make the tile and the
            // board disagree.
            var red = board.tilePool.GetCandyPool(CandyColor.Red).GetObject();
            var t = red.GetComponent<Tile>();
            (t.board, t.x, t.y) = (board, x, 0);
            red.transform.Position = board.tilePositions[x];
            board.SetTile(red, x, 0);
        }
    }

    private static int ActiveCompliments(GameBoard board)
    {
        var pool = board.fxPool.complimentTexts;
        return board.GameObjectChildrenActive(pool);
    }
}

internal static class BoardTestExtensions
{
    /// <summary>
    /// Relies on the pool keeping its objects as children of its own transform, with those in use
    /// active. Only direct children are counted, and activeInHierarchy also requires their parents
    /// to be active.
    /// </summary>
    public static int GameObjectChildrenActive(this GameBoard board, ObjectPool pool)
    {
        int n = 0;
        for (int i = 0; i < pool.transform.childCount; i++)
            if (pool.transform.GetChild(i).gameObject.activeInHierarchy) n++;
        return n;
    }
}
