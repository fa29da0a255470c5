using System.Diagnostics;

namespace Glimmerfen.App.Host;

/// <summary>
/// When the window trims its working set (<see cref="WorkingSetTrim"/>): a few seconds after start-up and after every
/// scene change, once the new scene's first frames (and the code they ran once) are behind; the C heap's free pages go
/// back with it. The trim runs on the pool.
/// </summary>
public sealed class WorkingSetSchedule
{
    public static readonly TimeSpan Delay = TimeSpan.FromSeconds(3);

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan? due;
    private Task running = Task.CompletedTask;
    private object shown;

    public WorkingSetSchedule() => due = Delay;

    /// <summary>Call after every frame with the scene shown in it.</summary>
    public void AfterFrame(object scene)
    {
        if (!ReferenceEquals(scene, shown))
        {
            shown = scene;
            due = clock.Elapsed + Delay;
        }
        if (due is not { } at || clock.Elapsed < at || !running.IsCompleted) return;
        due = null;
        running = Task.Run(() =>
        {
            WorkingSetTrim.Run();
            MemoryTrim.TrimNativeHeap();
        });
    }
}
