/*
 * Draws each chart by appending markup to the caller's StringBuilder, keeping no state between
 * calls. Rows and Days work alike: a first pass over the data finds the largest total, which sets
 * the scale, then Open writes the caption, legend and svg start tag, and Bar, Line and Text add
 * the shapes. Each of the two writes the closing tags itself. Coordinates are viewBox units with y
 * growing downwards, and a series takes its colour by its index, in the legend and the bars alike.
 */
using System.Globalization;
using System.Text;

namespace Quillmoor.HubServer.Dashboard;

/// <summary>
/// Bar charts as inline SVG, drawn on the server: they need no script and scale to the page's width
/// (the viewBox keeps their proportions on a phone). Every label is HTML-encoded.
/// </summary>
internal static class SvgChart
{
    /// <summary>The fill of each series, in order; the page's legend uses the same.</summary>
    public static readonly string[] Colours = ["#3b6fd8", "#d2553f", "#2e9e62", "#d89b2b"];

    /// <summary>
    /// A row spends its 520 units on the label (110), the bar (at most 340) and the figures after
    /// it (70).
    /// </summary>
    private const int Width = 520;
    private const int LabelWidth = 110;
    private const int ValueWidth = 70;
    private const int RowHeight = 24;
    /// <summary>
    /// The column plot is what the margins leave: 180 - 18 - 22 = 140 units high, with its baseline
    /// at y = 158.
    /// </summary>
    private const int DaysHeight = 180;
    private const int DaysTop = 18;
    private const int DaysBottom = 22;
    private const int DaysLeft = 44;

    /// <summary>
    /// One horizontal bar per row, its series stacked left to right (parts of one whole), or side by side
    /// in thinner bars when <paramref name="stacked"/> is false (figures that do not add up, like two rates).
    /// </summary>
    public static void Rows(StringBuilder html, string title, IReadOnlyList<string> series, IReadOnlyList<(string Label, long[] Values)> rows,
        bool stacked = true)
    {
        // Starting at 1 keeps the divisions below valid when there are no rows or all values are
        // zero.
        var max = 1L;
        foreach (var (_, values) in rows)
        {
            // Side-by-side bars need at least one value per row, since Max throws on an empty
            // array where Sum gives 0.
            max = Math.Max(max, stacked ? values.Sum() : values.Max());
        }
        var height = Math.Max(1, rows.Count) * RowHeight + 8;
        Open(html, title, series, Width, height);
        var barSpace = Width - LabelWidth - ValueWidth;
        for (var i = 0; i < rows.Count; i++)
        {
            var (label, values) = rows[i];
            var y = 4 + i * RowHeight;
            // A label of 15 characters stays whole; a longer one is cut to 14 plus the ellipsis.
            // The tooltip below keeps the full label.
            Text(html, LabelWidth - 6, y + 15, "end", label.Length > 15 ? label[..14] + "…" : label);
            double x = LabelWidth, end = LabelWidth;
            // The 18 usable units go to one stacked bar, or are shared: two series side by side
            // get 9 each.
            var thickness = (RowHeight - 6) / (stacked ? 1.0 : values.Length);
            for (var s = 0; s < values.Length; s++)
            {
                // The cast makes the division fractional: 30 of a maximum of 120 gives 340 * 30 /
                // 120 = 85 units. The tooltip reads series[s], so series needs a name for each
                // value.
                var w = barSpace * (double)values[s] / max;
                Bar(html, x, y + 2 + (stacked ? 0 : s * thickness), w, thickness, Colours[s % Colours.Length], $"{label}: {series[s]} {Number(values[s])}");
                // Tracks the furthest right edge, because side by side the last bar need not be
                // the longest and the figures must clear them all.
                end = Math.Max(end, x + w);
                x = stacked ? x + w : LabelWidth;
            }
            Text(html, end + 6, y + 15, "start", string.Join(" / ", values.Select(Number)));
        }
        html.Append("</svg></figure>");
    }

