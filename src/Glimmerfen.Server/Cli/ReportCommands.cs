using System.Globalization;
using Glimmerfen.Server.Reports;
using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server.Cli;

/// <summary>
/// `glimmer server errors [--since T]` and `glimmer server events [--label L] [--event E]`: what the clients
/// reported, read from the report store.
/// </summary>
internal static class ReportCommands
{
    public static async Task<int> ErrorsAsync(IDatabase db, long sinceMs, TextWriter output)
    {
        await using var store = await ReportStore.OpenAsync(db, new ReportLimits());
        await using var connection = await store.OpenConnectionAsync();
        var groups = await ReportQueries.ErrorsAsync(connection, sinceMs);
        output.WriteLine($"conditions={groups.Count} reports={groups.Sum(g => g.Count)}");
        foreach (var g in groups)
        {
            output.WriteLine($"count={g.Count} first={TimeText(g.FirstMs)} last={TimeText(g.LastMs)} condition={OneLine(g.Condition)}");
            foreach (var line in g.StackTrace.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                output.WriteLine("    " + line.TrimEnd('\r'));
        }
        return 0;
    }

    public static async Task<int> EventsAsync(IDatabase db, string? label, string? eventName, TextWriter output)
    {
        await using var store = await ReportStore.OpenAsync(db, new ReportLimits());
        await using var connection = await store.OpenConnectionAsync();
        var counts = await ReportQueries.EventsAsync(connection, label, eventName);
        output.WriteLine($"events={counts.Sum(c => c.Count)}");
        foreach (var c in counts)
            output.WriteLine($"label={(c.Label.Length == 0 ? "-" : c.Label)} event={OneLine(c.EventName)} count={c.Count}");
        return 0;
    }

    /// <summary>--since: an ISO date and time (UTC unless it names an offset) or Unix milliseconds.</summary>
    public static long ParseSince(string? text)
    {
        if (text is null) return 0;
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ms)) return ms;
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
            return time.ToUnixTimeMilliseconds();
        throw new ArgumentException($"--since: '{text}' is neither a date and time (2026-03-01T08:00Z) nor Unix milliseconds");
    }

    private static string TimeText(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    // A condition is the client's text: one line on the operator's screen, whatever it holds.
    private static string OneLine(string text) => text.Replace("\r", "\\r").Replace("\n", "\\n");
}
