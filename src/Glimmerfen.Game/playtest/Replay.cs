using System.Globalization;
using System.Text;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Playtest;

/// <summary>
/// A recorded play kept as a regression test: the level, the seed, the moves, and the line `glimmer play`
/// printed for each move (the last is the play's final line). Replaying it through the same path must print
/// the same lines; the first line that differs names the move where a change of the rules shows.
/// </summary>
/// <remarks>
/// File format, one entry per line: "# comment", "level N", "seed S", "moves STEP STEP …", then one
/// "expect LINE" per move.
/// </remarks>
public sealed class Replay
{
    public string Name { get; init; } = "";
    public string Comment { get; init; } = "";
    public int Level { get; init; }
    public int Seed { get; init; }
    public IReadOnlyList<string> Moves { get; init; } = [];
    public IReadOnlyList<string> Expected { get; init; } = [];

    public string FinalLine => Expected.Count > 0 ? Expected[^1] : "";

    /// <summary>Plays the moves and keeps what `glimmer play` prints for each.</summary>
    public static Replay Record(int level, int seed, IReadOnlyList<string> moves, string comment = "", string levelFolder = null) =>
        new() { Level = level, Seed = seed, Moves = moves, Expected = Play(level, seed, moves, levelFolder), Comment = comment };

    /// <summary>The lines `glimmer play --level L --seed S --moves …` prints for the moves (the board after them left out), in a game of their own.</summary>
    public static List<string> Play(int level, int seed, IReadOnlyList<string> moves, string levelFolder = null)
    {
        using var _ = GameContext.Enter(new GameContext(seed));
        GameResources.UseLevelFolder(levelFolder);
        var game = ScriptPlayer.Start(level, seed);
        var lines = new List<string>(moves.Count);
        foreach (var move in moves) lines.Add(ScriptPlayer.Play(game, MoveScript.Parse(move).Single()));
        return lines;
    }

    /// <summary>Replays the moves; null when every line comes out as expected, else the first difference.</summary>
    public string FirstDifference()
    {
        var actual = Play(Level, Seed, Moves);
        for (int i = 0; i < Moves.Count; i++)
        {
            string expected = i < Expected.Count ? Expected[i] : "(nothing)";
            if (actual[i] != expected)
                return $"replay {Name} (level {Level}, seed {Seed}): move {i + 1} ({Moves[i]}) differs\n  expected: {expected}\n  actual:   {actual[i]}";
        }
        return Expected.Count == Moves.Count ? null : $"replay {Name} (level {Level}): {Expected.Count} expected lines for {Moves.Count} moves";
    }

    public static Replay Load(string path)
    {
        int level = 0, seed = 0;
        var moves = new List<string>();
        var expected = new List<string>();
        var comment = new StringBuilder();
        int number = 0;
        foreach (var raw in File.ReadLines(path))
        {
            number++;
            var line = raw.TrimEnd();
            if (line.Length == 0) continue;
            int space = line.IndexOf(' ');
            string key = space < 0 ? line : line.Substring(0, space), value = space < 0 ? "" : line.Substring(space + 1);
            switch (key)
            {
                case "#": comment.AppendLine(value); break;
                case "level": level = Number(value, path, number); break;
                case "seed": seed = Number(value, path, number); break;
                case "moves": moves.AddRange(value.Split(' ', StringSplitOptions.RemoveEmptyEntries)); break;
                case "expect": expected.Add(value); break;
                default: throw new FormatException($"{path}:{number}: unknown entry '{key}' (level, seed, moves, expect or #)");
            }
        }
        if (level < 1 || moves.Count == 0) throw new FormatException($"{path}: a replay needs a level and moves");
        return new Replay { Name = Path.GetFileNameWithoutExtension(path), Comment = comment.ToString().Trim(), Level = level, Seed = seed, Moves = moves, Expected = expected };
    }

    private static int Number(string text, string path, int line) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{path}:{line}: '{text}' is not a number");

    public void Save(string path)
    {
        var text = new StringBuilder();
        foreach (var c in Comment.Split('\n', StringSplitOptions.RemoveEmptyEntries)) text.Append("# ").Append(c.Trim()).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"level {Level}\nseed {Seed}\nmoves {string.Join(' ', Moves)}\n");
        foreach (var e in Expected) text.Append("expect ").Append(e).Append('\n');
        File.WriteAllText(path, text.ToString());
    }
}
