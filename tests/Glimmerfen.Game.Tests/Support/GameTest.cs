#nullable enable
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>
/// A test that runs a game of its own: a fresh <see cref="GameContext"/> (an in-memory store, the system clock,
/// seed 1) is current on the test's thread from construction to disposal, so nothing a test changes reaches another.
/// </summary>
public abstract class GameTest : IDisposable
{
    private readonly GameContext.Scope scope;
    private readonly int thread = Environment.CurrentManagedThreadId;

    protected GameTest()
    {
        Context = new GameContext(1);
        scope = GameContext.Enter(Context);
    }

    protected GameContext Context { get; }

    public virtual void Dispose()
    {
        // A runner that disposes on another thread cannot reach the pointer it set; the next test there enters its own.
        if (Environment.CurrentManagedThreadId == thread) scope.Dispose();
        GC.SuppressFinalize(this);
    }
}
