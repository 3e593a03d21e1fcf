/*
 * Checks the icon tool's output by parsing the bytes again: the drawn pixels, the PNG encoding,
 * and the ICO and ICNS containers built from the PNGs. One static set of encoded PNGs, keyed by
 * pixel size, feeds the PNG and container tests. ReadPng does the low-level checking through its
 * own asserts, so a test that merely calls it, as the ICNS one does, still fails on a malformed
 * chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quillmoor.Tools.IconMaker;

namespace Quillmoor.Tools.Tests;

public sealed class IconFileTests
{
    /// <summary>
    /// Built once for the class, since xUnit makes a new instance per test. The sizes in the theory
    /// below must be among IconContainers.Sizes, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<int, byte[]> _pngs = IconContainers.Sizes.ToDictionary(s => s, s => PngWriter.Encode(IconArt.Draw(s), s, s));

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void PngHoldsTheDrawnPixelsWithValidChunks(int size)
    {
        var pixels = IconArt.Draw(size);
        var (width, height, rows) = ReadPng(_pngs[size]);

        Assert.Equal((size, size), (width, height));
        // Each row is its filter byte followed by the row's pixels as drawn.
        for (int y = 0; y < size; y++)
        {
            // A row takes 1 + size * 4 bytes, so at size 16 row 2 starts at byte 130. Filter 0
            // means the bytes are stored unfiltered, which is why they can be compared directly
            // with the drawing.
            Assert.Equal(0, rows[y * (1 + size * 4)]);
            Assert.True(rows.AsSpan(y * (1 + size * 4) + 1, size * 4).SequenceEqual(pixels.AsSpan(y * size * 4, size * 4)));
        }
    }

    [Fact]
    public void IconCornersAreClearAndItsMiddleIsOpaque()
    {
        var pixels = IconArt.Draw(64);
        Assert.Equal(0, pixels[3]);
        // The alpha byte of pixel (32, 32), at (32 * 64 + 32) * 4 + 3 = 8323.
        Assert.Equal(255, pixels[(32 * 64 + 32) * 4 + 3]);
    }

    [Fact]
    public void IcoDirectoryPointsAtEachPngWithItsSize()
    {
        var ico = IconContainers.Ico(_pngs);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.True(count >= 4);
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i);
            // The directory's width is one byte and can't hold 256, so the format writes that size
            // as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(ico.AsSpan(offset, length).SequenceEqual(_pngs[size]));
        }
    }

    [Fact]
    public void IcnsLengthsAddUpAndEveryEntryIsAPng()
    {
        var icns = IconContainers.Icns(_pngs);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        int at = 8, entries = 0;
        while (at < icns.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length counts its own 8-byte header, so the PNG is 8 bytes shorter.
            ReadPng(icns.AsSpan(at + 8, length - 8).ToArray());
            at += length;
            entries++;
        }
        Assert.Equal(icns.Length, at);
        Assert.True(entries >= 5);
    }

    // A strict reader of what the writer produces: signature, chunk CRCs, one IDAT inflated.
    private static (int Width, int Height, byte[] Rows) ReadPng(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }));
        int at = 8, width = 0, height = 0;
        byte[]? idat = null;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers the chunk's type and data but not its length field.
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(at + 4, 4 + length)), crc);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT")
            {
                idat = data.ToArray();
            }
            // The 12 bytes are the length, type and CRC fields, 4 each.
            at += 12 + length;
        }
        Assert.NotNull(idat);
        using var inflate = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress);
        using var rows = new MemoryStream();
        inflate.CopyTo(rows);
        // At size 16 this is 16 * (1 + 64) = 1040 bytes.
        Assert.Equal(height * (1 + width * 4), rows.Length);
        return (width, height, rows.ToArray());
    }
}
