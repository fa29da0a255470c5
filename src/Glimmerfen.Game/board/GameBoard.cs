using Glimmerfen.Engine;

namespace Glimmerfen.Game.Board;

/// <summary>Controller of the match-3 board of the game scene.</summary>
public class GameBoard : Component
{
}
