namespace Glimmerfen.Engine.Threading;

/// <summary>
/// Work handed to the main thread: any thread may <see cref="Enqueue"/>, the main thread runs the queue once a
/// frame with <see cref="Drain"/>. The drain holds the queue's lock from start to end, and the lock is re-entrant,
/// so work that queues more work gets it run in the same drain while other threads wait to enqueue.
/// </summary>
public sealed class MainThreadWork
{
    private readonly Queue<Action> queue = new();

    /// <summary>Entries waiting for the next drain.</summary>
    public int Count
    {
        get { lock (queue) return queue.Count; }
    }

    public void Enqueue(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (queue) queue.Enqueue(work);
    }

    /// <summary>Runs every entry, oldest first, on the calling thread; returns how many ran. A failing entry is logged and the rest still run.</summary>
    public int Drain()
    {
        int ran = 0;
        lock (queue)
        {
            while (queue.Count > 0)
            {
                var work = queue.Dequeue();
                ran++;
                try { work(); }
                catch (Exception ex) { Log.Exception(ex, "MainThreadWork"); }
            }
        }
        return ran;
    }
}
