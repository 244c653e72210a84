namespace Tarnholm.Platform.Audio;

/// <summary>An output that hears nothing: for headless runs and machines without sound.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;

    public int? CurrentMusicId { get; private set; }

    public void PlayEffect(int id, float volume = 1f)
    {
    }

    public void PlayMusic(int track, float volume = 1f) => CurrentMusicId = track;

    public void StopMusic() => CurrentMusicId = null;

    public void SetMusicVolume(float volume)
    {
    }

    public void SetEffectsVolume(float volume)
    {
    }
}
