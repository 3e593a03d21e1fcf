using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.HubServer.Protocol;

/// <summary>The games this server serves and their secret keys, as configured at start.</summary>
/// <remarks>Only digests are kept, and they are compared in constant time.</remarks>
internal sealed class GameRegistry
{
    private static readonly byte[] _noGame = SHA256.HashData("\0no game\0"u8);
    private readonly Dictionary<int, byte[]> _digests;

    public GameRegistry(IReadOnlyDictionary<int, string> secretsByGame)
    {
        _digests = secretsByGame.ToDictionary(pair => pair.Key, pair => Digest(pair.Value));
    }

    public IReadOnlyCollection<int> GameIds => _digests.Keys;

    public bool Verify(int gameId, string secretKey)
    {
        var known = _digests.TryGetValue(gameId, out var expected);
        // Compare even for an unknown game, so the answer time does not tell which ids exist.
        var match = CryptographicOperations.FixedTimeEquals(expected ?? _noGame, Digest(secretKey));
        return known && match;
    }

    private static byte[] Digest(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));
}
