namespace Quillmoor.HubServer.Operations;

/// <summary>What a route tells the request log about its request: the endpoint's name and, for tracker requests, the answer's code.</summary>
internal sealed class HubRequestInfo
{
    public string Endpoint { get; set; } = HubMetrics.Unmatched;

    /// <summary>"ServerReturnCode" of the answer; null for pages outside the tracker protocol.</summary>
    public int? Code { get; set; }

    /// <summary>Why the request was refused, in the answer's own words; null when accepted.</summary>
    public string? Refusal { get; set; }

    public static HubRequestInfo Of(HttpContext context) =>
        context.Features.Get<HubRequestInfo>() ?? throw new InvalidOperationException("the request log middleware is not installed");

    /// <summary>Names the endpoint of the request, when the request log is installed.</summary>
    public static void Name(HttpContext context, string endpoint)
    {
        if (context.Features.Get<HubRequestInfo>() is { } info)
        {
            info.Endpoint = endpoint;
        }
    }
}
