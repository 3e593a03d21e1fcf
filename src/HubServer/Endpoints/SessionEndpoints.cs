using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmoor.HubServer.Protocol;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Endpoints;

/// <summary>
/// Session reporting: the legacy totals ("/updateSession"), impression-based records
/// ("/updateSessionData") and the confirmation of their keys ("/updateSessionDataSuccess").
/// </summary>
internal sealed class SessionEndpoints(HubStore store, TimeProvider time)
{
    /// <summary>Longest "sessionData" text: the form reader's own limit for one value.</summary>
    public const int MaxSessionDataLength = 4 * 1024 * 1024;

    /// <summary>Longest "keys" text: <see cref="MaxRecords"/> keys of a 19-digit player id and a time.</summary>
    public const int MaxKeysLength = 2 * 1024 * 1024;

    public const int MaxKeyLength = 128;

    /// <summary>
    /// Most records in one report, and keys in one confirmation. A client packs a record every 30 s of
    /// play and sends every record not yet accepted, so this is some 400 hours of play offline; a list
    /// refused for its length would be sent again for good.
    /// </summary>
    public const int MaxRecords = 50_000;

    public static void Map(RouteGroupBuilder group)
    {
        group.MapHub<SessionEndpoints>("updateSession", e => e.UpdateSession);
        group.MapHub<SessionEndpoints>("updateSessionData", e => e.UpdateSessionData);
        group.MapHub<SessionEndpoints>("updateSessionDataSuccess", e => e.ConfirmSessionData);
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private async Task<HubOutcome> UpdateSession(FieldReader fields, int gameId)
    {
        var playerId = fields.PlayerId();
        var session = new LegacySession(
            fields.Int("duration", 0),
            fields.Int("rewardedWatched", 0),
            fields.Int("interstitialWatched", 0),
            fields.Int("bannerWatched", 0),
            fields.Int("estBannerRevenue", 0),
            fields.Int("estInterstitialRevenue", 0),
            fields.Int("estRewardedRevenue", 0));
        if (fields.Failure is { } failure)
        {
            return failure;
        }
        return await store.AddLegacySessionAsync(gameId, playerId, session, Now) ? HubOutcome.Ok() : Players.Unknown(playerId);
    }

    private async Task<HubOutcome> UpdateSessionData(FieldReader fields, int gameId)
    {
        var playerId = fields.PlayerId();
        using var data = fields.Json("sessionData", MaxSessionDataLength);
        if (fields.Failure is { } failure)
        {
            return failure;
        }
        // FieldReader.Json gives null only after recording a failure, returned above.
        if (ReadRecords(data!.RootElement) is not { } records)
        {
            return HubFailure.Invalid("sessionData",
                $"a JSON object whose \"impressionDataList\" holds at most {MaxRecords} records with \"k\" " +
                $"(1 to {MaxKeyLength} characters, no comma), \"d\" (0 or more) and \"i\" (the JSON text of an object " +
                "whose \"impressionDataList\", when present, lists g, n, f as strings or null, c (0 or more) and r (0 or more))");
        }
        if (await store.AddSessionRecordsAsync(gameId, playerId, records, Now) is not { } added)
        {
            return Players.Unknown(playerId);
        }
        return HubOutcome.Ok(new JsonObject { ["storedRecords"] = added });
    }

    private async Task<HubOutcome> ConfirmSessionData(FieldReader fields, int gameId)
    {
        var text = fields.Text("keys", MaxKeysLength);
        if (fields.Failure is { } failure)
        {
            return failure;
        }
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // Empty pieces carry nothing to confirm; refusing them would only make the client resend forever.
        foreach (var key in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (key.Length > MaxKeyLength)
            {
                return HubFailure.Invalid("keys", $"comma-separated keys of at most {MaxKeyLength} characters each");
            }
            keys.Add(key);
        }
        if (keys.Count == 0 || keys.Count > MaxRecords)
        {
            return HubFailure.Invalid("keys", $"1 to {MaxRecords} comma-separated keys");
        }
        // Keys this server never stored are not an error: confirming them changes nothing.
        var confirmed = await store.ConfirmSessionRecordsAsync(gameId, keys, Now);
        return HubOutcome.Ok(new JsonObject { ["confirmedKeys"] = confirmed });
    }

    private static List<SessionRecord>? ReadRecords(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("impressionDataList", out var list)
            || list.ValueKind != JsonValueKind.Array
            || list.GetArrayLength() > MaxRecords)
        {
            return null;
        }
        var records = new List<SessionRecord>(list.GetArrayLength());
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !Json.TryText(item, "k", out var key) || key.Length is 0 or > MaxKeyLength || key.Contains(',')
                || !Json.TryInt(item, "d", out var duration) || duration < 0
                || !Json.TryText(item, "i", out var impressions) || !IsImpressionContainer(impressions))
            {
                return null;
            }
            records.Add(new SessionRecord(key, duration, impressions));
        }
        return records;
    }

    private static bool IsImpressionContainer(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            if (!root.TryGetProperty("impressionDataList", out var list))
            {
                return true; // "{}": no advertisements were watched
            }
            if (list.ValueKind != JsonValueKind.Array)
            {
                return false;
            }
            foreach (var impression in list.EnumerateArray())
            {
                if (impression.ValueKind != JsonValueKind.Object
                    || !Json.TryOptionalText(impression, "g", out _)
                    || !Json.TryOptionalText(impression, "n", out _)
                    || !Json.TryOptionalText(impression, "f", out _)
                    || !Json.TryInt(impression, "c", out var count) || count < 0
                    || !Json.TryReal(impression, "r", out var revenue) || revenue < 0)
                {
                    return false;
                }
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
