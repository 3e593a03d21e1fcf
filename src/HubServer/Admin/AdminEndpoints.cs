/*
 * Answers one GET route with a JSON report on a game, passing an optional player id along. Summary
 * stops at the first check that fails: caller and key (403), the form of the query values (400),
 * whether the game is served (404); only then is the store asked. Refusals and figures both leave
 * through Json, so they share one serializer setup.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Quillmoor.HubServer.Protocol;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Admin;

/// <summary>
/// "/admin/summary?gameId=ID[&amp;playerId=ID]": a read-only JSON view of what arrived for one game,
/// for tests and people, answered only to callers on this machine (see <see cref="LoopbackGuard"/>) that
/// carry the admin key (<see cref="AdminKey"/>).
/// </summary>
internal sealed class AdminEndpoints(HubStore store, GameRegistry games, AdminKey adminKey, TimeProvider time, ILogger<AdminEndpoints> log)
{
    public const string SummaryPath = "/admin/summary";

    public static void Map(WebApplication app) =>
        app.MapGet(SummaryPath, (HttpContext context, AdminEndpoints admin) => admin.Summary(context));

    /// <summary>A JSON refusal {"error": ...} with the status.</summary>
    public static IResult Refuse(int status, string error) =>
        Json(new JsonObject { ["error"] = error }, status);

    private IResult Summary(HttpContext context)
    {
        Operations.HubRequestInfo.Name(context, "adminSummary");
        // The key is looked at only when the loopback check found nothing, because ?? stops at the
        // first reason; that reason goes to both the log and the answer.
        if ((LoopbackGuard.Refusal(context) ?? adminKey.Refusal(context.Request)) is { } refusal)
        {
            log.LogWarning("Admin summary refused to {Caller}: {Reason}", context.Connection.RemoteIpAddress, refusal);
            return Refuse(StatusCodes.Status403Forbidden, refusal);
        }
        var query = context.Request.Query;
        // A missing gameId reads as an empty string and a repeated one as "7,8"; neither parses,
        // so both end in 400. A leading minus is accepted, spaces are not.
        if (!int.TryParse(query["gameId"].ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var gameId))
        {
            return Refuse(StatusCodes.Status400BadRequest, "gameId must be given as a decimal integer");
        }
        long? playerId = null;
        if (query.ContainsKey("playerId"))
        {
            // Digits only: "-5" is refused, and so is an empty "playerId=", since the key being
            // present is enough to require a number.
            if (!long.TryParse(query["playerId"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                return Refuse(StatusCodes.Status400BadRequest, "playerId must be a decimal integer when given");
            }
            playerId = id;
        }
        if (!games.GameIds.Contains(gameId))
        {
            return Refuse(StatusCodes.Status404NotFound, $"game {gameId} is not served here");
        }
        var summary = store.Summary(gameId, playerId);
        // Added to the object the store returned, in UTC milliseconds since 1970.
        summary["serverTime"] = time.GetUtcNow().ToUnixTimeMilliseconds();
        return Json(summary, StatusCodes.Status200OK);
    }

    private static IResult Json(JsonObject body, int status) =>
        Results.Text(body.ToJsonString(HubAnswer.Options), "application/json; charset=utf-8", Encoding.UTF8, status);
}
