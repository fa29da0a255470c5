/*
 * Plays each booster on a small fixed board and checks the tiles hit, the stock spent and when
 * booster mode ends. Armed builds the level, waits until it is idle and switches the booster on;
 * the test then presses or drags through the headless game's touch input. Tiles are picked up as
 * object references before the press and looked for in board.tiles afterwards, so a refill candy
 * in the same cell is not mistaken for the old one. Stock lives in PlayerPrefs and is set in the
 * constructor.
 */
using System.Numerics;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Boosters;

/// <summary>Boosters armed directly, then used with the pointer as in the window.</summary>
public sealed class BoosterTests : LevelFixtureTest
{
    /// <summary>
    /// Each booster type starts with three in stock, so a spent one reads 2 and an unspent one 3 in
    /// the tests below.
    /// </summary>
    public BoosterTests()
    {
        foreach (var type in Enum.GetValues<BoosterType>()) PlayerPrefs.SetInt(LevelFlow.BoosterBar.StockKey(type), 3);
    }

    private const string AllColors = "\"Blue\", \"Green\", \"Orange\", \"Purple\", \"Red\", \"Yellow\"";

    /// <summary>
    /// The default board has a striped candy at (2, 1) and an iced candy at (1, 3), counted as
    /// column and row from the top left; tests rely on those cells.
    /// </summary>
    private static readonly string[] Board5 =
    [
        "G. B. O. B. G.",
        "B. O. Rh P. B.",
        "O. G. B. G. O.",
        "G. P.I CC P. G.",
        "B. MM O. G. B.",
    ];

    /// <summary>
    /// Waits for the board to settle before arming, so the booster meets a board at rest. Without
    /// rows it uses Board5.
    /// </summary>
    private HeadlessGame Armed(BoosterType type, string[] rows = null)
    {
        var game = fixture.Build(rows ?? Board5, colors: AllColors);
        game.RunUntilIdle();
        game.GameScene.EnableBoosterMode(game.Board.boosterBar.ButtonFor(type));
        return game;
    }

    /// <summary>Presses: the booster acts in this frame; the refill follows in the next one.</summary>
    private static void Tap(HeadlessGame game, Vector2 world) => game.Touch(world, true);

    private static int Stock(BoosterType type) => PlayerPrefs.GetInt(LevelFlow.BoosterBar.StockKey(type));

    [Fact]
    public void LollipopOnAStripedCandyFiresItsLineWithoutSpendingAMove()
    {
        var game = Armed(BoosterType.Lollipop);
        var board = game.Board;
        var row = Enumerable.Range(0, 5).Select(x => board.GetTile(x, 1)).ToList();
        // Taken before the tap, since the test must show that a booster leaves the move limit
        // alone.
        int moves = board.currentLimit;
        Tap(game, game.CellCentre(2, 1));
        // The horizontal stripe at (2, 1) takes its whole row with it, not just the tapped candy.
        Assert.All(row, t => Assert.DoesNotContain(t, board.tiles));
        Assert.Equal(2, Stock(BoosterType.Lollipop));
        Assert.Equal(moves, board.currentLimit);
        Assert.False(game.GameScene.boosterMode);
    }

