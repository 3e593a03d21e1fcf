namespace Quillmoor.HubServer.Faults;

/// <summary>How an injected fault answers a request.</summary>
internal enum HubFaultKind
{
    /// <summary>The given HTTP status with a "try again later" body.</summary>
    Status,

    /// <summary>Status 200 with a cut-off JSON body that no client can read.</summary>
    Malformed,

    /// <summary>No answer until the client gives up, the test releases it, or the server stops.</summary>
    Delay,
}
