#nullable enable
using System.Diagnostics;
using Glimmerfen.Engine;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Runs start-up without a window, frame by frame in real time, from the start scene to the hand-over, and records
/// each step with the milliseconds since the run began. The current game's context is used.
/// </summary>
public sealed class HeadlessBoot
{
    public readonly record struct BootStep(long Millis, string Name, string Detail);

    private readonly List<BootStep> steps = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public IReadOnlyList<BootStep> Steps => steps;
    public SceneRouter Router { get; }
    public FrameworkServices Services { get; }

    /// <summary>Start-up reached <c>StartLua</c>.</summary>
    public bool HandedOver { get; private set; }

    /// <summary>The script update has brought the package up to date and started the script host.</summary>
    public bool ScriptsStarted { get; private set; }

    /// <summary>
    /// Start-up stopped on its own: before the hand-over (the packaged configuration could not be used), or in the
    /// script update (the loading screen shows the error).
    /// </summary>
    public bool Stopped => UpdateFailed || (!HandedOver && steps.Count > 0 && steps[^1].Name == "InitConfig");

    /// <summary>The script update of this start-up gave up (the loading screen shows the error).</summary>
    public bool UpdateFailed { get; private set; }

    public HeadlessBoot()
    {
        var context = GameContext.Current;
        Services = context.Framework;
        Router = new SceneRouter(SceneRouter.StartSceneName);
        context.Router = Router;
        Services.ActiveScene = () => Router.Shown;
        var before = Services.Trace;
        Services.Trace = (name, detail) =>
        {
            before?.Invoke(name, detail);
            steps.Add(new BootStep(clock.ElapsedMilliseconds, name, detail));
            if (name == "StartLua") HandedOver = true;
            if (name == "LuaHost") ScriptsStarted = true;
            if (name is "LuaUpdate" or "LuaError") UpdateFailed = name == "LuaError";
        };
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (by default: the hand-over), start-up stops, or <paramref name="limit"/> passes; true when done.</summary>
    public bool Run(TimeSpan limit, Func<bool>? done = null)
    {
        done ??= () => HandedOver;
        var deadline = clock.Elapsed + limit;
        long last = clock.ElapsedTicks;
        while (!done())
        {
            if (Stopped || clock.Elapsed > deadline) return false;
            long now = clock.ElapsedTicks;
            float delta = (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            Frame(delta);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>One frame: the scene change moves on, the resident scene and the shown scene run.</summary>
    public void Frame(float delta)
    {
        var scene = Router.Advance(delta);
        Services.Step(delta);
        scene.Step(delta);
    }

    /// <summary>The scene after the hand-over is shown, has reported it is ready, and the loading screen has gone.</summary>
    public bool NextSceneReady() =>
        Router.Shown is { } shown && shown.name != SceneRouter.StartSceneName && !Router.Transition._loading && Router.Pending == null
        && AsyncLoad.Instance is not { loadStart: true };
}
