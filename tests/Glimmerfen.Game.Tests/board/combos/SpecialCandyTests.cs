/*
 * Checks which combination two tiles make and which cells special candies clear. ComboDetector is
 * tested on bare tile objects; the other tests build a fixed board from text rows and set it off
 * with ExplodeTile or a swap. They note the tiles expected to go and those expected to stay before
 * the action, then look both groups up in board.tiles by reference. After a swap the test must run
 * the game until currentlySwapping is false, whereas ExplodeTile has its effect at once.
 */
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Combos;

/// <summary>Special candies and combinations on fixed boards, started by real swaps or explosions.</summary>
public sealed class SpecialCandyTests : LevelFixtureTest
{
    private const string AllColors = "\"Blue\", \"Green\", \"Orange\", \"Purple\", \"Red\", \"Yellow\"";

    /// <summary>
    /// Passes the six colours to each board, so a test only has to give its rows.
    /// </summary>
    private HeadlessGame Game(params string[] rows) => fixture.Build(rows, colors: AllColors);

    private static int Removed(GameBoard board, List<Glimmerfen.Engine.GameObject> before) =>
        before.Count(t => t != null && !board.tiles.Contains(t));

    /// <summary>
    /// Each row gives a pair and the class name of the expected combo, or null where the pair makes
    /// none. The bomb appears as the first tile in some rows and as the second in others, so the
    /// rules cannot depend on the order. A bomb with no partner is also a case of its own.
    /// </summary>
    public static TheoryData<string, Tile[], string> ComboRules => new()
    {
        { "bomb alone", [new ColorBomb(), null], nameof(ColorBombOnly) },
        { "two bombs", [new ColorBomb(), new ColorBomb()], nameof(TwoColorBombCombo) },
        { "bomb and wrapped", [new WrappedCandy(), new ColorBomb()], nameof(ColorBombWithWrappedCandyCombo) },
        { "bomb and striped", [new ColorBomb(), new StripedCandy()], nameof(ColorBombWithStripedCandyCombo) },
        { "bomb and candy", [new Candy(), new ColorBomb()], nameof(ColorBombWithCandyCombo) },
        { "two wrapped", [new WrappedCandy(), new WrappedCandy()], nameof(TwoWrappedCandyCombo) },
        { "wrapped and striped", [new StripedCandy(), new WrappedCandy()], nameof(WrappedWithStripedCandyCombo) },
        { "two striped", [new StripedCandy(), new StripedCandy()], nameof(TwoStripedCandyCombo) },
        { "two candies", [new Candy(), new Candy()], null },
        { "bomb and blocker", [new ColorBomb(), new Marshmallow()], null },
        { "bomb and fruit", [new Collectable(), new ColorBomb()], null },
    };

    [Theory]
    [MemberData(nameof(ComboRules))]
    public void ComboDetectorAppliesItsRulesInOrder(string name, Tile[] pair, string expected)
    {
        var combo = new ComboDetector().GetCombo(pair[0], pair[1]);
        Assert.True(expected == combo?.GetType().Name, $"{name}: got {combo?.GetType().Name}");
        // The combo keeps the order in which the tiles were passed, even where its rule names them
        // the other way round.
        if (combo != null) Assert.Same(pair[0], combo.tileA);
    }

    [Fact]
    public void StripedCandyClearsItsRowAndWrappedItsSquare()
    {
        var game = Game(
            "G. B. O. B. G.",
            "B. O. Rh P. B.",
            "O. G. Bw G. O.",
            "G. P. G. P. G.");
        var board = game.Board;
        var row = Enumerable.Range(0, 5).Select(x => board.GetTile(x, 1)).ToList();
        board.ExplodeTile(board.GetTile(2, 1), false);
        Assert.All(row, t => Assert.DoesNotContain(t, board.tiles));
        Assert.NotNull(board.GetTile(2, 2));   // the row does not reach the wrapped candy below

        // The 3 × 3 square around the wrapped candy at (2, 2) lies wholly on the board, so nine
        // tiles should go.
        var square = new[] { (1, 1), (2, 1), (3, 1), (1, 2), (2, 2), (3, 2), (1, 3), (2, 3), (3, 3) };
        // A fresh board without the striped candy shows the wrapped candy's square on its own.
        var game2 = Game(
            "G. B. O. B. G.",
            "B. O. G. P. B.",
            "O. G. Bw G. O.",
            "G. P. G. P. G.");
        var board2 = game2.Board;
        var inSquare = square.Select(c => board2.GetTile(c.Item1, c.Item2)).ToList();
        var outside = board2.tiles.Except(inSquare).ToList();
        board2.ExplodeTile(board2.GetTile(2, 2), false);
        Assert.All(inSquare, t => Assert.DoesNotContain(t, board2.tiles));
        Assert.All(outside, t => Assert.Contains(t, board2.tiles));
    }

    [Fact]
    public void ChainsFollowSpecialCandiesReachedByAnExplosion()
    {
        // The striped candy at (0, 2) clears row 2 and thereby hits the vertical one at (2, 2),
        // which clears column 2.
        var game = Game(
            "G. B. O. B. G.",
            "B. O. P. G. B.",
            "Rh G. Bv G. O.",
            "G. P. G. P. G.");
        var board = game.Board;
        var row = Enumerable.Range(0, 5).Select(x => board.GetTile(x, 2));
        var column = Enumerable.Range(0, 4).Select(y => board.GetTile(2, y));
        // Row and column are lazy queries, so ToList has to run them before the explosion;
        // afterwards they would read the changed board.
        var hit = row.Concat(column).Distinct().ToList();
        var rest = board.tiles.Except(hit).ToList();
        board.ExplodeTile(board.GetTile(0, 2), false);
        Assert.All(hit, t => Assert.DoesNotContain(t, board.tiles));
        Assert.All(rest, t => Assert.Contains(t, board.tiles));
        // Five cells in the row plus four in the column, less the shared cell (2, 2), make 8.
        Assert.Equal(8, hit.Count);
    }

