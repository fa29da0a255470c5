/*
 * Turns rows of short text tokens into level JSON and starts headless games on it. Build is the
 * usual way in: Json lays out the level, with Cell translating each token into a tile object,
 * Write stores it as a numbered file in the fixture's folder, and the game resources are pointed
 * at that folder before the game starts. The folder lives as long as the fixture, so dispose it
 * only when the game no longer needs its level files.
 */
using System.Text;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>
/// Writes small level files from rows of board tokens (the `glimmer board` legend, plus "??" for a
/// random candy and ".." for a plain empty cell) and builds their boards headless in the current game.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// The random suffix gives each fixture its own folder, so tests running side by side don't
    /// overwrite each other's numbered levels.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "levels-" + Guid.NewGuid().ToString("N"));

    /// <summary>A board of one move: swapping (2,1) up makes a line of three reds.</summary>
    public static readonly string[] OneMoveBoard =
    [
        "R. R. G. R. O. B.",
        "G. B. R. O. B. G.",
        "B. O. B. G. O. B.",
        "O. G. O. B. G. O.",
        "G. B. G. O. B. G.",
    ];

    public LevelFixture() => Directory.CreateDirectory(Folder);

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }

    /// <summary>Builds the board of a level given as rows; every token is "XY" or "XYo" (o = overlay char).</summary>
    public HeadlessGame Build(string[] rows, string colors = "\"Blue\", \"Green\", \"Red\"", string goals = null, int seed = 1,
        int collectableChance = 0, int number = 1)
    {
        // The file must exist and the folder must be selected before Start, which is given only
        // the level's number.
        Write(number, Json(rows, colors, goals, collectableChance));
        GameResources.UseLevelFolder(Folder);
        return HeadlessGame.Start(number, seed);
    }

    public void Write(int number, string json) => File.WriteAllText(Path.Combine(Folder, number + ".json"), json);

    /// <summary>
    /// Needs at least one row, since the first one sets the width. The goals and colors go into the
    /// JSON as they are, so they must be valid JSON fragments; null goals become a single goal of
    /// reaching 1000 points.
    /// </summary>
    public static string Json(string[] rows, string colors, string goals, int collectableChance)
    {
        // Empty pieces are dropped, so extra spaces may be used to line up columns.
        var cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        int width = cells[0].Length, height = cells.Length;
        var tiles = new StringBuilder();
        foreach (var row in cells)
        {
            if (row.Length != width) throw new ArgumentException("rows differ in length");
            foreach (var token in row)
            {
                // The builder is empty only before the first tile, so commas go between tiles and
                // none trails the last.
                if (tiles.Length > 0) tiles.Append(",\n    ");
                tiles.Append(Cell(token));
            }
        }
        return $$"""
        {
          "id": 1, "width": {{width}}, "height": {{height}},
          "tiles": [
            {{tiles}}
          ],
          "limitType": "Moves", "limit": 20,
          "goals": [ {{goals ?? "{ \"$type\": \"Glimmerfen.Game.Common.ReachScoreGoal\", \"score\": 1000 }"}} ],
          "availableColors": [ {{colors}} ],
          "score1": 1000, "score2": 2000, "score3": 3000,
          "awardSpecialCandies": true, "awardedSpecialCandyType": "Striped",
          "collectableChance": {{collectableChance}},
          "availableBoosters": { "Lollipop": true, "Bomb": true, "Switch": true, "ColorBomb": true }
        }
        """;
    }

    private const string Ns = "Glimmerfen.Game.Common.";

    /// <summary>
    /// Two characters give the content and an optional third the overlay. "RhI" becomes a
    /// SpecialCandyTile of type "RedCandyHorizontalStriped" with elementType "Ice"; "R." becomes a
    /// "RedCandy" with "None". A token of one character makes Substring throw.
    /// </summary>
    private static string Cell(string token)
    {
        string content = token.Substring(0, 2);
        char overlay = token.Length > 2 ? token[2] : '-';
        string element = overlay switch
        {
            'H' => "Honey", 'I' => "Ice", 's' => "Syrup1", 'S' => "Syrup2", '-' => "None",
            _ => throw new ArgumentException($"unknown overlay '{overlay}'"),
        };
        string colorName(char c) => c switch
        {
            'B' => "Blue", 'G' => "Green", 'O' => "Orange", 'P' => "Purple", 'R' => "Red", 'Y' => "Yellow",
            _ => throw new ArgumentException($"unknown colour '{c}'"),
        };
        // Exact tokens must come before the patterns on the second character: ".." would otherwise
        // match the '.' pattern and "ch" the 'h' one, and colorName would reject '.' and 'c' as
        // colours.
        string kind = content switch
        {
            "??" => $"\"$type\": \"{Ns}CandyTile\", \"type\": \"RandomCandy\"",
            ".." => null,
            "##" => $"\"$type\": \"{Ns}HoleTile\"",
            "CB" => $"\"$type\": \"{Ns}SpecialCandyTile\", \"type\": \"ColorBomb\"",
            "MM" => $"\"$type\": \"{Ns}SpecialBlockTile\", \"type\": \"Marshmallow\"",
            "CC" => $"\"$type\": \"{Ns}SpecialBlockTile\", \"type\": \"Chocolate\"",
            "XX" => $"\"$type\": \"{Ns}SpecialBlockTile\", \"type\": \"Unbreakable\"",
            "ch" => $"\"$type\": \"{Ns}CollectableTile\", \"type\": \"Cherry\"",
            "wm" => $"\"$type\": \"{Ns}CollectableTile\", \"type\": \"Watermelon\"",
            _ when content[1] == '.' => $"\"$type\": \"{Ns}CandyTile\", \"type\": \"{colorName(content[0])}Candy\"",
            _ when content[1] == 'h' => $"\"$type\": \"{Ns}SpecialCandyTile\", \"type\": \"{colorName(content[0])}CandyHorizontalStriped\"",
            _ when content[1] == 'v' => $"\"$type\": \"{Ns}SpecialCandyTile\", \"type\": \"{colorName(content[0])}CandyVerticalStriped\"",
            _ when content[1] == 'w' => $"\"$type\": \"{Ns}SpecialCandyTile\", \"type\": \"{colorName(content[0])}CandyWrapped\"",
            _ => throw new ArgumentException($"unknown token '{token}'"),
        };
        // A plain empty cell has no "$type" or "type", only its elementType, so it can still carry
        // an overlay: "..H" gives just "Honey".
        return kind == null ? $"{{ \"elementType\": \"{element}\" }}" : $"{{ {kind}, \"elementType\": \"{element}\" }}";
    }
}
