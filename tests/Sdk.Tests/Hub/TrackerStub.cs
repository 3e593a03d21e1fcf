using Quillmoor.Engine.Testing;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>
/// A stub tracker for the reporting endpoints: initialization answers with <see cref="HubAnswers.Initialize"/>,
/// every other endpoint with code 0 unless a test routes it elsewhere (handlers run on the server's thread).
/// </summary>
internal sealed class TrackerStub
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Func<StubRequest, StubReply>> _routes = new(StringComparer.Ordinal);
    private string _initialize;

    public TrackerStub(HubTestBed bed, string? initialize = null)
    {
        _initialize = initialize ?? HubAnswers.Initialize();
        Server = bed.Net.StartStub(Handle);
    }

    public StubHttpServer Server { get; }

    public string TrackerUrl => Server.Url + "/tracker";

    /// <summary>Answers <paramref name="endpoint"/> (e.g. "updateSessionData") with <paramref name="handler"/> from now on.</summary>
    public void On(string endpoint, Func<StubRequest, StubReply> handler)
    {
        lock (_gate)
            _routes[endpoint] = handler;
    }

    public void AnswerInitialize(string answer)
    {
        lock (_gate)
            _initialize = answer;
    }

    /// <summary>The requests that reached <paramref name="endpoint"/>, in order.</summary>
    public List<StubRequest> Requests(string endpoint) => Server.Requests.Where(r => r.Path == "/tracker/" + endpoint).ToList();

    public static StubReply Ok(string extra = "") => StubReply.Json("{\"ServerReturnCode\":0" + extra + "}");

    public static StubReply RetryLater() => StubReply.Json("{\"ServerReturnCode\":-1,\"message\":\"busy\"}", 503);

    private StubReply Handle(StubRequest request)
    {
        var endpoint = request.Path.StartsWith("/tracker/", StringComparison.Ordinal) ? request.Path["/tracker/".Length..] : request.Path;
        lock (_gate)
        {
            if (endpoint == "initialize")
                return StubReply.Json(_initialize);
            if (_routes.TryGetValue(endpoint, out var handler))
                return handler(request);
        }
        return Ok();
    }
}
