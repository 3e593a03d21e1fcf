using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Quillmoor.HubServer.Store;

/// <summary>New player ids: uniform over 1 to 2^63 - 1 from the system's cryptographic generator.</summary>
/// <remarks>
/// The wire carries no per-player secret, so a player id is all that names whose records a request
/// writes; drawn this way, one id cannot be worked out from another or from the count of players.
/// </remarks>
internal static class PlayerIds
{
    public static long Next()
    {
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        while (true)
        {
            RandomNumberGenerator.Fill(bytes);
            var id = BinaryPrimitives.ReadInt64LittleEndian(bytes) & long.MaxValue;
            if (id != 0)
            {
                return id;
            }
        }
    }
}
