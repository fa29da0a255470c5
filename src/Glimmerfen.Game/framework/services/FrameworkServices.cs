#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.Application;
using Glimmerfen.Engine.Threading;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// What the framework services of one running game share: the resident scene that holds the scene singletons
/// for the whole run (it survives every scene change), the scene shown now, the window's application events,
/// the queue to the main thread, the HTTP client with its time-out, the loading screen and
/// the registry of singletons. The host steps it once per frame (<see cref="Step"/>), beside the scene it shows.
/// </summary>
public sealed class FrameworkServices
{
    public const string ResidentSceneName = "DontDestroyOnLoad";

    private static readonly Lazy<HttpClient> SharedHttp = new(() => new HttpClient { Timeout = Timeout.InfiniteTimeSpan });

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Resident { get; } = new(ResidentSceneName);

    /// <summary>The scene the host shows now, searched with <see cref="Resident"/> for existing singletons; null headless.</summary>
    public Func<Scene?> ActiveScene { get; set; } = () => null;

    public ApplicationEvents Application { get; } = new();

    /// <param name="mainThread">The game's queue of posted work, which the dispatcher drains.</param>
    public FrameworkServices(MainThreadWork? mainThread = null) => MainThread = mainThread ?? new MainThreadWork();

    /// <summary>The services of the game on this thread.</summary>
    public static FrameworkServices Current => GameContext.Require(nameof(FrameworkServices)).Framework;

    public static bool HasCurrent => GameContext.HasCurrent;

    /// <summary>Work for the main thread; background threads capture it (or the dispatcher) while on the main thread.</summary>
    public MainThreadWork MainThread { get; }

    public HttpClient Http { get; set; } = SharedHttp.Value;

    /// <summary>Longest wait for one web request before it counts as failed.</summary>
    public TimeSpan WebTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The loading screen: web loads show their progress on it, the repair its text; none headless.</summary>
    public ILoadingScreen? Loading { get; set; }

    public SingletonRegistry Singletons { get; } = new();

    private Device.Plugins.PluginBridge? plugins;

    /// <summary>The device plugins; the desktop implementations unless a host or test puts others here.</summary>
    public Device.Plugins.PluginBridge Plugins
    {
        get => plugins ??= Device.Plugins.PluginBridge.Desktop(this);
        set => plugins = value;
    }

    /// <summary>Applies vertical sync (0 = off) and the target frame rate; the window sets it.</summary>
    public Action<int, int>? SetFrameRate { get; set; }

    /// <summary>
    /// The scene the host asks start-up to end in (a designer's --level or --scene), which the script package then
    /// opens; null lets the package choose. Without a package that starts, start-up opens it itself (the home scene when null).
    /// </summary>
    public string? HandOverScene { get; set; }

    /// <summary>Hears each step of start-up by name, with its detail; the boot trace prints them.</summary>
    public Action<string, string>? Trace { get; set; }

    public void TraceStep(string step, string detail = "") => Trace?.Invoke(step, detail);

    /// <summary>The loaded scenes, the resident one first.</summary>
    public IEnumerable<Scene> LoadedScenes()
    {
        yield return Resident;
        if (ActiveScene() is { } shown && shown != Resident) yield return shown;
    }

    /// <summary>One frame of the resident scene: the per-frame hub, the routines and the main-thread queue run.</summary>
    public void Step(float realDelta) => Resident.Step(realDelta);
}

/// <summary>What the framework services ask of the loading screen.</summary>
public interface ILoadingScreen
{
    /// <summary>Shows an absolute progress fraction on the bar.</summary>
    void ValueChange(float press);

    /// <summary>Shows the repair text with no steps, then runs <paramref name="action"/>.</summary>
    void ShowHandler(Action? action);
}
