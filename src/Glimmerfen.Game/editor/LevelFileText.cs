#nullable enable
using System.Globalization;
using System.Text;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// Writes a level in the shipped file layout: one key a line in a fixed order, one tile and one goal a line,
/// "$type" names as the reader binds them, enums by name. Given the file the level was read from, every line
/// whose value did not change keeps its text as it was (spacing, numbers for enums), so a small edit is a
/// small diff and an unchanged level writes back byte for byte.
/// </summary>
public static class LevelFileText
{
    private const string Indent = "  ";
    private const string EntryIndent = "    ";

    /// <summary>The keys of a level file, in the order the shipped files keep.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "id", "width", "height", "tiles", "limitType", "ADWatchTimes", "limit", "goals", "availableColors",
        "score1", "score2", "score3", "awardSpecialCandies", "awardedSpecialCandyType", "collectableChance", "availableBoosters",
    ];

    public static string Write(Level level, LevelFileLayout? original = null)
    {
        bool padded = original?.PaddedEntries ?? false;
        var text = new StringBuilder(4096);
        text.Append("{\n");
        for (int k = 0; k < Keys.Count; k++)
        {
            string key = Keys[k];
            string comma = k < Keys.Count - 1 ? "," : "";
            switch (key)
            {
                case "tiles":
                    AppendList(text, key, level.tiles.ConvertAll(t => Tile(t, padded)), original?.Tiles, original?.Level.tiles.ConvertAll(t => Tile(t, padded)), comma);
                    break;
                case "goals":
                    AppendList(text, key, level.goals.ConvertAll(g => Goal(g, padded)), original?.Goals, original?.Level.goals.ConvertAll(g => Goal(g, padded)), comma);
                    break;
                default:
                    string line = Indent + Quote(key) + ": " + Value(level, key);
                    if (original != null && original.KeyLines.TryGetValue(key, out var kept) && Indent + Quote(key) + ": " + Value(original.Level, key) == line)
                        line = kept;
                    text.Append(line).Append(comma).Append('\n');
                    break;
            }
        }
        text.Append('}');
        if (original?.EndsWithNewline ?? true) text.Append('\n');
        return text.ToString();
    }

    private static void AppendList(StringBuilder text, string key, List<string> entries, IReadOnlyList<string>? keptTexts, List<string>? originalEntries, string comma)
    {
        text.Append(Indent).Append(Quote(key)).Append(": [");
        if (entries.Count == 0)
        {
            text.Append(']').Append(comma).Append('\n');
            return;
        }
        text.Append('\n');
        for (int i = 0; i < entries.Count; i++)
        {
            string entry = entries[i];
            // An entry equal to the one at the same place in the file keeps the file's spelling of it.
            if (keptTexts != null && originalEntries != null && i < keptTexts.Count && i < originalEntries.Count && originalEntries[i] == entry)
                entry = keptTexts[i];
            text.Append(EntryIndent).Append(entry).Append(i < entries.Count - 1 ? "," : "").Append('\n');
        }
        text.Append(Indent).Append(']').Append(comma).Append('\n');
    }

    private static string Value(Level level, string key) => key switch
    {
        "id" => Number(level.id),
        "width" => Number(level.width),
        "height" => Number(level.height),
        "limitType" => Name(level.limitType),
        "ADWatchTimes" => Number(level.ADWatchTimes),
        "limit" => Number(level.limit),
        "availableColors" => "[" + string.Join(", ", level.availableColors.Select(Name)) + "]",
        "score1" => Number(level.score1),
        "score2" => Number(level.score2),
        "score3" => Number(level.score3),
        "awardSpecialCandies" => level.awardSpecialCandies ? "true" : "false",
        "awardedSpecialCandyType" => Name(level.awardedSpecialCandyType),
        "collectableChance" => Number(level.collectableChance),
        "availableBoosters" => "{" + string.Join(", ", level.availableBoosters.Select(b => Quote(b.Key.ToString()) + ": " + (b.Value ? "true" : "false"))) + "}",
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "not a key of a level file"),
    };

    /// <summary>One tile entry; the plain empty cell goes without "$type", as the reader's declared kind.</summary>
    public static string Tile(LevelTile? tile, bool padded = false) => tile switch
    {
        null => "null",
        CandyTile t => Entry(padded, TypeName(t), ("type", Name(t.type)), ("elementType", Name(t.elementType))),
        SpecialCandyTile t => Entry(padded, TypeName(t), ("type", Name(t.type)), ("elementType", Name(t.elementType))),
        SpecialBlockTile t => Entry(padded, TypeName(t), ("type", Name(t.type)), ("elementType", Name(t.elementType))),
        CollectableTile t => Entry(padded, TypeName(t), ("type", Name(t.type)), ("elementType", Name(t.elementType))),
        HoleTile t => Entry(padded, TypeName(t), ("elementType", Name(t.elementType))),
        _ => Entry(padded, null, ("elementType", Name(tile.elementType))),
    };

    public static string Goal(Goal? goal, bool padded = false) => goal switch
    {
        null => "null",
        ReachScoreGoal g => Entry(padded, TypeName(g), ("score", Number(g.score))),
        CollectCandyGoal g => Entry(padded, TypeName(g), ("candyType", Name(g.candyType)), ("amount", Number(g.amount))),
        CollectElementGoal g => Entry(padded, TypeName(g), ("elementType", Name(g.elementType)), ("amount", Number(g.amount))),
        CollectSpecialBlockGoal g => Entry(padded, TypeName(g), ("specialBlockType", Name(g.specialBlockType)), ("amount", Number(g.amount))),
        CollectCollectableGoal g => Entry(padded, TypeName(g), ("collectableType", Name(g.collectableType)), ("amount", Number(g.amount))),
        DestroyAllChocolateGoal g => Entry(padded, TypeName(g), ("completed", g.completed ? "true" : "false")),
        _ => Entry(padded, null),
    };

    private static string Entry(bool padded, string? typeName, params (string Key, string Value)[] fields)
    {
        var parts = new List<string>(fields.Length + 1);
        if (typeName != null) parts.Add("\"$type\": " + Quote(typeName));
        foreach (var (key, value) in fields) parts.Add(Quote(key) + ": " + value);
        if (parts.Count == 0) return "{}";
        return padded ? "{ " + string.Join(", ", parts) + " }" : "{" + string.Join(", ", parts) + "}";
    }

    // The binder resolves full names, so the name written is the one read back.
    private static string TypeName(object value) => value.GetType().FullName!;

    private static string Name<T>(T value) where T : struct, Enum =>
        Enum.IsDefined(value) ? Quote(value.ToString()) : Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Quote(string text) => Newtonsoft.Json.JsonConvert.ToString(text);
}
