/*
 * Removes, transforms or fires tiles according to which two tiles met. ComboDetector picks the
 * class and sets tileA and tileB, which has to happen before Resolve because the targets and the
 * centre come from them. Targets are gathered into a separate list before they are exploded
 * through the board, so the board's own list may change meanwhile. Colour-bomb classes choose
 * targets by colour or type, the line classes and the wrapped pair by their distance from tileB's
 * cell.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Board;

/// <summary>
/// What two swapped tiles do together. For a player's swap tileA is the tile the finger moved onto and
/// tileB the dragged tile, each already in its new cell; tileB is null for a colour bomb exploding alone.
/// </summary>
public abstract class Combo
{
    public Tile tileA;
    public Tile tileB;

    public abstract void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool);

    /// <summary>
    /// Striped and wrapped candies of the colour match too, since they are candies. The result is a
    /// snapshot: tiles created while a caller walks it are not visited.
    /// </summary>
    protected static List<GameObject> CandiesOfColor(List<GameObject> tiles, CandyColor color)
    {
        var result = new List<GameObject>();
        foreach (var t in tiles)
            if (t != null && t.GetComponent<Candy>() is { } candy && candy.color == color) result.Add(t);
        return result;
    }
}

/// <summary>The part every colour-bomb combination shares: the bomb leaves the board with its effect.</summary>
public abstract class ColorBombCombo : Combo
{
    /// <summary>
    /// One of the two has to be a colour bomb, as tileB is taken for it without a check when tileA
    /// is not. With two bombs tileA is Bomb and tileB is Partner; for a bomb alone Partner is null.
    /// </summary>
    protected Tile Bomb => tileA is ColorBomb ? tileA : tileB;
    protected Tile Partner => tileA is ColorBomb ? tileB : tileA;

    public override void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool) => RemoveBomb(board, fxPool);

    protected void RemoveBomb(GameBoard board, FxPool fxPool)
    {
        board.ExplodeTileNonRecursive(Bomb.gameObject);
        // A bomb exploding alone has no tileB, so it gets only the sound, without the effect or
        // the shake.
        if (tileB != null)
        {
            var fx = fxPool.colorBombExplosion.GetObject();
            fx.transform.Position = tileB.transform.Position;
            board.PlayParticles(fx);
            // Swapped with a partner: a combination, felt through the screen.
            board.ShakeView(Partner is ColorBomb ? 0.22f : 0.12f);
        }
        SoundManager.Instance.PlaySound("ColorBomb");
    }
}

/// <summary>A colour bomb reached by an explosion: every candy of one random colour goes.</summary>
public sealed class ColorBombOnly : ColorBombCombo
{
    public override void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool)
    {
        RemoveBomb(board, fxPool);
        var color = board.GetRandomCandyColor();
        // Read once before the loop, so each target gets the same flag even if an earlier
        // explosion removes the last special candy.
        bool special = board.AnySpecialCandyOnBoard();
        foreach (var target in CandiesOfColor(tiles, color)) board.ExplodeTile(target, special);
    }
}

/// <summary>Two colour bombs clear every candy and bomb; blockers and fruit stay.</summary>
public sealed class TwoColorBombCombo : ColorBombCombo
{
    public override void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool)
    {
        // RemoveBomb is not called here: both bombs are collected as targets along with the
        // candies. Since the list already covers them all, non-recursive explosions are enough.
        var targets = new List<GameObject>();
        foreach (var t in tiles)
            if (t != null && t.GetComponent<Tile>() is Candy or ColorBomb) targets.Add(t);
        foreach (var t in targets) board.ExplodeTileNonRecursive(t);
        SoundManager.Instance.PlaySound("ColorBomb");
        board.RunRoutine(board.ApplyGravityAsync(0f));
    }
}

/// <summary>Every candy of the partner's colour flies into the bomb.</summary>
public sealed class ColorBombWithCandyCombo : ColorBombCombo
{
    public override void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool)
    {
        var candy = (Candy)Partner;
        var targets = CandiesOfColor(tiles, candy.color);
        var bombSprite = Bomb.GetComponent<SpriteRenderer>();
        bombSprite.sortingOrder = 2;
        // The bomb stays on the board, drawn at order 2, until the board calls back; only then is
        // its order restored and the bomb removed. The callback reads tileA and tileB again
        // through Bomb, so they must not be reassigned before it runs.
        board.ExplodeColorBombWithCandyComboTiles(targets, Bomb.transform.Position, () =>
        {
            bombSprite.sortingOrder = BoardTemplates.TileOrder;
            RemoveBomb(board, fxPool);
        });
    }
}

/// <summary>Every candy of the partner's colour turns into a special candy; after a pause they all fire.</summary>
public abstract class ColorBombTransformCombo : ColorBombCombo
{
    protected abstract GameObject Create(GameBoard board, int x, int y, CandyColor color);

    public override void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool)
    {
        RemoveBomb(board, fxPool);
        var color = ((Candy)Partner).color;
        var generated = new List<GameObject>();
        // The partner has the colour itself, so it is replaced as well: with 8 matching candies,
        // partner included, 8 specials are generated. The colour is read before the loop because
        // the partner is exploded inside it.
        foreach (var target in CandiesOfColor(tiles, color))
        {
            var t = target.GetComponent<Tile>();
            // The cell is noted before the explosion takes the tile, and the new candy is created
            // only after the old one has gone.
            int x = t.x, y = t.y;
            board.ExplodeTileNonRecursive(target);
            generated.Add(Create(board, x, y, color));
        }
        SoundManager.Instance.PlaySound("ColorBomb");
        board.ExplodeGeneratedTiles(generated);
    }
}

public sealed class ColorBombWithStripedCandyCombo : ColorBombTransformCombo
{
    /// <summary>
    /// Drawn for each candy, so one combination can mix both directions.
    /// </summary>
    protected override GameObject Create(GameBoard board, int x, int y, CandyColor color) =>
        GameRandom.Range(0, 2) == 0 ? board.CreateHorizontalStripedTile(x, y, color) : board.CreateVerticalStripedTile(x, y, color);
}

public sealed class ColorBombWithWrappedCandyCombo : ColorBombTransformCombo
{
    protected override GameObject Create(GameBoard board, int x, int y, CandyColor color) => board.CreateWrappedTile(x, y, color);
}

/// <summary>Combinations that clear rows and columns around the dragged tile's cell.</summary>
public abstract class LineCombo : Combo
{
    /// <summary>
    /// Filled by AddRow and AddColumn and never cleared, so an instance serves for one Resolve
    /// only.
    /// </summary>
    protected readonly List<GameObject> tilesToExplode = new();

    protected void AddRow(GameBoard board, int row)
    {
        // Rows off the board are skipped, so a centre at row 0 clears rows 0 and 1 of the three
        // asked for.
        if (row < 0 || row >= board.level.height) return;
        for (int x = 0; x < board.level.width; x++)
            if (board.GetTile(x, row) is { } t) tilesToExplode.Add(t);
        ShowLine(board, StripeDirection.Horizontal, board.GetTilePos(tileB.x, row));
    }

    protected void AddColumn(GameBoard board, int column)
    {
        if (column < 0 || column >= board.level.width) return;
        // Only columns check for duplicates, so rows must be added first; otherwise a tile where
        // they cross would be exploded twice.
        for (int y = 0; y < board.level.height; y++)
            if (board.GetTile(column, y) is { } t && !tilesToExplode.Contains(t)) tilesToExplode.Add(t);
        ShowLine(board, StripeDirection.Vertical, board.GetTilePos(column, tileB.y));
    }

    private void ShowLine(GameBoard board, StripeDirection direction, System.Numerics.Vector2 at)
    {
        // Tests everything collected so far, not just this line: an empty row still shows its
        // stripe after a filled one.
        if (tilesToExplode.Count == 0) return;
        board.PlayStripes(board.fxPool.GetStripedCandyExplosionPool(direction), new System.Numerics.Vector3(at, 0), direction == StripeDirection.Vertical);
        SoundManager.Instance.PlaySound("LineVerticalHorizontal");
    }

    protected void ExplodeCollected(GameBoard board, string sound)
    {
        bool special = board.AnySpecialCandyOnBoard();
        foreach (var t in tilesToExplode) board.ExplodeTile(t, special);
        SoundManager.Instance.PlaySound(sound);
        board.ApplyGravity();
    }
}

public sealed class TwoStripedCandyCombo : LineCombo
{
    public override void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool)
    {
        var a = (StripedCandy)tileA;
        var b = (StripedCandy)tileB;
        int x = tileB.x, y = tileB.y;
        if (a.direction == StripeDirection.Horizontal && b.direction == StripeDirection.Horizontal)
        {
            AddRow(board, y - 1); AddRow(board, y); AddRow(board, y + 1);
        }
        else if (a.direction == StripeDirection.Vertical && b.direction == StripeDirection.Vertical)
        {
            AddColumn(board, x - 1); AddColumn(board, x); AddColumn(board, x + 1);
        }
        else
        {
            // On a full 9 × 9 board this takes 9 tiles from the row and 8 more from the column, 17
            // in all.
            AddRow(board, y); AddColumn(board, x);
        }
        ExplodeCollected(board, "LineVerticalHorizontal");
    }
}

public sealed class WrappedWithStripedCandyCombo : LineCombo
{
    public override void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool)
    {
        int x = tileB.x, y = tileB.y;
        // The candy's stripe direction plays no part. On a full 9 × 9 board with the centre away
        // from the edge, the rows give 27 tiles and each column adds 6 new ones, 45 in all.
        AddRow(board, y - 1); AddRow(board, y); AddRow(board, y + 1);
        AddColumn(board, x - 1); AddColumn(board, x); AddColumn(board, x + 1);
        ExplodeCollected(board, "LineVerticalHorizontal");
    }
}

public sealed class TwoWrappedCandyCombo : Combo
{
    public override void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool)
    {
        int x = tileB.x, y = tileB.y;
        var square = new List<GameObject>();
        // A 5 × 5 square around tileB, at most 25 tiles. The offsets are not range-checked here,
        // so GetTile has to give null for cells off the board; at corner (0, 0) nine cells remain.
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
                if (board.GetTile(x + dx, y + dy) is { } t) square.Add(t);
        bool special = board.AnySpecialCandyOnBoard();
        foreach (var t in square) board.ExplodeTile(t, special);
        board.PlayWrappedExplosionAt(tileB.transform.Position);
        SoundManager.Instance.PlaySound("CandyWrap");
        board.ApplyGravity();
    }
}
