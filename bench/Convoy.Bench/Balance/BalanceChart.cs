/*
 * Draws both players' results into one ScottPlot figure and saves it as a PNG, with the bars on
 * the left axis and the lines that AddTurns adds on the right.
 */
using ScottPlot;

namespace Convoy.Bench.Balance;

/// <summary>The balance table as a picture: win rates as bars, mean turns to a win as lines on a second axis.</summary>
public static class BalanceChart
{
    public static void Write(string path, IReadOnlyList<LevelResult> skilled, IReadOnlyList<LevelResult> random)
    {
        var plot = new Plot();
        plot.Title("Difficulty by level");
        plot.XLabel("level");
        plot.YLabel("wins (%)");
        plot.Axes.Right.Label.Text = "mean turns to a win";

        // Offsets of 0.2 with bars 0.4 wide set each pair side by side: at level 3 they span 2.6
        // to 3.0 and 3.0 to 3.4.
        var skilledBars = plot.Add.Bars(Positions(skilled, -0.2), skilled.Select(r => 100 * r.WinRate).ToArray());
        skilledBars.LegendText = "skilled bot: wins";
        var randomBars = plot.Add.Bars(Positions(random, 0.2), random.Select(r => 100 * r.WinRate).ToArray());
        randomBars.LegendText = "random player: wins";
        foreach (var bar in skilledBars.Bars) bar.Size = 0.4;
        foreach (var bar in randomBars.Bars) bar.Size = 0.4;

        AddTurns(plot, skilled, "skilled bot: turns");
        AddTurns(plot, random, "random player: turns");

        plot.Axes.SetLimitsY(0, 105);
        // Without a single win the fallback of 1 keeps Max from throwing on an empty sequence. The
        // axis gets a tenth of headroom, rounded up: 6 turns give a limit of 7.
        double turns = skilled.Concat(random).Where(r => r.Wins > 0).Select(r => r.MeanTurns).DefaultIfEmpty(1).Max();
        plot.Axes.SetLimitsY(0, Math.Ceiling(turns * 1.1), plot.Axes.Right);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        // Below the chart, so it covers no bar.
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, 1400, 700);
    }

    private static double[] Positions(IReadOnlyList<LevelResult> results, double offset) =>
        results.Select(r => r.Level + offset).ToArray();

    private static void AddTurns(Plot plot, IReadOnlyList<LevelResult> results, string label)
    {
        // A level without a win has no mean to plot, so the line runs straight between its
        // neighbours.
        var won = results.Where(r => r.Wins > 0).ToArray();
        var line = plot.Add.Scatter(won.Select(r => (double)r.Level).ToArray(), won.Select(r => r.MeanTurns).ToArray());
        line.LegendText = label;
        line.Axes.YAxis = plot.Axes.Right;
    }
}
