namespace Tarnholm.Platform.Audio;

public enum AudioCallKind
{
    Effect,
    Music,
    StopMusic,
    MusicVolume,
    EffectsVolume,
}

/// <summary>
/// One call made on an <see cref="IAudioOutput"/>. <see cref="Volume"/> is the value passed
/// (the effect's or track's volume, or the new overall volume) and is 0 for
/// <see cref="AudioCallKind.StopMusic"/>; <see cref="Time"/> is what the recorder's clock read.
/// </summary>
public readonly record struct AudioCall(
    AudioCallKind Kind,
    double Time,
    float Volume = 0f,
    int? Effect = null,
    int? Track = null);
