/*
 * Pointer input is played into a running game, and the tests check which tile ends up in which
 * cell, what the move cost and which sounds were heard. Most go through game.Swap or game.Drag,
 * while PointerDriver.Frame gives control over single frames when a press has to be held. A swap
 * changes the cells at once and the movement follows over later frames, so checks straight after
 * the gesture see the new cells with currentlySwapping still set. Steps in y count rows downwards,
 * but drag vectors point up the screen.
 */
using System.Numerics;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Input;

/// <summary>Presses and drags fed through the pointer, frame by frame, as in the window.</summary>
public sealed class SwapInputTests : LevelFixtureTest
{
    private readonly RecordingAudio audio = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own recorder. It is installed
    /// here so that it is in place before a test starts its game.
    /// </summary>
    public SwapInputTests() => SoundManager.Instance.Device = audio;

    private const string AllColors = "\"Blue\", \"Green\", \"Orange\", \"Purple\", \"Red\", \"Yellow\"";

    // Swapping (2,1) up with (2,0) lines up three reds in row 0.
    private static readonly string[] MatchBoard =
    [
        "R. R. G. B. O.",
        "G. B. R. O. B.",
        "B. O. B. G. O.",
        "O. G. O. B. G.",
    ];

    private HeadlessGame Game(string[] rows) => fixture.Build(rows, colors: AllColors);

    [Fact]
    public void SwapThatMakesALineStandsSpendsAMoveAndResolves()
    {
        var game = Game(MatchBoard);
        var board = game.Board;
        var red = board.GetTile(2, 1);
        int moves = board.currentLimit;
        // The last two arguments are the step in cells, so (0, -1) drags to the row above.
        game.Swap(2, 1, 0, -1);
        Assert.Same(red, board.GetTile(2, 0));
        // The tile's own coordinates must follow the cell, already before the movement has ended.
        Assert.Equal((2, 0), (red.GetComponent<Tile>().x, red.GetComponent<Tile>().y));
        Assert.Equal(moves - 1, board.currentLimit);
        Assert.Equal(SwapDirection.Vertical, board.swapDirection);
        Assert.Same(red, board.lastSelectedTile);
        Assert.True(board.currentlySwapping);
        game.RunFor(0.25f);
        Assert.False(board.currentlySwapping);
        // At least three, because candies falling in afterwards may line up and add more.
        Assert.True(board.gameState.collectedCandies[Common.CandyColor.Red] >= 3);
        game.RunUntilSettled();
        Assert.False(board.inputLocked);
    }

    /// <summary>
    /// The board is 5 wide and 4 high, so these lie just above, below and to the right of it. (5,
    /// 0) is the subtle one: 0 * 5 + 5 = 5 is a valid index, but it is the cell (0, 1), so checking
    /// the index alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(0, 4)]
    [InlineData(5, 0)]
    public void ACandyWithNoCellOfTheBoardIsLockedRatherThanLookedUp(int x, int y)
    {
        var tile = Game(MatchBoard).Board.GetTile(0, 0).GetComponent<Tile>();
        (tile.x, tile.y) = (x, y);
        Assert.True(tile.board.IsLocked(tile));
    }

