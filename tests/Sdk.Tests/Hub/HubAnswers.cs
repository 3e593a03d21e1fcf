/*
 * Builds the JSON that a stub tracker sends back: one initialization answer with replaceable
 * parts, and a handler that chooses an answer by the exact request path. Tests pass the handler to
 * a stub server and override the progress answer or the whole initialization text where they need
 * another case.
 */
using System.Text.Json;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>Canned tracker answers for the stub server.</summary>
internal static class HubAnswers
{
    public static string Initialize(long playerId = 42, object? gameSettings = null, object? settings = null, Dictionary<string, object?>? extra = null)
    {
        // Both settings groups are serialized on their own first, so they travel as JSON text
        // inside a JSON string.
        var answer = new Dictionary<string, object?>
        {
            ["ServerReturnCode"] = 0,
            ["playerId"] = playerId,
            ["gameSettings"] = JsonSerializer.Serialize(gameSettings ?? new { trackProgress = true }),
            ["settings"] = JsonSerializer.Serialize(settings ?? new { idfaAuthorizationInterval = 4 }),
        };
        if (extra is not null)
        {
            // Extras are written last and through the indexer, so a key that is already there is
            // replaced instead of throwing.
            foreach (var (key, value) in extra)
                answer[key] = value;
        }
        return JsonSerializer.Serialize(answer);
    }

    /// <summary>Initialization answers at /tracker/initialize, <paramref name="progress"/> (or code 0) at the progress endpoint.</summary>
    public static Func<StubRequest, StubReply> Tracker(Func<StubRequest, StubReply>? progress = null, string? initialize = null) => request =>
        request.Path switch
        {
            "/tracker/initialize" => StubReply.Json(initialize ?? Initialize()),
            "/tracker/updatePlayerProgress" => progress?.Invoke(request) ?? StubReply.Json("{\"ServerReturnCode\":0,\"storedSteps\":1}"),
            _ => StubReply.Json("{\"ServerReturnCode\":7}", 404),
        };
}
