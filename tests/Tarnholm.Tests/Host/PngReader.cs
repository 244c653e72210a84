/*
 * Decodes a PNG file into raw pixel bytes that tests can sample by coordinate. Read walks the
 * chunks, takes the size and format from IHDR, joins the IDAT data, inflates it and then undoes
 * each row's filter. Rows must be decoded top to bottom and left to right, because a filter refers
 * to bytes already restored. Unsupported formats and short image data throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnholm.Tests.Host;

/// <summary>Just enough of PNG to check a screenshot: 8-bit RGB or RGBA, non-interlaced.</summary>
internal static class PngReader
{
    public sealed record Picture(int Width, int Height, int Channels, byte[] Pixels)
    {
        /// <summary>
        /// In a 10-wide RGB picture, (2, 1) starts at byte (1 * 10 + 2) * 3 = 36. For RGBA the
        /// alpha byte is left out.
        /// </summary>
        public (byte R, byte G, byte B) At(int x, int y)
        {
            var i = (y * Width + x) * Channels;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
    }

    public static Picture Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // 33 bytes is the 8-byte signature plus a whole IHDR chunk of 4 + 4 + 13 + 4.
        if (bytes.Length < 33 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= bytes.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNGs");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks form one zlib stream that may be split anywhere, so they are
                // joined before inflating.
                idat.Write(data);
            }
            // The length counts only the data; 12 covers the length, type and CRC fields.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row carries one filter byte ahead of its pixels.
        var raw = new byte[(stride + 1) * height];
        var read = 0;
        while (read < raw.Length)
        {
            // A single Read may return fewer bytes than asked, hence the loop.
            var n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("truncated image data");
            read += n;
        }
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var cur = raw[y * (stride + 1) + 1 + x];
                // a, b and c are the same channel to the left, above and above left, or 0 beyond
                // the picture's edge.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                var v = filter switch
                {
                    0 => cur,
                    1 => cur + a,
                    2 => cur + b,
                    3 => cur + (a + b) / 2,
                    4 => cur + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                pixels[y * stride + x] = (byte)v;
            }
        }
        return new Picture(width, height, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 15 the
    /// estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
