/*
 * Pins the bytes WavWriter.ToWav produces in three ways: the header fields are read at their fixed
 * offsets, the samples are read back from offset 44, and raylib parses the result as an
 * independent reader.
 */
using System.Buffers.Binary;
using System.Text;
using Raylib_cs;
using Tarnholm.Platform.Audio.Synthesis;

namespace Tarnholm.Tests.Host.Audio;

public class WavWriterTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(44100)]
    public void Header_describes_sixteen_bit_mono_at_44100_hz(int sampleCount)
    {
        // With no samples the result is still a complete header of 44 bytes with a data size of 0.
        var bytes = WavWriter.ToWav(new short[sampleCount]);
        var h = bytes.AsSpan();

        Assert.Equal(44 + 2 * sampleCount, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the eight bytes of the tag and the size itself: three samples
        // make 50 bytes, so the field holds 42.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(h[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(h[16..]));
        // Format 1 is uncompressed PCM, and the next field is the channel count.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(h[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(h[22..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(h[24..]));
        // Bytes per second are 44100 samples of two bytes; the field after it holds the two bytes
        // of one mono frame.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(h[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(h[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(h[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(2 * sampleCount, BinaryPrimitives.ReadInt32LittleEndian(h[40..]));
    }

    [Fact]
    public void Samples_are_stored_little_endian_in_order()
    {
        // Negative values and both extremes would expose a lost sign, and 12345, 0x3039, would
        // read as 0x3930 if its bytes were swapped.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 12345];
        var bytes = WavWriter.ToWav(samples);
        var read = new short[samples.Length];
        for (var i = 0; i < read.Length; i++)
            read[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        Assert.Equal(samples, read);
    }

    [Fact]
    public void Raylib_reads_the_file_as_the_same_format_and_length()
    {
        short[] samples = [0, 300, -300, 32767, -32768, 7, 0];
        var wave = Raylib.LoadWaveFromMemory(".wav", WavWriter.ToWav(samples));
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal((uint)samples.Length, wave.SampleCount);
            Assert.Equal(44100u, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal(1u, wave.Channels);
        }
        finally
        {
            // The wave lies in native memory that the garbage collector does not free, so it is
            // released even when an assertion fails.
            Raylib.UnloadWave(wave);
        }
    }
}
