/*
 * Turns presses and drags into booster effects while a booster is armed. A one-tile booster
 * resolves in the frame of the press, while the switch keeps its state in drag and selectedTile
 * across frames and leaves matching and payment to the end of its swap tween. Both handlers find
 * tiles through HitTest and pay through ConsumeBooster, and a press that hits no tile ends the
 * mode without spending anything.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Rewards;

namespace Glimmerfen.Game.Board;

// Boosters armed from the booster bar: input while armed, and spending them.
public partial class GameBoard
{
    /// <summary>The tile object under the pointer, through the 2D point query.</summary>
    private GameObject HitTest()
    {
        var p = Scene.MainCamera.ScreenToWorldPoint(Scene.Input.Position);
        var hit = Physics2D.OverlapPoint(Scene, new Vector2(p.X, p.Y));
        // A collider without the tile tag counts as no tile: a press on it disarms the booster, a
        // drag across it is ignored.
        return hit != null && hit.gameObject.CompareTag(BoardTemplates.TileTag) ? hit.gameObject : null;
    }

    /// <summary>Lollipop, bomb and colour-bomb booster: act on the tile pressed in this frame.</summary>
    public void HandleBoosterInput(BuyBoosterButton button)
    {
        if (!Scene.Input.GetMouseButtonDown(0)) return;
        var tile = HitTest();
        if (tile == null)
        {
            gameScene?.DisableBoosterMode();
            return;
        }
        // Returns with the booster still armed and unspent, so another tile can be pressed.
        if (tile.GetComponent<Tile>() is Unbreakable or Collectable) return;
        var booster = Booster.For(button.boosterType);
        // Booster.For gives null for a kind it has no class for; nothing is spent then, but the
        // mode still ends.
        if (booster != null)
        {
            booster.Resolve(this, tile);
            ConsumeBooster(button);
            RunRoutine(ApplyGravityAsync(0f));
        }
        gameScene?.DisableBoosterMode();
        selectedTile = tile;
    }

    /// <summary>The switch: press any tile and drag it onto the first other tile the finger reaches.</summary>
    public void HandleSwitchBoosterInput(BuyBoosterButton button)
    {
        var input = Scene.Input;
        if (input.GetMouseButtonDown(0))
        {
            drag = true;
            var hit = HitTest();
            if (hit == null)
            {
                gameScene?.DisableBoosterMode();
                return;
            }
            selectedTile = hit;
            return;
        }
        if (input.GetMouseButtonUp(0))
        {
            drag = false;
            return;
        }
        if (!drag || selectedTile == null) return;
        var other = HitTest();
        if (other == null || other == selectedTile) return;

        var selected = selectedTile.GetComponent<Tile>();
        var target = other.GetComponent<Tile>();
        var sprite = selected.GetComponent<SpriteRenderer>();
        sprite.sortingOrder = SwappingOrder;
        var selectedTo = target.transform.Position;
        // ExchangeCells runs below while the tween is under way, so HandleMatches sees the new
        // layout when this callback comes.
        selected.transform.DOMove(selectedTo, SwapSeconds).OnComplete(() =>
        {
            sprite.sortingOrder = BoardTemplates.TileOrder;
            gameScene?.DisableBoosterMode();
            HandleMatches(true);
            ConsumeBooster(button);
        });
        target.transform.DOMove(selected.transform.Position, SwapSeconds);
        swapDirection = selected.x == target.x ? SwapDirection.Vertical : SwapDirection.Horizontal;
        ExchangeCells(selected, target);
        RecordSwap(selected, target, recordColors: true);
        // The finger is still down and drag stays true; clearing the tile keeps the next frame
        // from starting a second swap.
        selectedTile = null;
        SearchPossibleSwaps();
    }

    /// <summary>Spends one stored booster of the button's kind.</summary>
    public void ConsumeBooster(BuyBoosterButton button)
    {
        var key = BoosterBar.StockKey(button.boosterType);
        int left = PlayerPrefs.GetInt(key) - 1;
        PlayerPrefs.SetInt(key, left);
        button.UpdateAmount(left);
    }
}
