/*
 * Checks how the UpdateManager hub passes on application pause, focus and quit events and the
 * per-frame update. Handlers are registered on the hub, events are raised through the harness's
 * Application service or frames are stepped, and the recorded calls are compared.
 */
#nullable enable
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework.Services;

public sealed class UpdateManagerTests
{
    [Fact]
    public void AHandlerRegisteredTwiceRunsOncePerEvent()
    {
        using var game = new ServicesHarness();
        var hub = UpdateManager.Instance!;
        var seen = new List<string>();
        Action<bool> pause = p => seen.Add("pause " + p);
        Action<bool> focus = f => seen.Add("focus " + f);
        Action quit = () => seen.Add("quit");
        hub.stopNetworkThread = () => seen.Add("network stopped");

        hub.SetApplicationPause(pause);
        hub.SetApplicationPause(pause);
        hub.SetApplicationFocus(focus);
        hub.SetApplicationFocus(focus);
        hub.SetApplicationQuit(quit);
        hub.SetApplicationQuit(quit);
        game.Services.Application.RaisePause(true);
        game.Services.Application.RaiseFocus(false);
        game.Services.Application.RaiseFocus(true);
        game.Services.Application.RaisePause(false);
        game.Services.Application.RaiseQuit();

        // Five raised events give six entries: a handler registered twice still runs once, and
        // stopNetworkThread follows the quit handler.
        Assert.Equal(["pause True", "focus False", "focus True", "pause False", "quit", "network stopped"], seen);
        Assert.Single(hub.ApplicationPauseHandler);
    }

    [Fact]
    public void ClearHandlerDropsTheEventHandlersButNotThePerFrameOne()
    {
        using var game = new ServicesHarness();
        var hub = UpdateManager.Instance!;
        int frames = 0, pauses = 0;
        hub.update += () => frames++;
        hub.SetApplicationPause(_ => pauses++);

        // Empties the pause handlers, so the pause raised next counts 0, while the update delegate
        // keeps its subscriber and counts both frames.
        hub.ClearHandler();
        game.Services.Application.RaisePause(true);
        game.Frame();
        game.Frame();

        Assert.Equal(0, pauses);
        Assert.Equal(2, frames);
        Assert.Empty(hub.ApplicationPauseHandler);
    }
}
