namespace Glimmerfen.Game.Tests.Framework;

/// <summary>
/// Tests that change process-wide state (the debug switch of the log; the rest of a game's state lives in
/// each test's own game context) run in this collection, one at a time and apart from the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateGroup
{
    public const string Name = "Shared framework state";
}
