using System.Runtime;
using System.Runtime.InteropServices;

namespace Glimmerfen.App.Host;

/// <summary>
/// Keeps freed memory from staying resident. The C allocator would serve big blocks (textures in the software
/// GL, pictures on their way to it) from its heap after the first few were freed, and a freed block there stays
/// with the process; fixing the threshold keeps them mapped on their own, so freeing one unmaps it.
/// </summary>
public static partial class MemoryTrim
{
    private const int MmapThreshold = -3;   // M_MMAP_THRESHOLD
    private const int ArenaMax = -8;        // M_ARENA_MAX
    private static int configured;

    /// <summary>Call once, before the window opens and its driver starts its threads.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref configured, 1) == 1) return;
        try
        {
            // A setting refused only costs memory: the results are not worth a message.
            _ = mallopt(MmapThreshold, 128 * 1024);
            // Each thread of the GL driver and the runtime would get an arena of its own, each holding freed memory.
            _ = mallopt(ArenaMax, 2);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// After start-up dropped a large amount of garbage: one full compacting collection that returns the
    /// freed heap to the system, and the C heap trimmed. It blocks for some milliseconds; not for frames in play.
    /// </summary>
    public static void Compact()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    /// <summary>Gives the free pages of the C heap back to the system (they stay with the process otherwise); cheap, from any thread.</summary>
    public static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
