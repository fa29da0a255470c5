/*
 * Collects the server's log in memory so that tests can search it. The loggers handed out by the
 * provider all append to one queue, which Text joins into a single string.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Glimmerfen.Server.Tests.Support;

/// <summary>Keeps every line the server logs, at every level, exceptions included.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    /// <summary>
    /// Requests log from several threads at once while a test may be reading, so the queue has to
    /// be a concurrent one.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    public string Text => string.Join("\n", lines);

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception exception, Func<TState, Exception, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
