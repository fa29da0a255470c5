/*
 * Draws level statistics into one PNG, with levels along the x axis and shares of plays from 0 to
 * 1 up the y axis. `Write` adds the star bars first, then the target band, then the pass rate
 * line, and this order decides what lies on top.
 */
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.App.Cli;

/// <summary>The difficulty curve of a range of levels as a PNG: stars as stacked bars, the pass rate as a line over its target band.</summary>
public static class CurvePlot
{
    public const int Width = 1600, Height = 600;

    /// <summary>
    /// `levels` must hold at least one entry, as the title and axis limits read the first and last,
    /// and should be in ascending order. `bands` may be null, which leaves the band out.
    /// </summary>
    public static void Write(string file, IReadOnlyList<LevelStats> levels, DifficultyBands bands)
    {
        var plot = new ScottPlot.Plot();
        double[] xs = levels.Select(l => (double)l.Level).ToArray();

        var colors = new[] { ScottPlot.Color.FromHex("#E8C07A"), ScottPlot.Color.FromHex("#E8A33A"), ScottPlot.Color.FromHex("#C9741C") };
        var bars = new List<ScottPlot.Bar>();
        for (int i = 0; i < levels.Count; i++)
        {
            double bottom = 0;
            for (int stars = 1; stars <= 3; stars++)
            {
                double share = levels[i].StarShare(stars);
                // `Value` is the top edge of the bar, not its height. Shares of 0.2, 0.3 and 0.1
                // give bars from 0 to 0.2, 0.2 to 0.5 and 0.5 to 0.6.
                bars.Add(new ScottPlot.Bar { Position = xs[i], ValueBase = bottom, Value = bottom + share, FillColor = colors[stars - 1], LineWidth = 0, Size = 0.8 });
                bottom += share;
            }
        }
        plot.Add.Bars(bars);
        for (int stars = 1; stars <= 3; stars++)
            plot.Legend.ManualItems.Add(new ScottPlot.LegendItem { LabelText = $"{stars} star{(stars > 1 ? "s" : "")}", FillColor = colors[stars - 1] });

        // Over the bars, translucent, so the band shows across every level's bar.
        if (bands != null)
        {
            var banded = levels.Select(l => bands.For(l.Level)).ToList();
            // One level without a band drops the whole area, since the fill needs an upper and a
            // lower edge at every x.
            if (banded.All(b => b != null))
            {
                var band = plot.Add.FillY(xs, banded.Select(b => b.max).ToArray(), banded.Select(b => b.min).ToArray());
                band.FillColor = ScottPlot.Colors.Gray.WithAlpha(0.35);
                band.LineWidth = 0;
                band.LegendText = "target band";
            }
        }

        var pass = plot.Add.Scatter(xs, levels.Select(l => l.PassRate).ToArray());
        pass.Color = ScottPlot.Color.FromHex("#3A3FA0");
        pass.LineWidth = 2;
        // Smaller markers above 60 levels keep neighbouring points apart.
        pass.MarkerSize = levels.Count > 60 ? 3 : 6;
        pass.LegendText = "pass rate";

        plot.Title($"Difficulty curve, levels {levels[0].Level}–{levels[^1].Level} ({levels[0].Plays} bot plays each)");
        plot.XLabel("level");
        plot.YLabel("share of plays");
        // One level of room on each side keeps the outer bars whole and gives a single level a
        // width: level 5 alone spans 4 to 6. The top of 1.05 keeps a pass rate of 1 off the frame.
        plot.Axes.SetLimits(xs[0] - 1, xs[^1] + 1, 0, 1.05);
        // Levels are whole numbers: no tick between two of them.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.ShowLegend(ScottPlot.Alignment.LowerLeft);
        plot.SavePng(file, Width, Height);
    }
}
