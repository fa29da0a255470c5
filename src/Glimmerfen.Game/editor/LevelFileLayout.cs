#nullable enable
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// How a level file was written, line by line: the text of each key's line and of each tile and goal entry, with
/// the level read from it. <see cref="LevelFileText"/> keeps those texts for what did not change. Null from
/// <see cref="Read"/> when the file is not in the one-entry-a-line layout (it is then written afresh).
/// </summary>
public sealed class LevelFileLayout
{
    public required Level Level { get; init; }
    public required IReadOnlyDictionary<string, string> KeyLines { get; init; }
    public required IReadOnlyList<string> Tiles { get; init; }
    public required IReadOnlyList<string> Goals { get; init; }
    /// <summary>Entries written "{ … }" with spaces inside the braces.</summary>
    public bool PaddedEntries { get; init; }
    public bool EndsWithNewline { get; init; }

    public static LevelFileLayout? Read(string text, Level level)
    {
        if (text.Contains('\r')) return null;
        bool newline = text.EndsWith('\n');
        var lines = (newline ? text[..^1] : text).Split('\n');
        if (lines.Length < 2 || lines[0] != "{" || lines[^1] != "}") return null;
        var keyLines = new Dictionary<string, string>(StringComparer.Ordinal);
        var lists = new Dictionary<string, List<string>>(StringComparer.Ordinal) { ["tiles"] = new(), ["goals"] = new() };
        for (int i = 1; i < lines.Length - 1; i++)
        {
            string line = lines[i];
            if (!line.StartsWith("  \"", StringComparison.Ordinal) || line.StartsWith("   ", StringComparison.Ordinal)) return null;
            int end = line.IndexOf("\": ", 3, StringComparison.Ordinal);
            if (end < 0) return null;
            string key = line[3..end];
            string rest = line[(end + 3)..];
            if (rest == "[" && lists.TryGetValue(key, out var entries))
            {
                for (i++; i < lines.Length - 1 && lines[i].StartsWith("    ", StringComparison.Ordinal); i++)
                    entries.Add(lines[i][4..].TrimEnd(','));
                if (i >= lines.Length - 1 || lines[i].TrimEnd(',') != "  ]") return null;
                continue;
            }
            keyLines[key] = line.TrimEnd(',');
        }
        bool padded = lists["tiles"].Concat(lists["goals"]).Any(e => e.StartsWith("{ ", StringComparison.Ordinal));
        return new LevelFileLayout
        {
            Level = level.Copy(),
            KeyLines = keyLines,
            Tiles = lists["tiles"],
            Goals = lists["goals"],
            PaddedEntries = padded,
            EndsWithNewline = newline,
        };
    }
}
