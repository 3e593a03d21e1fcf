/*
 * Appends the body of one dashboard page to a StringBuilder that the caller owns. Render picks a
 * section by path; each section makes one query, reduces the rows to figures and appends its
 * charts and tables in reading order, ending with a note on how the figures are made. Nothing is
 * kept between calls, so the order of the appends alone fixes the layout. The small helpers at the
 * end turn raw numbers into cell text in the invariant culture, so the server's locale can't
 * change a decimal point.
 */
using System.Globalization;
using System.Text;

namespace Quillmoor.HubServer.Dashboard;

/// <summary>The body of each dashboard page: its figures from <see cref="IDashboardQueries"/>, charts and tables, and how they are made.</summary>
internal sealed class DashboardPages(IDashboardQueries queries)
{
    /// <summary>Session length bands of the length chart, in minutes (upper bounds; the last is open).</summary>
    private static readonly (long UpTo, string Label)[] _lengthBands =
    [
        (1, "under 1 min"), (5, "1–5 min"), (15, "5–15 min"), (30, "15–30 min"), (60, "30–60 min"), (long.MaxValue, "over 60 min"),
    ];

    /// <summary>
    /// The match is exact and case-sensitive, and any path not listed, the empty one included, gets
    /// the funnel. A new page needs a case here, or it silently shows the funnel instead.
    /// </summary>
    public void Render(string path, StringBuilder html, DashboardFilter filter)
    {
        switch (path)
        {
            case "sessions": Sessions(html, filter); break;
            case "tuning": Tuning(html, filter); break;
            case "acquisition": Acquisition(html, filter); break;
            case "players": Players(html, filter); break;
            default: Funnel(html, filter); break;
        }
    }

    private void Funnel(StringBuilder html, DashboardFilter filter)
    {
        // The steps arrive already sorted by StepOrder, and the charts and the table keep that
        // order. A step with attempts in the range but no player first reaching it there still has
        // a row, with 0 players.
        var steps = queries.Funnel(filter);
        SvgChart.Rows(html, "Players reaching each step", ["players"], [.. steps.Select(s => (s.StepName, new[] { s.Players }))]);
        SvgChart.Rows(html, "Finished attempts per step", ["completed", "failed"],
            [.. steps.Select(s => (s.StepName, new[] { s.Completions, s.Failures }))]);
        // The base of the "of first step" column is the first row in step order, not the largest.
        // Players count on the day they reached a step, so a later step can pass 100 %: 50 players
        // against a first step of 40 gives "125 %".
        var first = steps.Count > 0 ? steps[0].Players : 0;
        DashboardHtml.Table(html, "funnel", ["Step", "Players", "of first step", "Completed", "Failed", "Median attempt"],
            steps.Select(s => new[]
            {
                s.StepName, SvgChart.Number(s.Players), Percent(s.Players, first), SvgChart.Number(s.Completions),
                SvgChart.Number(s.Failures), Seconds(s.MedianSeconds),
            }));
        // These notes restate in words the rules that the funnel query and its median apply, so a
        // change to either must be made here too.
        DashboardHtml.How(html,
            "Steps are the progress tracker's own: GameStart once per install, then L001, L002 … The tracker's counter advances on every cleared floor, not per level, so a step is the n-th floor a player has cleared in a row of levels, not a named level.",
            "The server keeps one record per player, step and result, summing that player's attempts and their seconds. A player counts for a step on the day its first record of the step arrived; completions and failures count on the day their record last changed, so a range shows the players who reached each step in it and the attempts reported in it.",
            "Only the sum of seconds per record is known, so each attempt is taken at its record's mean; the median is the middle attempt of the step, in whole seconds. A list resent after a lost answer adds its attempts again: the wire carries no key to tell them apart.");
    }

