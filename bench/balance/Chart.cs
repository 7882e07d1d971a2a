using ScottPlot;
using Shredline.Game.Hosting;

namespace Shredline.Balance;

/// <summary>The chart of the report: the player's win rate over the race number, one line per style.</summary>
public static class Chart
{
    /// <summary>Races on each side of a point that its value is averaged over.</summary>
    public const int Smoothing = 2;

    private static readonly Color[] StyleColors =
    [
        Color.FromHex("#2E9E44"), // perfect
        Color.FromHex("#1F6FD1"), // good
        Color.FromHex("#E0A100"), // early
        Color.FromHex("#D1453B"), // late
        Color.FromHex("#777777"), // none
    ];

    /// <summary>
    /// Solid lines: the engine-boost buyer (or the first policy played when it was not); dotted: the
    /// player who buys nothing, when that was played too.
    /// </summary>
    public static void WinRate(IReadOnlyList<RunRecord> runs, ReportOptions o, string path)
    {
        var plot = new Plot();
        var main = o.Buys.Contains(BuyPolicy.EngineBoost) ? BuyPolicy.EngineBoost : o.Buys[0];
        var policies = main != BuyPolicy.None && o.Buys.Contains(BuyPolicy.None) ? new[] { main, BuyPolicy.None } : new[] { main };
        foreach (var style in o.Styles)
            foreach (var buy in policies)
            {
                var group = runs.Where(r => r.Style == style && r.Buy == buy).ToList();
                if (group.Count == 0) continue;
                double[] xs = new double[o.Races], ys = new double[o.Races];
                for (int race = 1; race <= o.Races; race++)
                {
                    int won = 0, played = 0;
                    foreach (var run in group)
                        foreach (var r in run.Races)
                            if (Math.Abs(r.Race - race) <= Smoothing)
                            {
                                played++;
                                if (r.Won) won++;
                            }
                    xs[race - 1] = race;
                    ys[race - 1] = played == 0 ? double.NaN : 100.0 * won / played;
                }
                var line = plot.Add.ScatterLine(xs, ys);
                line.Color = StyleColors[(int)style];
                line.LineWidth = buy == main ? 2.5f : 1.5f;
                line.LinePattern = buy == main ? LinePattern.Solid : LinePattern.Dotted;
                line.LegendText = $"{style.Name()}, buys {buy.Name()}";
            }
        plot.Title($"Player's wins by race ({o.Seeds} seeds, {2 * Smoothing + 1}-race window)");
        plot.XLabel("race");
        plot.YLabel("wins %");
        plot.Axes.SetLimits(1, o.Races, -2, 102);
        plot.ShowLegend(Edge.Right);
        plot.SavePng(path, 1300, 620);
    }
}
