using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.HubServer.Admin;

/// <summary>The admin pages' key from the server's settings; only its digest is kept, compared in constant time.</summary>
internal sealed class AdminKey
{
    public const string Header = "X-Admin-Key";

    private readonly byte[]? _digest;

    public AdminKey(string? key)
    {
        _digest = string.IsNullOrEmpty(key) ? null : Digest(key);
    }

    public bool IsSet => _digest is not null;

    /// <summary>Null when the request carries the key, else why it is refused.</summary>
    public string? Refusal(HttpRequest request)
    {
        if (_digest is null)
        {
            return "no admin key is configured on this server (Hub:AdminKey), so the admin pages answer nobody";
        }
        var given = request.Headers[Header];
        if (given.Count != 1 || string.IsNullOrEmpty(given[0]))
        {
            return $"the admin pages need the admin key in the {Header} header";
        }
        // Digests have one length, so the comparison takes the same time whatever was sent.
        return CryptographicOperations.FixedTimeEquals(_digest, Digest(given[0]!)) ? null : "wrong admin key";
    }

    /// <summary>Whether <paramref name="key"/> is the configured key (false when none is configured).</summary>
    public bool Matches(string? key) =>
        _digest is not null && !string.IsNullOrEmpty(key) && CryptographicOperations.FixedTimeEquals(_digest, Digest(key));

    private static byte[] Digest(string key) => SHA256.HashData(Encoding.UTF8.GetBytes(key));
}
