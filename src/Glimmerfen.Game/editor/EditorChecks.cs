/*
 * Lists the document's problems and warnings in a fixed number of lines, and ties problem fields
 * to board cells. Refresh reads the results the document already holds and runs no check itself,
 * so it must be called after they change. The static helpers FieldWithCell and ProblemCells share
 * one pattern for tile fields: the first adds coordinates to the text, the second gives the board
 * the indexes to mark.
 */
#nullable enable
using System.Text.RegularExpressions;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using static Glimmerfen.Game.Editor.EditorWidgets;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The checker's problems of the level as it stands, each with the field it concerns (a tile also with its cell),
/// then its warnings; green when there is nothing, red while the save is refused.
/// </summary>
public sealed partial class EditorChecks : Component
{
    private const int Lines = 4;

    private EditorSession session = null!;
    private Text title = null!;
    private readonly List<Text> lines = new();

    /// <summary>
    /// Anchored at the start, so only a field that begins with tiles[number] matches; the group
    /// holds the digits.
    /// </summary>
    [GeneratedRegex(@"^tiles\[(\d+)\]")]
    private static partial Regex TileField();

    public static EditorChecks Build(Transform parent, EditorSession session, float x, float y, float w, float h)
    {
        var root = Box(parent, "Checks", x, y, w, h);
        Fill(root.transform, "Back", 0, 0, w, h, Panel);
        var checks = root.gameObject.AddComponent<EditorChecks>();
        checks.session = session;
        checks.title = Label(root.transform, "Title", 20, 10, w - 40, 44, "", BodySize, Ink);
        for (int i = 0; i < Lines; i++)
            checks.lines.Add(Label(root.transform, "Line " + i, 20, 60 + i * 72, w - 40, 68, "", SmallSize, Ink, TextAnchor.UpperLeft, wrap: true));
        checks.Refresh();
        return checks;
    }

    /// <summary>"tiles[12].type" names its cell too: "tiles[12] (3, 1).type".</summary>
    public static string FieldWithCell(string field, int width)
    {
        // The index becomes column and row: 12 at width 9 gives 12 % 9 = 3 and 12 / 9 = 1. A field
        // of another kind, a width of 0 or a number too large for an int leaves the text as it
        // was.
        var m = TileField().Match(field);
        if (!m.Success || width <= 0 || !int.TryParse(m.Groups[1].Value, out int index)) return field;
        return $"{m.Value} ({index % width}, {index / width}){field[m.Length..]}";
    }

    public void Refresh()
    {
        var document = session.Document;
        var problems = document.Problems;
        var warnings = document.Warnings;
        if (problems.Count == 0)
        {
            title.text = warnings.Count == 0 ? "Check: no problems ✓" : $"Check: no problems ✓ ({warnings.Count} {(warnings.Count == 1 ? "warning" : "warnings")})";
            title.color = Good;
        }
        else
        {
            title.text = $"Check: {problems.Count} {(problems.Count == 1 ? "problem" : "problems")} · save refused";
            title.color = Bad;
        }
        // Problems come before warnings, so when room runs short the warnings are the first to
        // drop out. Each message carries its colour along.
        var all = problems.Select(p => (p, Bad)).Concat(warnings.Select(p => (p, Warn))).ToList();
        if (all.Count == 0)
        {
            // With nothing to report the first line holds a hint, and the others are emptied of
            // earlier messages.
            lines[0].text = "The checks of glimmer levels check, after every change. Ctrl+S saves.";
            lines[0].color = Muted;
            for (int i = 1; i < lines.Count; i++) lines[i].text = "";
            return;
        }
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // The last line gives way to a count only when the list does not fit. With 4 lines, 4
            // entries are all shown; 7 entries show 3 and "4 more", the + 1 counting the entry
            // this line displaced.
            if (i == lines.Count - 1 && all.Count > lines.Count)
            {
                line.text = $"… and {all.Count - lines.Count + 1} more (glimmer levels check lists them all)";
                line.color = Muted;
                continue;
            }
            // Lines past the end of the list are emptied, which removes messages from a longer
            // list before.
            line.text = i < all.Count ? Shorten(FieldWithCell(all[i].p.Field, document.Level.width) + ": " + all[i].p.Message) : "";
            line.lineSpacing = 1.15f;
            line.color = i < all.Count ? all[i].Item2 : Ink;
        }
    }

    // Two lines of the panel at most; the rest is in `glimmer levels check`.
    private static string Shorten(string text) => text.Length <= 120 ? text : text[..119] + "…";

    /// <summary>The cells the problems name (a field "tiles[i]…"), for the board to mark.</summary>
    public static HashSet<int> ProblemCells(LevelDocument document)
    {
        // A set, so several problems of one tile mark its cell once. Warnings are left out, and an
        // index beyond the board marks nothing, because the board only looks up the indexes of its
        // own cells.
        var cells = new HashSet<int>();
        foreach (var p in document.Problems)
            if (TileField().Match(p.Field) is { Success: true } m && int.TryParse(m.Groups[1].Value, out int index)) cells.Add(index);
        return cells;
    }
}
