using Tarnholm.Platform.Audio;

namespace Tarnholm.Game;

/// <summary>
/// The engine's audio outputs spoken in the game's own sound and music lists: the engine carries numbers, the
/// game names them (<see cref="AudioCallers"/>, <see cref="MusicTrack"/>).
/// </summary>
public static class GameAudio
{
    extension(IAudioOutput audio)
    {
        /// <summary>The game track last asked for and not stopped since, or null.</summary>
        public MusicTrack? CurrentMusic => audio.CurrentMusicId is { } id ? (MusicTrack)id : null;

        public void PlayEffect(AudioCallers id, float volume = 1f) => audio.PlayEffect((int)id, volume);

        public void PlayMusic(MusicTrack track, float volume = 1f) => audio.PlayMusic((int)track, volume);
    }

    extension(RecordingAudioOutput recorder)
    {
        /// <summary>The effects played so far, in order.</summary>
        public IReadOnlyList<AudioCallers> Effects
        {
            get
            {
                var ids = recorder.EffectIds;
                var effects = new AudioCallers[ids.Count];
                for (var i = 0; i < ids.Count; i++)
                {
                    effects[i] = (AudioCallers)ids[i];
                }

                return effects;
            }
        }
    }

    extension(AudioCall call)
    {
        public AudioCallers? Sound => call.Effect is { } id ? (AudioCallers)id : null;

        public MusicTrack? Music => call.Track is { } id ? (MusicTrack)id : null;
    }
}
