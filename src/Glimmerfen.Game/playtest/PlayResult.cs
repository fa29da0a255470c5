namespace Glimmerfen.Game.Playtest;

/// <summary>How one bot play of a level ended.</summary>
/// <param name="Left">Moves or seconds left when the level was won (0 when lost).</param>
/// <param name="Stars">Stars of a win by the final score (0 when lost).</param>
/// <param name="Moves">The bot's moves, in order, as `glimmer play` steps.</param>
/// <param name="RoutineFailures">Routines of the game that ended by throwing; a play with any left the rules half-way.</param>
/// <param name="FirstFailure">The first of them, with its stack trace.</param>
public sealed record PlayResult(int Level, int Seed, bool Won, int Stars, int Left, int Score, IReadOnlyList<BotMove> Moves,
    int RoutineFailures = 0, Glimmerfen.Engine.Routines.RoutineFailure FirstFailure = null);
