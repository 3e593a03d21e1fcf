using System.Buffers.Binary;
using Microsoft.Data.Sqlite;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Game.Tests.Data;

/// <summary>
/// A device's data folder that outlives its hosts, so a test can quit the game and start it again on the
/// same stored preferences.
/// </summary>
internal sealed class Device : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "quillmoor-device-" + Guid.NewGuid().ToString("N"));

    public TestHost Start() => new(dataDirectory: Folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>
    /// The transactions committed to the current host's store since its write-ahead log began: one commit
    /// frame each. Frames left from an earlier log generation carry other salts and are not counted.
    /// </summary>
    public static int CommittedTransactions()
    {
        var wal = EngineHost.Current.Prefs.FilePath + "-wal";
        if (!File.Exists(wal))
            return 0;
        byte[] bytes;
        using (var stream = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }

        if (bytes.Length < 32)
            return 0;
        var span = bytes.AsSpan();
        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(span[8..]);
        var salt1 = BinaryPrimitives.ReadUInt32BigEndian(span[16..]);
        var salt2 = BinaryPrimitives.ReadUInt32BigEndian(span[20..]);
        var commits = 0;
        for (var offset = 32; offset + 24 + pageSize <= bytes.Length; offset += 24 + pageSize)
        {
            var frame = span[offset..];
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2)
                break;
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0)
                commits++;
        }

        return commits;
    }
}
