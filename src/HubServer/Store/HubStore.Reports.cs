/*
 * Stores and reads back what games report: progress totals, sessions, payments and device
 * performance. Writes made for a player first check that the player belongs to the game, then hand
 * a callback to WriteAsync; batches are sorted by InKeyOrder beforehand. Repeated data is treated
 * differently by kind: progress adds to a running total, session records and payments keep the
 * first copy, and legacy sessions and performance reports are plain inserts. Reads map columns by
 * position, so a SELECT list and its row mapping must change together.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.HubServer.Store;

internal sealed partial class HubStore
{
    /// <summary>Adds the attempts to the player's totals per step and result; false for an unknown player.</summary>
    public async Task<bool> AddProgressAsync(int gameId, long playerId, IReadOnlyList<ProgressStep> steps, long nowMs)
    {
        // Asked before WriteAsync, so an unknown player never starts a write.
        if (!IsPlayer(gameId, playerId))
        {
            return false;
        }
        // Follows the conflict key below, as the player is the same for the whole batch: ("b", 0),
        // ("a", 1), ("a", 0) become ("a", 0), ("a", 1), ("b", 0). Ordinal comparison keeps the
        // order independent of the server's culture.
        var ordered = InKeyOrder(steps, static (a, b) =>
            string.CompareOrdinal(a.StepName, b.StepName) is var byName and not 0 ? byName : a.Status.CompareTo(b.Status));
        return await WriteAsync(session =>
        {
            foreach (var step in ordered)
            {
                // Here "progress" is the stored row and "excluded" the incoming one. A stored
                // count of 3 and duration of 40 met by 2 and 15 become 5 and 55. Two steps with
                // the same name and status in one batch are summed the same way, and so is a batch
                // passed in a second time.
                session.Execute("""
                    INSERT INTO progress (player_id, step_name, status, step_count, step_duration, updated_at)
                    VALUES (@p, @name, @status, @count, @duration, @now)
                    ON CONFLICT (player_id, step_name, status) DO UPDATE SET
                        step_count = progress.step_count + excluded.step_count,
                        step_duration = progress.step_duration + excluded.step_duration,
                        updated_at = excluded.updated_at;
                    """,
                    ("@p", playerId), ("@name", step.StepName), ("@status", step.Status), ("@count", step.StepCount),
                    ("@duration", step.StepDuration), ("@now", nowMs));
            }
            return true;
        });
    }

    /// <summary>
    /// Filters by player id alone, without checking the game. The duration is read as a 64-bit
    /// total, while the count is read as 32-bit.
    /// </summary>
    public IReadOnlyList<ProgressStep> ProgressOf(long playerId) => ReadAll(
        "SELECT step_name, step_count, step_duration, status FROM progress WHERE player_id = @p ORDER BY step_name, status;",
        row => new ProgressStep(row.GetString(0), row.GetInt32(1), row.GetInt64(2), row.GetInt32(3)),
        ("@p", playerId));

    /// <summary>
    /// Returns false for an unknown player, otherwise whether exactly one row was inserted.
    /// </summary>
    public async Task<bool> AddLegacySessionAsync(int gameId, long playerId, LegacySession session, long nowMs)
    {
        if (!IsPlayer(gameId, playerId))
        {
            return false;
        }
        return await WriteAsync(writer => writer.Execute("""
            INSERT INTO legacy_sessions (player_id, duration, rewarded_watched, interstitial_watched, banner_watched,
                                         est_banner_revenue, est_interstitial_revenue, est_rewarded_revenue, received_at)
            VALUES (@p, @d, @rw, @iw, @bw, @eb, @ei, @er, @now);
            """,
            ("@p", playerId), ("@d", session.Duration), ("@rw", session.RewardedWatched), ("@iw", session.InterstitialWatched),
            ("@bw", session.BannerWatched), ("@eb", session.EstBannerRevenue), ("@ei", session.EstInterstitialRevenue),
            ("@er", session.EstRewardedRevenue), ("@now", nowMs)) == 1);
    }

    /// <summary>
    /// Ordered by row id, since several sessions may share one received_at.
    /// </summary>
    public IReadOnlyList<LegacySession> LegacySessionsOf(long playerId) => ReadAll("""
        SELECT duration, rewarded_watched, interstitial_watched, banner_watched,
               est_banner_revenue, est_interstitial_revenue, est_rewarded_revenue
        FROM legacy_sessions WHERE player_id = @p ORDER BY id;
        """,
        row => new LegacySession(row.GetInt32(0), row.GetInt32(1), row.GetInt32(2), row.GetInt32(3),
            row.GetInt32(4), row.GetInt32(5), row.GetInt32(6)),
        ("@p", playerId));

    /// <summary>
    /// Stores the records; a key already stored is kept as it is, so a batch resent after a lost
    /// answer is not counted twice. Returns the number of new records, or null for an unknown player.
    /// </summary>
    public async Task<int?> AddSessionRecordsAsync(int gameId, long playerId, IReadOnlyList<SessionRecord> records, long nowMs)
    {
        // Null keeps an unknown player apart from 0, which means that every record was already
        // stored.
        if (!IsPlayer(gameId, playerId))
        {
            return null;
        }
        var ordered = InKeyOrder(records, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return await WriteAsync(session =>
        {
            // Lives inside the callback, so each run of it counts from zero.
            var added = 0;
            foreach (var record in ordered)
            {
                // A conflict affects no row and adds 0, so with A already stored, a batch of A, B,
                // B returns 1. The key is unique per game and not per player: a key held by
                // another player of the same game is also left untouched and uncounted.
                added += session.Execute("""
                    INSERT INTO session_records (game_id, record_key, player_id, duration, impression_data, received_at)
                    VALUES (@g, @k, @p, @d, @i, @now)
                    ON CONFLICT (game_id, record_key) DO NOTHING;
                    """,
                    ("@g", gameId), ("@k", record.Key), ("@p", playerId), ("@d", record.Duration), ("@i", record.ImpressionData),
                    ("@now", nowMs));
            }
            return added;
        });
    }

    /// <summary>Marks the game's records with these keys as confirmed; returns how many were newly confirmed.</summary>
    public Task<int> ConfirmSessionRecordsAsync(int gameId, IReadOnlyCollection<string> keys, long nowMs)
    {
        // Sorted as in AddSessionRecordsAsync, so an insert and a confirmation that touch the same
        // records take them in the same order.
        var ordered = InKeyOrder(keys, string.CompareOrdinal);
        return WriteAsync(session =>
        {
            var confirmed = 0;
            foreach (var key in ordered)
            {
                // The null test keeps the first confirmation time and makes repeats harmless: of
                // three keys, one new, one confirmed earlier and one unknown, the result is 1. The
                // match is by game, so the keys may belong to different players.
                confirmed += session.Execute("""
                    UPDATE session_records SET confirmed_at = @now
                    WHERE game_id = @g AND record_key = @k AND confirmed_at IS NULL;
                    """,
                    ("@g", gameId), ("@k", key), ("@now", nowMs));
            }
            return confirmed;
        });
    }

    /// <summary>
    /// Records of one batch share received_at, so the key settles their order. The last column is
    /// computed: the caller learns whether a record was confirmed, not when.
    /// </summary>
    public IReadOnlyList<SessionRecord> SessionRecordsOf(long playerId) => ReadAll("""
        SELECT record_key, duration, impression_data, confirmed_at IS NOT NULL
        FROM session_records WHERE player_id = @p ORDER BY received_at, record_key;
        """,
        row => new SessionRecord(row.GetString(0), row.GetInt32(1), row.GetString(2), row.GetBoolean(3)),
        ("@p", playerId));

    /// <summary>Records the payment once per receipt and returns the payment's id (0 when refused).</summary>
    public async Task<(PaymentResult Result, long PaymentId)> AddPaymentAsync(int gameId, long playerId, PaymentRequest payment, long nowMs)
    {
        if (!IsPlayer(gameId, playerId))
        {
            return (PaymentResult.UnknownPlayer, 0);
        }
        // Gives a lookup key of 64 hex characters however long the receipt is; the receipt itself
        // is stored beside it. Hashing happens before the write begins, so it does not prolong it.
        var digest = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(payment.Receipt)));
        return await WriteAsync(session =>
        {
            // The braces close the reader before the insert below runs on the same session. The
            // search is per game, so the same receipt in another game is a separate payment.
            using (var row = session.Command("SELECT id, player_id FROM payments WHERE game_id = @g AND receipt_digest = @r;",
                       ("@g", gameId), ("@r", digest)).ExecuteReader())
            {
                if (row.Read())
                {
                    // A resend by the same player gets the id of the existing payment, so the
                    // caller can answer as it did the first time. Another player gets 0 and learns
                    // nothing of the payment that holds the receipt.
                    return row.GetInt64(1) == playerId
                        ? (PaymentResult.AlreadyRecorded, row.GetInt64(0))
                        : (PaymentResult.HeldByOtherPlayer, 0);
                }
            }
            // The price is written as culture-independent text, so 4.99 never turns into "4,99",
            // and an absent price stays null. RETURNING hands back the new id without a second
            // query.
            var id = (long)session.Scalar("""
                INSERT INTO payments (game_id, player_id, receipt_digest, receipt, is_subscription, price, currency,
                                      user_initiated, received_at)
                VALUES (@g, @p, @r, @receipt, @sub, @price, @currency, @user, @now)
                RETURNING id;
                """,
                ("@g", gameId), ("@p", playerId), ("@r", digest), ("@receipt", payment.Receipt), ("@sub", payment.IsSubscription),
                ("@price", payment.Price?.ToString(CultureInfo.InvariantCulture)), ("@currency", payment.Currency),
                ("@user", payment.UserInitiated), ("@now", nowMs))!;
            return (PaymentResult.Recorded, id);
        });
    }

    /// <summary>
    /// Tied to a game and a device model, not to a player, so there is no player check. Returns the
    /// number of rows inserted.
    /// </summary>
    public Task<int> AddPerformanceAsync(int gameId, PerformanceReport report, long nowMs) =>
        WriteAsync(session => session.Execute("""
            INSERT INTO performance (game_id, device_model, device_os, quality_setting, initial_fps, final_fps, received_at)
            VALUES (@g, @m, @o, @q, @i, @f, @now);
            """,
            ("@g", gameId), ("@m", report.DeviceModel), ("@o", report.DeviceOs), ("@q", report.QualitySetting),
            ("@i", report.InitialFps), ("@f", report.FinalFps), ("@now", nowMs)));

    /// <summary>The level the latest report from the same device model settled on, if any.</summary>
    public int? RecommendedQuality(int gameId, string deviceModel)
    {
        // A device that gave no model name has nothing to be matched by, so no query is made.
        if (deviceModel.Length == 0)
        {
            return null;
        }
        using var connection = Connect();
        // The highest id is the newest report: after reports of 2 and then 3 for a model, the
        // answer is 3. It is the latest value, not an average.
        var level = Scalar(connection,
            "SELECT quality_setting FROM performance WHERE game_id = @g AND device_model = @m ORDER BY id DESC LIMIT 1;",
            ("@g", gameId), ("@m", deviceModel));
        // No row means no recommendation, which differs from a recommended level of 0. Convert
        // accepts whichever integer type the database driver returns.
        return level is null ? null : Convert.ToInt32(level, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The rows of one write sorted by their key: two writes of a shared database that lock the same
    /// rows then lock them in the same order, so neither waits for the other in a circle.
    /// </summary>
    /// <remarks>Stable, so of two records with one key the first sent is still the one kept.</remarks>
    private static List<T> InKeyOrder<T>(IEnumerable<T> rows, Comparison<T> byKey) => [.. rows.Order(Comparer<T>.Create(byKey))];
}
