using System.Buffers.Binary;

namespace Tarnholm.Platform.Imaging;

/// <summary>One size of an icon, already encoded as PNG.</summary>
public readonly record struct IconImage(int Size, byte[] Png);

/// <summary>
/// The Windows .ico and the macOS .icns files, both written as containers of PNG images (Windows Vista and later
/// and macOS 10.7 and later read PNG entries).
/// </summary>
public static class IconContainers
{
    /// <summary>The sizes a Windows icon carries: the shell picks among them for lists, tiles and the taskbar.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns entry types that hold PNG data, by pixel size (the @2x types share a size with a larger 1x one).</summary>
    public static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>
    /// An .ico: the ICONDIR header, one 16-byte entry per image (a width or height of 256 is written as 0), then
    /// the PNG data in the same order.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<IconImage> images)
    {
        if (images.Count is 0 or > ushort.MaxValue) throw new ArgumentException("an icon needs 1 to 65535 images", nameof(images));
        const int headerSize = 6, entrySize = 16;
        var total = headerSize + entrySize * images.Count;
        foreach (var image in images)
        {
            if (image.Size is < 1 or > 256) throw new ArgumentException($"an .ico image is 1 to 256 pixels, not {image.Size}", nameof(images));
            total += image.Png.Length;
        }

        var ico = new byte[total];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        var offset = headerSize + entrySize * images.Count;
        for (var i = 0; i < images.Count; i++)
        {
            var entry = span.Slice(headerSize + i * entrySize, entrySize);
            var size = (byte)(images[i].Size == 256 ? 0 : images[i].Size);
            entry[0] = size;
            entry[1] = size;
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            images[i].Png.CopyTo(span[offset..]);
            offset += images[i].Png.Length;
        }

        return ico;
    }

    /// <summary>
    /// An .icns: "icns" and the file's length, then for each entry its four-letter type, its length (with these
    /// 8 bytes) and the PNG, all lengths big-endian. <paramref name="pngOfSize"/> gives the PNG for a pixel size.
    /// </summary>
    public static byte[] Icns(Func<int, byte[]> pngOfSize)
    {
        using var icns = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        WriteType(icns, "icns");
        icns.Write(word); // the length, filled in at the end
        foreach (var (type, size) in IcnsTypes)
        {
            var png = pngOfSize(size);
            WriteType(icns, type);
            BinaryPrimitives.WriteInt32BigEndian(word, checked(png.Length + 8));
            icns.Write(word);
            icns.Write(png);
        }

        var bytes = icns.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }

    private static void WriteType(Stream to, string type)
    {
        for (var i = 0; i < 4; i++) to.WriteByte((byte)type[i]);
    }
}
