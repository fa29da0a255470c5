namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// How a level ended, as its end popup decided: won with stars, or lost (the limit was used up and the
/// player did not continue). <see cref="MovesLeft"/> is the limit left at the winning move (before the award spends it), or when the level was lost.
/// </summary>
public sealed record LevelOutcome(bool Won, int Stars, int Score, int MovesLeft)
{
    public override string ToString() => Won
        ? $"result: win stars={Stars} score={Score} moves_left={MovesLeft}"
        : $"result: lose score={Score}";
}
