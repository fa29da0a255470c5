using System.Diagnostics;

namespace Glimmerfen.App.Bench;

/// <summary>
/// A window process a benchmark started ends with the benchmark: a bench stopped by Ctrl+C or a termination signal
/// runs no <c>finally</c>, and its window would go on drawing (and skewing every figure taken after it) for ever.
/// </summary>
internal sealed class EndsWithBench : IDisposable
{
    private readonly Process child;
    private readonly EventHandler onExit;

    public EndsWithBench(Process child)
    {
        this.child = child;
        onExit = (_, _) => End(child);
        AppDomain.CurrentDomain.ProcessExit += onExit;
    }

    /// <summary>Ends the child now, if it still runs.</summary>
    public static void End(Process child)
    {
        try
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended in between.
        }
    }

    public void Dispose() => AppDomain.CurrentDomain.ProcessExit -= onExit;
}
