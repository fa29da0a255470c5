namespace Glimmerfen.Game.Common;

/// <summary>Per-level counters.</summary>
public class GameState
{
}
