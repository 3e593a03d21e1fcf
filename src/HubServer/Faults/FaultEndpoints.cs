/*
 * Puts the shared HubFaults instance behind HTTP so a test can drive it from outside the process.
 * Each route first asks LoopbackGuard whether to refuse the caller, and only then touches the
 * fault list or reads a body. Arming checks the whole form before it changes anything, so a bad
 * field leaves the list as it was. Successful calls answer with the state after the change. Map
 * belongs behind the FaultsEnabled check, because HubFaults.Arm throws when the mode is off.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quillmoor.HubServer.Admin;

namespace Quillmoor.HubServer.Faults;

/// <summary>
/// "/admin/faults", mapped only in fault mode and only for callers on this machine: GET lists the
/// armed faults and the held requests; POST arms faults (form fields endpoint, count, kind
/// status|malformed|delay, status, afterStore 1|0); POST "/admin/faults/clear" drops them and lets
/// held requests go on.
/// </summary>
internal static class FaultEndpoints
{
    public const string Path = "/admin/faults";

    public static void Map(WebApplication app)
    {
        app.MapGet(Path, (HttpContext context, HubFaults faults) => Guarded(context, () => State(faults)));
        // Repeats the check of Guarded because that helper takes a synchronous action, while
        // arming has to await the form.
        app.MapPost(Path, async (HttpContext context, HubFaults faults) =>
            LoopbackGuard.Refusal(context) is { } refusal ? AdminEndpoints.Refuse(StatusCodes.Status403Forbidden, refusal) : await ArmAsync(context, faults));
        app.MapPost(Path + "/clear", (HttpContext context, HubFaults faults) => Guarded(context, () =>
        {
            faults.Clear();
            return State(faults);
        }));
    }

    private static IResult Guarded(HttpContext context, Func<IResult> action) =>
        LoopbackGuard.Refusal(context) is { } refusal ? AdminEndpoints.Refuse(StatusCodes.Status403Forbidden, refusal) : action();

    private static async Task<IResult> ArmAsync(HttpContext context, HubFaults faults)
    {
        IFormCollection form;
        try
        {
            // A body of another content type counts as an empty form, so it ends in the 400 below
            // for its missing endpoint instead of an exception from the form reader.
            form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(context.RequestAborted) : FormCollection.Empty;
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            return AdminEndpoints.Refuse(StatusCodes.Status400BadRequest, e.Message);
        }
        var endpoint = form["endpoint"].ToString();
        // An absent field takes its default, but a present one that does not parse becomes null
        // and is refused: no count arms one fault, count=abc gives 400, and count=0 is valid and
        // arms nothing.
        var count = form.ContainsKey("count") ? ParseInt(form["count"].ToString(), 0, 1000) : 1;
        var status = form.ContainsKey("status") ? ParseInt(form["status"].ToString(), 100, 599) : 500;
        HubFaultKind? kind = form["kind"].ToString() switch
        {
            "status" => HubFaultKind.Status,
            "malformed" => HubFaultKind.Malformed,
            "delay" => HubFaultKind.Delay,
            _ => null,
        };
        var afterStore = form["afterStore"].ToString() switch
        {
            "" or "0" => (bool?)false,
            "1" => true,
            _ => null,
        };
        if (endpoint.Length == 0 || count is null || status is null || kind is null || afterStore is null)
        {
            return AdminEndpoints.Refuse(StatusCodes.Status400BadRequest,
                "give endpoint (a name such as updatePlayerProgress, or *), kind (status, malformed or delay), " +
                "and optionally count (0-1000, default 1), status (100-599, default 500), afterStore (1 or 0)");
        }
        faults.Arm(endpoint, count.Value, new HubFault(kind.Value, status.Value, afterStore.Value));
        return State(faults);
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", "+5" and " 5" give null, as do overflow and
    /// values outside min to max, both ends included.
    /// </summary>
    private static int? ParseInt(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max ? value : null;

    private static IResult State(HubFaults faults)
    {
        var armed = new JsonArray();
        // HubFaults keeps one entry per request still to fail, so arming with count=3 lists the
        // same fault three times. Armed is a copy, so requests may use up faults during this loop.
        foreach (var (endpoint, fault) in faults.Armed)
        {
            armed.Add(new JsonObject { ["endpoint"] = endpoint, ["fault"] = fault.ToString() });
        }
        return Results.Text(new JsonObject { ["armed"] = armed, ["held"] = faults.HeldCount }.ToJsonString(),
            "application/json; charset=utf-8", System.Text.Encoding.UTF8);
    }
}
