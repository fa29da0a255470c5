using Glimmerfen.Engine;

namespace Glimmerfen.Game.Tests.Framework;

/// <summary>Records the engine log entries whose message contains a marker, while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private const string ErrorReportEcho = "Class=ErrorReport,content=";
    private readonly string marker;
    private readonly List<LogEntry> entries = new();
    private readonly Action<LogEntry> listener;

    public LogCapture(string marker)
    {
        this.marker = marker;
        listener = entry =>
        {
            // The process-wide error reporter, when a boot of another test left it on, logs each report it sends
            // with the error's text in it: that echo is not the line a test looks for.
            if (entry.Message != null && entry.Message.Contains(marker, StringComparison.Ordinal)
                && !entry.Message.Contains(ErrorReportEcho, StringComparison.Ordinal))
                lock (entries) entries.Add(entry);
        };
        Log.AddListener(listener);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToList(); }
    }

    public void Dispose() => Log.RemoveListener(listener);
}
