using Microsoft.Data.Sqlite;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Dashboard;

/// <summary>The dashboard's reads on the SQLite store: grouped queries over per-day tables and indexed columns.</summary>
internal sealed class SqliteDashboardQueries(HubStore store) : IDashboardQueries
{
    /// <summary>Most attribution names listed; the rest are summed under <see cref="OtherNames"/>.</summary>
    public const int MaxNames = 20;

    /// <summary>The label of the sum of every name past <see cref="MaxNames"/>.</summary>
    public const string OtherNames = "(all others)";

    public IReadOnlyList<FunnelStep> Funnel(DashboardFilter filter)
    {
        using var connection = Open();
        using var snapshot = connection.BeginTransaction(deferred: true);
        var steps = new Dictionary<string, StepTally>(StringComparer.Ordinal);
        // Per-day figures kept by the schema's triggers; the median comes from their histogram of mean seconds.
        Read(connection, """
            SELECT step_name, status, mean_seconds, sum(attempts) FROM progress_daily
            WHERE game_id = $g AND day >= $from / 86400000 AND day < $to / 86400000 AND attempts > 0
            GROUP BY 1, 2, 3;
            """, filter, row =>
        {
            var tally = Tally(steps, row.GetString(0));
            var attempts = row.GetInt64(3);
            if (row.GetInt32(1) == 1)
            {
                tally.Completions += attempts;
            }
            else
            {
                tally.Failures += attempts;
            }
            tally.Durations.Add((row.GetInt64(2), attempts));
        });
        Read(connection, """
            SELECT step_name, sum(players) FROM progress_reach_daily
            WHERE game_id = $g AND day >= $from / 86400000 AND day < $to / 86400000
            GROUP BY 1;
            """, filter, row => Tally(steps, row.GetString(0)).Players = row.GetInt64(1));
        var result = new List<FunnelStep>(steps.Count);
        foreach (var (name, tally) in steps)
        {
            result.Add(new FunnelStep(name, tally.Players, tally.Completions, tally.Failures, WeightedMedian(tally.Durations)));
        }
        result.Sort((a, b) => StepOrder.Compare(a.StepName, b.StepName));
        return result;
    }

    public IReadOnlyList<SessionRecordTime> SessionRecords(DashboardFilter filter)
    {
        using var connection = Open();
        var records = new List<SessionRecordTime>();
        // The key is "<player>_<unix seconds>" as the client made it; a key that does not parse falls back to arrival time.
        Read(connection, """
            SELECT player_id, made_at, duration FROM (
                SELECT player_id, duration,
                       CASE WHEN instr(record_key, '_') > 0 AND CAST(substr(record_key, instr(record_key, '_') + 1) AS INTEGER) > 0
                            THEN CAST(substr(record_key, instr(record_key, '_') + 1) AS INTEGER)
                            ELSE received_at / 1000 END AS made_at
                FROM session_records WHERE game_id = $g)
            WHERE made_at >= $from / 1000 AND made_at < $to / 1000
            ORDER BY player_id, made_at;
            """, filter, row => records.Add(new SessionRecordTime(row.GetInt64(0), row.GetInt64(1), row.GetInt64(2))));
        return records;
    }

    public IReadOnlyList<QualityFigures> Quality(DashboardFilter filter)
    {
        using var connection = Open();
        var result = new List<QualityFigures>();
        // -1 is a rate the client could not measure; it is counted as a report but left out of the means.
        Read(connection, """
            SELECT quality_setting, count(*),
                   avg(CASE WHEN initial_fps >= 0 THEN initial_fps END), avg(CASE WHEN final_fps >= 0 THEN final_fps END)
            FROM performance WHERE game_id = $g AND received_at >= $from AND received_at < $to
            GROUP BY 1 ORDER BY 1;
            """, filter, row => result.Add(new QualityFigures(row.GetInt32(0), row.GetInt64(1),
            row.IsDBNull(2) ? null : row.GetDouble(2), row.IsDBNull(3) ? null : row.GetDouble(3))));
        return result;
    }

    public AcquisitionFigures Acquisition(DashboardFilter filter)
    {
        using var connection = Open();
        using var snapshot = connection.BeginTransaction(deferred: true);
        var sources = Names(connection, "ref_source", filter);
        var campaigns = Names(connection, "ref_campaign", filter);
        long payments = 0, subscriptions = 0, userInitiated = 0, paying = 0;
        Read(connection, """
            SELECT count(*), coalesce(sum(is_subscription), 0), coalesce(sum(user_initiated), 0), count(DISTINCT player_id)
            FROM payments WHERE game_id = $g AND received_at >= $from AND received_at < $to;
            """, filter, row => (payments, subscriptions, userInitiated, paying) =
                (row.GetInt64(0), row.GetInt64(1), row.GetInt64(2), row.GetInt64(3)));
        var currencies = new List<(string, long)>();
        Read(connection, """
            SELECT coalesce(currency, ''), count(*) FROM payments
            WHERE game_id = $g AND received_at >= $from AND received_at < $to
            GROUP BY 1 ORDER BY 2 DESC, 1;
            """, filter, row => currencies.Add((row.GetString(0), row.GetInt64(1))));
        return new AcquisitionFigures(sources, campaigns, payments, subscriptions, userInitiated, paying, currencies);
    }

