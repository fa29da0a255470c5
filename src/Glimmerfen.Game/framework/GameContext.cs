#nullable enable
using System.Numerics;
using System.Runtime.CompilerServices;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Threading;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Progress.Map;
using Glimmerfen.Game.Script;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Everything one running game owns: the preference store, the game manager with its currency systems, the two
/// random streams, the resources, sound, the scene router, the delay list, the script handlers, the scene-wide
/// components, the gameplay switches and the wall clock. The window has one; every headless game (a test, a bot
/// play, a command) makes its own. Exactly one is current on a game's thread (<see cref="Enter"/>); the static
/// names the game code reads (<c>PlayerPrefs</c>, <c>PuzzleMatchManager.Instance</c>, <c>GameplayConstants</c>,
/// <c>Constant</c>, <c>GameRandom</c> …) pass through to it. A thread without one gets an error, never a new world:
/// other threads hand their work to the game's thread through <see cref="Post"/>.
/// </summary>
public sealed class GameContext
{
    [ThreadStatic] private static GameContext? current;

    private static readonly TextResources PackagedText = new(TextResources.DefaultRoot);

    private readonly MainThreadWork posted = new();
    private FrameworkServices? framework;
    private PuzzleMatchManager? manager;
    private SceneRouter? router;
    private LuaManager? luaManager;

    /// <param name="seed">Seeds both random streams; null draws one from the tick count, as an unseeded game does.</param>
    public GameContext(int? seed = null)
    {
        Random = new GameRandomStreams(seed ?? Environment.TickCount);
    }

    /// <summary>The context of this thread's game; throws when the thread has none.</summary>
    public static GameContext Current => Require(nameof(GameContext), nameof(Current));

    /// <summary>Whether this thread runs a game.</summary>
    public static bool HasCurrent => current != null;

    /// <summary>
    /// This thread's context, for the pass-through <paramref name="owner"/>.<paramref name="member"/>; the names
    /// only make the error say what was reached from a thread without a game.
    /// </summary>
    public static GameContext Require(string owner, [CallerMemberName] string member = "") =>
        current ?? throw NoContext(owner, member);

    private static InvalidOperationException NoContext(string owner, string member)
    {
        var thread = Thread.CurrentThread;
        return new InvalidOperationException(
            $"{owner}.{member} was reached on thread {thread.ManagedThreadId} ('{thread.Name ?? "unnamed"}'), which runs no game: "
            + "game state lives in a GameContext entered on the game's thread (GameContext.Enter); other threads post their work to it (GameContext.Post).");
    }

    /// <summary>Makes <paramref name="context"/> this thread's current one until the returned scope ends, which restores the one before.</summary>
    public static Scope Enter(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var previous = current;
        current = context;
        return new Scope(context, previous);
    }

    /// <summary>The time an <see cref="Enter"/> holds; ending it on another thread or out of order is a fault.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly GameContext entered;
        private readonly GameContext? previous;

        internal Scope(GameContext entered, GameContext? previous)
        {
            this.entered = entered;
            this.previous = previous;
        }

        public void Dispose()
        {
            if (entered == null) return;
            if (current != entered)
                throw new InvalidOperationException("a game context scope ended while another context was current on this thread (scopes must end in reverse order, on the thread that entered them)");
            current = previous;
        }
    }

    // ---- State of the game ---------------------------------------------------------------------

    public PreferenceStore Prefs { get; set; } = new(null);

    /// <summary>The wall clock: system time in a real game; tests put a clock they step by hand here.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public GameRandomStreams Random { get; }

    /// <summary>The packaged text resources.</summary>
    public TextResources Text { get; set; } = PackagedText;

    /// <summary>A designer's level folder that replaces the packaged "Levels/", or null.</summary>
    public TextResources? LevelFolder { get; set; }

    public SoundManager Sound { get; } = new();

    public DelayManager Delays { get; set; } = new();

    public Dictionary<string, ScriptBridgeData> ScriptHandlers { get; } = new(StringComparer.Ordinal);

    /// <summary>The script host (its Lua state starts with <see cref="LuaManager.Init"/>).</summary>
    public LuaManager LuaManager
    {
        get => luaManager ??= new LuaManager();
        set => luaManager = value;
    }

    /// <summary>The switches and timings of <see cref="GameplayConstants"/> and <see cref="RedRewardState"/>.</summary>
    public GameplayValues Gameplay { get; } = new();

    /// <summary>The switches of <see cref="Constant"/> that the configuration and the scripts fill.</summary>
    public ConstantValues Constants { get; } = new();

    /// <summary>The size of the drawing surface in pixels; until the host sets it, the portrait design size.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    /// <summary>First-time lessons show in levels: a player's game has them, headless plays (tests, bot, tools) do not.</summary>
    public bool ShowsTutorials { get; set; }

    /// <summary>
    /// Pools build an instance, and a candy its reward marker, only when play first asks for one instead of the whole stock up front.
    /// Headless plays that draw nothing (the bot) allocate a good part less setup by it; the window keeps the eager stock,
    /// since creation order decides the draw order of equal sorting orders.
    /// </summary>
    public bool FillsPoolsOnDemand { get; set; }

    /// <summary>Idle pooled objects of an earlier game on this thread that pools filling on demand take before they build one (the bot's workers); null builds every one.</summary>
    public Board.PoolStock? PoolStock { get; set; }

    /// <summary>Whether the device has a network; null counts as reachable.</summary>
    public Func<bool>? NetworkReachable { get; set; }

    /// <summary>The game manager, started on first use so it is ready before any scene reads it.</summary>
    public PuzzleMatchManager Manager
    {
        get
        {
            if (manager == null)
            {
                var started = new PuzzleMatchManager();
                started.Start();
                manager = started;
            }
            return manager;
        }
        set => manager = value;
    }

    /// <summary>The router of a host that switches scenes, and with it the scene-change service; null headless.</summary>
    public SceneRouter? Router
    {
        get => router;
        set
        {
            router = value;
            Transition = value?.Transition;
        }
    }

    /// <summary>The scene-change service; null where no host changes scenes.</summary>
    public Transition? Transition { get; set; }

    // The scene-wide components that register themselves when a scene builds them.
    internal SceneTransition? SceneTransition { get; set; }
    internal BubbleManager? Bubble { get; set; }
    internal MapList? MapList { get; set; }

    // ---- Work from other threads ---------------------------------------------------------------

    /// <summary>
    /// Queues <paramref name="work"/> for the game's thread; any thread may call it. It is the queue of the
    /// <see cref="MainThreadDispatcher"/>: the frame loop drains it once per frame (<see cref="RunPosted"/>, or the
    /// dispatcher's own frame), oldest first, so posted work meets the game between frames.
    /// </summary>
    public void Post(Action work) => posted.Enqueue(work);

    /// <summary>Runs the posted work on the game's thread, oldest first, with what that work posts in turn; returns how many ran.</summary>
    public int RunPosted() => posted.Drain();

    /// <summary>The framework services of this game (resident scene, dispatcher, per-frame hub, web loads, plugins), made on first use on the game's thread.</summary>
    public FrameworkServices Framework => framework ??= new FrameworkServices(posted);
}
