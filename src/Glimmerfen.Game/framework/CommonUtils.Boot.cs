#nullable enable
using Glimmerfen.Engine.Routines;

namespace Glimmerfen.Game.Framework;

// The utilities that need the framework services of the running game.
public static partial class CommonUtils
{
    /// <summary>Runs the callback on the main thread at the next drain of the dispatcher.</summary>
    public static void MainThreadExecute(Action callback) => MainThreadDispatcher.Instance?.Enqueue(callback);

    /// <summary>A web GET through the routine runner; the callback gets the finished request, failed or not.</summary>
    public static Routine? LoadUrl(string url, IEnumeratorManager.AsyncHandler call) => IEnumeratorManager.Instance?.LoadFile(url, call);

    /// <summary>The same load as <see cref="LoadUrl"/>; <paramref name="outPath"/> is not used.</summary>
    public static Routine? LoadFile(string url, string? outPath, IEnumeratorManager.AsyncHandler call) => LoadUrl(url, call);

    /// <summary>The full repair of the running game (the loading screen, the version keys, the persistent data folder, start-up again).</summary>
    public static void GameRepairHandler() => AppConfigManager.Instance.RepairNow();
}
