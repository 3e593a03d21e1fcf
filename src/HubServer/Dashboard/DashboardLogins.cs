using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.HubServer.Dashboard;

/// <summary>
/// Browser logins to the dashboard: a random token per login, held in a cookie. The server keeps only
/// each token's digest and its expiry, in memory, so a restart logs everybody out and the key itself
/// never reaches the browser's storage.
/// </summary>
internal sealed class DashboardLogins(TimeProvider time)
{
    public const string Cookie = "hub_admin";

    /// <summary>How long a login lasts.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(8);

    /// <summary>Most logins held at once; past it the oldest give way.</summary>
    public const int MaxLogins = 256;

    private readonly ConcurrentDictionary<string, DateTimeOffset> _expiries = new(StringComparer.Ordinal);

    /// <summary>Starts a login and returns its token for the cookie.</summary>
    public string Start()
    {
        var now = time.GetUtcNow();
        foreach (var (digest, expiry) in _expiries)
        {
            if (expiry <= now)
            {
                _expiries.TryRemove(digest, out _);
            }
        }
        while (_expiries.Count >= MaxLogins && _expiries.MinBy(e => e.Value) is { Key: { } oldest })
        {
            _expiries.TryRemove(oldest, out _);
        }
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        _expiries[Digest(token)] = now + Lifetime;
        return token;
    }

    public bool IsValid(string? token) =>
        !string.IsNullOrEmpty(token) && _expiries.TryGetValue(Digest(token), out var expiry) && expiry > time.GetUtcNow();

    public void End(string? token)
    {
        if (!string.IsNullOrEmpty(token))
        {
            _expiries.TryRemove(Digest(token), out _);
        }
    }

    // Looked up by digest, so neither a stored token nor the lookup's timing gives a live token away.
    private static string Digest(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
