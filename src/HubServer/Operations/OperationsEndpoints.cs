using System.Text;
using System.Text.Json.Nodes;
using Quillmoor.HubServer.Protocol;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Operations;

/// <summary>
/// What an operator or an orchestrator watches: "/health" (the process answers), "/ready" (the
/// database answers a read) and "/metrics" (request and store figures, Prometheus text format).
/// </summary>
/// <remarks>
/// None of them shows player data, so they answer any caller; "/metrics" holds counts and timings only.
/// "/health" also takes POST, for probes that can only post; it does no work beyond its fixed answer.
/// </remarks>
internal static class OperationsEndpoints
{
    public const string HealthPath = "/health";
    public const string ReadyPath = "/ready";
    public const string MetricsPath = "/metrics";

    private const string JsonContentType = "application/json; charset=utf-8";
    private const string PrometheusContentType = "text/plain; version=0.0.4; charset=utf-8";
    private static readonly byte[] _healthy = "{\"status\":\"ok\"}"u8.ToArray();

    public static void Map(WebApplication app)
    {
        app.MapMethods(HealthPath, ["GET", "HEAD", "POST"], Health);
        app.MapGet(ReadyPath, (HttpContext context, HubStore store) => Ready(context, store));
        app.MapGet(MetricsPath, (HttpContext context, HubMetrics metrics) => WriteMetrics(context, metrics));
    }

    private static Task Health(HttpContext context)
    {
        HubRequestInfo.Name(context, "health");
        context.Response.ContentType = JsonContentType;
        context.Response.ContentLength = _healthy.Length;
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : context.Response.Body.WriteAsync(_healthy).AsTask();
    }

    private static IResult Ready(HttpContext context, HubStore store)
    {
        HubRequestInfo.Name(context, "ready");
        var reachable = store.IsReachable(out var problem);
        var body = reachable
            ? new JsonObject { ["status"] = "ready", ["schemaVersion"] = store.SchemaVersion }
            : new JsonObject { ["status"] = "unavailable", ["problem"] = problem };
        return Results.Text(body.ToJsonString(HubAnswer.Options), JsonContentType, Encoding.UTF8,
            reachable ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }

    private static Task WriteMetrics(HttpContext context, HubMetrics metrics)
    {
        HubRequestInfo.Name(context, "metrics");
        context.Response.ContentType = PrometheusContentType;
        return metrics.WriteAsync(context.Response.Body, context.RequestAborted);
    }
}
