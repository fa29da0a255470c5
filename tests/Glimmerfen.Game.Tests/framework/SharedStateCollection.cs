namespace Glimmerfen.Game.Tests.Framework;

/// <summary>
/// Tests that change process-wide state (the preference store, the debug switch, the time source)
/// run in this collection, one at a time and apart from the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateCollection
{
    public const string Name = "Shared framework state";
}
