/*
 * Builds one JSON report of what the store holds for a game, or for a single player of it. Summary
 * opens one connection and one read snapshot, runs a query per section through ReadRows, and lets
 * each query's callback turn the current row into JSON. Lists stop at SummaryListLimit rows, so
 * the totals come from separate count queries, run through Counted and Count while the snapshot is
 * still open. Helpers here take the connection as an argument because a query on another
 * connection would fall outside that snapshot.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Data.Common;
using Quillmoor.HubServer.Admin;

namespace Quillmoor.HubServer.Store;

internal sealed partial class HubStore
{
    /// <summary>Longest list of rows in a summary; the counts beside them are always complete.</summary>
    public const int SummaryListLimit = 1000;

    /// <summary>
    /// What arrived for a game, read in one snapshot: players with their attributes, progress summed
    /// by step and result, sessions, session records and their confirmation, payments and
    /// performance reports. <paramref name="playerId"/> narrows everything that belongs to a player.
    /// Receipts appear only as digest and length, device, advertising and push ids only masked
    /// (<see cref="IdMask"/>); the store holds no secret keys.
    /// </summary>
    public JsonObject Summary(int gameId, long? playerId)
    {
        using var connection = Connect();
        // One read transaction, so the parts agree with each other while writes go on.
        using var snapshot = _engine.BeginSnapshot(connection);
        var filter = ("@p", (object?)playerId);
        var game = ("@g", (object?)gameId);

        // Columns are read by position, so the SELECT list and the indexes in the callback must
        // change together. Columns that may be NULL go through TextOrNull or IsDBNull; the others
        // are read directly and would throw on a NULL. Ordering by id means a cut list keeps the
        // lowest ids.
        var players = new JsonArray();
        ReadRows(connection, """
            SELECT id, device_id, platform, environment, user_age, lang, device_model, device_os, client_version,
                   advertiser_id, ab_test_id, ab_test_group, push_token, conversion_data,
                   ref_source, ref_campaign, ref_ad_group, ref_creative, created_at, last_seen_at
            FROM players WHERE game_id = @g AND (CAST(@p AS BIGINT) IS NULL OR id = @p) ORDER BY id LIMIT @limit;
            """, row => players.Add(new JsonObject
        {
            ["playerId"] = row.GetInt64(0),
            ["deviceId"] = IdMask.Mask(row.GetString(1)),
            ["platform"] = row.GetInt32(2),
            ["environment"] = row.GetInt32(3),
            ["userAge"] = row.GetInt32(4),
            ["lang"] = row.GetString(5),
            ["deviceModel"] = row.GetString(6),
            ["deviceOs"] = row.GetString(7),
            ["clientVersion"] = row.GetDouble(8),
            ["advertiserId"] = IdMask.Mask(TextOrNull(row, 9)),
            ["abTestId"] = row.IsDBNull(10) ? null : row.GetInt32(10),
            ["abTestGroup"] = row.IsDBNull(11) ? null : row.GetInt32(11),
            ["pushToken"] = IdMask.Mask(TextOrNull(row, 12)),
            ["conversionData"] = StoredNode(TextOrNull(row, 13)),
            ["refSource"] = TextOrNull(row, 14),
            ["refCampaign"] = TextOrNull(row, 15),
            ["refAdGroup"] = TextOrNull(row, 16),
            ["refCreative"] = TextOrNull(row, 17),
            ["createdAt"] = row.GetInt64(18),
            ["lastSeenAt"] = row.GetInt64(19),
        }), game, filter);

        // One entry stands for a step name and status across the selected players. Two rows for
        // the same step and status with step counts 2 and 3 become one entry with stepCount 5 and
        // players 2. The players value counts progress rows, so it is a head count only while a
        // player has one row per step and status.
        var progress = new JsonArray();
        ReadRows(connection, """
            SELECT step_name, status, CAST(sum(step_count) AS BIGINT), CAST(sum(step_duration) AS BIGINT), count(*)
            FROM progress JOIN players ON players.id = progress.player_id
            WHERE players.game_id = @g AND (CAST(@p AS BIGINT) IS NULL OR players.id = @p)
            GROUP BY step_name, status ORDER BY step_name, status LIMIT @limit;
            """, row => progress.Add(new JsonObject
        {
            ["stepName"] = row.GetString(0),
            ["status"] = row.GetInt32(1),
            ["stepCount"] = row.GetInt64(2),
            ["stepDuration"] = row.GetInt64(3),
            ["players"] = row.GetInt64(4),
        }), game, filter);

        // An aggregate without GROUP BY returns exactly one row, so the callback runs once and
        // fills every key even when no session matches. In that case sum gives NULL, which
        // coalesce turns into 0 before GetInt64 reads it.
        var sessions = new JsonObject();
        ReadRows(connection, """
            SELECT count(*), coalesce(sum(duration), 0), coalesce(sum(rewarded_watched), 0), coalesce(sum(interstitial_watched), 0),
                   coalesce(sum(banner_watched), 0), coalesce(sum(est_banner_revenue), 0),
                   coalesce(sum(est_interstitial_revenue), 0), coalesce(sum(est_rewarded_revenue), 0)
            FROM legacy_sessions JOIN players ON players.id = legacy_sessions.player_id
            WHERE players.game_id = @g AND (CAST(@p AS BIGINT) IS NULL OR players.id = @p) LIMIT @limit;
            """, row =>
        {
            sessions["count"] = row.GetInt64(0);
            sessions["duration"] = row.GetInt64(1);
            sessions["rewardedWatched"] = row.GetInt64(2);
            sessions["interstitialWatched"] = row.GetInt64(3);
            sessions["bannerWatched"] = row.GetInt64(4);
            sessions["estBannerRevenue"] = row.GetInt64(5);
            sessions["estInterstitialRevenue"] = row.GetInt64(6);
            sessions["estRewardedRevenue"] = row.GetInt64(7);
        }, game, filter);

        // Oldest records come first, with the key settling equal times, so a cut list lacks the
        // newest ones.
        var records = new JsonArray();
        ReadRows(connection, """
            SELECT record_key, player_id, duration, impression_data, received_at, confirmed_at
            FROM session_records WHERE game_id = @g AND (CAST(@p AS BIGINT) IS NULL OR player_id = @p)
            ORDER BY received_at, record_key LIMIT @limit;
            """, row => records.Add(new JsonObject
        {
            ["key"] = row.GetString(0),
            ["playerId"] = row.GetInt64(1),
            ["duration"] = row.GetInt32(2),
            ["impressionData"] = StoredNode(row.GetString(3)),
            ["receivedAt"] = row.GetInt64(4),
            ["confirmed"] = !row.IsDBNull(5),
        }), game, filter);
        // Queried apart from the records because the limit applies to each list on its own: a
        // confirmed record that is 1200th by arrival is missing from the record list, yet its key
        // can still appear here.
        var confirmedKeys = new JsonArray();
        ReadRows(connection, """
            SELECT record_key FROM session_records
            WHERE game_id = @g AND (CAST(@p AS BIGINT) IS NULL OR player_id = @p) AND confirmed_at IS NOT NULL
            ORDER BY confirmed_at, record_key LIMIT @limit;
            """, row => confirmedKeys.Add(row.GetString(0)), game, filter);

        // The database computes the receipt's length, so the receipt itself is never loaded for a
        // summary. Price is passed on as stored text, which avoids any rounding.
        var payments = new JsonArray();
        ReadRows(connection, """
            SELECT id, player_id, is_subscription, price, currency, user_initiated, receipt_digest, CAST(length(receipt) AS BIGINT), received_at
            FROM payments WHERE game_id = @g AND (CAST(@p AS BIGINT) IS NULL OR player_id = @p) ORDER BY id LIMIT @limit;
            """, row => payments.Add(new JsonObject
        {
            ["paymentId"] = row.GetInt64(0),
            ["playerId"] = row.GetInt64(1),
            ["isSubscription"] = row.GetBoolean(2),
            ["price"] = TextOrNull(row, 3),
            ["currency"] = TextOrNull(row, 4),
            ["userInitiated"] = row.GetBoolean(5),
            ["receiptSha256"] = row.GetString(6),
            ["receiptLength"] = row.GetInt64(7),
            // Receipts are recorded as they came; no store was asked whether they are real.
            ["verified"] = false,
            ["receivedAt"] = row.GetInt64(8),
        }), game, filter);

        // Takes no player filter: a summary narrowed to one player still lists and counts the
        // reports of the whole game.
        var performance = new JsonArray();
        ReadRows(connection, """
            SELECT device_model, device_os, quality_setting, initial_fps, final_fps, received_at
            FROM performance WHERE game_id = @g ORDER BY id LIMIT @limit;
            """, row => performance.Add(new JsonObject
        {
            ["deviceModel"] = row.GetString(0),
            ["deviceOs"] = row.GetString(1),
            ["qualitySetting"] = row.GetInt32(2),
            ["initialFps"] = row.GetInt32(3),
            ["finalFps"] = row.GetInt32(4),
            ["receivedAt"] = row.GetInt64(5),
        }), game);

        // The snapshot lasts until the method returns, so these counts see the same rows as the
        // lists. With 2500 players, count is 2500 and the list holds 1000. Progress carries no
        // count, so only a length equal to listLimit hints that it was cut.
        return new JsonObject
        {
            ["gameId"] = gameId,
            ["playerId"] = playerId,
            ["listLimit"] = SummaryListLimit,
            ["players"] = Counted(connection, "SELECT count(*) FROM players WHERE game_id = @g AND (CAST(@p AS BIGINT) IS NULL OR id = @p);", players, game, filter),
            ["progress"] = progress,
            ["sessions"] = sessions,
            ["sessionRecords"] = new JsonObject
            {
                ["count"] = Count(connection, "SELECT count(*) FROM session_records WHERE game_id = @g AND (CAST(@p AS BIGINT) IS NULL OR player_id = @p);", game, filter),
                ["confirmed"] = Count(connection,
                    "SELECT count(*) FROM session_records WHERE game_id = @g AND (CAST(@p AS BIGINT) IS NULL OR player_id = @p) AND confirmed_at IS NOT NULL;", game, filter),
                ["confirmedKeys"] = confirmedKeys,
                ["list"] = records,
            },
            ["payments"] = Counted(connection, "SELECT count(*) FROM payments WHERE game_id = @g AND (CAST(@p AS BIGINT) IS NULL OR player_id = @p);", payments, game, filter),
            ["performance"] = Counted(connection, "SELECT count(*) FROM performance WHERE game_id = @g;", performance, game),
        };
    }

    /// <summary>
    /// The count query must keep the same WHERE conditions as the query that filled the list, or
    /// the two disagree. A JSON node can have only one parent, so the list must not already belong
    /// to another object.
    /// </summary>
    private static JsonObject Counted(DbConnection connection, string countSql, JsonArray list, params (string Name, object? Value)[] parameters) =>
        new() { ["count"] = Count(connection, countSql, parameters), ["list"] = list };

    /// <summary>
    /// Convert accepts whichever integer type the engine's driver returns for the count.
    /// </summary>
    private static long Count(DbConnection connection, string sql, params (string Name, object? Value)[] parameters) =>
        Convert.ToInt64(Scalar(connection, sql, parameters), CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs on the caller's connection, unlike ReadAll, which opens its own and would miss the
    /// snapshot. The callback gets the live reader, so it must copy its values out before
    /// returning.
    /// </summary>
    private static void ReadRows(DbConnection connection, string sql, Action<DbDataReader> read, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        Bind(command, parameters);
        // The limit is bound here for any query that names it, so callers pass only their own
        // parameters.
        if (sql.Contains("@limit", StringComparison.Ordinal))
        {
            Bind(command, [("@limit", SummaryListLimit)]);
        }
        // The reader is closed on return, which frees the connection for the next query; a
        // callback should not start another query on it meanwhile.
        using var row = command.ExecuteReader();
        while (row.Read())
        {
            read(row);
        }
    }

    /// <summary>A stored JSON text as a node; text that no longer parses is shown as the text it is.</summary>
    private static JsonNode? StoredNode(string? json) =>
        json is null ? null : StoredJson.TryParse(json, out var node) ? node : JsonValue.Create(json);
}
