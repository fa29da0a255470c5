/*
 * Turns a press and a drag into a swap of two neighbouring tiles, then hands the result to match
 * or combo handling. HandleInput picks the tile, GetExchange names the neighbour, and one of
 * SwapIntoCombo, SwapIntoMatch or RefuseSwap plays the outcome. The two successful paths change
 * the grid at once while the sprites are still moving; OnSwapLanded resolves the board when the
 * movement ends. The currentlySwapping flag closes input in between, and selectedTile carries the
 * press from frame to frame until an outcome clears it.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Board;

// Touch input: press a tile, drag it toward a neighbour, and the two swap.
public enum CellState { Outside, Hole, Empty, Occupied }

public partial class GameBoard
{
    /// <summary>
    /// World units, a little over half of the 1.5 cell pitch (0.8 / 1.5 ≈ 0.53). A drag of exactly
    /// 0.8 does not count yet.
    /// </summary>
    public const float MinimumDrag = 0.8f;
    public const float SwapSeconds = 0.25f;
    /// <summary>
    /// The length of one leg. A refused swap plays two, so input stays closed for about 0.4
    /// seconds.
    /// </summary>
    public const float RefusedSwapSeconds = 0.2f;
    /// <summary>
    /// One above BoardTemplates.TileOrder, so the moving tile covers the one it passes.
    /// OnSwapLanded and RefuseSwap put the order back.
    /// </summary>
    public const int SwappingOrder = 1;

    /// <summary>One frame of input: at most one swap per press.</summary>
    public void HandleInput()
    {
        if (inputLocked || currentlySwapping || currentlyAwarding) return;
        var input = Scene.Input;
        var camera = Scene.MainCamera;
        if (camera == null) return;

        if (input.GetMouseButtonDown(0))
        {
            drag = true;
            var tile = PosGetTile(camera.ScreenToWorldPoint(input.Position));
            if (tile != null && tile.CompareTag(BoardTemplates.TileTag) && !IsIced(tile) && tile.GetComponent<Tile>() is not SpecialBlock)
            {
                selectedTile = tile;
                PlayPressed(tile);
            }
        }
        if (input.GetMouseButtonUp(0))
        {
            drag = false;
            // The tile may have been deactivated since the press, for example by going back to its
            // pool, so only an active one is scaled back.
            if (selectedTile != null && selectedTile.activeInHierarchy) PlayUnpressed(selectedTile);
        }

        // After an outcome drag is still true until the button is released. It is the cleared
        // selectedTile that stops a second swap from the same press.
        if (!drag || selectedTile == null) return;
        var target = GetExchange();
        if (target == null || target == selectedTile || target.GetComponent<Tile>() is SpecialBlock || IsIced(target)) return;
        if (selectedTile.activeInHierarchy) PlayUnpressed(selectedTile);
        var selected = selectedTile.GetComponent<Tile>();
        var other = target.GetComponent<Tile>();
        // The cells stored in the tiles must be at most one apart on both axes; otherwise nothing
        // happens and the tile stays selected.
        if (Math.Abs(selected.x - other.x) > 1 || Math.Abs(selected.y - other.y) > 1) return;

        // Combos are asked for first, so a pair that forms one swaps even if possibleSwaps does
        // not list it.
        var combo = comboDetector.GetCombo(other, selected);
        if (combo != null) SwapIntoCombo(selected, other, combo);
        else if (IsPossibleSwap(target, selectedTile)) SwapIntoMatch(selected, other);
        else RefuseSwap(selected, other);
    }

    private bool IsIced(GameObject tile)
    {
        var t = tile.GetComponent<Tile>();
        // A candy still falling in above the board has no cell yet: like an iced one, it is neither picked nor dropped onto.
        if (t.x < 0 || t.y < 0 || t.x >= level.width || t.y >= level.height) return true;
        // Cells are stored row by row: with a width of 9, cell (2, 3) is index 3 * 9 + 2 = 29. A
        // null entry compares as not iced.
        return level.tiles[t.x + t.y * level.width]?.elementType == ElementType.Ice;
    }

    /// <summary>A tile the finger can neither pick nor drop onto: iced, or a blocker.</summary>
    public bool IsLocked(Tile tile) => tile is SpecialBlock || IsIced(tile.gameObject);

    /// <summary>
    /// The bounds are tested first, so IsHole and GetTile are asked only about cells within the
    /// level.
    /// </summary>
    public CellState GetTileOrHole(int x, int y)
    {
        if (x < 0 || y < 0 || x >= level.width || y >= level.height) return CellState.Outside;
        if (IsHole(x, y)) return CellState.Hole;
        return GetTile(x, y) == null ? CellState.Empty : CellState.Occupied;
    }

    /// <summary>
    /// A listed pair matches in either order, since the player may drag from either of its two
    /// tiles.
    /// </summary>
    private bool IsPossibleSwap(GameObject target, GameObject selected)
    {
        foreach (var swap in possibleSwaps)
            if ((swap.tileA == target && swap.tileB == selected) || (swap.tileB == target && swap.tileA == selected)) return true;
        return false;
    }

    private void SwapIntoCombo(Tile selected, Tile other, Combo combo)
    {
        BeginSwapAnimation(selected, other, combo);
        ExchangeCells(selected, other);
        // Runs after ExchangeCells, so the recorded coordinates are the cells the tiles have moved
        // into. The colours recorded by an earlier swap stay as they were.
        RecordSwap(selected, other, recordColors: false);
        selectedTile = null;
        PerformMove();
    }

    private void SwapIntoMatch(Tile selected, Tile other)
    {
        BeginSwapAnimation(selected, other, null);
        swapDirection = selected.x == other.x ? SwapDirection.Vertical : SwapDirection.Horizontal;
        ExchangeCells(selected, other);
        RecordSwap(selected, other, recordColors: true);
        selectedTile = null;
        // Must follow ExchangeCells: the search has to see the new layout, as the old list
        // describes tiles in their former cells.
        SearchPossibleSwaps();
        PerformMove();
    }

    /// <summary>
    /// Moves both tiles to each other's place; the dragged one is drawn in front meanwhile. Then the combination
    /// resolves, or without one the matches are handled.
    /// </summary>
    private void BeginSwapAnimation(Tile selected, Tile other, Combo combo)
    {
        var sprite = selected.GetComponent<SpriteRenderer>();
        sprite.sortingOrder = SwappingOrder;
        currentlySwapping = true;
        // Input waits while a swap plays, so one swap at a time keeps its end here and the callback is made once.
        (swappingSprite, swapCombo) = (sprite, combo);
        // Both end points are read before either tween starts, so neither tile aims at a position
        // that is already changing.
        var selectedTo = other.transform.Position;
        var otherTo = selected.transform.Position;
        selected.transform.DOMove(selectedTo, SwapSeconds).OnComplete(swapLanded ??= OnSwapLanded).SetRecyclable();
        other.transform.DOMove(otherTo, SwapSeconds).SetRecyclable();
    }

    private SpriteRenderer swappingSprite;
    private Combo swapCombo;
    private Action swapLanded;

    private void OnSwapLanded()
    {
        // The fields are emptied and the flag lowered before resolving, so whatever the resolution
        // starts finds no leftovers of this swap.
        var (sprite, combo) = (swappingSprite, swapCombo);
        (swappingSprite, swapCombo) = (null, null);
        currentlySwapping = false;
        sprite.sortingOrder = BoardTemplates.TileOrder;
        if (combo != null) combo.Resolve(this, tiles, fxPool);
        else HandleMatches(true);
    }

    /// <summary>
    /// Swaps the grid entries and the coordinates held by the tiles, which must agree. With a at
    /// (2, 3) and b at (3, 3), b is set at (2, 3) and a at (3, 3), and only then are the tiles' own
    /// x and y rewritten.
    /// </summary>
    private void ExchangeCells(Tile a, Tile b)
    {
        (int ax, int ay) = (a.x, a.y);
        SetTile(b.gameObject, ax, ay);
        SetTile(a.gameObject, b.x, b.y);
        (a.x, a.y, b.x, b.y) = (b.x, b.y, ax, ay);
    }

    private void RecordSwap(Tile selected, Tile other, bool recordColors)
    {
        lastSelectedTile = selected.gameObject;
        (lastSelectedTileX, lastSelectedTileY) = (selected.x, selected.y);
        lastOtherSelectedTile = other.gameObject;
        (lastOtherSelectedTileX, lastOtherSelectedTileY) = (other.x, other.y);
        // A tile that is not a Candy leaves the remembered colour for its side unchanged.
        if (!recordColors) return;
        if (selected is Candy a) lastSelectedCandyColor = a.color;
        if (other is Candy b) lastOtherSelectedCandyColor = b.color;
    }

    /// <summary>The there-and-back of a swap that makes nothing; no move is spent.</summary>
    private void RefuseSwap(Tile selected, Tile other)
    {
        // The grid is not touched, only the transforms. These starting positions serve as targets
        // of the first leg and again of the way back.
        var selectedFrom = selected.transform.Position;
        var otherFrom = other.transform.Position;
        var sprite = selected.GetComponent<SpriteRenderer>();
        sprite.sortingOrder = SwappingOrder;
        if (selected.x == other.x || selected.y == other.y)
        {
            currentlySwapping = true;
            selected.transform.DOMove(otherFrom, RefusedSwapSeconds).SetRecyclable();
            other.transform.DOMove(selectedFrom, RefusedSwapSeconds).OnComplete(() =>
            {
                other.transform.DOMove(otherFrom, RefusedSwapSeconds).SetRecyclable();
                selected.transform.DOMove(selectedFrom, RefusedSwapSeconds).OnComplete(() =>
                {
                    // Input reopens when the dragged tile is home, not at the turning point.
                    currentlySwapping = false;
                    sprite.sortingOrder = BoardTemplates.TileOrder;
                }).SetRecyclable();
            }).SetRecyclable();
        }
        selectedTile = null;
        SoundManager.Instance.PlaySound("Error");
    }

    /// <summary>The neighbour the drag points at, once the finger has travelled more than 0.8 units.</summary>
    public GameObject GetExchange()
    {
        var camera = Scene.MainCamera;
        var p = camera.ScreenToWorldPoint(Scene.Input.Position);
        if (Vector2.Distance(new Vector2(LastInputPos.X, LastInputPos.Y), new Vector2(p.X, p.Y)) <= MinimumDrag) return null;
        var tile = selectedTile.GetComponent<Tile>();
        float angle = CommonUtils.GetAngle(selectedTile.transform.Position, p);
        // Bearings 0 to 3 stand for x - 1, y - 1, x + 1 and y + 1. From tile (4, 4), bearing 1
        // gives the tile at (4, 3).
        return CommonUtils.GetBearing(angle) switch
        {
            0 => GetTile(tile.x - 1, tile.y),
            1 => GetTile(tile.x, tile.y - 1),
            2 => GetTile(tile.x + 1, tile.y),
            3 => GetTile(tile.x, tile.y + 1),
            _ => null,
        };
    }

    /// <summary>Spends a move on a moves level.</summary>
    public void PerformMove()
    {
        ClearSuggestedMatch();
        if (level.limitType != LimitType.Moves) return;
        // Stops at zero: 1 becomes 0, and 0 stays 0.
        currentLimit = Math.Max(currentLimit - 1, 0);
        gameUi?.SetLimit(currentLimit);
    }

    private static void PlayPressed(GameObject tile) =>
        tile.transform.DOScale(new Vector3(1.14f, 1.14f, 1), 0.08f).SetEase(Ease.OutQuad).SetRecyclable();

    /// <summary>
    /// The target is an absolute scale, so calling this again for a tile already at rest still ends
    /// at 1.
    /// </summary>
    private static void PlayUnpressed(GameObject tile) =>
        tile.transform.DOScale(Vector3.One, 0.1f).SetEase(Ease.OutQuad).SetRecyclable();
}
