/*
 * Builds the whole file image in one array sized up front, a 44-byte header with little-endian
 * fields at fixed offsets and then the samples, so nothing has to be patched afterwards.
 */
using System.Buffers.Binary;

namespace Tarnholm.Platform.Audio.Synthesis;

/// <summary>Packs 16-bit mono PCM into a canonical RIFF WAVE file image.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    public static byte[] ToWav(ReadOnlySpan<short> samples, int sampleRate = AudioFormat.SampleRate)
    {
        const short channels = 1;
        const short bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        var dataBytes = samples.Length * blockAlign;
        var bytes = new byte[HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the tag and this field, 44 - 8 = 36: two samples make 4 data
        // bytes, so 40 in a 48-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        // The format chunk's body is 16 bytes, offsets 20 to 35; the 1 that follows marks plain
        // PCM.
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], bitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var data = span[HeaderSize..];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
        return bytes;
    }
}
