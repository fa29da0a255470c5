#nullable enable
using System.Globalization;
using System.Text.RegularExpressions;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// Rewrites one level's entry of the band file in place, one entry a line as the file keeps them, so a changed
/// band is a one-line diff and the rest of the file (the about text, the other notes) stays as written.
/// </summary>
public static partial class BandFileText
{
    [GeneratedRegex(@"^(?<indent>\s*)\{\s*""level""\s*:\s*(?<level>\d+)\s*,.*?\}(?<comma>,?)\s*$", RegexOptions.Multiline)]
    private static partial Regex EntryLine();

    /// <exception cref="FormatException">The file has no one-line entry for the band's level.</exception>
    public static string Replace(string text, DifficultyBands.Band band)
    {
        bool found = false;
        string result = EntryLine().Replace(text, m =>
        {
            if (m.Groups["level"].Value != band.level.ToString(CultureInfo.InvariantCulture)) return m.Value;
            found = true;
            return m.Groups["indent"].Value + Entry(band) + m.Groups["comma"].Value;
        });
        if (!found) throw new FormatException($"{DifficultyBands.FileName}: no one-line entry for level {band.level} to update");
        return result;
    }

    public static string Entry(DifficultyBands.Band band) =>
        $"{{\"level\": {band.level.ToString(CultureInfo.InvariantCulture)}, \"min\": {Rate(band.min)}, \"max\": {Rate(band.max)}, \"note\": {Newtonsoft.Json.JsonConvert.ToString(band.note ?? "")}}}";

    /// <summary>A pass rate as the file writes it: "0.88", "1.0".</summary>
    private static string Rate(double value) => value.ToString("0.0#", CultureInfo.InvariantCulture);
}
