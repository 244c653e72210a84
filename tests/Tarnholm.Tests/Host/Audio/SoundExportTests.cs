/*
 * Exports the sounds to a temporary folder and compares file names and contents with what the
 * synthesiser renders. The folder name is unique to each test instance, and Dispose removes the
 * folder if the export got as far as creating it.
 */
using Tarnholm.Game;
using System.Buffers.Binary;
using Tarnholm.Game.Audio;
using Tarnholm.Host.Audio;
using Tarnholm.Platform.Audio.Synthesis;
using Tarnholm.Platform.Audio;

namespace Tarnholm.Tests.Host.Audio;

public sealed class SoundExportTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "tarnholm-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public void Writes_every_effect_and_loop_as_a_wav_file_with_the_rendered_samples()
    {
        // Neither this folder nor its parent exists yet, so ExportAll has to create both.
        var target = Path.Combine(directory, "nested");
        var written = SoundExport.ExportAll(target);

        var expected = Enum.GetValues<AudioCallers>().Select(id => $"{(int)id:00}-{id}.wav")
            .Concat(["music-menu.wav", "music-battle.wav"]);
        // Both sides are sorted, so the order in which files are written does not matter.
        Assert.Equal(expected.Order(), written.Select(Path.GetFileName).Order()!);
        foreach (var path in written)
            Assert.Equal(target, Path.GetDirectoryName(path));

        var click = File.ReadAllBytes(Path.Combine(target, "00-click.wav"));
        Assert.Equal(WavWriter.ToWav(SoundSynth.Render(AudioCallers.click)), click);
        var menu = File.ReadAllBytes(Path.Combine(target, "music-menu.wav"));
        // The data size is stored at offset 40 of the 44-byte header; halving it gives the number
        // of 16-bit samples.
        Assert.Equal(menu.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(menu.AsSpan(40)));
        Assert.InRange((menu.Length - 44) / 2.0 / 44100, 16, 32);
    }
}
