using Quillmoor.Engine.Testing;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>
/// A proxy's answers for the requests of chosen endpoints, one scripted fault per request in order: "500", "malformed"
/// (an HTML page), "hold" (no answer), "lost…" (the server stores the request, then the answer is dropped, or cut off
/// for "lost-malformed"), anything else passes. Other requests, and all once the script is spent, pass to the server.
/// </summary>
internal sealed class FaultScript(IEnumerable<string> faults, int malformedStatus = 200)
{
    private readonly Queue<string> _faults = new(faults);
    private readonly List<StubRequest> _lost = new();

    /// <summary>Faults not yet played.</summary>
    public int Left
    {
        get
        {
            lock (_faults)
                return _faults.Count;
        }
    }

    /// <summary>The requests the server stored whose answers were lost.</summary>
    public IReadOnlyList<StubRequest> Lost
    {
        get
        {
            lock (_lost)
                return _lost.ToArray();
        }
    }

    /// <summary>The proxy's answer to <paramref name="request"/>; <paramref name="faulted"/> picks the endpoints that play the script.</summary>
    public StubReply Answer(StubRequest request, TestHubServer server, Func<string, bool> faulted)
    {
        if (!faulted(request.Path))
            return server.Forward(request);
        string fault;
        lock (_faults)
            fault = _faults.Count > 0 ? _faults.Dequeue() : "pass";
        switch (fault)
        {
            case "500":
                return StubReply.Json("{\"ServerReturnCode\":-1}", 500);
            case "malformed":
                return StubReply.Text("<html>proxy error</html>", malformedStatus);
            case "hold":
                return StubReply.Hold();
            case var _ when fault.StartsWith("lost", StringComparison.Ordinal):
                Assert.Equal(200, server.Forward(request).Status);
                lock (_lost)
                    _lost.Add(request);
                return fault == "lost-malformed" ? StubReply.Text("{\"ServerReturnCode\":") : StubReply.Drop();
            default:
                return server.Forward(request);
        }
    }
}
