#nullable enable
using Glimmerfen.Protocol;
using Newtonsoft.Json;

namespace Glimmerfen.Game.Net;

/// <summary>
/// Turns an answer's text into its record. Only the answer records of the protocol ("GCData_" types) can be
/// made, whatever name an answer is queued under; keys without a field are ignored, fields without a key keep
/// their defaults, and a value of the wrong kind fails the whole answer.
/// </summary>
public static class AnswerRecords
{
    private static readonly Dictionary<string, Type> Types = typeof(GCData).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(GCData)) && !t.IsAbstract && t.Name.StartsWith("GCData_", StringComparison.Ordinal))
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    private static readonly JsonSerializerSettings Settings = new()
    {
        MaxDepth = 16,
        TypeNameHandling = TypeNameHandling.None,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        FloatParseHandling = FloatParseHandling.Double,
    };

    public static bool IsAnswerType(string name) => Types.ContainsKey(name);

    /// <summary>The record of type <paramref name="type"/> read from <paramref name="text"/>, or null when it cannot be.</summary>
    public static GCData? TryParse(string type, string text)
    {
        if (!Types.TryGetValue(type, out var recordType)) return null;
        try
        {
            return JsonConvert.DeserializeObject(text, recordType, Settings) as GCData;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }
}
