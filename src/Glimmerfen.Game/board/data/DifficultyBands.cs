using System.Globalization;
using Newtonsoft.Json;

namespace Glimmerfen.Game.Common;

/// <summary>
/// The designer's target difficulty of every level: the band the playtest bot's pass rate must fall in.
/// Kept beside the level files in <see cref="FileName"/>, never in a level file, so the game never reads it.
/// </summary>
public sealed class DifficultyBands
{
    public const string FileName = "difficulty.json";

    /// <summary>One level's band, with the designer's note of what the level is about.</summary>
    public sealed class Band
    {
        public int level;
        public double min;
        public double max;
        public string note;

        public bool Contains(double passRate) => passRate >= min - 1e-9 && passRate <= max + 1e-9;
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{min:0.00}–{max:0.00}");
    }

    public string about;
    public List<Band> levels = new();

    public Band For(int level) => levels.Find(b => b.level == level);

    /// <summary>The bands of a level folder, or null when it has no band file.</summary>
    public static DifficultyBands Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        return JsonConvert.DeserializeObject<DifficultyBands>(File.ReadAllText(path)) ?? new DifficultyBands();
    }

    /// <summary>What is wrong with the bands for the given level numbers: a band per level, each inside 0 to 1.</summary>
    public IEnumerable<(string Field, string Message)> Check(IReadOnlyCollection<int> levelNumbers)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < levels.Count; i++)
        {
            var band = levels[i];
            string field = $"levels[{i}]";
            if (band == null) { yield return (field, "empty entry"); continue; }
            if (!seen.Add(band.level)) yield return (field + ".level", $"level {band.level} has a second band");
            if (!levelNumbers.Contains(band.level)) yield return (field + ".level", $"level {band.level} has no level file");
            if (!(band.min >= 0 && band.max <= 1 && band.min <= band.max))
                yield return (field, string.Create(CultureInfo.InvariantCulture, $"band {band.min}–{band.max} is not a range of pass rates from 0 to 1"));
        }
        foreach (var n in levelNumbers.Order())
            if (!seen.Contains(n)) yield return ("levels", $"level {n} has no band");
    }
}
