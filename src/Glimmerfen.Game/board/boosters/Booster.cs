using Glimmerfen.Engine;

namespace Glimmerfen.Game.Board;

/// <summary>A booster applied to one tile of the board.</summary>
public abstract class Booster
{
    public abstract void Resolve(GameBoard board, GameObject tile);

    public static Booster For(Common.BoosterType type) => type switch
    {
        Common.BoosterType.ColorBomb => new ColorBombBooster(),
        Common.BoosterType.Bomb => new BombBooster(),
        Common.BoosterType.Lollipop => new LollipopBooster(),
        _ => null,
    };
}

/// <summary>Removes the tile with everything its own explosion takes.</summary>
public sealed class LollipopBooster : Booster
{
    public override void Resolve(GameBoard board, GameObject tile) => board.ExplodeTile(tile, false);
}

/// <summary>Blasts the 3 × 3 square around the tile.</summary>
public sealed class BombBooster : Booster
{
    public override void Resolve(GameBoard board, GameObject tile)
    {
        var centre = tile.GetComponent<Tile>();
        var square = new List<GameObject>(9);
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (board.GetTile(centre.x + dx, centre.y + dy) is { } t && t.GetComponent<Tile>().destructable) square.Add(t);
        foreach (var t in square) board.ExplodeTile(t, false);
    }
}

/// <summary>Puts a colour bomb in place of the tile, for the player to use.</summary>
public sealed class ColorBombBooster : Booster
{
    public override void Resolve(GameBoard board, GameObject tile)
    {
        var t = tile.GetComponent<Tile>();
        int x = t.x, y = t.y;
        board.ExplodeTile(tile, false);
        board.CreateColorBomb(x, y);
    }
}