    /// <summary>A UI patch (a raycast target on a canvas) over the screen around the centre of cell (x, y).</summary>
    private static void CoverCellWithUi(HeadlessGame game, int x, int y)
    {
        var canvas = Engine.UI.Canvas.Create(game.Scene, "Overlay", 40);
        // The cell centre goes from world to screen and then to canvas coordinates, so the patch
        // lands on the cell whatever the camera's scale.
        var screen = game.Scene.MainCamera.WorldToScreenPoint(new Vector3(game.CellCentre(x, y), 0));
        var patch = game.Scene.CreateObject("Patch", canvas.transform).AddComponent<Engine.UI.RectTransform>()
            .Place(Vector2.Zero, new Vector2(0.5f), canvas.ScreenToCanvas(screen), new Vector2(60));
        patch.gameObject.AddComponent<Engine.UI.Image>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADragThatCrossesTheUiStillSwapsButAPressOnTheUiNever(bool pressOnUi)
    {
        var game = Game(MatchBoard);
        var board = game.Board;
        var red = board.GetTile(2, 1);
        // The gesture runs from (2, 1) to (2, 0). The patch covers either the cell where the press
        // starts or the one where the drag ends.
        CoverCellWithUi(game, 2, pressOnUi ? 1 : 0);
        game.Swap(2, 1, 0, -1);
        Assert.Equal(!pressOnUi, ReferenceEquals(red, board.GetTile(2, 0)));
    }

    [Fact]
    public void SwapThatMakesNothingGoesThereAndBackWithTheErrorSound()
    {
        // Trading the blue of (0, 2) and the orange of (1, 2) brings no more than two of a colour
        // together in any row or column.
        var game = Game(MatchBoard);
        var board = game.Board;
        var a = board.GetTile(0, 2);
        var b = board.GetTile(1, 2);
        // Noted before the swap, to check that the tile returns to exactly the same place.
        var aAt = a.transform.Position;
        int moves = board.currentLimit;
        game.Swap(0, 2, 1, 0);
        Assert.Contains("Error", audio.played);
        // The error sounds at once, while the tiles are still on their way.
        Assert.True(board.currentlySwapping);
        // Long enough for both legs, there and back; the successful swap above needs only 0.25
        // seconds for its single one.
        game.RunFor(0.45f);
        Assert.False(board.currentlySwapping);
        Assert.Equal(aAt, a.transform.Position);
        Assert.Same(a, board.GetTile(0, 2));
        Assert.Same(b, board.GetTile(1, 2));
        // A refused swap costs no move.
        Assert.Equal(moves, board.currentLimit);
    }

    /// <summary>
    /// The comparison is strict: a drag of exactly 0.80 does nothing, and 0.81 swaps.
    /// </summary>
    [Theory]
    [InlineData(0.80f, false)]
    [InlineData(0.81f, true)]
    public void DragMustTravelMoreThanTheThreshold(float distance, bool swaps)
    {
        var game = Game(MatchBoard);
        var red = game.Board.GetTile(2, 1);
        game.Drag(2, 1, new Vector2(0, distance));
        Assert.Equal(swaps, game.Board.GetTile(2, 0) == red);
    }

    [Theory]
    [InlineData(1f, 0f, 1, 0)]      // right
    [InlineData(-1f, 0f, -1, 0)]    // left
    [InlineData(0f, 1f, 0, -1)]     // up on screen: the row above
    [InlineData(0f, -1f, 0, 1)]     // down
    [InlineData(1f, 0.99f, 1, 0)]   // just under 45° up-right: still right
    [InlineData(-1f, -1f, 0, 1)]    // exactly 45° down-left: the row below
    public void DragDirectionPicksTheNeighbourBySectors(float dx, float dy, int cellDx, int cellDy)
    {
        var game = Game(MatchBoard);
        var board = game.Board;
        var start = PointerDriver.CellCentre(game, 2, 1);
        // The pointer is fed as released, so the step registers its position without starting a
        // press of its own.
        game.Scene.Input.Feed(PointerDriver.ToScreen(game, start + new Vector2(dx, dy)), false);
        game.Step(0f);
        // The selected tile and the start of the drag are set by hand, so GetExchange can be asked
        // for the neighbour alone, without a swap taking place.
        board.selectedTile = board.GetTile(2, 1);
        board.LastInputPos = new Vector3(start, 0);
        var target = board.GetExchange();
        Assert.Same(board.GetTile(2 + cellDx, 1 + cellDy), target);
    }

    [Fact]
    public void IcedCandiesAndBlockersCannotBePressedOrTargeted()
    {
        var game = Game([
            "R.I R. G. B. O.",
            "G. B. R. O. B.",
            "B. MM B. G. O.",
            "O. G. O. B. G.",
        ]);
        // The four gestures run on one board: two start on a cell that cannot be pressed, and two
        // end on a cell that cannot be a target.
        var board = game.Board;
        game.Swap(0, 0, 1, 0);                 // iced: nothing selected
        Assert.Null(board.selectedTile);
        game.Swap(1, 2, 0, -1);                // a blocker is never selected
        Assert.Null(board.selectedTile);
        var b = board.GetTile(1, 1);
        game.Swap(1, 1, 0, 1);                 // onto a blocker: nothing
        game.Swap(1, 0, -1, 0);                // onto an iced cell: nothing
        Assert.Same(b, board.GetTile(1, 1));
        // No error sound and all 20 moves left show that these gestures are ignored. They are not
        // swaps that were tried and taken back.
        Assert.DoesNotContain("Error", audio.played);
        Assert.Equal(20, board.currentLimit);
    }

    [Fact]
    public void OnePressMakesAtMostOneSwap()
    {
        var game = Game(MatchBoard);
        var board = game.Board;
        var start = PointerDriver.CellCentre(game, 0, 2);
        PointerDriver.Frame(game, start, true);
        PointerDriver.Frame(game, start + new Vector2(1, 0), true);   // refused swap
        // Lets the refused swap finish its way back, so that a lock during the movement cannot be
        // what prevents a second one.
        game.RunFor(0.5f);
        PointerDriver.Frame(game, start + new Vector2(1.5f, 0), true); // still held: no second swap
        PointerDriver.Frame(game, start + new Vector2(1.5f, 0), false);
        // Exactly one error means exactly one refused swap, although the pointer moved on while
        // still held.
        Assert.Single(audio.played, "Error");
    }

    [Fact]
    public void ColourBombWithAnyCandyIsACombinationWithoutALine()
    {
        var game = Game([
            "CB G. B. O.",
            "R. B. R. G.",
            "B. R. G. B.",
        ]);
        var board = game.Board;
        // Collected before the swap, since the candies leave the board later. The bomb has no
        // green Candy component and is passed over; three candies remain.
        var greens = board.tiles.Where(t => t.GetComponent<Candy>() is { color: Common.CandyColor.Green }).ToList();
        game.Swap(0, 0, 1, 0);
        game.RunFor(0.3f);
        Assert.All(greens, g => Assert.Contains(g, board.tiles));   // the candies first spin and fly into the bomb
        game.RunUntilSettled();
        // A lower bound, because refills can bring in and clear further greens.
        Assert.True(board.gameState.collectedCandies[Common.CandyColor.Green] >= greens.Count);
        int candyScore = board.gameConfig.GetTileScore(greens[0].GetComponent<Tile>());
        Assert.True(board.gameState.score >= greens.Count * candyScore);
        // Each cell is read without a null check, which relies on the board being full again once
        // it has settled.
        Assert.DoesNotContain(board.tiles, t => t.GetComponent<Tile>() is ColorBomb);
        Assert.Contains("ColorBomb", audio.played);
        Assert.DoesNotContain("Error", audio.played);
    }
}