    private void Sessions(StringBuilder html, DashboardFilter filter)
    {
        // Split relies on the query's order by player and time. Only records made inside the range
        // are read, so a session that crosses the range's edge is counted with just the part
        // inside.
        var sessions = PlaySessions.Split(queries.SessionRecords(filter));
        var perDay = new long[filter.Days];
        var bands = new long[_lengthBands.Length];
        long played = 0;
        var players = new HashSet<long>();
        var lengths = new List<(long, long)>(sessions.Count);
        foreach (var session in sessions)
        {
            // A start is the record's time minus its duration and can fall below zero when the
            // duration is large; such a start is held at 1970-01-01.
            var day = DateOnly.FromDateTime(DateTime.UnixEpoch.AddSeconds(Math.Max(0, session.Start)));
            // A session whose first record was made just after the range opens may have begun the
            // day before: index -1 becomes 0, so it counts on the first day instead of overrunning
            // the array. The clamp needs filter.Days to be at least 1, as it throws when the upper
            // bound is below the lower.
            var index = Math.Clamp(day.DayNumber - filter.From.DayNumber, 0, filter.Days - 1);
            perDay[index]++;
            var minutes = session.Played / 60.0;
            // The first band whose upper bound is above the length wins, so bounds are exclusive:
            // 299 s is 4.98 min and lands in "1–5 min", 300 s is exactly 5 and lands in "5–15
            // min". The bands must stay ascending, and the last must stay open, or FindIndex
            // returns -1 and the indexing throws.
            bands[Array.FindIndex(_lengthBands, b => minutes < b.UpTo)]++;
            played += session.Played;
            players.Add(session.PlayerId);
            // Weight 1 per session makes the weighted median a plain one, taking the lower middle
            // for an even count: 30, 90, 200 and 400 s give 90, shown as "1 min 30 s". With no
            // sessions it is 0.
            lengths.Add((session.Played, 1));
        }
        DashboardHtml.Tiles(html,
            ("sessions", SvgChart.Number(sessions.Count)),
            ("players with a session", SvgChart.Number(players.Count)),
            ("time played", Hours(played)),
            ("median session", Seconds(DashboardQueries.WeightedMedian(lengths))));
        SvgChart.Days(html, "Sessions per day", ["sessions"], [.. perDay.Select((n, i) => (filter.From.AddDays(i), new[] { n }))]);
        SvgChart.Rows(html, "Session length", ["sessions"], [.. bands.Select((n, i) => (_lengthBands[i].Label, new[] { n }))]);
        // The gap in the text is computed from PlaySessions.GapSeconds, 300 / 60 = 5, so it
        // follows the constant. The division is whole, so a gap that isn't a full number of
        // minutes would be shown rounded down.
        DashboardHtml.How(html,
            "The client sends no session start or end. It sends a session record every 30 seconds of play and whenever the game is paused, each with the seconds of use since the last one and the time it was made (in its key).",
            string.Create(CultureInfo.InvariantCulture,
                $"Here a session is a run of one player's records where each begins (its time minus its seconds) no more than {PlaySessions.GapSeconds / 60} minutes after the previous one was made. Its length is the sum of its records' seconds; it belongs to the day it began. Records of clients in the older reporting mode, which report only totals, are not shown here."));
    }

    private void Tuning(StringBuilder html, DashboardFilter filter)
    {
        var levels = queries.Quality(filter);
        var reports = levels.Sum(l => l.Reports);
        // MaxBy gives null for an empty list of records, hence the dash when there are no reports.
        // On a tie the first level wins, which is the lowest, as the query orders by quality.
        DashboardHtml.Tiles(html, ("performance reports", SvgChart.Number(reports)),
            ("most chosen quality", levels.Count == 0 ? "–" : levels.MaxBy(l => l.Reports)!.Quality.ToString(CultureInfo.InvariantCulture)));
        SvgChart.Rows(html, "Quality levels chosen", ["reports"],
            [.. levels.Select(l => ("quality " + l.Quality.ToString(CultureInfo.InvariantCulture), new[] { l.Reports }))]);
        // The two means are separate measurements, not parts of a sum, so they aren't stacked. A
        // level with no measured rate has a null mean, drawn here as 0 but shown as a dash in the
        // table below.
        SvgChart.Rows(html, "Mean frame rate per quality level", ["at the start", "at the end"],
            [.. levels.Select(l => ("quality " + l.Quality.ToString(CultureInfo.InvariantCulture),
                new[] { (long)Math.Round(l.InitialFps ?? 0), (long)Math.Round(l.FinalFps ?? 0) }))], stacked: false);
        DashboardHtml.Table(html, "tuning", ["Quality", "Reports", "Share", "Mean fps at start", "Mean fps at end"],
            levels.Select(l => new[]
            {
                l.Quality.ToString(CultureInfo.InvariantCulture), SvgChart.Number(l.Reports), Percent(l.Reports, reports), Fps(l.InitialFps), Fps(l.FinalFps),
            }));
        DashboardHtml.How(html,
            "Each performance report is one run of the live tuner: the quality level it settled on and the frame rates it measured at the start and at the end. Reports carry a device model but no player id, so these are counts of reports, not of players; a player who plays often counts often.",
            "A rate of -1 means the client could not measure one: the report counts, but stays out of the means.");
    }