    /// <summary>One column per day, its series stacked bottom to top, with the first and last date under it.</summary>
    public static void Days(StringBuilder html, string title, IReadOnlyList<string> series, IReadOnlyList<(DateOnly Day, long[] Values)> days)
    {
        var max = 1L;
        foreach (var (_, values) in days)
        {
            max = Math.Max(max, values.Sum());
        }
        Open(html, title, series, Width, DaysHeight);
        var plot = DaysHeight - DaysTop - DaysBottom;
        var step = (Width - DaysLeft - 4) / (double)Math.Max(1, days.Count);
        Line(html, DaysLeft, DaysTop + plot, Width - 4, DaysTop + plot);
        Text(html, DaysLeft - 4, DaysTop + 4, "end", Number(max));
        Text(html, DaysLeft - 4, DaysTop + plot, "end", "0");
        for (var i = 0; i < days.Count; i++)
        {
            var (day, values) = days[i];
            // Stacking starts at the baseline and moves up, so each height is subtracted before
            // its bar is drawn. With values 4 and 6 and a maximum of 10, the heights are 56 and
            // 84, and the tops lie at 102 and 18.
            double y = DaysTop + plot;
            for (var s = 0; s < values.Length; s++)
            {
                var h = plot * (double)values[s] / max;
                y -= h;
                // A tenth of the step stays free on either side of the column. Position follows
                // the index, not the date, so a day missing from the list leaves no gap.
                Bar(html, DaysLeft + i * step + step * 0.1, y, step * 0.8, h, Colours[s % Colours.Length],
                    $"{Date(day)}: {series[s]} {Number(values[s])}");
            }
        }
        if (days.Count > 0)
        {
            // The list must already be in date order, as its ends are taken for the first and last
            // date.
            Text(html, DaysLeft, DaysHeight - 6, "start", Date(days[0].Day));
            Text(html, Width - 4, DaysHeight - 6, "end", Date(days[^1].Day));
        }
        html.Append("</svg></figure>");
    }

    public static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string Date(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Leaves the figure and svg elements open; the caller has to close both.
    /// </summary>
    private static void Open(StringBuilder html, string title, IReadOnlyList<string> series, int width, int height)
    {
        html.Append("<figure class=\"chart\"><figcaption>").Append(DashboardHtml.Encode(title)).Append("<span class=\"legend\">");
        for (var s = 0; s < series.Count; s++)
        {
            html.Append("<span><i style=\"background:").Append(Colours[s % Colours.Length]).Append("\"></i>")
                .Append(DashboardHtml.Encode(series[s])).Append("</span>");
        }
        html.Append(CultureInfo.InvariantCulture, $"</span></figcaption><svg viewBox=\"0 0 {width} {height}\" role=\"img\" aria-label=\"")
            .Append(DashboardHtml.Encode(title)).Append("\">");
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the attributes, where a decimal comma would
    /// break the numbers. Sizes are rounded to one decimal, so a tiny value may show no bar, yet
    /// its tooltip still tells it.
    /// </summary>
    private static void Bar(StringBuilder html, double x, double y, double w, double h, string colour, string tip) =>
        html.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x:0.#}\" y=\"{y:0.#}\" width=\"{Math.Max(0, w):0.#}\" height=\"{Math.Max(0, h):0.#}\" fill=\"{colour}\"><title>")
            .Append(DashboardHtml.Encode(tip)).Append("</title></rect>");

    private static void Line(StringBuilder html, double x1, double y1, double x2, double y2) =>
        html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{x1:0.#}\" y1=\"{y1:0.#}\" x2=\"{x2:0.#}\" y2=\"{y2:0.#}\" stroke=\"#999\"/>");

    private static void Text(StringBuilder html, double x, double y, string anchor, string text) =>
        html.Append(CultureInfo.InvariantCulture, $"<text x=\"{x:0.#}\" y=\"{y:0.#}\" text-anchor=\"{anchor}\">")
            .Append(DashboardHtml.Encode(text)).Append("</text>");
}
