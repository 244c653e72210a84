/*
 * Checks the icon writers byte by byte, with parsers written here and not with the code under
 * test. PngEncoder output is split by Chunks, its checksums are recomputed by Crc and its pixel
 * data is inflated and compared. The ICO and ICNS tests wrap blank images from Png and then follow
 * the stored lengths and offsets to prove that the entries meet exactly and end where the file
 * ends. PNG and ICNS numbers are big-endian, ICO numbers little-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tarnholm.Platform.Imaging;

namespace Tarnholm.Platform.Tests.Imaging;

public class IconFormatTests
{
    [Fact]
    public void A_png_holds_the_pixels_rows_and_checksums_a_reader_expects()
    {
        // Three by two pixels at four bytes each make 24 bytes. The alpha values differ, and the
        // third pixel keeps its blue at alpha 0, so an encoder that premultiplies or drops hidden
        // colour would fail.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120];
        var png = PngEncoder.Encode(3, 2, rgba);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // In PNG terms: 8 bits per channel, colour type 6 (RGBA), then the standard compression
        // and filter methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..]);
        // Every chunk's CRC covers its type and data; the empty IEND's is the well-known AE 42 60 82.
        Assert.All(chunks, c => Assert.Equal(Crc(Encoding.ASCII.GetBytes(c.Type).Concat(c.Data).ToArray()), c.Crc));
        Assert.Equal(0xAE426082u, chunks[2].Crc);

        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress)) zlib.CopyTo(inflated);
        var rows = inflated.ToArray();
        // Each row is one filter byte plus 3 * 4 = 12 pixel bytes, so 26 in all, with the filter
        // bytes at 0 and 13. Filter 0 means the pixels are stored unchanged and can be compared
        // directly.
        Assert.Equal(2 * (1 + 12), rows.Length);
        Assert.Equal(0, rows[0]);
        Assert.Equal(0, rows[13]);
        Assert.Equal(rgba[..12], rows[1..13]);
        Assert.Equal(rgba[12..], rows[14..]);
    }

    [Fact]
    public void A_png_refuses_pixels_that_do_not_fill_its_size()
    {
        // A 2 by 2 image needs 16 bytes, so 15 is one short. Assert.Throws wants the exact
        // exception type, which keeps a bad buffer distinct from a bad size.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(0, 2, []));
    }

    [Fact]
    public void An_ico_lists_each_image_with_its_size_length_and_offset()
    {
        List<IconImage> images = [new(16, Png(16)), new(48, Png(48)), new(256, Png(256))];
        var ico = IconContainers.Ico(images);

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // Image data starts after the 6-byte header and three 16-byte entries, at 54. Adding each
        // length gives the next expected offset, so a gap or an overlap fails.
        var end = 6 + 16 * 3;
        for (var i = 0; i < images.Count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var written = images[i].Size == 256 ? 0 : images[i].Size; // 256 is written as 0
            Assert.Equal(written, entry[0]);
            Assert.Equal(written, entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.Equal(images[i].Png, ico.AsSpan(offset, length).ToArray());
            end += length;
        }

        Assert.Equal(ico.Length, end);
        // Sizes are stored in a single byte, where 0 already means 256, so 512 can't be expressed.
        Assert.Throws<ArgumentException>(() => IconContainers.Ico([new IconImage(512, Png(512))]));
        Assert.Throws<ArgumentException>(() => IconContainers.Ico([]));
    }

    [Fact]
    public void An_icns_walks_from_entry_to_entry_to_its_stated_end()
    {
        // Icns receives the Png function itself and asks it for the sizes it needs.
        var icns = IconContainers.Icns(Png);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<(string, int)>();
        // The walk starts past the 4-byte tag and 4-byte total length. An entry's length includes
        // its own 8-byte header, hence length - 8 for the image and at += length for the next
        // entry.
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var png = icns.AsSpan(at + 8, length - 8);
            // Byte 16 of a PNG is its width, after the 8-byte signature and the length and type of
            // IHDR.
            seen.Add((type, BinaryPrimitives.ReadInt32BigEndian(png[16..])));
            at += length;
            Assert.True(at <= icns.Length);
        }

        Assert.Equal(IconContainers.IcnsTypes, seen);
        Assert.Contains(("ic10", 1024), seen);
    }

    private static byte[] Png(int size) => PngEncoder.Encode(size, size, new byte[size * size * 4]);

    private static List<(string Type, byte[] Data, uint Crc)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[], uint)>();
        // Skips the 8-byte signature. A chunk is a length, a type, the data and a CRC, so it takes
        // 12 bytes more than its data.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            chunks.Add((type, data, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length))));
            at += 12 + length;
        }

        return chunks;
    }

    /// <summary>The CRC-32 bit by bit, independent of the encoder's table.</summary>
    private static uint Crc(byte[] bytes)
    {
        // CRC-32 starts from all ones and is inverted at the end; the loop takes the low bit
        // first, which matches the reflected polynomial.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }

        return ~crc;
    }
}
