#nullable enable
namespace Glimmerfen.Game.Framework;

// The one static seam of the framework services: every static Instance of them resolves through Current.
public sealed partial class FrameworkServices
{
    [ThreadStatic] private static FrameworkServices? current;

    /// <summary>The services of the game on this thread; a thread that runs a game sets them before its first frame.</summary>
    public static FrameworkServices Current
    {
        get => current ?? throw new InvalidOperationException(
            $"no framework services on thread {Environment.CurrentManagedThreadId}: the game's thread sets FrameworkServices.Current; other threads hand work to the captured MainThreadDispatcher");
        set => current = value;
    }

    public static bool HasCurrent => current != null;
}
