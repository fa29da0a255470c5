using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Board;

/// <summary>What two swapped tiles do together (tileB is null for a colour bomb exploding alone).</summary>
public abstract class Combo
{
    public Tile tileA;
    public Tile tileB;

    public abstract void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool);
}

/// <summary>The part every colour-bomb combination shares: the bomb leaves the board with its effect.</summary>
public abstract class ColorBombCombo : Combo
{
    protected Tile Bomb => tileA is ColorBomb ? tileA : tileB;

    public override void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool)
    {
        board.ExplodeTileNonRecursive(Bomb.gameObject);
        if (tileB != null)
        {
            var fx = fxPool.colorBombExplosion.GetObject();
            fx.transform.Position = tileB.transform.Position;
            board.PlayParticles(fx);
        }
        SoundManager.Instance.PlaySound("ColorBomb");
    }
}

/// <summary>A colour bomb reached by an explosion: it removes every candy of one random colour.</summary>
public sealed class ColorBombOnly : ColorBombCombo
{
    public override void Resolve(GameBoard board, List<GameObject> tiles, FxPool fxPool)
    {
        base.Resolve(board, tiles, fxPool);
        var color = board.GetRandomCandyColor();
        bool special = board.AnySpecialCandyOnBoard();
        var targets = new List<GameObject>();
        foreach (var tile in tiles)
            if (tile != null && tile.GetComponent<Candy>() is { } candy && candy.color == color) targets.Add(tile);
        foreach (var target in targets) board.ExplodeTile(target, special);
    }
}
