/*
 * Handles the requests that add facts to an already registered player. Each handler follows the
 * same path: it reads its fields through FieldReader, which collects a failure instead of
 * throwing, returns that failure before using a value, then makes one store call with the game and
 * player ids. A store answer that the player is unknown becomes the shared Players.Unknown
 * failure. Attribution and Payment also send data back: the references found in the conversion
 * data, and the payment's id.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmoor.HubServer.Protocol;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Endpoints;

/// <summary>
/// What the client learns about a player after registration: A/B test membership, advertising id,
/// install attribution, push token, and in-app payments.
/// </summary>
internal sealed class AttributeEndpoints(HubStore store, TimeProvider time)
{
    public const int MaxConversionDataLength = 64 * 1024;
    public const int MaxReceiptLength = 256 * 1024;
    public const int MaxPushTokenLength = 4096;

    public static void Map(RouteGroupBuilder group)
    {
        group.MapHub<AttributeEndpoints>("payment", e => e.Payment);
        group.MapHub<AttributeEndpoints>("updatePlayerAbTestAttributes", e => e.AbTest);
        group.MapHub<AttributeEndpoints>("updatePlayerAdvertiserId", e => e.AdvertiserId);
        group.MapHub<AttributeEndpoints>("updatePlayerAppsFlyerAttributes", e => e.Attribution);
        group.MapHub<AttributeEndpoints>("updatePlayerPushAttributes", e => e.PushToken);
    }

    /// <summary>
    /// Unix time in milliseconds, read anew at each use, so a handler should take it once per store
    /// call.
    /// </summary>
    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Test and group are stored together in one call; neither can be changed alone through this
    /// route.
    /// </summary>
    private async Task<HubOutcome> AbTest(FieldReader fields, int gameId)
    {
        var playerId = fields.PlayerId();
        var testId = fields.Int("abTestId");
        var group = fields.Int("abTestGroup");
        if (fields.Failure is { } failure)
        {
            return failure;
        }
        return await store.SetAbTestAsync(gameId, playerId, testId, group, Now) ? HubOutcome.Ok() : Players.Unknown(playerId);
    }

    private async Task<HubOutcome> AdvertiserId(FieldReader fields, int gameId)
    {
        var playerId = fields.PlayerId();
        var advertiserId = fields.Text("advertiserId", 128);
        if (fields.Failure is { } failure)
        {
            return failure;
        }
        // The id is all this request brings, so the zero id is refused here, while initialization
        // takes it as no id and goes on.
        if (advertiserId == Players.ZeroAdvertiserId)
        {
            return HubFailure.Invalid("advertiserId", "a real advertising id, not the zero id of limited tracking");
        }
        return await store.SetAdvertiserIdAsync(gameId, playerId, advertiserId, Now) ? HubOutcome.Ok() : Players.Unknown(playerId);
    }

    private async Task<HubOutcome> PushToken(FieldReader fields, int gameId)
    {
        var playerId = fields.PlayerId();
        var token = fields.Text("pushToken", MaxPushTokenLength);
        if (fields.Failure is { } failure)
        {
            return failure;
        }
        return await store.SetPushTokenAsync(gameId, playerId, token, Now) ? HubOutcome.Ok() : Players.Unknown(playerId);
    }

    private async Task<HubOutcome> Attribution(FieldReader fields, int gameId)
    {
        var playerId = fields.PlayerId();
        // The parsed document is disposed when the method ends, so the store gets strings drawn
        // from it and not its elements.
        using var conversion = fields.Json("conversionData", MaxConversionDataLength);
        if (fields.Failure is { } failure)
        {
            return failure;
        }
        // FieldReader.Json gives null only after recording a failure, returned above.
        var data = conversion!.RootElement;
        // This check has to come before ReadRefs, because TryGetProperty throws on an element that
        // is not an object.
        if (data.ValueKind != JsonValueKind.Object)
        {
            return HubFailure.Invalid("conversionData", "the JSON text of an object");
        }
        var refs = ReadRefs(data);
        // The raw text is passed along with the references, so keys that ReadRefs does not look at
        // still reach the store.
        if (!await store.SetAttributionAsync(gameId, playerId, data.GetRawText(), refs, Now))
        {
            return Players.Unknown(playerId);
        }
        // Only what the data told: the client keeps its stored value for every key left out.
        var answer = new JsonObject();
        AddIfKnown(answer, "refSource", refs.Source);
        AddIfKnown(answer, "refCampaign", refs.Campaign);
        AddIfKnown(answer, "refAdGroup", refs.AdGroup);
        AddIfKnown(answer, "refCreative", refs.Creative);
        return HubOutcome.Ok(answer);
    }

    private async Task<HubOutcome> Payment(FieldReader fields, int gameId)
    {
        var playerId = fields.PlayerId();
        var isSubscription = fields.Flag("isSubscription");
        var receipt = fields.Text("receipt", MaxReceiptLength);
        var price = fields.OptionalAmount("price");
        var currency = fields.OptionalText("currency", 3);
        var userInitiated = fields.Flag("userInitiated");
        if (fields.Failure is { } failure)
        {
            return failure;
        }
        // The reader's limit of 3 only bounds the length from above, so shorter codes and
        // non-letters are refused here: "US" and "U5D" fail, "usd" passes. A missing currency is
        // allowed.
        if (currency is not null && (currency.Length != 3 || !currency.All(char.IsAsciiLetter)))
        {
            return HubFailure.Invalid("currency", "a three-letter currency code such as USD");
        }

        // Upper-casing comes after the ASCII check and gives "usd" and "USD" one form in the
        // store.
        var request = new PaymentRequest(isSubscription, receipt, price, currency?.ToUpperInvariant(), userInitiated);
        var (result, paymentId) = await store.AddPaymentAsync(gameId, playerId, request, Now);
        // The last arm answers success for every result not named above it, so a new kind of
        // refusal in PaymentResult needs its own arm here.
        return result switch
        {
            PaymentResult.UnknownPlayer => Players.Unknown(playerId),
            PaymentResult.HeldByOtherPlayer => new HubFailure(HubReturnCode.ReceiptInUse, "this receipt was already used by another player"),
            _ => HubOutcome.Ok(new JsonObject { ["paymentId"] = paymentId }),
        };
    }

    /// <summary>Reads the attribution service's usual keys; an organic install has the source "Organic".</summary>
    private static AttributionRefs ReadRefs(JsonElement data)
    {
        // The status wins over "media_source" and is matched without regard to case, so "organic"
        // also yields "Organic". With any other status the source is the media source, or null
        // when that is missing.
        var status = TextOf(data, "af_status");
        var source = string.Equals(status, "Organic", StringComparison.OrdinalIgnoreCase) ? "Organic" : TextOf(data, "media_source");
        // The first name with a usable value wins. As TextOf turns empty text into null, an
        // "adgroup" of "" with an "af_adset" of "A7" gives "A7".
        return new AttributionRefs(
            source,
            TextOf(data, "campaign"),
            TextOf(data, "adgroup") ?? TextOf(data, "af_adset") ?? TextOf(data, "adset"),
            TextOf(data, "af_ad") ?? TextOf(data, "ad"));
    }

    /// <summary>
    /// Gives null for a missing key, a JSON null, an object, an array or empty text, so callers
    /// have one case for "not known".
    /// </summary>
    private static string? TextOf(JsonElement data, string name)
    {
        if (!data.TryGetProperty(name, out var value))
        {
            return null;
        }
        // A number keeps its digits as sent (1.50 stays "1.50"), and a JSON true becomes "True".
        var text = value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.True or JsonValueKind.False => value.GetBoolean().ToString(CultureInfo.InvariantCulture),
            _ => null,
        };
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>
    /// Skipping null matters: assigning it would put the key in the answer with a JSON null instead
    /// of leaving it out.
    /// </summary>
    private static void AddIfKnown(JsonObject answer, string key, string? value)
    {
        if (value is not null)
        {
            answer[key] = value;
        }
    }
}
