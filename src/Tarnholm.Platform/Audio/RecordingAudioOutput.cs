namespace Tarnholm.Platform.Audio;

/// <summary>
/// A headless output that remembers every call in order, so tests of game code can check what
/// would have been heard and when. Each call is stamped with the clock given at construction
/// (a frame number or game time, whatever the test steps); without a clock the stamp is 0.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Func<double>? clock;
    private readonly List<AudioCall> calls = [];

    public RecordingAudioOutput(Func<double>? clock = null, bool isAvailable = true)
    {
        this.clock = clock;
        IsAvailable = isAvailable;
    }

    public bool IsAvailable { get; }

    public int? CurrentMusicId { get; private set; }

    public float MusicVolume { get; private set; } = 1f;

    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>The battle music intensity asked for last.</summary>
    public int MusicIntensity { get; private set; }

    public void SetMusicIntensity(int level) => MusicIntensity = level;

    public IReadOnlyList<AudioCall> Calls => calls;

    /// <summary>The effects played so far, in order.</summary>
    public IReadOnlyList<int> EffectIds
    {
        get
        {
            var effects = new List<int>();
            foreach (var call in calls)
            {
                if (call.Effect is { } id)
                    effects.Add(id);
            }
            return effects;
        }
    }

    private readonly List<int> cues = [];

    /// <summary>The cues played so far, in order.</summary>
    public IReadOnlyList<int> CueIds => cues;

    public void PlayCue(int cue, float volume = 1f) => cues.Add(cue);

    public void PlayEffect(int id, float volume = 1f) =>
        Record(new AudioCall(AudioCallKind.Effect, Now(), volume, Effect: id));

    public void PlayMusic(int track, float volume = 1f)
    {
        CurrentMusicId = track;
        Record(new AudioCall(AudioCallKind.Music, Now(), volume, Track: track));
    }

    public void StopMusic()
    {
        CurrentMusicId = null;
        Record(new AudioCall(AudioCallKind.StopMusic, Now()));
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = volume;
        Record(new AudioCall(AudioCallKind.MusicVolume, Now(), volume));
    }

    public void SetEffectsVolume(float volume)
    {
        EffectsVolume = volume;
        Record(new AudioCall(AudioCallKind.EffectsVolume, Now(), volume));
    }

    /// <summary>Forgets the calls recorded so far; the current music and volumes stay.</summary>
    public void Clear() => calls.Clear();

    private double Now() => clock?.Invoke() ?? 0d;

    private void Record(AudioCall call) => calls.Add(call);
}
