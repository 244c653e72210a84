using Raylib_cs;
using Tarnholm.Platform.Audio;
using static Raylib_cs.Raylib;
using Tarnholm.Platform.Timing;
using Tarnholm.Game;
using Tarnholm.Game.Audio;
using Tarnholm.Platform.Audio.Synthesis;

namespace Tarnholm.Host.Audio;

/// <summary>
/// Plays the synthesized sounds through Raylib. Without an audio device it logs one line and
/// every call becomes a no-op. Raylib's audio is not thread-safe, so every method here must be
/// called from the thread that constructed it; only the music rendering runs on a worker.
/// The host calls <see cref="Update"/> once per frame to feed the music stream.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{

    /// <summary>Frames mixed at a time: the music stream holds two such blocks, about 0.19 s of sound.</summary>
    private const int BlockFrames = 4096;


    private readonly Action<string> log;
    private readonly Sound[] sounds = new Sound[EffectCount];
    private readonly Sound[][] voices = new Sound[EffectCount][];
    private readonly Sound[] cueSounds = new Sound[Enum.GetValues<SoundCue>().Length];
    private readonly int[] nextVoice = new int[EffectCount];
    private readonly MusicMixer mixer = new(TrackCount) { BattleTrack = (int)MusicTrack.Battle };
    private readonly short[]?[][] musicSections = new short[]?[TrackCount][];
    private readonly bool[] musicCollected = new bool[TrackCount];
    private readonly Task? musicRender;
    private bool musicFaultTold;
    private readonly short[] mixBlock = new short[BlockFrames];
    private AudioStream stream;
    private bool streamOpen;
    private float effectsVolume = 1f;
    private float musicVolume = 1f;
    private bool deviceOpen;

    private static readonly int EffectCount = Enum.GetValues<AudioCallers>().Length;
    private static readonly int TrackCount = Enum.GetValues<MusicTrack>().Length;

    public RaylibAudioOutput(Action<string> log)
    {
        this.log = log;

        // The sound library's own complaints about a missing device go to the log as one line, not to standard
        // error line by line; raylib's warning about it says nothing the log line does not.
        AlsaErrors.Quiet();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var (held, first) = AlsaErrors.Take();
        if (!IsAudioDeviceReady())
        {
            log(held > 0
                ? $"Audio: no audio device could be opened ({held} reports from the sound library, the first: {first}); the game runs silent."
                : "Audio: no audio device could be opened; the game runs silent.");
            return;
        }
        deviceOpen = true;

        // Effects are short and needed at once; the music loops take longer and are only
        // needed once a screen asks for them, so they are rendered off the main thread.
        // The music is made off the main thread on a third of the cores, so the game's own frames keep their pace: each track's opening section
        // first, so that music can start within moments, then the rest, which the mixer takes up as it arrives.
        for (var t = 0; t < TrackCount; t++)
            musicSections[t] = new short[]?[Scores.Sections((MusicTrack)t).Length];
        musicRender = Task.Run(RenderMusic);
        var effects = SoundSynth.RenderAllEffects();
        foreach (var id in Enum.GetValues<AudioCallers>())
            LoadEffect(id, effects[(int)id]);
        foreach (var cue in Enum.GetValues<SoundCue>())
            cueSounds[(int)cue] = LoadCue(cue);
    }

    public bool IsAvailable => deviceOpen;

    public int? CurrentMusicId { get; private set; }

    public MusicTrack? CurrentMusic => CurrentMusicId is { } id ? (MusicTrack)id : null;

    /// <summary>
    /// Simultaneous voices per effect: battle sounds fire from many pieces at once, menu sounds
    /// rarely overlap themselves.
    /// </summary>
    internal static int VoicesFor(AudioCallers id) => id switch
    {
        AudioCallers.sword or AudioCallers.laser or AudioCallers.explose or AudioCallers.pieceDestroy => 6,
        AudioCallers.put or AudioCallers.scoreCount or AudioCallers.click => 3,
        _ => 2,
    };

    /// <summary>True once the track's sections have been rendered and the music stream is open.</summary>
    internal bool IsMusicLoaded(MusicTrack track) => streamOpen && mixer.IsLoaded((int)track);

    /// <summary>True while the track sounds, fades included.</summary>
    internal bool IsMusicStreaming(MusicTrack track) => mixer.IsPlaying((int)track);

    /// <summary>The section a track is on (for the battle, level × 2 + variant).</summary>
    internal int CurrentSection(MusicTrack track) => mixer.CurrentSection((int)track);

    /// <summary>The battle intensity asked for last.</summary>
    public int MusicIntensity => mixer.Intensity;

    /// <summary>
    /// The battle music's intensity, 0 (calm) to 3 (a King in danger). The change is made at the next bar line by
    /// crossing over to that level's section at the same place in the bar, so the music never jumps or clicks.
    /// </summary>
    public void SetMusicIntensity(int level) => mixer.Intensity = Math.Clamp(level, 0, Scores.BattleLevels - 1);

    public void PlayEffect(int id, float volume = 1f)
    {
        if (!deviceOpen || (uint)id >= (uint)EffectCount)
            return;
        var pool = voices[(int)id];
        if (pool is null || pool.Length == 0)
            return;

        // Prefer a voice that has finished; when all are busy the oldest one is restarted.
        var index = nextVoice[(int)id];
        for (var tried = 0; tried < pool.Length && IsSoundPlaying(pool[index]); tried++)
            index = (index + 1) % pool.Length;
        var voice = pool[index];
        nextVoice[(int)id] = (index + 1) % pool.Length;
        SetSoundVolume(voice, Clamp01(volume) * effectsVolume);
        PlaySound(voice);
    }

    public void PlayMusic(int track, float volume = 1f)
    {
        if ((uint)track >= (uint)TrackCount)
            return;
        CurrentMusicId = track;
        mixer.Play(track, Clamp01(volume));
    }

    public void StopMusic()
    {
        CurrentMusicId = null;
        mixer.Stop();
    }

    public void SetMusicVolume(float volume) => musicVolume = Clamp01(volume);

    public void SetEffectsVolume(float volume) => effectsVolume = Clamp01(volume);

    /// <summary>Feeds the music stream with mixed blocks; call once per frame on the audio thread.</summary>
    public void Update()
    {
        if (!deviceOpen)
            return;

        for (var t = 0; t < TrackCount; t++)
        {
            if (!musicCollected[t] && musicSections[t] is { } sections && Volatile.Read(ref sections[0]) is not null)
            {
                musicCollected[t] = true;
                LoadRenderedMusic(t);
            }
        }

        if (musicRender is { IsFaulted: true } && !musicFaultTold)
        {
            musicFaultTold = true;
            log($"Audio: the music could not be rendered ({musicRender.Exception?.InnerException?.Message}); some of it stays silent.");
        }

        if (!streamOpen)
            return;
        SetAudioStreamVolume(stream, musicVolume);
        for (var blocks = 0; blocks < 2 && IsAudioStreamProcessed(stream); blocks++)
        {
            mixer.MixBlock(mixBlock);
            fixed (short* data = mixBlock)
                UpdateAudioStream(stream, data, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (!deviceOpen)
            return;
        deviceOpen = false;
        for (var i = 0; i < EffectCount; i++)
        {
            if (voices[i] is { } pool)
            {
                // The first voice is the sound itself; the others are aliases sharing its samples.
                for (var v = 1; v < pool.Length; v++)
                    UnloadSoundAlias(pool[v]);
            }
            if (IsSoundValid(sounds[i]))
                UnloadSound(sounds[i]);
        }
        foreach (var cue in cueSounds)
        {
            if (IsSoundValid(cue))
                UnloadSound(cue);
        }
        if (streamOpen)
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
            streamOpen = false;
        }
        CloseAudioDevice();
    }

    private Sound LoadCue(SoundCue cue)
    {
        var wave = LoadWaveFromMemory(".wav", WavWriter.ToWav(SoundSynth.RenderCue(cue)));
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(sound)) log($"Audio: the cue '{cue}' could not be loaded; it stays silent.");
        return sound;
    }

    public void PlayCue(int cue, float volume = 1f)
    {
        if (!deviceOpen || (uint)cue >= (uint)cueSounds.Length || !IsSoundValid(cueSounds[cue]))
            return;
        SetSoundVolume(cueSounds[cue], Clamp01(volume) * effectsVolume);
        PlaySound(cueSounds[cue]);
    }

    private void LoadEffect(AudioCallers id, short[] pcm)
    {
        var wave = LoadWaveFromMemory(".wav", WavWriter.ToWav(pcm));
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(sound))
        {
            log($"Audio: the sound '{id}' could not be loaded; it stays silent.");
            voices[(int)id] = [];
            return;
        }
        sounds[(int)id] = sound;
        var pool = new Sound[VoicesFor(id)];
        pool[0] = sound;
        for (var v = 1; v < pool.Length; v++)
            pool[v] = LoadSoundAlias(sound);
        voices[(int)id] = pool;
    }

    private void LoadRenderedMusic(int track)
    {
        if (!OpenStream())
            return;
        var sections = musicSections[track];
        mixer.Load(track, sections, sections[0]!.Length / (double)Scores.Sections((MusicTrack)track)[0].Bars.Length);
    }

    private void RenderMusic()
    {
        var threads = Math.Max(2, Environment.ProcessorCount / 3);
        for (var t = 0; t < TrackCount; t++)
            Volatile.Write(ref musicSections[t][0], SoundSynth.RenderLoop(Scores.Sections((MusicTrack)t)[0], threads));
        for (var t = 0; t < TrackCount; t++)
        {
            var scores = Scores.Sections((MusicTrack)t);
            for (var i = 1; i < scores.Length; i++)
                Volatile.Write(ref musicSections[t][i], SoundSynth.RenderLoop(scores[i], threads));
        }
    }

    /// <summary>Opens the one music stream the mixer feeds, with both its blocks filled; false when it cannot be opened.</summary>
    private bool OpenStream()
    {
        if (streamOpen)
            return true;
        SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = LoadAudioStream((uint)SoundSynth.SampleRate, 16, 1);
        SetAudioStreamBufferSizeDefault(0);
        if (!IsAudioStreamValid(stream))
        {
            log("Audio: the music stream could not be opened; the music stays silent.");
            musicCollected.AsSpan().Fill(true);
            return false;
        }

        streamOpen = true;
        for (var blocks = 0; blocks < 2 && IsAudioStreamProcessed(stream); blocks++)
        {
            mixer.MixBlock(mixBlock);
            fixed (short* data = mixBlock)
                UpdateAudioStream(stream, data, BlockFrames);
        }
        SetAudioStreamVolume(stream, musicVolume);
        PlayAudioStream(stream);
        return true;
    }

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

}
