using System.Collections.Concurrent;

namespace Quillmoor.HubServer.Operations;

/// <summary>
/// Requests per player: a token bucket of <see cref="HubServerOptions.PlayerBurst"/> requests, refilled
/// at <see cref="HubServerOptions.PlayerRequestsPerMinute"/>. A well-behaved client sends a few requests
/// a minute (reports every 30 s, retries every 10 s), so only a flood under one player id meets it.
/// </summary>
/// <remarks>Runs on the server's <see cref="TimeProvider"/>, so tests move its clock.</remarks>
internal sealed class PlayerRateLimiter(HubServerOptions options, TimeProvider time)
{
    /// <summary>Buckets kept before idle (full) ones are dropped; a full bucket is the same as none.</summary>
    private const int MaxTrackedPlayers = 100_000;

    private readonly ConcurrentDictionary<long, Bucket> _buckets = new();
    private int _tracked;

    /// <summary>Takes one request from the player's bucket; false when it is empty.</summary>
    public bool TryTake(long playerId)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (!_buckets.TryGetValue(playerId, out var bucket))
        {
            // Counted apart: the dictionary's own count takes every one of its locks, on every request.
            if (Volatile.Read(ref _tracked) >= MaxTrackedPlayers)
            {
                DropIdle(now);
            }
            bucket = new Bucket(options.PlayerBurst);
            if (_buckets.TryAdd(playerId, bucket))
            {
                Interlocked.Increment(ref _tracked);
            }
            else
            {
                bucket = _buckets[playerId];
            }
        }
        return bucket.TryTake(now, options.PlayerBurst, options.PlayerRequestsPerMinute / 60_000.0);
    }

    private void DropIdle(long now)
    {
        var perMs = options.PlayerRequestsPerMinute / 60_000.0;
        foreach (var (id, bucket) in _buckets)
        {
            if (bucket.IsFull(now, options.PlayerBurst, perMs) && _buckets.TryRemove(id, out _))
            {
                Interlocked.Decrement(ref _tracked);
            }
        }
    }

    private sealed class Bucket(double tokens)
    {
        private readonly Lock _lock = new();
        private double _tokens = tokens;
        private long _at = long.MinValue;

        public bool TryTake(long now, int burst, double perMs)
        {
            lock (_lock)
            {
                Refill(now, burst, perMs);
                if (_tokens < 1)
                {
                    return false;
                }
                _tokens--;
                return true;
            }
        }

        public bool IsFull(long now, int burst, double perMs)
        {
            lock (_lock)
            {
                Refill(now, burst, perMs);
                return _tokens >= burst;
            }
        }

        private void Refill(long now, int burst, double perMs)
        {
            if (_at != long.MinValue && now > _at)
            {
                _tokens = Math.Min(burst, _tokens + (now - _at) * perMs);
            }
            _at = Math.Max(_at, now);
        }
    }
}
