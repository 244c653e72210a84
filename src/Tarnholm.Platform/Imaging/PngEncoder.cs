/*
 * Builds a complete PNG in memory and returns its bytes. Encode checks the dimensions, writes the
 * signature and then sends the header, the compressed rows and the empty end marker through
 * WriteChunk, which frames each one with its length, type and checksum. The pixels are compressed
 * into a separate buffer first, because a chunk's length precedes its data. Crc32 keeps a lookup
 * table built once and shared by all calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnholm.Platform.Imaging;

/// <summary>Writes 8-bit RGBA pixels as a PNG: one IHDR, one zlib-compressed IDAT (filter "none" on every row), IEND.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Encodes <paramref name="rgba"/>, <paramref name="width"/> × <paramref name="height"/> pixels of 4 bytes, rows top to bottom.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // The checked product throws OverflowException for dimensions beyond int range instead of
        // wrapping to a length that might match.
        if (rgba.Length != checked(width * height * 4))
            throw new ArgumentException($"{width} × {height} RGBA pixels need {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));

        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering (each row says its filter)
        header[12] = 0; // no interlace
        WriteChunk(png, "IHDR", header);

        using (var pixels = new MemoryStream())
        {
            // The inner using must end before the buffer is read: disposing the zlib stream
            // flushes its last block and checksum. leaveOpen keeps the buffer's Length readable
            // afterwards.
            using (var zlib = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    // Each row starts with its filter byte, so a 2 × 2 image feeds 2 × (1 + 8) =
                    // 18 bytes to the compressor.
                    zlib.WriteByte(0);
                    zlib.Write(rgba.Slice(y * stride, stride));
                }
            }

            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, hence the cut at Length.
            WriteChunk(png, "IDAT", pixels.GetBuffer().AsSpan(0, (int)pixels.Length));
        }

        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream to, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (var i = 0; i < 4; i++) name[i] = (byte)type[i];
        to.Write(name);
        to.Write(data);
        // The checksum covers the type and the data but not the length. Append takes and returns
        // the unfinished value, so the two spans chain as if they were contiguous; Finish comes
        // once, last.
        var crc = Crc32.Append(Crc32.Append(Crc32.Start, name), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Finish(crc));
        to.Write(word);
    }

    /// <summary>The CRC-32 of PNG chunks (polynomial 0xEDB88320, reflected).</summary>
    private static class Crc32
    {
        public const uint Start = 0xFFFFFFFFu;
        private static readonly uint[] Table = Build();

        public static uint Append(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }

        public static uint Finish(uint crc) => crc ^ 0xFFFFFFFFu;

        private static uint[] Build()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                // Shifts one byte value through eight single-bit steps, so that Append can handle
                // a whole byte with one lookup.
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }

            return table;
        }
    }
}
