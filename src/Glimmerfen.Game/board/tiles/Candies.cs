/*
 * Decides what a candy takes with it when it explodes and which effects and sound go with that.
 * Explode picks the tiles, ShowExplosionFx draws from the pool, and UpdateGameState counts a candy
 * by color, which striped and wrapped candies inherit. The lists that Explode returns belong to
 * the tile and are refilled by its next call, so a caller that keeps one must copy it.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

public class Candy : Tile
{
    public bool reward;
    public CandyColor color;
    /// <summary>Child marker of the red-envelope reward.</summary>
    public GameObject rewardObj;

    /// <summary>
    /// A repeated state returns early. The marker is created only on switching on, and only when
    /// pools fill on demand; otherwise a missing marker stays null and just the flag changes.
    /// </summary>
    public void RewardState(bool state)
    {
        if (reward == state) return;
        reward = state;
        if (rewardObj == null && state && Framework.GameContext.Current.FillsPoolsOnDemand) rewardObj = BoardTemplates.RewardMarker(transform);
        rewardObj?.SetActive(state);
    }

    /// <summary>A plain candy takes only itself.</summary>
    public override List<GameObject> Explode() => Self();

    public override void ShowExplosionFx(FxPool pool) => PlayAt(pool.GetCandyExplosionPool(color));

    public override void UpdateGameState(GameState state) => state.AddCandy(color);
}

/// <summary>Clears its whole row or column.</summary>
public class StripedCandy : Candy
{
    public StripeDirection direction;
    /// <summary>
    /// Filled by Explode without the nulls and read by ShowExplosionFx, so Explode has to run
    /// first.
    /// </summary>
    public List<GameObject> cachedTiles = new();
    private readonly List<GameObject> line = new();

    /// <summary>Every cell of its row (horizontal) or column (vertical), empty cells as nulls, itself included.</summary>
    public override List<GameObject> Explode()
    {
        line.Clear();
        cachedTiles.Clear();
        int count = direction == StripeDirection.Horizontal ? board.level.width : board.level.height;
        for (int i = 0; i < count; i++)
        {
            var t = direction == StripeDirection.Horizontal ? board.GetTile(i, y) : board.GetTile(x, i);
            line.Add(t);
            if (t != null) cachedTiles.Add(t);
        }
        return line;
    }

    public override void ShowExplosionFx(FxPool pool)
    {
        base.ShowExplosionFx(pool);
        // A lone tile gives no stripe. With two or more, the ends share x only in a column: (3,0)
        // and (3,8) run along it, (0,4) and (8,4) do not.
        if (cachedTiles.Count > 1)
        {
            var first = cachedTiles[0].GetComponent<Tile>();
            var last = cachedTiles[^1].GetComponent<Tile>();
            board.PlayStripes(pool.GetStripedCandyExplosionPool(direction), transform.Position, alongColumn: first.x == last.x);
        }
        board.Flash(transform.Position, 2f);
        Framework.SoundManager.Instance.PlaySound("LineVerticalHorizontal");
    }
}

/// <summary>Clears the 3 × 3 square around it.</summary>
public class WrappedCandy : Candy
{
    private readonly List<GameObject> square = new(9);

    public override List<GameObject> Explode()
    {
        square.Clear();
        // Adds nine entries row by row, itself fifth; at x = 0 it asks GetTile for column -1,
        // leaving the board's edge to that method.
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                square.Add(board.GetTile(x + dx, y + dy));
        return square;
    }

    public override void ShowExplosionFx(FxPool pool)
    {
        base.ShowExplosionFx(pool);
        PlayAt(pool.wrappedExplosion);
        board.Flash(transform.Position, 3.6f);
        Framework.SoundManager.Instance.PlaySound("CandyWrap");
    }
}

/// <summary>
/// Extends Tile directly, so it has no color and adds nothing to the game state.
/// </summary>
public class ColorBomb : Tile
{
    public override List<GameObject> Explode() => Self();

    public override void ShowExplosionFx(FxPool pool)
    {
        PlayAt(pool.colorBombExplosion);
        Framework.SoundManager.Instance.PlaySound("ColorBomb");
    }
}
