using System.Runtime.InteropServices;

namespace Glimmerfen.Engine.Threading;

/// <summary>
/// Lowers the calling thread below the window's, for long background work that must not cost frames. .NET's
/// <see cref="Thread.Priority"/> does nothing on Linux; there a thread's own nice value is raised instead (which
/// needs no privilege). Elsewhere the thread priority is lowered as usual.
/// </summary>
public static class BackgroundPriority
{
    private const int PrioProcess = 0;
    private const int BackgroundNice = 10;

    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, int who, int prio);

    /// <returns>Whether the thread now runs below the others (false where the platform refused).</returns>
    public static bool LowerCurrentThread()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            // On Linux "who" 0 with PRIO_PROCESS names the calling thread alone.
            return setpriority(PrioProcess, 0, BackgroundNice) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc's call the work runs at normal priority: slower frames, same results.
            return false;
        }
    }
}
