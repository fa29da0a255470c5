/*
 * Compares a parsed JSON tree with the serializer's contracts before anything is deserialized.
 * LevelChecker.CheckText calls Check once with the root token and typeof(Level), then reads
 * Problems. Check picks a test by declared type and calls itself again for list items, object
 * properties and map values, so the walk follows the nesting of the data. Findings go into one
 * shared list in document order, and a finding ends only its own branch, so one pass can report
 * several.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Glimmerfen.Game.Common;

/// <summary>
/// Walks a parsed file along the records it is read into and reports what the reader would refuse or
/// silently drop: unknown "$type" names, kinds in the wrong list, bad enum values, unknown or
/// miscased keys. Reporting these by field beats the reader's first-error-only message.
/// </summary>
internal sealed class LevelJsonShape
{
    /// <summary>
    /// Taken from the serializer that reads the file, so key names and item types here follow the
    /// same contracts as the reader.
    /// </summary>
    private readonly IContractResolver resolver;
    private readonly List<(string Field, string Message)> problems = new();

    public LevelJsonShape(JsonSerializer serializer) => resolver = serializer.ContractResolver;

    public IReadOnlyList<(string Field, string Message)> Problems => problems;

    public void Check(JToken token, Type declared)
    {
        // A JSON null passes against whatever type is declared, which lets an empty cell in
        // "tiles" through.
        if (token == null || token.Type == JTokenType.Null) return;
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        // Enums and ints must be handled before the contract switch: both resolve to primitive
        // contracts, which no case below matches, so they would pass unchecked as strings and
        // bools do.
        if (type.IsEnum)
        {
            CheckEnum(token, type);
            return;
        }
        if (type == typeof(int))
        {
            CheckWholeNumber(token);
            return;
        }
        switch (resolver.ResolveContract(type))
        {
            case JsonObjectContract:
                CheckObject(token, type);
                break;
            case JsonArrayContract array when token is JArray items:
                // Items are checked against the list's declared item type; KindOf then narrows an
                // object entry to the kind it names.
                foreach (var item in items) Check(item, array.CollectionItemType);
                break;
            case JsonArrayContract:
                Report(token, "expected a list");
                break;
            case JsonDictionaryContract map:
                CheckMap(token, map);
                break;
        }
    }

    private void CheckObject(JToken token, Type declared)
    {
        if (token is not JObject obj)
        {
            Report(token, "expected an object");
            return;
        }
        var type = KindOf(obj, declared);
        // KindOf has already reported the refusal, and without a kind there is no contract to
        // judge the keys by.
        if (type == null) return;
        var contract = (JsonObjectContract)resolver.ResolveContract(type);
        foreach (var property in obj.Properties())
        {
            if (property.Name == "$type") continue;
            if (property.Name.StartsWith('$'))
            {
                Report(property, $"reserved key \"{property.Name}\" is not used in level data");
                continue;
            }
            // The match is exact, so "width" passes while "Width" falls to the case-insensitive
            // search below and is reported with its proper spelling.
            var field = contract.Properties.FirstOrDefault(p => p.PropertyName == property.Name);
            if (field != null)
            {
                Check(property.Value, field.PropertyType);
                continue;
            }
            var nearly = contract.Properties.FirstOrDefault(p => string.Equals(p.PropertyName, property.Name, StringComparison.OrdinalIgnoreCase));
            Report(property, nearly != null
                ? $"key \"{property.Name}\" must be spelled \"{nearly.PropertyName}\""
                : $"unknown key \"{property.Name}\" of {type.Name}");
        }
    }

    /// <summary>The kind the entry names with "$type", the declared type without one, null when refused.</summary>
    private Type KindOf(JObject obj, Type declared)
    {
        if (!obj.TryGetValue("$type", out var typeToken)) return declared;
        // A "$type" that is not a string becomes null, which Find answers with null, so it is
        // reported as unknown.
        string name = typeToken.Type == JTokenType.String ? (string)typeToken : null;
        var kind = LevelDataBinder.Find(name);
        if (kind == null)
        {
            Report(typeToken, $"unknown \"$type\" \"{typeToken}\"");
            return null;
        }
        // The name may be known yet in the wrong place: a ReachScoreGoal listed under "tiles" ends
        // here.
        if (!declared.IsAssignableFrom(kind))
        {
            Report(typeToken, $"a {kind.Name} cannot stand where a {declared.Name} is expected");
            return null;
        }
        return kind;
    }

    private void CheckMap(JToken token, JsonDictionaryContract map)
    {
        if (token is not JObject obj)
        {
            Report(token, "expected an object keyed by name");
            return;
        }
        var keyType = map.DictionaryKeyType;
        foreach (var property in obj.Properties())
        {
            // A bad key does not stop its value from being checked, so one entry can yield two
            // problems.
            if (keyType.IsEnum && !EnumText.TryParse(keyType, property.Name, out _))
                Report(property, $"\"{property.Name}\" is not a {keyType.Name}");
            Check(property.Value, map.DictionaryValueType);
        }
    }

    private void CheckEnum(JToken token, Type type)
    {
        switch (token.Type)
        {
            case JTokenType.Integer:
                // Integers beyond 64 bits arrive as BigInteger values: never an enum value.
                if (token is not JValue { Value: long number } || !EnumText.IsValid(type, number)) Report(token, $"{token} is not a {type.Name}");
                break;
            case JTokenType.String:
                // Text must parse, and the number it gives must pass the same validity test as an
                // integer token.
                if (!EnumText.TryParse(type, (string)token, out long value) || !EnumText.IsValid(type, value))
                    Report(token, $"\"{token}\" is not a {type.Name}");
                break;
            default:
                Report(token, $"expected a {type.Name} name or number");
                break;
        }
    }

    /// <summary>The reader would round 7.5 to 8 without a word, and fail on a number past 32 bits with a bare overflow.</summary>
    private void CheckWholeNumber(JToken token)
    {
        // The token type decides, not the value, so 7.0 is reported like 7.5. An integer such as
        // 3000000000 fails the range pattern below, as does a BigInteger, which is not a long.
        if (token.Type == JTokenType.Float) Report(token, $"{token} is not a whole number");
        else if (token.Type == JTokenType.Integer && token is not JValue { Value: long and >= int.MinValue and <= int.MaxValue })
            Report(token, $"{token} is out of range for a whole number");
        else if (token.Type != JTokenType.Integer) Report(token, "expected a whole number");
    }

    /// <summary>
    /// The path is the token's own, such as "tiles[12].type"; at the root it is empty, and
    /// LevelChecker shows it as "json".
    /// </summary>
    private void Report(JToken token, string message) => problems.Add((token.Path, message));
}
