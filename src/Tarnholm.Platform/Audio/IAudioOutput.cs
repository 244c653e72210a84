namespace Tarnholm.Platform.Audio;

/// <summary>
/// Where the game's sounds go. Effects and tracks are the game's own numbers (its sound and music lists);
/// the engine only passes them on. Game code calls this from the main thread only; an
/// implementation without a working device keeps accepting every call and stays quiet.
/// Volumes are linear gains in 0..1; values outside are clamped.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when there is no audio device: calls are accepted and nothing is heard.</summary>
    bool IsAvailable { get; }

    /// <summary>The track last asked for with <see cref="PlayMusic"/> and not stopped since, or null.</summary>
    int? CurrentMusicId { get; }

    /// <summary>Plays an effect once, overlapping any effect already sounding.</summary>
    void PlayEffect(int id, float volume = 1f);

    /// <summary>Plays one of the game's cues (signals apart from its effects list) once; an output without cues stays quiet.</summary>
    void PlayCue(int cue, float volume = 1f)
    {
    }

    /// <summary>
    /// Starts a looping track. Asking for the track that is already playing keeps it running
    /// (only its volume follows); another track replaces the current one.
    /// </summary>
    void PlayMusic(int track, float volume = 1f);

    void StopMusic();

    /// <summary>Overall music gain, multiplied with the volume given to <see cref="PlayMusic"/>.</summary>
    void SetMusicVolume(float volume);

    /// <summary>Overall effects gain, multiplied with each effect's own volume.</summary>
    void SetEffectsVolume(float volume);

    /// <summary>
    /// How driven the battle music plays, from 0 (calm) up; an output without such music ignores it. The change
    /// comes in at the music's next bar line.
    /// </summary>
    void SetMusicIntensity(int level)
    {
    }
}