    private void Acquisition(StringBuilder html, DashboardFilter filter)
    {
        var figures = queries.Acquisition(filter);
        // Subscriptions and player-started payments are both subsets of the payments and can
        // overlap, so these tiles don't add up. Paying players are distinct: one player with three
        // payments counts once.
        DashboardHtml.Tiles(html, ("payments", SvgChart.Number(figures.Payments)), ("subscriptions", SvgChart.Number(figures.Subscriptions)),
            ("started by the player", SvgChart.Number(figures.UserInitiated)), ("paying players", SvgChart.Number(figures.PayingPlayers)));
        // The query returns the names largest first and folds those past DashboardQueries.MaxNames
        // into one last row, so the list stays short and still sums to every new player in the
        // range.
        SvgChart.Rows(html, "New players by source", ["players"], [.. figures.Sources.Select(s => (Name(s.Name), new[] { s.Players }))]);
        DashboardHtml.Table(html, "campaigns", ["Campaign", "New players"], figures.Campaigns.Select(c => new[] { Name(c.Name), SvgChart.Number(c.Players) }));
        DashboardHtml.Table(html, "currencies", ["Currency", "Payments"], figures.Currencies.Select(c => new[] { Name(c.Name), SvgChart.Number(c.Payments) }));
        DashboardHtml.How(html,
            "Sources and campaigns are the attribution the client forwarded for players first seen in the range (Organic when the attribution said so); players with none are counted as not reported. Only counts are shown: no device, advertising or push id, and no receipt.",
            "Payments are those received in the range. They are recorded as sent, not verified with a store, and a receipt sent again by the same player counts once.");
    }

    private void Players(StringBuilder html, DashboardFilter filter)
    {
        var days = queries.PlayerDays(filter);
        // Returning is summed over days, so one player back on three days adds 3; that is why the
        // tile says player-days.
        DashboardHtml.Tiles(html, ("new players", SvgChart.Number(days.Sum(d => d.New))),
            ("returning player-days", SvgChart.Number(days.Sum(d => d.Returning))));
        SvgChart.Days(html, "New and returning players per day", ["new", "returning"], [.. days.Select(d => (d.Day, new[] { d.New, d.Returning }))]);
        // The chart above keeps every day of the range so its axis has no holes; the table drops
        // days where both counts are zero.
        DashboardHtml.Table(html, "players", ["Day", "New", "Returning"],
            days.Where(d => d.New + d.Returning > 0).Select(d => new[] { SvgChart.Date(d.Day), SvgChart.Number(d.New), SvgChart.Number(d.Returning) }));
        DashboardHtml.How(html,
            "A player is new on the day the server first registered its device. A returning player on a day is one first registered on an earlier day whose session records or session reports arrived that day; each player counts once per day.");
    }

    /// <summary>
    /// The queries turn a null name into an empty one, so both end up under this label.
    /// </summary>
    private static string Name(string name) => name.Length == 0 ? "(not reported)" : name;

    /// <summary>
    /// A zero whole gives a dash instead of a division by zero. 100.0 makes the division
    /// fractional, and the format keeps one decimal only if needed: 1 of 3 is "33.3 %", 1 of 2 is
    /// "50 %".
    /// </summary>
    private static string Percent(long part, long whole) =>
        whole == 0 ? "–" : (100.0 * part / whole).ToString("0.#", CultureInfo.InvariantCulture) + " %";

    private static string Fps(double? fps) => fps is { } f ? f.ToString("0.#", CultureInfo.InvariantCulture) : "–";

    /// <summary>
    /// Minutes don't roll over into hours: 59 gives "59 s", 125 gives "2 min 5 s" and 3600 gives
    /// "60 min 0 s".
    /// </summary>
    private static string Seconds(long seconds) => seconds < 60
        ? string.Create(CultureInfo.InvariantCulture, $"{seconds} s")
        : string.Create(CultureInfo.InvariantCulture, $"{seconds / 60} min {seconds % 60} s");

    private static string Hours(long seconds) => (seconds / 3600.0).ToString("0.#", CultureInfo.InvariantCulture) + " h";
}
