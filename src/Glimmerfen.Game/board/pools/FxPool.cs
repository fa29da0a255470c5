using Glimmerfen.Engine;

namespace Glimmerfen.Game.Board;

/// <summary>Pools of the board's effects.</summary>
public class FxPool : Component
{
}
