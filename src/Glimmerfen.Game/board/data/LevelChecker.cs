using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Glimmerfen.Game.Common;

/// <summary>
/// Designer tool: checks every level file N.json of a folder, read exactly as the game reads it,
/// and lists what is broken by file and field.
/// </summary>
public static partial class LevelChecker
{
    private const string FileField = "file";

    [GeneratedRegex(@"^[1-9][0-9]{0,8}$")]
    private static partial Regex LevelNumber();

    /// <summary>Level files of a folder: files named N.json, N a level number from 1.</summary>
    public static int CountLevels(string dir) => LevelFiles(dir).Count;

    public static LevelCheckReport CheckFolder(string dir)
    {
        string folder = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir)));
        string Display(string name) => folder + "/" + name;
        var problems = new List<LevelProblem>();
        var warnings = new List<LevelProblem>();

        foreach (var stray in Directory.GetFiles(dir, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal))
            if (!LevelNumber().IsMatch(Path.GetFileNameWithoutExtension(stray)) && stray != DifficultyBands.FileName)
                problems.Add(new LevelProblem(Display(stray), FileField, "name is not a level number (levels are read as N.json, N from 1)"));

        var files = LevelFiles(dir);
        if (files.Count == 0) problems.Add(new LevelProblem(folder + "/", FileField, "no level files (levels are read as N.json, N from 1)"));
        int last = files.Count == 0 ? 0 : files[^1].Number;
        var present = files.Select(f => f.Number).ToHashSet();
        for (int n = 1; n < last; n++)
            if (!present.Contains(n))
                problems.Add(new LevelProblem(Display(n + ".json"), FileField, $"missing: every level from 1 to {last} needs a file"));

        var serializer = GameJson.CreateSerializer();
        var firstWithId = new Dictionary<int, string>();
        foreach (var (number, path) in files)
        {
            string name = Display(Path.GetFileName(path));
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
                problems.Add(new LevelProblem(name, FileField, CannotRead(e)));
                continue;
            }
            var (level, found) = CheckText(serializer, text);
            problems.AddRange(found.Select(p => new LevelProblem(name, p.Field, p.Message)));
            if (level == null) continue;
            if (found.Count == 0 && RestingLines.Find(level) is [var first, ..] resting)
                warnings.Add(new LevelProblem(name, first.Field,
                    $"warning: {resting.Count} {(resting.Count == 1 ? "fault" : "faults")} at rest, such as: {first.Message}"));
            if (firstWithId.TryGetValue(level.id, out var other))
                problems.Add(new LevelProblem(name, "id", $"{level.id} is also the id of {other}"));
            else
                firstWithId[level.id] = name;
        }
        problems.AddRange(CheckBands(dir, present, Display));
        return new LevelCheckReport(problems, files.Count, warnings);
    }

    /// <summary>The designer's band file beside the levels, when there is one, must give every level one band.</summary>
    private static List<LevelProblem> CheckBands(string dir, IReadOnlyCollection<int> levels, Func<string, string> display)
    {
        DifficultyBands bands;
        try
        {
            bands = DifficultyBands.Load(dir);
        }
        catch (JsonException e)
        {
            return [new LevelProblem(display(DifficultyBands.FileName), "json", "unreadable: " + e.Message)];
        }
        if (bands == null) return [];
        return bands.Check(levels).Select(p => new LevelProblem(display(DifficultyBands.FileName), p.Field, p.Message)).ToList();
    }

    /// <summary>
    /// Problems of one level file's text, and the level when the reader could read it.
    /// </summary>
    /// <param name="refusedOnly">Only what the game refuses to load the level for (unreadable, misread or unbuildable),
    /// leaving out what merely makes it unwinnable.</param>
    public static (Level Level, IReadOnlyList<(string Field, string Message)> Problems) CheckText(JsonSerializer serializer, string json, bool refusedOnly = false)
    {
        JToken token;
        try
        {
            token = JToken.Parse(json, new JsonLoadSettings
            {
                LineInfoHandling = LineInfoHandling.Load,
                DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
            });
        }
        catch (JsonReaderException e)
        {
            return (null, [(FieldOf(e.Path), "unreadable JSON: " + e.Message)]);
        }

        var shape = new LevelJsonShape(serializer);
        shape.Check(token, typeof(Level));
        var problems = shape.Problems.Select(p => (FieldOf(p.Field), p.Message)).ToList();

        Level level;
        try
        {
            level = FileUtils.ReadJson<Level>(serializer, json);
        }
        catch (Exception e)
        {
            // Whatever stops the game's reader makes the file broken; one odd file must not end the check.
            // The walk above usually names the cause already; the reader's error is the fallback.
            if (problems.Count == 0) problems.Add((FieldOf(ErrorPath(e)), e.Message));
            return (null, problems);
        }
        problems.AddRange(LevelRules.Check(level, refusedOnly));
        return (level, problems);
    }

    /// <summary>Why a level file could not be read, as a problem's message.</summary>
    public static string CannotRead(Exception e) => "cannot be read: " + (e is UnauthorizedAccessException ? "permission denied" : e.Message);

    private static string ErrorPath(Exception e) => e switch
    {
        JsonSerializationException s => s.Path,
        JsonReaderException r => r.Path,
        _ => null,
    };

    private static string FieldOf(string path) => string.IsNullOrEmpty(path) ? "json" : path;

    private static List<(int Number, string Path)> LevelFiles(string dir) =>
        Directory.GetFiles(dir, "*.json")
            .Select(path => (Name: Path.GetFileNameWithoutExtension(path), Path: path))
            .Where(f => LevelNumber().IsMatch(f.Name))
            .Select(f => (int.Parse(f.Name, CultureInfo.InvariantCulture), f.Path))
            .OrderBy(f => f.Item1)
            .ToList();
}
