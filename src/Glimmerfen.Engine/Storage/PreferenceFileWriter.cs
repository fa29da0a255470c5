using System.Runtime.InteropServices;

namespace Glimmerfen.Engine;

/// <summary>What the writer puts on disk: the store's change count when it was taken and how to write its values.</summary>
internal readonly record struct PreferenceSnapshot(long Version, Action<Stream> WriteTo);

/// <summary>
/// Writes a preference store's file on a thread of its own, so a change costs the game's thread no disk time. A
/// change wakes the writer, which waits a moment for the rest of the burst (several values set in one frame are one
/// write), then takes the newest snapshot from the store and writes it atomically. The thread touches nothing but
/// that snapshot (copied under the store's lock) and the file: never game state, which stays on the game's thread.
/// It ends when idle for a while and starts again on the next change. A failed write is logged once per fault and
/// tried again on the next change or flush; while the writer has work, the end of the process (normal exit, SIGINT,
/// SIGTERM, SIGHUP) flushes it.
/// </summary>
internal sealed class PreferenceFileWriter
{
    /// <summary>How long a change waits for the others of its burst: longer than a frame, far below a second.</summary>
    private static readonly TimeSpan Coalescing = TimeSpan.FromMilliseconds(25);
    private static readonly TimeSpan IdleEnd = TimeSpan.FromSeconds(5);

    private readonly string path;
    private readonly Func<PreferenceSnapshot> snapshot;
    private readonly Action written;
    private readonly object gate = new();
    private readonly List<Waiter> waiters = new();
    private Thread? thread;
    private long changed, onDisk;
    private bool due, urgent, stopping, faultReported;

    private sealed class Waiter(long version)
    {
        public readonly long Version = version;
        public bool Done;
        public Exception? Failure;
    }

    /// <param name="written">Called on the writer thread after each successful write.</param>
    public PreferenceFileWriter(string path, Func<PreferenceSnapshot> snapshot, Action written)
    {
        this.path = path;
        this.snapshot = snapshot;
        this.written = written;
    }

    /// <summary>The store reached change <paramref name="version"/>: a write follows shortly.</summary>
    public void Changed(long version)
    {
        lock (gate)
        {
            changed = Math.Max(changed, version);
            if (due) return;
            due = true;
            Wake();
        }
    }

    /// <summary>Blocks until every change reported before the call is on disk; throws when the write fails.</summary>
    public void Flush()
    {
        Waiter waiter;
        lock (gate)
        {
            if (onDisk >= changed) return;
            waiter = new Waiter(changed);
            waiters.Add(waiter);
            due = true;
            urgent = true;
            Wake();
            while (!waiter.Done) Monitor.Wait(gate);
        }
        if (waiter.Failure is { } failure)
            throw new IOException($"preference file '{path}' could not be written: {failure.Message}", failure);
    }

    /// <summary>Ends the writer thread once its work is done (a later change starts it again).</summary>
    public void Stop()
    {
        Thread? running;
        lock (gate)
        {
            running = thread;
            if (running == null) return;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        if (running != Thread.CurrentThread) running.Join();
    }

    /// <summary>Starts the thread or wakes it; called under the gate.</summary>
    private void Wake()
    {
        if (thread != null)
        {
            Monitor.PulseAll(gate);
            return;
        }
        thread = new Thread(Run) { IsBackground = true, Name = "preference writer" };
        ProcessEnd.Add(this);
        thread.Start();
    }

    private void Run()
    {
        while (true)
        {
            long attempt;
            lock (gate)
            {
                while (!due)
                {
                    if (stopping || (!Monitor.Wait(gate, IdleEnd) && !due))
                    {
                        End();
                        return;
                    }
                }
                // The rest of the burst joins this write; a flush or the end of the writer cuts the wait short.
                if (!urgent && !stopping) Monitor.Wait(gate, Coalescing);
                due = false;
                urgent = false;
                attempt = changed;
            }
            Write(attempt);
        }
    }

    /// <summary>The thread's end; called under the gate.</summary>
    private void End()
    {
        thread = null;
        stopping = false;
        ProcessEnd.Remove(this);
    }

    /// <param name="attempt">The newest change reported when the attempt began: the snapshot holds it or a later one.</param>
    private void Write(long attempt)
    {
        PreferenceSnapshot taken = default;
        Exception? failure = null;
        try
        {
            taken = snapshot();
            WriteAtomically(taken);
        }
        catch (Exception ex)
        {
            failure = ex;
        }
        // Before the flushes are answered, so a flush that returns has seen its write announced.
        if (failure == null)
        {
            try { written(); }
            catch (Exception ex) { Log.Exception(ex, "preference file written"); }
        }
        bool report;
        lock (gate)
        {
            if (failure == null) onDisk = Math.Max(onDisk, taken.Version);
            report = failure != null && !faultReported;
            faultReported = failure != null;
            // A failed attempt answers the flushes it covered: they throw rather than wait for a change that may never come.
            long answered = failure == null ? onDisk : attempt;
            waiters.RemoveAll(w =>
            {
                if (w.Version > answered) return false;
                w.Done = true;
                w.Failure = failure;
                return true;
            });
            Monitor.PulseAll(gate);
        }
        if (report) Log.Error($"Preference file '{path}' could not be written ({failure!.GetType().Name}: {failure.Message}); the values stay in memory and the next change tries again.");
    }

    private void WriteAtomically(PreferenceSnapshot taken)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        // The store holds the installation's credential: only its owner may read it.
        var access = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) access.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(tmp, access))
        {
            taken.WriteTo(stream);
            stream.Flush(true);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>The writers with work, flushed when the process ends: normally, or by a signal that would end it without a word.</summary>
    private static class ProcessEnd
    {
        private static readonly HashSet<PreferenceFileWriter> active = new();
        private static List<PosixSignalRegistration>? signals;

        public static void Add(PreferenceFileWriter writer)
        {
            lock (active)
            {
                active.Add(writer);
                if (signals != null) return;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll();
                signals = new List<PosixSignalRegistration>();
                foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
                {
                    // The handler leaves the signal's own effect in place: the process still ends, after the flush.
                    try { signals.Add(PosixSignalRegistration.Create(signal, _ => FlushAll())); }
                    catch (PlatformNotSupportedException) { }
                }
            }
        }

        public static void Remove(PreferenceFileWriter writer)
        {
            lock (active) active.Remove(writer);
        }

        private static void FlushAll()
        {
            PreferenceFileWriter[] writers;
            lock (active) writers = [.. active];
            foreach (var writer in writers)
            {
                try { writer.Flush(); }
                catch (IOException) { /* already in the log */ }
            }
        }
    }
}
