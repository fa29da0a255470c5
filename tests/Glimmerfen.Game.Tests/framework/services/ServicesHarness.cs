#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework.Services;

/// <summary>Fresh framework services made current on the calling thread, stepped frame by frame.</summary>
public sealed class ServicesHarness
{
    public FrameworkServices Services { get; } = new();
    public Scene Shown { get; } = new("Shown");

    public ServicesHarness()
    {
        FrameworkServices.Current = Services;
        Services.ActiveScene = () => Shown;
    }

    public void Frame(float delta = 1f / 60f)
    {
        Services.Step(delta);
        Shown.Step(delta);
    }

    /// <summary>Frames of real time until <paramref name="done"/> holds; fails after the deadline.</summary>
    public void FramesUntil(Func<bool> done, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true in time");
            Thread.Sleep(2);
            Frame();
        }
    }
}
