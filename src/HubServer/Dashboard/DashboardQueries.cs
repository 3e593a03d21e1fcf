using System.Data.Common;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Dashboard;

/// <summary>
/// The dashboard's reads: grouped queries over the per-day tables and indexed columns that schema step 3
/// adds on every engine. The SQL is shared; an engine's class gives only what its dialect says differently.
/// </summary>
internal abstract class DashboardQueries(HubStore store) : IDashboardQueries
{
    /// <summary>Most attribution names listed; the rest are summed under <see cref="OtherNames"/>.</summary>
    public const int MaxNames = 20;

    /// <summary>The label of the sum of every name past <see cref="MaxNames"/>.</summary>
    public const string OtherNames = "(all others)";

    /// <summary>The reads for the store's engine.</summary>
    public static DashboardQueries For(HubStore store) =>
        store.WaitsOnNetwork ? new PostgresDashboardQueries(store) : new SqliteDashboardQueries(store);

    /// <summary>
    /// The time a session record was made, in unix seconds, from the columns <c>record_key</c> and
    /// <c>received_at</c>. The key is "&lt;player&gt;_&lt;unix seconds&gt;" as the client made it; a key whose
    /// part after the first "_" does not start with a positive integer falls back to arrival time.
    /// </summary>
    protected abstract string MadeAtSql { get; }

    /// <summary>What follows a text column in ORDER BY so names sort by their bytes, as SQLite's default does.</summary>
    protected abstract string ByteOrder { get; }

    public IReadOnlyList<FunnelStep> Funnel(DashboardFilter filter)
    {
        using var connection = Open();
        using var snapshot = store.BeginSnapshot(connection);
        var steps = new Dictionary<string, StepTally>(StringComparer.Ordinal);
        // Per-day figures kept by the schema's triggers; the median comes from their histogram of mean seconds.
        Read(connection, """
            SELECT step_name, status, mean_seconds, CAST(sum(attempts) AS bigint) FROM progress_daily
            WHERE game_id = @g AND day >= @from / 86400000 AND day < @to / 86400000 AND attempts > 0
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
            SELECT step_name, CAST(sum(players) AS bigint) FROM progress_reach_daily
            WHERE game_id = @g AND day >= @from / 86400000 AND day < @to / 86400000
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
        Read(connection, $"""
            SELECT player_id, made_at, duration FROM (
                SELECT player_id, CAST(duration AS bigint) AS duration, {MadeAtSql} AS made_at
                FROM session_records WHERE game_id = @g) AS made
            WHERE made_at >= @from / 1000 AND made_at < @to / 1000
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
                   CAST(avg(CASE WHEN initial_fps >= 0 THEN initial_fps END) AS double precision),
                   CAST(avg(CASE WHEN final_fps >= 0 THEN final_fps END) AS double precision)
            FROM performance WHERE game_id = @g AND received_at >= @from AND received_at < @to
            GROUP BY 1 ORDER BY 1;
            """, filter, row => result.Add(new QualityFigures(row.GetInt32(0), row.GetInt64(1),
            row.IsDBNull(2) ? null : row.GetDouble(2), row.IsDBNull(3) ? null : row.GetDouble(3))));
        return result;
    }

    public AcquisitionFigures Acquisition(DashboardFilter filter)
    {
        using var connection = Open();
        using var snapshot = store.BeginSnapshot(connection);
        var sources = Names(connection, "ref_source", filter);
        var campaigns = Names(connection, "ref_campaign", filter);
        long payments = 0, subscriptions = 0, userInitiated = 0, paying = 0;
        Read(connection, """
            SELECT count(*), CAST(coalesce(sum(CASE WHEN is_subscription THEN 1 ELSE 0 END), 0) AS bigint),
                   CAST(coalesce(sum(CASE WHEN user_initiated THEN 1 ELSE 0 END), 0) AS bigint), count(DISTINCT player_id)
            FROM payments WHERE game_id = @g AND received_at >= @from AND received_at < @to;
            """, filter, row => (payments, subscriptions, userInitiated, paying) =
                (row.GetInt64(0), row.GetInt64(1), row.GetInt64(2), row.GetInt64(3)));
        var currencies = new List<(string, long)>();
        Read(connection, $"""
            SELECT coalesce(currency, ''), count(*) FROM payments
            WHERE game_id = @g AND received_at >= @from AND received_at < @to
            GROUP BY 1 ORDER BY 2 DESC, coalesce(currency, ''){ByteOrder};
            """, filter, row => currencies.Add((row.GetString(0), row.GetInt64(1))));
        return new AcquisitionFigures(sources, campaigns, payments, subscriptions, userInitiated, paying, currencies);
    }

    public IReadOnlyList<PlayerDay> PlayerDays(DashboardFilter filter)
    {
        using var connection = Open();
        using var snapshot = store.BeginSnapshot(connection);
        var days = new Dictionary<long, (long New, long Returning)>();
        Read(connection, """
            SELECT created_at / 86400000, count(*) FROM players
            WHERE game_id = @g AND created_at >= @from AND created_at < @to GROUP BY 1;
            """, filter, row => days[row.GetInt64(0)] = (row.GetInt64(1), 0));
        // Active on a day: any session record or session report arrived from the player that day.
        Read(connection, """
            SELECT day, count(DISTINCT player_id) FROM (
                SELECT sr.received_at / 86400000 AS day, sr.player_id, pl.created_at
                FROM session_records sr JOIN players pl ON pl.id = sr.player_id
                WHERE sr.game_id = @g AND sr.received_at >= @from AND sr.received_at < @to
                UNION ALL
                SELECT ls.received_at / 86400000, ls.player_id, pl.created_at
                FROM legacy_sessions ls JOIN players pl ON pl.id = ls.player_id
                WHERE pl.game_id = @g AND ls.received_at >= @from AND ls.received_at < @to) AS active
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

    private DbConnection Open() => store.Connect();

    private static readonly int _unixEpochDay = DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    private List<(string, long)> Names(DbConnection connection, string column, DashboardFilter filter)
    {
        var names = new List<(string, long)>();
        // The column is one of two fixed names chosen in this class, never outside input.
        Read(connection, $"""
            SELECT coalesce({column}, ''), count(*) FROM players
            WHERE game_id = @g AND created_at >= @from AND created_at < @to
            GROUP BY 1 ORDER BY 2 DESC, coalesce({column}, ''){ByteOrder};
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

    private static void Read(DbConnection connection, string sql, DashboardFilter filter, Action<DbDataReader> row)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        WriteSession.AddParameters(command, [("@g", filter.GameId), ("@from", filter.FromMs), ("@to", filter.ToMs)]);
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
