/*
 * Builds the playtest report as Markdown text and returns it, leaving the writing to the caller.
 * Numbers are formatted with the invariant culture, so the decimal sign is a point on every
 * machine.
 */
using System.Globalization;
using System.Text;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.App.Cli;

/// <summary>The bot's findings as a Markdown table, one row per level, with each level's band and whether it holds.</summary>
public static class LevelReport
{
    /// <summary>
    /// `levels` must not be empty, as the heading reads its first and last entry; `bands` may be
    /// null.
    /// </summary>
    public static string Markdown(IReadOnlyList<LevelStats> levels, DifficultyBands bands, PlaytestOptions options)
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"# Bot playtest, levels {levels[0].Level}–{levels[^1].Level}\n\n");
        text.Append(c, $"{options.Plays} plays per level, seed {options.Seed}.\n\n");
        text.Append("| level | pass | band | in band | 1 star | 2 stars | 3 stars | left | score | seconds | note |\n");
        text.Append("|---:|---:|:---:|:---:|---:|---:|---:|---:|---:|---:|:---|\n");
        foreach (var l in levels)
        {
            var band = bands?.For(l.Level);
            // A level without a band gets an empty cell rather than a "no". The unrounded rate is
            // compared, so 0.696 is shown as 0.70 but judged as 0.696.
            string inBand = band == null ? "" : band.Contains(l.PassRate) ? "yes" : "**no**";
            text.Append(c, $"| {l.Level} | {l.PassRate:0.00} | {band?.ToString() ?? ""} | {inBand} | {l.StarShare(1):0.00} | {l.StarShare(2):0.00} | {l.StarShare(3):0.00} | {l.MeanLeft:0.0} | {l.MeanScore:0} | {l.Seconds:0.0} | {band?.note ?? ""} |\n");
        }
        return text.ToString();
    }
}
