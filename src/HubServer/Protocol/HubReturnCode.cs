namespace Quillmoor.HubServer.Protocol;

/// <summary>Values of "ServerReturnCode" in every answer of the tracker.</summary>
/// <remarks>
/// The client retries a progress report only on -1, so -1 is reserved for faults that a later
/// attempt can cure (the store was busy or failed). Every other failure is final for that request.
/// </remarks>
public enum HubReturnCode
{
    /// <summary>The store could not take the request now; send it again later (HTTP 503).</summary>
    TryAgainLater = -1,

    /// <summary>The request was accepted (HTTP 200).</summary>
    Success = 0,

    /// <summary>A required form field is absent (HTTP 400).</summary>
    MissingField = 1,

    /// <summary>A form field is present but its value is malformed, out of range or repeated (HTTP 400).</summary>
    InvalidField = 2,

    /// <summary>"clientApiVersion" names a protocol version this server does not speak (HTTP 400).</summary>
    UnsupportedApiVersion = 3,

    /// <summary>The game id is unknown or the secret key does not match it (HTTP 403).</summary>
    InvalidCredentials = 4,

    /// <summary>"playerId" names no player of this game (HTTP 404).</summary>
    UnknownPlayer = 5,

    /// <summary>The body is not a readable form: wrong content type, over a limit, or broken (HTTP 400, 413 or 415).</summary>
    MalformedRequest = 6,

    /// <summary>No endpoint has this path and method (HTTP 404).</summary>
    UnknownEndpoint = 7,

    /// <summary>The payment receipt was already recorded for another player (HTTP 409).</summary>
    ReceiptInUse = 8,
}
