using System.Data.Common;
using System.Text.Json;
using Dapper;

namespace Glimmerfen.Server.Reports;

/// <summary>Errors of one condition: how often, first and last received, and one stack trace of them.</summary>
public sealed record ErrorGroup(string Condition, int Count, long FirstMs, long LastMs, string StackTrace);

/// <summary>How many times one event came with one player's label.</summary>
public sealed record EventCount(string EventName, string Label, int Count);

/// <summary>
/// The operator's reading of the report store: error reports grouped by their condition, events counted per name
/// and label. Bodies that are not in the reporters' form are counted under "(unreadable)" rather than hidden.
/// </summary>
public static class ReportQueries
{
    public const string Unreadable = "(unreadable)";
    private const string ConditionLine = "\nErrorCondition:";
    private const string StackLine = "\nErrorStackTrace";

    public static async Task<IReadOnlyList<ErrorGroup>> ErrorsAsync(DbConnection connection, long sinceMs)
    {
        var rows = await connection.QueryAsync<(long ReceivedMs, string Body)>(
            $"SELECT received_ms, body FROM {ReportStore.Table} WHERE kind = @kind AND received_ms >= @sinceMs ORDER BY received_ms, id",
            new { kind = ReportKind.Error, sinceMs });
        return GroupErrors(rows);
    }

    public static IReadOnlyList<ErrorGroup> GroupErrors(IEnumerable<(long ReceivedMs, string Body)> rows) =>
        rows.Select(row => (row.ReceivedMs, Parts: ParseError(row.Body)))
            .GroupBy(row => row.Parts.Condition, StringComparer.Ordinal)
            .Select(g => new ErrorGroup(g.Key, g.Count(), g.Min(r => r.ReceivedMs), g.Max(r => r.ReceivedMs), g.First().Parts.Stack))
            .OrderByDescending(g => g.Count).ThenBy(g => g.Condition, StringComparer.Ordinal)
            .ToList();

    /// <summary>The condition and the stack trace of an error report text.</summary>
    public static (string Condition, string Stack) ParseError(string body)
    {
        int condition = body.IndexOf(ConditionLine, StringComparison.Ordinal);
        if (condition < 0) return (Unreadable, "");
        int start = condition + ConditionLine.Length;
        int stack = body.IndexOf(StackLine, start, StringComparison.Ordinal);
        if (stack < 0) return (body[start..].TrimEnd('\n'), "");
        return (body[start..stack], body[(stack + StackLine.Length)..].TrimEnd('\n'));
    }

    public static async Task<IReadOnlyList<EventCount>> EventsAsync(DbConnection connection, string? label, string? eventName)
    {
        var bodies = await connection.QueryAsync<string>($"SELECT body FROM {ReportStore.Table} WHERE kind = @kind", new { kind = ReportKind.Event });
        return CountEvents(bodies, label, eventName);
    }

    public static IReadOnlyList<EventCount> CountEvents(IEnumerable<string> bodies, string? label, string? eventName) =>
        bodies.Select(ParseEvent)
            .Where(e => (label is null || e.Label == label) && (eventName is null || e.EventName == eventName))
            .GroupBy(e => e)
            .Select(g => new EventCount(g.Key.EventName, g.Key.Label, g.Count()))
            .OrderBy(e => e.Label, StringComparer.Ordinal).ThenBy(e => e.EventName, StringComparer.Ordinal)
            .ToList();

    /// <summary>The name and the player's label of an event text: {"eventName":…,"userInfo":{…,"userLabel":…},"parameters":{…}}.</summary>
    public static (string EventName, string Label) ParseEvent(string body)
    {
        try
        {
            using var json = JsonDocument.Parse(body);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("eventName", out var name) || name.ValueKind != JsonValueKind.String)
                return (Unreadable, "");
            var userLabel = root.TryGetProperty("userInfo", out var user) && user.ValueKind == JsonValueKind.Object
                            && user.TryGetProperty("userLabel", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString()! : "";
            return (name.GetString()!, userLabel);
        }
        catch (JsonException)
        {
            return (Unreadable, "");
        }
    }
}
