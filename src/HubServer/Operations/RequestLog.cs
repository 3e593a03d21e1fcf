using System.Diagnostics;

namespace Quillmoor.HubServer.Operations;

/// <summary>
/// One structured log line and the metrics of every request: method, path, status, code, latency and
/// a request id (also sent back as "X-Request-Id", so a client's report can be matched to the line).
/// </summary>
/// <remarks>
/// Neither bodies nor query strings are logged: secret keys, receipts and tokens travel in bodies, and
/// the path alone names the endpoint.
/// </remarks>
internal sealed class RequestLog(HubMetrics metrics, ILogger<RequestLog> log)
{
    public const string RequestIdHeader = "X-Request-Id";

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var started = Stopwatch.GetTimestamp();
        var info = new HubRequestInfo();
        context.Features.Set(info);
        var requestId = context.TraceIdentifier;
        context.Response.Headers[RequestIdHeader] = requestId;
        try
        {
            await next(context);
        }
        finally
        {
            var elapsed = Stopwatch.GetElapsedTime(started);
            var status = context.Response.StatusCode;
            var path = Printable(context.Request.Path.Value);
            metrics.Answered(info.Endpoint, status, info.Code, elapsed.TotalSeconds);
            if (info.Refusal is null && status < 400)
            {
                if (log.IsEnabled(LogLevel.Information))
                {
                    log.LogInformation("{Method} {Path} answered {Status} with code {Code} in {ElapsedMs:F3} ms (request {RequestId})",
                        context.Request.Method, path, status, info.Code, elapsed.TotalMilliseconds, requestId);
                }
            }
            else
            {
                log.LogWarning("{Method} {Path} answered {Status} with code {Code} in {ElapsedMs:F3} ms (request {RequestId}): {Refusal}",
                    context.Request.Method, path, status, info.Code, elapsed.TotalMilliseconds, requestId,
                    info.Refusal ?? "refused");
            }
        }
    }

    /// <summary>The path with control characters (a decoded %0A, say) shown as '?', so no caller can forge log lines.</summary>
    private static string? Printable(string? path) =>
        path is null || !path.AsSpan().ContainsAnyInRange('\0', '\u001f') ? path
            : string.Create(path.Length, path, static (span, text) =>
            {
                for (var i = 0; i < text.Length; i++)
                {
                    span[i] = char.IsControl(text[i]) ? '?' : text[i];
                }
            });
}
