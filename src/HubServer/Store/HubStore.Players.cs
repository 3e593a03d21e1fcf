using System.Data.Common;
using System.Globalization;

namespace Quillmoor.HubServer.Store;

internal sealed partial class HubStore
{
    /// <summary>Registers the device, or refreshes it: one device of a game keeps one player id for good.</summary>
    /// <remarks>
    /// A new player's id is drawn at random from 1 to 2^63 - 1, so knowing one id tells nothing of the
    /// others; ids handed out earlier, counted from 1, stay what they are.
    /// </remarks>
    public async Task<PlayerRecord> RegisterDeviceAsync(int gameId, DeviceRegistration device, long nowMs)
    {
        var id = await WriteAsync(session =>
        {
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    // One statement: a device id is new or known, never both, so it can never make two rows.
                    return Convert.ToInt64(session.Scalar("""
                        INSERT INTO players (id, game_id, device_id, platform, environment, user_age, lang, device_model, device_os,
                                             client_version, advertiser_id, created_at, last_seen_at)
                        VALUES (@id, @g, @d, @platform, @env, @age, @lang, @model, @os, @version, @adv, @now, @now)
                        ON CONFLICT (game_id, device_id) DO UPDATE SET
                            platform = excluded.platform, environment = excluded.environment, user_age = excluded.user_age,
                            lang = excluded.lang, device_model = excluded.device_model, device_os = excluded.device_os,
                            client_version = excluded.client_version,
                            advertiser_id = coalesce(excluded.advertiser_id, players.advertiser_id),
                            last_seen_at = excluded.last_seen_at
                        RETURNING id;
                        """,
                        ("@id", PlayerIds.Next()), ("@g", gameId), ("@d", device.DeviceId), ("@platform", device.Platform),
                        ("@env", device.Environment), ("@age", device.UserAge), ("@lang", device.Language), ("@model", device.DeviceModel),
                        ("@os", device.DeviceOs), ("@version", device.ClientVersion), ("@adv", device.AdvertiserId), ("@now", nowMs)), CultureInfo.InvariantCulture);
                }
                catch (DbException e) when (_engine.IsTakenPlayerId(e) && attempt < 8)
                {
                    // The drawn id is taken (about one chance in 2^63 per player): the statement alone failed, draw again.
                }
            }
        });
        // Committed, so a reader sees it.
        return FindPlayer(gameId, id) ?? throw new InvalidOperationException($"player {id} vanished after it was registered");
    }

    public PlayerRecord? FindPlayer(int gameId, long playerId)
    {
        using var connection = Connect();
        return FindPlayer(connection, gameId, playerId);
    }

    public Task<bool> SetAbTestAsync(int gameId, long playerId, int abTestId, int abTestGroup, long nowMs) =>
        UpdatePlayer(gameId, playerId, "ab_test_id = @a, ab_test_group = @b", nowMs, ("@a", abTestId), ("@b", abTestGroup));

    public Task<bool> SetAdvertiserIdAsync(int gameId, long playerId, string advertiserId, long nowMs) =>
        UpdatePlayer(gameId, playerId, "advertiser_id = @a", nowMs, ("@a", advertiserId));

    public Task<bool> SetPushTokenAsync(int gameId, long playerId, string pushToken, long nowMs) =>
        UpdatePlayer(gameId, playerId, "push_token = @a", nowMs, ("@a", pushToken));

    /// <summary>Keeps the latest conversion data; a reference absent from it leaves the stored one.</summary>
    public Task<bool> SetAttributionAsync(int gameId, long playerId, string conversionData, AttributionRefs refs, long nowMs) =>
        UpdatePlayer(gameId, playerId,
            "conversion_data = @c, ref_source = coalesce(@s, ref_source), ref_campaign = coalesce(@cp, ref_campaign), " +
            "ref_ad_group = coalesce(@ag, ref_ad_group), ref_creative = coalesce(@cr, ref_creative)",
            nowMs, ("@c", conversionData), ("@s", refs.Source), ("@cp", refs.Campaign), ("@ag", refs.AdGroup), ("@cr", refs.Creative));

    private Task<bool> UpdatePlayer(int gameId, long playerId, string assignments, long nowMs, params (string Name, object? Value)[] values)
    {
        // The assignments are constants of this class; only the values come from the request.
        var sql = $"UPDATE players SET {assignments}, last_seen_at = @now WHERE id = @p AND game_id = @g;";
        (string Name, object? Value)[] parameters = [.. values, ("@now", nowMs), ("@p", playerId), ("@g", gameId)];
        return WriteAsync(session => session.Execute(sql, parameters) == 1);
    }

    private static PlayerRecord? FindPlayer(DbConnection connection, int gameId, long playerId)
    {
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT id, device_id, advertiser_id, ab_test_id, ab_test_group, push_token, conversion_data,
                   ref_source, ref_campaign, ref_ad_group, ref_creative
            FROM players WHERE id = @p AND game_id = @g;
            """;
        Bind(command, [("@p", playerId), ("@g", gameId)]);
        using var row = command.ExecuteReader();
        if (!row.Read())
        {
            return null;
        }
        return new PlayerRecord(
            row.GetInt64(0),
            row.GetString(1),
            TextOrNull(row, 2),
            row.IsDBNull(3) ? null : row.GetInt32(3),
            row.IsDBNull(4) ? null : row.GetInt32(4),
            TextOrNull(row, 5),
            TextOrNull(row, 6),
            new AttributionRefs(TextOrNull(row, 7), TextOrNull(row, 8), TextOrNull(row, 9), TextOrNull(row, 10)));
    }

    private static string? TextOrNull(DbDataReader row, int column) => row.IsDBNull(column) ? null : row.GetString(column);
}
