namespace Glimmerfen.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message, string? StackTrace, DateTime TimeUtc);

/// <summary>
/// The process-wide log stream. Every entry goes to the listeners (the console writer of the host,
/// the error reporter, tests); listeners that throw are dropped from that entry, never the caller.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static Action<LogEntry>[] listeners = Array.Empty<Action<LogEntry>>();

    /// <summary>Entries below this level are not delivered (debug output is silenced in release runs).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddListener(Action<LogEntry> listener)
    {
        lock (gate) listeners = [.. listeners, listener];
    }

    public static void RemoveListener(Action<LogEntry> listener)
    {
        lock (gate) listeners = listeners.Where(l => l != listener).ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, Environment.StackTrace);
    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Exception, context == null ? $"{ex.GetType().Name}: {ex.Message}" : $"{context}: {ex.GetType().Name}: {ex.Message}", ex.StackTrace);

    private static void Write(LogLevel level, string message, string? stack)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, stack, DateTime.UtcNow);
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](entry); }
            catch { /* a broken listener must not break the game */ }
        }
    }
}
