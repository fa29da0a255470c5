#nullable enable
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Glimmerfen.Game.Framework;

/// <summary>Reads and writes the configuration records: public fields by their exact names, nothing else.</summary>
public static class ConfigJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The record in <paramref name="json"/>; throws <see cref="JsonException"/> for text that is not such a JSON object.</summary>
    public static T Read<T>(string json) where T : class =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("the text is JSON null, not an object");

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);
}
