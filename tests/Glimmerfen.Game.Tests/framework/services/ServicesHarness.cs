#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework.Services;

/// <summary>A fresh game current on the calling thread until disposal, whose framework services are stepped frame by frame.</summary>
public sealed class ServicesHarness : IDisposable
{
    private readonly GameContext.Scope scope;

    public GameContext Context { get; } = new(1);
    public FrameworkServices Services => Context.Framework;
    public Scene Shown { get; } = new("Shown");

    public ServicesHarness()
    {
        scope = GameContext.Enter(Context);
        Services.ActiveScene = () => Shown;
    }

    public void Frame(float delta = 1f / 60f)
    {
        Services.Step(delta);
        Shown.Step(delta);
    }

    /// <summary>Frames of <paramref name="delta"/> game time, paced in real time, until <paramref name="done"/> holds; fails after the deadline.</summary>
    public void FramesUntil(Func<bool> done, double seconds = 10, float delta = 1f / 60f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true in time");
            Thread.Sleep(2);
            Frame(delta);
        }
    }

    public void Dispose() => scope.Dispose();
}
