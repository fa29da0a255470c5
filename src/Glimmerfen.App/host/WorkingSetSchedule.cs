using System.Diagnostics;

namespace Glimmerfen.App.Host;

/// <summary>
/// When the window trims its working set (<see cref="WorkingSetTrim"/>): a few seconds after start-up and after every
/// scene change, once the new scene's first frames (and the code they ran once) are behind; the managed heap is
/// compacted with it and the C heap's free pages go back. A scene's set-up and the work it starts in the background
/// (the music, the next map pictures) leave garbage that a game allocating little in play would otherwise keep, half of
/// it in the large object heap, until some far-off full collection. Between scene changes the heap is looked at now and
/// then, and compacted again only once it has grown by <see cref="Growth"/>. The work runs on the pool.
/// </summary>
public sealed class WorkingSetSchedule
{
    public static readonly TimeSpan Delay = TimeSpan.FromSeconds(3);
    /// <summary>How often the managed heap is looked at between scene changes.</summary>
    public static readonly TimeSpan Recheck = TimeSpan.FromSeconds(10);
    /// <summary>Managed bytes allocated beyond the heap of the last compaction that make another one worth its pause.</summary>
    public const long Growth = 4L << 20;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan? due;
    private TimeSpan nextCheck;
    private Task running = Task.CompletedTask;
    private long compactedHeap;
    private object shown;

    private readonly Action settled;

    /// <param name="settled">Runs on the window's thread a few seconds into each scene, just before its trim (the sprites it did not draw may go then).</param>
    public WorkingSetSchedule(Action settled = null)
    {
        this.settled = settled;
        due = Delay;
        nextCheck = Delay + Recheck;
    }

    /// <summary>Whether a heap of <paramref name="heap"/> bytes has grown enough since the compaction that left <paramref name="compacted"/>.</summary>
    public static bool Grown(long heap, long compacted) => heap - compacted >= Growth;

    /// <summary>Call after every frame with the scene shown in it.</summary>
    public void AfterFrame(object scene)
    {
        var now = clock.Elapsed;
        if (!ReferenceEquals(scene, shown))
        {
            shown = scene;
            due = now + Delay;
        }
        if (!running.IsCompleted) return;
        if (due is { } at && now >= at)
        {
            due = null;
            nextCheck = now + Recheck;
            settled?.Invoke();
            running = Task.Run(Trim);
        }
        else if (now >= nextCheck)
        {
            nextCheck = now + Recheck;
            if (Grown(GC.GetTotalMemory(false), Volatile.Read(ref compactedHeap))) running = Task.Run(Trim);
        }
    }

    private void Trim()
    {
        // Reading the mappings allocates a few megabytes: the compaction after it takes them too.
        WorkingSetTrim.Run();
        MemoryTrim.Compact();
        Volatile.Write(ref compactedHeap, GC.GetTotalMemory(false));
    }
}
