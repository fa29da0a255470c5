#nullable enable
using System.Globalization;
using System.Runtime.InteropServices;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// Lowers the scheduling priority of another process of this user (Linux: every thread's nice value, as the kernel
/// keeps one a thread, and threads started later take their starter's). The editor's bot worker runs it at
/// <see cref="BotWorker"/>, so the software renderer's threads of the window come first when the cores are all busy.
/// Where the system does not have it, nothing changes.
/// </summary>
public static class WorkerNice
{
    /// <summary>Half way down: 200 plays still took well under a second on this machine's busy cores.</summary>
    public const int BotWorker = 10;

    private const int PrioProcess = 0;

    [DllImport("libc", SetLastError = true, EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int value);

    /// <returns>Whether the process's threads (all that were found) now run at <paramref name="nice"/>.</returns>
    public static bool Lower(int processId, int nice)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // The main thread first: the threads it starts from now on are lowered with it.
            bool all = SetPriority(PrioProcess, processId, nice) == 0;
            foreach (var task in Directory.EnumerateDirectories($"/proc/{processId.ToString(CultureInfo.InvariantCulture)}/task"))
                if (int.TryParse(Path.GetFileName(task), NumberStyles.None, CultureInfo.InvariantCulture, out int thread) && thread != processId)
                    all &= SetPriority(PrioProcess, thread, nice) == 0;
            return all;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
