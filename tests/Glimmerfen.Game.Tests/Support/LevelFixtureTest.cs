namespace Glimmerfen.Game.Tests.Support;

/// <summary>A test in a game of its own that builds boards from small level files written for it.</summary>
public abstract class LevelFixtureTest : GameTest
{
    protected readonly LevelFixture fixture = new();

    public override void Dispose()
    {
        fixture.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