    [Fact]
    public void TwoHorizontalStripedSwappedVerticallyClearThreeRows()
    {
        var game = Game(
            "G. B. O. B. G.",
            "B. O. Rh P. B.",
            "O. G. Bh G. O.",
            "G. P. G. P. G.",
            "B. G. B. G. B.");
        var board = game.Board;
        // Tiles are stored row by row, five to a row, so indices 5 to 19 are rows 1 to 3.
        var rows = board.tiles.Skip(5).Take(15).ToList();   // rows 1 to 3 around the dragged candy's new row 2
        var keep = board.tiles.Take(5).Concat(board.tiles.Skip(20)).ToList();
        // The arguments are the start cell and the direction: the candy at (2, 1) moves one row
        // down onto the other striped one.
        game.Swap(2, 1, 0, 1);
        game.RunUntil(() => !board.currentlySwapping);
        Assert.All(rows, t => Assert.DoesNotContain(t, board.tiles));
        Assert.All(keep, t => Assert.Contains(t, board.tiles));
    }

    [Fact]
    public void TwoWrappedAtTheEdgeClearThePartOfTheSquareOnTheBoard()
    {
        var game = Game(
            "Gw Bw O. B. G.",
            "B. O. G. P. B.",
            "O. G. B. G. O.",
            "G. P. G. P. G.");
        var board = game.Board;
        // Nine cells, columns 0-2 and rows 0-2, collected before the swap changes the grid.
        var square = new List<Glimmerfen.Engine.GameObject>();
        for (int y = 0; y <= 2; y++) for (int x = 0; x <= 2; x++) square.Add(board.GetTile(x, y));
        var others = board.tiles.Except(square).ToList();
        game.Swap(1, 0, -1, 0);   // the dragged wrapped candy lands in (0, 0): its 5 × 5 square clipped to columns 0-2, rows 0-2
        game.RunUntil(() => !board.currentlySwapping);
        Assert.All(square, t => Assert.DoesNotContain(t, board.tiles));
        Assert.All(others, t => Assert.Contains(t, board.tiles));
    }

    [Fact]
    public void TwoColourBombsClearEveryCandyAndLeaveBlockersAndFruit()
    {
        string goals = """{ "$type": "Glimmerfen.Game.Common.CollectCollectableGoal", "collectableType": "Cherry", "amount": 1 }""";
        var game = fixture.Build(["CB CB O. B.", "B. MM G. ch", "O. G. XX G."], colors: AllColors, goals: goals);
        var board = game.Board;
        // The board holds seven candies; the bombs, the marshmallow, the cherry and the XX tile
        // are not among them.
        int candies = board.tiles.Count(t => t?.GetComponent<Tile>() is Candy);
        // Scores are looked up before the swap, while the two tiles are still on the board.
        int bombScore = board.gameConfig.GetTileScore(board.GetTile(0, 0).GetComponent<Tile>());
        int candyScore = board.gameConfig.GetTileScore(board.GetTile(2, 0).GetComponent<Tile>());
        game.Swap(0, 0, 1, 0);
        game.RunUntil(() => !board.currentlySwapping);
        Assert.DoesNotContain(board.tiles, t => t?.GetComponent<Tile>() is Candy or ColorBomb);
        // The marshmallow at (1, 1), the cherry at (3, 1) and the XX tile at (2, 2) survive.
        Assert.NotNull(board.GetTile(1, 1));
        Assert.NotNull(board.GetTile(3, 1));
        Assert.NotNull(board.GetTile(2, 2));
        // With seven candies this is 7 × candyScore + 2 × bombScore, so each removed tile scores
        // exactly once and the combo adds no bonus.
        Assert.Equal(candies * candyScore + 2 * bombScore, board.gameState.score);
    }

    /// <summary>
    /// The bomb meets a red striped candy, so the three plain reds at (2, 1), (1, 2) and (4, 3)
    /// become striped as well, four in all. The checks at 0.3 s, 1.3 s and 1.9 s after the swap
    /// place the firing between the last two; changing the pause means changing these times.
    /// </summary>
    [Fact]
    public void BombWithStripedTurnsTheColourIntoStripesThatFireAfterAPause()
    {
        var game = Game(
            "CB Rh O. B. G.",
            "B. O. R. P. B.",
            "O. R. B. G. O.",
            "G. P. G. P. R.");
        var board = game.Board;
        game.Swap(1, 0, -1, 0);
        game.RunFor(0.3f);
        // These references are kept for the later checks, so the same four objects are followed
        // until they leave the board.
        var striped = board.tiles.Where(t => t?.GetComponent<Tile>() is StripedCandy).ToList();
        Assert.Equal(4, striped.Count);
        Assert.All(striped, t => Assert.Equal(CandyColor.Red, t.GetComponent<StripedCandy>().color));
        game.RunFor(1.0f);
        Assert.All(striped, t => Assert.Contains(t, board.tiles));   // still waiting
        game.RunFor(0.6f);
        Assert.All(striped, t => Assert.DoesNotContain(t, board.tiles));
    }
}
