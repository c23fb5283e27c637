/*
 * Draws a LevelFunnel into a PNG: two bars per level for players who started and completed it, and
 * a point for the mean attempts to a first win, read on the right axis. Bars, ticks and points
 * share the level's index as their horizontal position, so a change to the spacing must be made in
 * all three.
 */
using ScottPlot;

namespace Convoy.Funnel;

/// <summary>The funnel as a picture: players who started and completed each level as bars, the attempts to a first win as a line on its own axis.</summary>
internal static class FunnelChart
{
    public static void Write(string path, LevelFunnel funnel)
    {
        var levels = funnel.Levels.ToList();
        var plot = new Plot();
        plot.Title("Level funnel");
        plot.XLabel("level");
        plot.YLabel("players");
        var bars = new List<Bar>();
        var ticks = new List<Tick>();
        for (int i = 0; i < levels.Count; i++)
        {
            // Each level takes three units: two bars of width 1 and a gap of 1. Level index 2 has
            // its bars centred at 6.5 and 7.5 and its tick between them at 7.
            bars.Add(new Bar { Position = i * 3 + 0.5, Value = levels[i].Started.Count, FillColor = Colors.SteelBlue, Size = 1 });
            bars.Add(new Bar { Position = i * 3 + 1.5, Value = levels[i].Completed.Count, FillColor = Colors.SeaGreen, Size = 1 });
            ticks.Add(new Tick(i * 3 + 1, Number(levels[i].Level)));
        }
        plot.Add.Bars(bars);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Margins(bottom: 0);
        // Max throws on an empty sequence, so a funnel without levels gets a scale of 1.
        int most = levels.Count == 0 ? 1 : levels.Max(l => l.Started.Count);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.SetLimitsY(0, most * 1.1, plot.Axes.Left);

        // The index is attached before levels without a win are filtered out, so the remaining
        // points stay above their own bars.
        var won = levels.Select((l, i) => (l, i)).Where(p => p.l.MeanAttemptsToWin is not null).ToList();
        var attempts = plot.Add.Scatter(won.Select(p => p.i * 3 + 1.0).ToArray(), won.Select(p => p.l.MeanAttemptsToWin!.Value).ToArray());
        attempts.Axes.YAxis = plot.Axes.Right;
        attempts.Color = Colors.OrangeRed;
        // Points only: a line would join levels across those nobody won.
        attempts.LineWidth = 0;
        attempts.MarkerSize = 10;
        plot.Axes.Right.Label.Text = "attempts to a first win";
        // The axis reaches 15 percent above the highest mean, and at least to 1.15: a highest mean
        // of 4 gives 4.6.
        plot.Axes.SetLimitsY(0, Math.Max(1, won.Count == 0 ? 1 : won.Max(p => p.l.MeanAttemptsToWin!.Value)) * 1.15, plot.Axes.Right);

        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "started", FillColor = Colors.SteelBlue });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "completed", FillColor = Colors.SeaGreen });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "attempts to a first win (right axis)", LineWidth = 0, MarkerColor = Colors.OrangeRed, MarkerShape = MarkerShape.FilledCircle, MarkerSize = 10 });
        // Below the chart, so it covers no bar.
        plot.ShowLegend(Edge.Bottom);
        // Width grows by 60 pixels a level within 900 to 1800: 10 levels come to 800 and get 900,
        // 12 get 920.
        plot.SavePng(path, Math.Clamp(60 * levels.Count + 200, 900, 1800), 700);
    }

    // "level_0007" reads 7 under its bar.
    private static string Number(string level)
    {
        // Text without an underscore, or without a number after the last one, is returned whole.
        int underscore = level.LastIndexOf('_');
        return underscore >= 0 && int.TryParse(level[(underscore + 1)..], System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : level;
    }
}
