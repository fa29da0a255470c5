namespace Glimmerfen.Game.Board;

/// <summary>
/// Finds the combination two tiles make together; the first rule that holds wins. Striped and wrapped
/// candies are candies too, so the colour-bomb rules go from the most special partner down.
/// </summary>
public sealed class ComboDetector
{
    public Combo GetCombo(Tile tileA, Tile tileB)
    {
        Combo combo = (tileA, tileB) switch
        {
            (ColorBomb, null) => new ColorBombOnly(),
            (ColorBomb, ColorBomb) => new TwoColorBombCombo(),
            (ColorBomb, WrappedCandy) or (WrappedCandy, ColorBomb) => new ColorBombWithWrappedCandyCombo(),
            (ColorBomb, StripedCandy) or (StripedCandy, ColorBomb) => new ColorBombWithStripedCandyCombo(),
            (ColorBomb, Candy) or (Candy, ColorBomb) => new ColorBombWithCandyCombo(),
            (WrappedCandy, WrappedCandy) => new TwoWrappedCandyCombo(),
            (WrappedCandy, StripedCandy) or (StripedCandy, WrappedCandy) => new WrappedWithStripedCandyCombo(),
            (StripedCandy, StripedCandy) => new TwoStripedCandyCombo(),
            _ => null,
        };
        if (combo == null) return null;
        combo.tileA = tileA;
        combo.tileB = tileB;
        return combo;
    }
}
