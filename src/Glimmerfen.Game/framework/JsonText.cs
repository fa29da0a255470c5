using System.Text;
using Newtonsoft.Json;

namespace Glimmerfen.Game.Framework;

/// <summary>Flat JSON objects of text pairs, written in a fixed layout for servers and trackers.</summary>
public static class JsonText
{
    /// <summary>
    /// "{" + each pair as quoted key, <paramref name="separator"/>, quoted value, joined with "," + "}".
    /// Keys and values are escaped as JSON strings, so a quote in a value cannot break the text;
    /// a missing value becomes "".
    /// </summary>
    public static string FlatObject(IEnumerable<KeyValuePair<string, string>> pairs, string separator)
    {
        var text = new StringBuilder("{");
        bool first = true;
        foreach (var (key, value) in pairs)
        {
            if (!first) text.Append(',');
            first = false;
            text.Append(Quote(key)).Append(separator).Append(Quote(value));
        }
        return text.Append('}').ToString();
    }

    /// <summary>The text as a JSON string literal, quotes included; null as "".</summary>
    public static string Quote(string value) => JsonConvert.ToString(value ?? "");
}
