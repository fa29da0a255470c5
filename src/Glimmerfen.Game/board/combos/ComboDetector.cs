namespace Glimmerfen.Game.Board;

/// <summary>Finds the combination two tiles make together, first matching rule wins.</summary>
public sealed class ComboDetector
{
    public Combo GetCombo(Tile tileA, Tile tileB)
    {
        if (tileA is ColorBomb && tileB == null) return new ColorBombOnly { tileA = tileA };
        return null;
    }
}
