using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.HubServer.Store;

internal sealed partial class HubStore
{
    /// <summary>Adds the attempts to the player's totals per step and result; false for an unknown player.</summary>
    public bool AddProgress(int gameId, long playerId, IReadOnlyList<ProgressStep> steps, long nowMs)
    {
        using var connection = Connect();
        using var tx = connection.BeginTransaction();
        if (!PlayerExists(connection, gameId, playerId))
        {
            return false;
        }
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO progress (player_id, step_name, status, step_count, step_duration, updated_at)
            VALUES ($p, $name, $status, $count, $duration, $now)
            ON CONFLICT (player_id, step_name, status) DO UPDATE SET
                step_count = step_count + excluded.step_count,
                step_duration = step_duration + excluded.step_duration,
                updated_at = excluded.updated_at;
            """;
        var name = command.Parameters.Add("$name", Microsoft.Data.Sqlite.SqliteType.Text);
        var status = command.Parameters.Add("$status", Microsoft.Data.Sqlite.SqliteType.Integer);
        var count = command.Parameters.Add("$count", Microsoft.Data.Sqlite.SqliteType.Integer);
        var duration = command.Parameters.Add("$duration", Microsoft.Data.Sqlite.SqliteType.Integer);
        command.Parameters.AddWithValue("$p", playerId);
        command.Parameters.AddWithValue("$now", nowMs);
        command.Prepare();
        foreach (var step in steps)
        {
            name.Value = step.StepName;
            status.Value = step.Status;
            count.Value = step.StepCount;
            duration.Value = step.StepDuration;
            command.ExecuteNonQuery();
        }
        tx.Commit();
        return true;
    }

    public IReadOnlyList<ProgressStep> ProgressOf(long playerId)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText =
            "SELECT step_name, step_count, step_duration, status FROM progress WHERE player_id = $p ORDER BY step_name, status;";
        command.Parameters.AddWithValue("$p", playerId);
        using var row = command.ExecuteReader();
        var steps = new List<ProgressStep>();
        while (row.Read())
        {
            steps.Add(new ProgressStep(row.GetString(0), row.GetInt32(1), row.GetInt64(2), row.GetInt32(3)));
        }
        return steps;
    }

    public bool AddLegacySession(int gameId, long playerId, LegacySession session, long nowMs)
    {
        using var connection = Connect();
        using var tx = connection.BeginTransaction();
        if (!PlayerExists(connection, gameId, playerId))
        {
            return false;
        }
        Execute(connection, """
            INSERT INTO legacy_sessions (player_id, duration, rewarded_watched, interstitial_watched, banner_watched,
                                         est_banner_revenue, est_interstitial_revenue, est_rewarded_revenue, received_at)
            VALUES ($p, $d, $rw, $iw, $bw, $eb, $ei, $er, $now);
            """,
            ("$p", playerId), ("$d", session.Duration), ("$rw", session.RewardedWatched), ("$iw", session.InterstitialWatched),
            ("$bw", session.BannerWatched), ("$eb", session.EstBannerRevenue), ("$ei", session.EstInterstitialRevenue),
            ("$er", session.EstRewardedRevenue), ("$now", nowMs));
        tx.Commit();
        return true;
    }

    public IReadOnlyList<LegacySession> LegacySessionsOf(long playerId)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT duration, rewarded_watched, interstitial_watched, banner_watched,
                   est_banner_revenue, est_interstitial_revenue, est_rewarded_revenue
            FROM legacy_sessions WHERE player_id = $p ORDER BY id;
            """;
        command.Parameters.AddWithValue("$p", playerId);
        using var row = command.ExecuteReader();
        var sessions = new List<LegacySession>();
        while (row.Read())
        {
            sessions.Add(new LegacySession(row.GetInt32(0), row.GetInt32(1), row.GetInt32(2), row.GetInt32(3),
                row.GetInt32(4), row.GetInt32(5), row.GetInt32(6)));
        }
        return sessions;
    }

