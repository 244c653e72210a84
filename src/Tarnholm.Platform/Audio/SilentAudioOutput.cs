namespace Tarnholm.Platform.Audio;

/// <summary>An output that hears nothing: for headless runs and machines without sound.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;

    public MusicTrack? CurrentMusic { get; private set; }

    public void PlayEffect(AudioCallers id, float volume = 1f)
    {
    }

    public void PlayMusic(MusicTrack track, float volume = 1f) => CurrentMusic = track;

    public void StopMusic() => CurrentMusic = null;

    public void SetMusicVolume(float volume)
    {
    }

    public void SetEffectsVolume(float volume)
    {
    }
}