    public IReadOnlyList<PlayerDay> PlayerDays(DashboardFilter filter)
    {
        using var connection = Open();
        using var snapshot = connection.BeginTransaction(deferred: true);
        var days = new Dictionary<long, (long New, long Returning)>();
        Read(connection, """
            SELECT created_at / 86400000, count(*) FROM players
            WHERE game_id = $g AND created_at >= $from AND created_at < $to GROUP BY 1;
            """, filter, row => days[row.GetInt64(0)] = (row.GetInt64(1), 0));
        // Active on a day: any session record or session report arrived from the player that day.
        Read(connection, """
            SELECT day, count(DISTINCT player_id) FROM (
                SELECT sr.received_at / 86400000 AS day, sr.player_id, pl.created_at
                FROM session_records sr JOIN players pl ON pl.id = sr.player_id
                WHERE sr.game_id = $g AND sr.received_at >= $from AND sr.received_at < $to
                UNION ALL
                SELECT ls.received_at / 86400000, ls.player_id, pl.created_at
                FROM legacy_sessions ls JOIN players pl ON pl.id = ls.player_id
                WHERE pl.game_id = $g AND ls.received_at >= $from AND ls.received_at < $to)
            WHERE created_at / 86400000 < day GROUP BY 1;
            """, filter, row => days[row.GetInt64(0)] = (days.GetValueOrDefault(row.GetInt64(0)).New, row.GetInt64(1)));
        var result = new List<PlayerDay>(filter.Days);
        for (var day = filter.From; day <= filter.To; day = day.AddDays(1))
        {
            var (fresh, returning) = days.GetValueOrDefault(day.DayNumber - _unixEpochDay);
            result.Add(new PlayerDay(day, fresh, returning));
        }
        return result;
    }

    private SqliteConnection Open() => store.Connect() as SqliteConnection
        ?? throw new InvalidOperationException("these dashboard reads are written for a SQLite store");

    private static readonly int _unixEpochDay = DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    private static List<(string, long)> Names(SqliteConnection connection, string column, DashboardFilter filter)
    {
        var names = new List<(string, long)>();
        // The column is one of two fixed names chosen in this class, never outside input.
        Read(connection, $"""
            SELECT coalesce({column}, ''), count(*) FROM players
            WHERE game_id = $g AND created_at >= $from AND created_at < $to
            GROUP BY 1 ORDER BY 2 DESC, 1;
            """, filter, row => names.Add((row.GetString(0), row.GetInt64(1))));
        if (names.Count > MaxNames)
        {
            long rest = 0;
            for (var i = MaxNames; i < names.Count; i++)
            {
                rest += names[i].Item2;
            }
            names.RemoveRange(MaxNames, names.Count - MaxNames);
            names.Add((OtherNames, rest));
        }
        return names;
    }

    private static StepTally Tally(Dictionary<string, StepTally> steps, string name)
    {
        if (!steps.TryGetValue(name, out var tally))
        {
            steps[name] = tally = new StepTally();
        }
        return tally;
    }

    /// <summary>The value at the middle attempt when attempts are laid out by value (the lower middle for an even count).</summary>
    internal static long WeightedMedian(List<(long Value, long Weight)> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        values.Sort((a, b) => a.Value.CompareTo(b.Value));
        long total = 0;
        foreach (var (_, weight) in values)
        {
            total += weight;
        }
        var middle = (total + 1) / 2;
        long seen = 0;
        foreach (var (value, weight) in values)
        {
            seen += weight;
            if (seen >= middle)
            {
                return value;
            }
        }
        return values[^1].Value;
    }

    private static void Read(SqliteConnection connection, string sql, DashboardFilter filter, Action<SqliteDataReader> row)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$g", filter.GameId);
        command.Parameters.AddWithValue("$from", filter.FromMs);
        command.Parameters.AddWithValue("$to", filter.ToMs);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            row(reader);
        }
    }

    private sealed class StepTally
    {
        public long Players { get; set; }

        public long Completions { get; set; }

        public long Failures { get; set; }

        public List<(long Value, long Weight)> Durations { get; } = [];
    }
}
