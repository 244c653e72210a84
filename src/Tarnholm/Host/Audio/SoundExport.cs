using Tarnholm.Game;
using Tarnholm.Game.Audio;
using Tarnholm.Platform.Audio.Synthesis;

namespace Tarnholm.Host.Audio;

/// <summary>Writes every effect and music loop as a WAV file, so the sounds can be judged by ear.</summary>
public static class SoundExport
{
    /// <summary>
    /// Renders everything into <paramref name="directory"/> (created if missing) as
    /// "NN-identifier.wav" for effects and "music-track.wav" for loops; returns the paths written.
    /// </summary>
    public static IReadOnlyList<string> ExportAll(string directory)
    {
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        var effects = SoundSynth.RenderAllEffects();
        foreach (var id in Enum.GetValues<AudioCallers>())
            written.Add(Write(directory, $"{(int)id:00}-{id}.wav", effects[(int)id]));
        foreach (var track in Enum.GetValues<MusicTrack>())
            written.Add(Write(directory, $"music-{track.ToString().ToLowerInvariant()}.wav", SoundSynth.RenderMusic(track)));
        return written;
    }

    private static string Write(string directory, string name, short[] samples)
    {
        var path = Path.Combine(directory, name);
        File.WriteAllBytes(path, WavWriter.ToWav(samples));
        return path;
    }
}
