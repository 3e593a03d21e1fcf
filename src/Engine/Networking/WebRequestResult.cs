namespace Quillmoor.Engine.Networking;

/// <summary>What came back for one request: the HTTP status (0 when no answer came), the transport error and the body.</summary>
/// <param name="StatusCode">The HTTP status code, or 0 when no answer arrived.</param>
/// <param name="Error">The transport error text, or null when an answer with a success status arrived.</param>
/// <param name="Body">The body text; empty when no answer arrived.</param>
public readonly record struct WebRequestResult(long StatusCode, string? Error, string Body);