    [Fact]
    public void LollipopOnChocolateAlsoHitsTheBlockersNextToIt()
    {
        // Chocolate sits at (2, 1) with a marshmallow directly to its left at (1, 1), so a single
        // tap should collect one of each.
        var game = Armed(BoosterType.Lollipop, [
            "G. B. O. B.",
            "B. MM CC P.",
            "O. G. B. G.",
        ]);
        var board = game.Board;
        Tap(game, game.CellCentre(2, 1));
        Assert.Null(board.GetTile(2, 1));
        Assert.Null(board.GetTile(1, 1));
        Assert.Equal(1, board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
        Assert.Equal(1, board.gameState.collectedSpecialBlocks[SpecialBlockType.Chocolate]);
    }

    [Fact]
    public void BombInACornerBlastsOnlyTheFourCellsInside()
    {
        var game = Armed(BoosterType.Bomb);
        var board = game.Board;
        // A 3 × 3 blast around (0, 0) would reach column -1 and row -1; the part left on the board
        // is columns 0-1 and rows 0-1.
        var corner = new[] { board.GetTile(0, 0), board.GetTile(1, 0), board.GetTile(0, 1), board.GetTile(1, 1) };
        var rest = board.tiles.Except(corner).ToList();
        Tap(game, game.CellCentre(0, 0));
        Assert.All(corner, t => Assert.DoesNotContain(t, board.tiles));
        Assert.All(rest, t => Assert.Contains(t, board.tiles));
        Assert.Equal(2, Stock(BoosterType.Bomb));
    }

    [Fact]
    public void ColourBombBoosterUnderIceBreaksTheIceAndLeavesABomb()
    {
        var game = Armed(BoosterType.ColorBomb);
        var board = game.Board;
        Tap(game, game.CellCentre(1, 3));
        Assert.IsType<ColorBomb>(board.GetTile(1, 3).GetComponent<Tile>());
        // Ices are stored row by row, so cell (1, 3) on a board five wide has index 1 + 3 × 5 =
        // 16.
        Assert.Null(board.ices[1 + 3 * 5]);
        Assert.Equal(1, board.gameState.collectedElements[ElementType.Ice]);
    }

    [Fact]
    public void PressOutsideTheBoardDisarmsWithoutSpending()
    {
        var game = Armed(BoosterType.Bomb);
        // Far enough above the board centre to hit no tile.
        Tap(game, new Vector2(0, game.Board.boardCenter.Position.Y + 9.5f));
        Assert.False(game.GameScene.boosterMode);
        Assert.Equal(3, Stock(BoosterType.Bomb));
    }

    [Fact]
    public void SwitchSwapsWithTheFirstOtherTileUnderTheFingerEvenFarAway()
    {
        var game = Armed(BoosterType.Switch);
        var board = game.Board;
        var a = board.GetTile(0, 0);
        var b = board.GetTile(3, 0);
        game.Touch(game.CellCentre(0, 0), true);
        game.Touch(game.CellCentre(3, 0), true);   // a fast drag: the finger is already three cells away
        game.Touch(game.CellCentre(3, 0), false);
        // The two tiles have already traded cells in the board's list when the finger lifts; the
        // stock and the mode are checked only after the short run below.
        Assert.Same(a, board.GetTile(3, 0));
        Assert.Same(b, board.GetTile(0, 0));
        game.RunFor(0.3f);
        Assert.Equal(2, Stock(BoosterType.Switch));   // spent even though no line formed
        Assert.False(game.GameScene.boosterMode);
    }

    [Fact]
    public void SwitchMakingALineOfFourLeavesAStripedCandyAtTheDraggedTilesCell()
    {
        // Swapping the red at (2, 1) with the green at (2, 0) makes the top row R R R R B, a line
        // of four.
        var game = Armed(BoosterType.Switch, [
            "R. R. G. R. B.",
            "O. B. R. O. Y.",
            "B. O. Y. G. O.",
        ]);
        var board = game.Board;
        game.Touch(game.CellCentre(2, 1), true);
        game.Touch(game.CellCentre(2, 0), true);
        game.Touch(game.CellCentre(2, 0), false);
        // Booster mode ends once the switch has been resolved, so by then the matched line has
        // been replaced by its striped candy.
        game.RunUntil(() => !game.GameScene.boosterMode);
        // The null check covers an empty cell, so a missing candy fails the assertion instead of
        // throwing.
        var striped = board.GetTile(2, 0)?.GetComponent<StripedCandy>();
        Assert.NotNull(striped);
        Assert.Equal((CandyColor.Red, StripeDirection.Vertical), (striped.color, striped.direction));
    }
}
