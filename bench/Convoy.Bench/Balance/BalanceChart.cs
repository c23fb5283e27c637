using Convoy.Playtest;
using ScottPlot;

namespace Convoy.Bench.Balance;

/// <summary>The curve as a picture: each player's win rate by level, one line per aim error and one for the skilled bot.</summary>
public static class BalanceChart
{
    public static void Write(string path, IReadOnlyList<(string Name, List<LevelResult> Levels)> players)
    {
        var plot = new Plot();
        plot.Title("Difficulty by level");
        plot.XLabel("level");
        plot.YLabel("wins (%)");
        for (int i = 0; i < players.Count; i++)
        {
            var (name, levels) = players[i];
            var line = plot.Add.Scatter(levels.Select(r => (double)r.Level).ToArray(), levels.Select(BalanceRunner.Percent).ToArray());
            line.LegendText = name;
            line.LineWidth = 2;
            line.MarkerSize = 6;
            // The skilled bot comes last and often lies on the no-error line: dashed, so that one still shows.
            if (i == players.Count - 1) line.LinePattern = LinePattern.Dashed;
        }
        plot.Axes.SetLimitsY(0, 105);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        // Below the chart, so it covers no line.
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, 1400, 700);
    }
}
