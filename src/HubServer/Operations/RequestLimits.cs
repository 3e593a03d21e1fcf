using System.Collections.Frozen;

namespace Quillmoor.HubServer.Operations;

/// <summary>
/// How much work the tracker takes on at once: tracker requests being worked on, and the body bytes
/// they hold. Checked before a body is read, so a flood of large bodies is refused without being buffered.
/// </summary>
/// <remarks>
/// Only endpoints whose client sends a refused request again are limited; a refusal is code -1 with a
/// non-200 status, which every retrying client (by status or by code) takes as "send again later".
/// The legacy session report, payments, A/B attributes and performance reports are never sent again,
/// so refusing them would lose them: they pass unlimited.
/// </remarks>
internal sealed class RequestLimits(HubServerOptions options)
{
    /// <summary>Endpoints whose client resends what was refused.</summary>
    public static readonly FrozenSet<string> RetriedEndpoints = FrozenSet.Create(StringComparer.Ordinal,
        "initialize", "updatePlayerProgress", "updateSessionData", "updateSessionDataSuccess",
        "updatePlayerAdvertiserId", "updatePlayerAppsFlyerAttributes", "updatePlayerPushAttributes");

    private int _requests;

    /// <summary>Largest body accepted, in bytes.</summary>
    public long MaxBodySize => options.MaxRequestBodySize;

    private long _bytes;

    /// <summary>
    /// Takes a place for a request whose body declares <paramref name="contentLength"/> bytes (a body of
    /// unknown length counts as the largest allowed). False when either limit is reached; nothing is taken then.
    /// </summary>
    public bool TryEnter(long? contentLength, out long weight)
    {
        weight = Math.Min(contentLength ?? options.MaxRequestBodySize, options.MaxRequestBodySize);
        if (Interlocked.Increment(ref _requests) > options.MaxConcurrentRequests)
        {
            Interlocked.Decrement(ref _requests);
            return false;
        }
        // One request alone is always let in, whatever its size, so the byte budget can never shut out a legal body.
        var total = Interlocked.Add(ref _bytes, weight);
        if (total > options.MaxBodyBytesInFlight && total != weight)
        {
            Exit(weight);
            return false;
        }
        return true;
    }

    public void Exit(long weight)
    {
        Interlocked.Add(ref _bytes, -weight);
        Interlocked.Decrement(ref _requests);
    }
}
