using Microsoft.Extensions.Logging;

namespace Glimmerfen.Server.Hosting;

/// <summary>The server's log lines, made once each so a disabled level costs nothing.</summary>
internal static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "serving on {Addresses} with {Database} and content {Content}")]
    public static partial void Serving(ILogger log, string addresses, string database, string content);

    // Logged after commit, and without any personal data.
    [LoggerMessage(Level = LogLevel.Information, Message = "withdrawal {Uuid} of player {Player}: {CashNum} yuan debited")]
    public static partial void WithdrawalDebited(ILogger log, string uuid, long? player, int cashNum);

    // Exceptions carry statement texts and constraint names, never the bound values.
    [LoggerMessage(Level = LogLevel.Error, Message = "{Path} failed")]
    public static partial void RequestFailed(ILogger log, Exception exception, string path);

    [LoggerMessage(Level = LogLevel.Error, Message = "storing a {Kind} report failed")]
    public static partial void ReportFailed(ILogger log, Exception exception, string kind);
}
