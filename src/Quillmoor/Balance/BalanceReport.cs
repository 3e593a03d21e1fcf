/*
 * Condenses the flat list of played levels into one row per level, then renders those rows as a
 * console table and as a PNG chart. Rows runs first, because both renderers take its output and
 * never see the single results. Win rates stay fractions from 0 to 1 in the rows, and each
 * renderer scales them to percent itself. No state is kept between calls.
 */
using System.Globalization;
using ScottPlot;
using Spectre.Console;

namespace Quillmoor.App.Balance;

/// <summary>One level's figures over all its runs, for the bot and the idle player.</summary>
internal sealed record BalanceRow(int Level, string Name, double BotWinRate, double BotSeconds, double BotHpLeft, double BotUpgrades,
    double IdleWinRate, double IdleSeconds, int IdleTimeouts);

/// <summary>Turns balance results into per-level figures, a table and a plot.</summary>
internal static class BalanceReport
{
    public static List<BalanceRow> Rows(IReadOnlyList<BalanceResult> results, int levels)
    {
        var rows = new List<BalanceRow>(levels);
        // Levels count from 1, as the driver records them. A level nobody reached still gets a
        // row, filled with zeros and the name "?".
        for (int level = 1; level <= levels; level++)
        {
            var bot = results.Where(r => r.Level == level && !r.Idle).ToList();
            var idle = results.Where(r => r.Level == level && r.Idle).ToList();
            string name = bot.Concat(idle).Select(r => r.Name).FirstOrDefault() ?? "?";
            // Medians cover lost and timed-out runs too. A loss is recorded with 0 hit points, so
            // 0, 0 and 80 left give a median of 0.
            rows.Add(new BalanceRow(level, name, WinRate(bot), Median(bot.Select(r => (double)r.Seconds)), Median(bot.Select(r => (double)r.HpLeft)),
                Median(bot.Select(r => (double)r.Upgrades)), WinRate(idle), Median(idle.Select(r => (double)r.Seconds)), idle.Count(r => r.TimedOut)));
        }
        return rows;
    }

    /// <summary>
    /// The run count and first seed only feed the title: 5 runs from seed 7 read "seeds 7 to 11".
    /// </summary>
    public static Table Table(IReadOnlyList<BalanceRow> rows, int runs, int firstSeed)
    {
        var inv = CultureInfo.InvariantCulture;
        var table = new Table().Border(TableBorder.Markdown)
            .Title(string.Create(inv, $"{runs} run(s) per level and player, seeds {firstSeed} to {firstSeed + runs - 1}"))
            .AddColumns("level", "name", "bot win rate", "bot median time (s)", "bot median hp left", "bot upgrades taken (median)",
                "idle win rate", "idle median time (s)", "idle timeouts");
        foreach (var r in rows)
        {
            table.AddRow(r.Level.ToString(inv), r.Name, Percent(r.BotWinRate), r.BotSeconds.ToString("0", inv), r.BotHpLeft.ToString("0", inv),
                r.BotUpgrades.ToString("0.#", inv), Percent(r.IdleWinRate), r.IdleSeconds.ToString("0", inv), r.IdleTimeouts.ToString(inv));
        }
        return table;
    }

    /// <summary>Win rates and hit points left against the level on the left axis, the bot's time on the right.</summary>
    public static void Plot(IReadOnlyList<BalanceRow> rows, string path)
    {
        var plot = new Plot();
        double[] xs = rows.Select(r => (double)r.Level).ToArray();
        var botWins = plot.Add.Scatter(xs, rows.Select(r => r.BotWinRate * 100.0).ToArray());
        botWins.LegendText = "bot win rate (%)";
        botWins.LineWidth = 2;
        var idleWins = plot.Add.Scatter(xs, rows.Select(r => r.IdleWinRate * 100.0).ToArray());
        idleWins.LegendText = "idle win rate (%)";
        idleWins.LineWidth = 2;
        var hp = plot.Add.Scatter(xs, rows.Select(r => r.BotHpLeft).ToArray());
        hp.LegendText = "bot median hp left";
        var time = plot.Add.Scatter(xs, rows.Select(r => r.BotSeconds).ToArray());
        time.LegendText = "bot median time (s, right)";
        time.LinePattern = LinePattern.Dashed;
        // Seconds can run well past 100, so on the left axis they would squash the percentages.
        time.Axes.YAxis = plot.Axes.Right;
        plot.Title("Difficulty curve");
        plot.XLabel("level");
        plot.YLabel("win rate (%) / hit points");
        plot.Axes.Right.Label.Text = "seconds";
        plot.ShowLegend(Edge.Bottom);
        // The full path is taken first so that a bare file name still yields a folder; only a root
        // path gives null.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        plot.SavePng(path, 1000, 560);
    }

    /// <summary>
    /// The cast forces a fractional division: 3 wins in 4 give 0.75, not 0. No results also give 0,
    /// the same as losing every run.
    /// </summary>
    private static double WinRate(List<BalanceResult> results) => results.Count == 0 ? 0 : results.Count(r => r.Won) / (double)results.Count;

    private static string Percent(double rate) => (rate * 100.0).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Sorts a copy, so input order is irrelevant. 30, 50, 90 give 50; 30, 50, 90, 100 average the
    /// middle two to 70. Empty input gives 0.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        if (sorted.Count == 0)
            return 0;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }
}
