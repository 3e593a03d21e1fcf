using System.Buffers.Binary;
using System.Text;

namespace Quillmoor.Tools.IconMaker;

/// <summary>The Windows .ico and macOS .icns containers, both holding PNG images.</summary>
internal static class IconContainers
{
    /// <summary>Every size drawn: what the containers and the loose PNGs take from.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512, 1024];

    private static readonly int[] _icoSizes = [16, 32, 48, 64, 128, 256];

    // The icns types whose payload is a PNG, by pixel size.
    private static readonly (string Type, int Size)[] _icnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var file = new MemoryStream();
        using var writer = new BinaryWriter(file);
        writer.Write((ushort)0);
        writer.Write((ushort)1); // icon
        writer.Write((ushort)_icoSizes.Length);
        int offset = 6 + 16 * _icoSizes.Length;
        foreach (var size in _icoSizes)
        {
            // A width or height of 256 is written as 0.
            writer.Write((byte)(size % 256));
            writer.Write((byte)(size % 256));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(pngs[size].Length);
            writer.Write(offset);
            offset += pngs[size].Length;
        }
        foreach (var size in _icoSizes)
            writer.Write(pngs[size]);
        writer.Flush();
        return file.ToArray();
    }

    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        int length = 8;
        foreach (var (_, size) in _icnsEntries)
            length += 8 + pngs[size].Length;
        var file = new byte[length];
        Encoding.ASCII.GetBytes("icns").CopyTo(file, 0);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), length);
        int at = 8;
        foreach (var (type, size) in _icnsEntries)
        {
            var png = pngs[size];
            Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
