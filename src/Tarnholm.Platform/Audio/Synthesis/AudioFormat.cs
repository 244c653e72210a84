namespace Tarnholm.Platform.Audio.Synthesis;

/// <summary>The one sample format every synthesized sound and music loop is rendered in: 16-bit mono PCM.</summary>
public static class AudioFormat
{
    public const int SampleRate = 44100;
}
