/*
 * Turns a device's first request into a player and the answer it starts from. Handle reads and
 * checks the form, registers the device in the store, then builds the answer from the returned
 * player, the game's two groups of settings and the quality level known for the device model. A
 * stored setting that cannot be used is logged through Broken and left out, so it does not cost
 * the device its whole answer.
 */
using System.Text.Json.Nodes;
using Quillmoor.HubServer.Protocol;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Endpoints;

/// <summary>"/initialize": registers the device and hands out the player id and the game's settings.</summary>
internal sealed class InitializeEndpoint(HubStore store, TimeProvider time, ILogger<InitializeEndpoint> log)
{
    public static void Map(RouteGroupBuilder group) =>
        group.MapHub<InitializeEndpoint>("initialize", e => e.Handle);

    private async Task<HubOutcome> Handle(FieldReader fields, int gameId)
    {
        var platform = fields.Int("platform");
        var environment = fields.Int("environment");
        var deviceId = fields.Text("deviceId");
        var userAge = fields.Int("userAge", 0);
        var language = fields.Text("lang", 64);
        var deviceModel = fields.Text("deviceModel", allowEmpty: true);
        var deviceOs = fields.Text("deviceOs", allowEmpty: true);
        var clientVersion = fields.Real("clientVersion");
        var advertiserId = fields.OptionalText("advertiserId", 128);
        if (fields.Failure is { } failure)
        {
            return failure;
        }
        if (advertiserId == Players.ZeroAdvertiserId)
        {
            advertiserId = null; // tracking is limited: the zero id names nobody
        }

        // One reading of the clock serves both the registration and "serverTime", so the two
        // agree.
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // Registration comes first because the player id and any A/B test membership in the answer
        // come from its result.
        var player = await store.RegisterDeviceAsync(gameId,
            new DeviceRegistration(deviceId, platform, environment, userAge, language, deviceModel, deviceOs, clientVersion, advertiserId),
            now);

        var answer = new JsonObject { ["playerId"] = player.Id };
        // The two test keys are sent together or not at all; a test without a stored group is
        // reported as group 0.
        if (player.AbTestId is { } testId)
        {
            answer["abTestId"] = testId;
            answer["abTestGroup"] = player.AbTestGroup ?? 0;
        }
        // Both settings travel as JSON text inside the answer, not as nested objects.
        answer["gameSettings"] = GameSettingsCatalog.Compose(store.GameSettingsOf(gameId), (key, problem) => Broken(gameId, "game", key, problem)).ToJsonString(HubAnswer.Options);
        // The client has to parse this value a second time: settings of {"a":1} arrive as the
        // string "{\"a\":1}".
        answer["settings"] = ComposeRemoteSettings(gameId, store.RemoteSettingsOf(gameId)).ToJsonString(HubAnswer.Options);
        answer["serverTime"] = now;
        // Without a recommendation for this model the key is absent, not null or 0.
        if (store.RecommendedQuality(gameId, deviceModel) is { } quality)
        {
            answer["qualitySetting"] = quality;
        }
        return HubOutcome.Ok(answer);
    }

    /// <summary>
    /// Parses each stored text on its own, so one bad entry loses only itself. Should a key occur
    /// twice, the indexer lets the later value replace the earlier, where Add would throw.
    /// </summary>
    private JsonObject ComposeRemoteSettings(int gameId, IReadOnlyList<KeyValuePair<string, string>> stored)
    {
        var settings = new JsonObject();
        foreach (var (key, json) in stored)
        {
            if (StoredJson.TryParse(json, out var value))
            {
                settings[key] = value;
            }
            else
            {
                Broken(gameId, "remote", key, "not JSON");
            }
        }
        return settings;
    }

    /// <summary>
    /// The arguments fill the placeholders by position, not by name, so both must keep the same
    /// order.
    /// </summary>
    private void Broken(int gameId, string kind, string key, string problem) =>
        log.LogError("Stored {Kind} setting \"{Key}\" of game {GameId} is left out of the answer: {Problem}", kind, key, gameId, problem);
}