    /// <summary>
    /// Stores the records; a key already stored is kept as it is, so a batch resent after a lost
    /// answer is not counted twice. Returns the number of new records, or null for an unknown player.
    /// </summary>
    public int? AddSessionRecords(int gameId, long playerId, IReadOnlyList<SessionRecord> records, long nowMs)
    {
        using var connection = Connect();
        using var tx = connection.BeginTransaction();
        if (!PlayerExists(connection, gameId, playerId))
        {
            return null;
        }
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO session_records (game_id, record_key, player_id, duration, impression_data, received_at)
            VALUES ($g, $k, $p, $d, $i, $now)
            ON CONFLICT (game_id, record_key) DO NOTHING;
            """;
        var key = command.Parameters.Add("$k", Microsoft.Data.Sqlite.SqliteType.Text);
        var duration = command.Parameters.Add("$d", Microsoft.Data.Sqlite.SqliteType.Integer);
        var impressions = command.Parameters.Add("$i", Microsoft.Data.Sqlite.SqliteType.Text);
        command.Parameters.AddWithValue("$g", gameId);
        command.Parameters.AddWithValue("$p", playerId);
        command.Parameters.AddWithValue("$now", nowMs);
        command.Prepare();
        var added = 0;
        foreach (var record in records)
        {
            key.Value = record.Key;
            duration.Value = record.Duration;
            impressions.Value = record.ImpressionData;
            added += command.ExecuteNonQuery();
        }
        tx.Commit();
        return added;
    }

    /// <summary>Marks the game's records with these keys as confirmed; returns how many were newly confirmed.</summary>
    public int ConfirmSessionRecords(int gameId, IReadOnlyCollection<string> keys, long nowMs)
    {
        using var connection = Connect();
        using var tx = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.CommandText = """
            UPDATE session_records SET confirmed_at = $now
            WHERE game_id = $g AND record_key = $k AND confirmed_at IS NULL;
            """;
        var key = command.Parameters.Add("$k", Microsoft.Data.Sqlite.SqliteType.Text);
        command.Parameters.AddWithValue("$g", gameId);
        command.Parameters.AddWithValue("$now", nowMs);
        command.Prepare();
        var confirmed = 0;
        foreach (var k in keys)
        {
            key.Value = k;
            confirmed += command.ExecuteNonQuery();
        }
        tx.Commit();
        return confirmed;
    }

    public IReadOnlyList<SessionRecord> SessionRecordsOf(long playerId)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT record_key, duration, impression_data, confirmed_at IS NOT NULL
            FROM session_records WHERE player_id = $p ORDER BY received_at, record_key;
            """;
        command.Parameters.AddWithValue("$p", playerId);
        using var row = command.ExecuteReader();
        var records = new List<SessionRecord>();
        while (row.Read())
        {
            records.Add(new SessionRecord(row.GetString(0), row.GetInt32(1), row.GetString(2), row.GetBoolean(3)));
        }
        return records;
    }

    /// <summary>Records the payment once per receipt and returns the payment's id (0 when refused).</summary>
    public (PaymentResult Result, long PaymentId) AddPayment(int gameId, long playerId, PaymentRequest payment, long nowMs)
    {
        var digest = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(payment.Receipt)));
        using var connection = Connect();
        using var tx = connection.BeginTransaction();
        if (!PlayerExists(connection, gameId, playerId))
        {
            return (PaymentResult.UnknownPlayer, 0);
        }
        using (var find = connection.CreateCommand())
        {
            find.CommandText = "SELECT id, player_id FROM payments WHERE game_id = $g AND receipt_digest = $r;";
            Bind(find, [("$g", gameId), ("$r", digest)]);
            using var row = find.ExecuteReader();
            if (row.Read())
            {
                return row.GetInt64(1) == playerId
                    ? (PaymentResult.AlreadyRecorded, row.GetInt64(0))
                    : (PaymentResult.HeldByOtherPlayer, 0);
            }
        }
        var id = (long)Scalar(connection, """
            INSERT INTO payments (game_id, player_id, receipt_digest, receipt, is_subscription, price, currency,
                                  user_initiated, received_at)
            VALUES ($g, $p, $r, $receipt, $sub, $price, $currency, $user, $now)
            RETURNING id;
            """,
            ("$g", gameId), ("$p", playerId), ("$r", digest), ("$receipt", payment.Receipt), ("$sub", payment.IsSubscription),
            ("$price", payment.Price?.ToString(CultureInfo.InvariantCulture)), ("$currency", payment.Currency),
            ("$user", payment.UserInitiated), ("$now", nowMs))!;
        tx.Commit();
        return (PaymentResult.Recorded, id);
    }

    public void AddPerformance(int gameId, PerformanceReport report, long nowMs)
    {
        using var connection = Connect();
        Execute(connection, """
            INSERT INTO performance (game_id, device_model, device_os, quality_setting, initial_fps, final_fps, received_at)
            VALUES ($g, $m, $o, $q, $i, $f, $now);
            """,
            ("$g", gameId), ("$m", report.DeviceModel), ("$o", report.DeviceOs), ("$q", report.QualitySetting),
            ("$i", report.InitialFps), ("$f", report.FinalFps), ("$now", nowMs));
    }

    /// <summary>The level the latest report from the same device model settled on, if any.</summary>
    public int? RecommendedQuality(int gameId, string deviceModel)
    {
        if (deviceModel.Length == 0)
        {
            return null;
        }
        using var connection = Connect();
        var level = Scalar(connection,
            "SELECT quality_setting FROM performance WHERE game_id = $g AND device_model = $m ORDER BY id DESC LIMIT 1;",
            ("$g", gameId), ("$m", deviceModel));
        return level is null ? null : Convert.ToInt32(level, CultureInfo.InvariantCulture);
    }
}
