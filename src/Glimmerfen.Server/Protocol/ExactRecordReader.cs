using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace Glimmerfen.Server.Protocol;

/// <summary>
/// Reads a request record strictly: one JSON object (standard JSON, UTF-8) whose keys are exactly the
/// record's fields, each once, each of the field's JSON type. Anything else is not the record and is
/// refused. The client writes every field of a record, so an honest request always passes. Text that no
/// database can keep (an escaped lone surrogate, a NUL character) is refused too, the same on every database.
/// </summary>
public static class ExactRecordReader<T> where T : class, new()
{
    private static readonly FieldInfo[] Fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 4 };

    public static bool TryRead(ReadOnlyMemory<byte> json, [NotNullWhen(true)] out T? record)
    {
        record = default;
        // The parser checks UTF-8 only when a string is read; refuse broken text before anything is read.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span))
            return false;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException)
        {
            return false;
        }
        using (document)
        {
            try
            {
                return TryBind(document.RootElement, out record);
            }
            catch (InvalidOperationException)
            {
                // A name or string with an escaped lone surrogate ("\ud800") cannot become .NET text.
                return false;
            }
        }
    }

    private static bool TryBind(JsonElement root, [NotNullWhen(true)] out T? record)
    {
        record = default;
        if (root.ValueKind != JsonValueKind.Object)
            return false;
        var result = new T();
        var seen = 0;
        foreach (var property in root.EnumerateObject())
        {
            var index = IndexOf(property.Name);
            if (index < 0 || (seen & (1 << index)) != 0)
                return false;
            seen |= 1 << index;
            if (!TryConvert(property.Value, Fields[index].FieldType, out var value))
                return false;
            Fields[index].SetValue(result, value);
        }
        if (seen != (1 << Fields.Length) - 1)
            return false;
        record = result;
        return true;
    }

    private static int IndexOf(string name)
    {
        for (var i = 0; i < Fields.Length; i++)
            if (string.Equals(Fields[i].Name, name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    private static bool TryConvert(JsonElement element, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (element.ValueKind == JsonValueKind.Null)
                return true;
            if (element.ValueKind != JsonValueKind.String)
                return false;
            var text = element.GetString()!;
            if (text.Contains('\0'))
                return false;
            value = text;
            return true;
        }
        if (type == typeof(int))
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var number))
                return false;
            value = number;
            return true;
        }
        if (type == typeof(long))
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt64(out var number))
                return false;
            value = number;
            return true;
        }
        if (type == typeof(double))
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var number) || !double.IsFinite(number))
                return false;
            value = number;
            return true;
        }
        if (type == typeof(bool))
        {
            if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return false;
            value = element.GetBoolean();
            return true;
        }
        return false;
    }
}
