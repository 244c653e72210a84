using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnholm.Platform.Audio;
using static Raylib_cs.Raylib;
using Tarnholm.Platform.Timing;
using Tarnholm.Game;

namespace Tarnholm.Host.Audio;

/// <summary>
/// Plays the synthesized sounds through Raylib. Without an audio device it logs one line and
/// every call becomes a no-op. Raylib's audio is not thread-safe, so every method here must be
/// called from the thread that constructed it; only the music rendering runs on a worker.
/// The host calls <see cref="Update"/> once per frame to feed the music stream.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Fade applied when music starts, stops or changes, so a stream never starts or stops on a step.</summary>
    private const float FadeSeconds = 0.35f;

    /// <summary>Longest frame the fades take into account; a stall must not skip a fade.</summary>
    private const float MaxFrameSeconds = 0.1f;

    private readonly Action<string> log;
    private readonly Sound[] sounds = new Sound[EffectCount];
    private readonly Sound[][] voices = new Sound[EffectCount][];
    private readonly Sound[] cueSounds = new Sound[Enum.GetValues<SoundCue>().Length];
    private readonly int[] nextVoice = new int[EffectCount];
    private readonly TrackState[] tracks = new TrackState[TrackCount];
    private readonly Task<byte[][]>? musicRender;
    private long lastUpdate;
    private float effectsVolume = 1f;
    private float musicVolume = 1f;
    private bool deviceOpen;
    private bool musicCollected;

    private static readonly int EffectCount = Enum.GetValues<AudioCallers>().Length;
    private static readonly int TrackCount = Enum.GetValues<MusicTrack>().Length;

    public RaylibAudioOutput(Action<string> log)
    {
        this.log = log;
        for (var t = 0; t < TrackCount; t++)
            tracks[t] = new TrackState();

        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            log("Audio: no audio device could be opened; the game runs silent.");
            return;
        }
        deviceOpen = true;

        // Effects are short and needed at once; the music loops take longer and are only
        // needed once a screen asks for them, so they are rendered off the main thread.
        musicRender = Task.Run(RenderMusicFiles);
        var effects = SoundSynth.RenderAllEffects();
        foreach (var id in Enum.GetValues<AudioCallers>())
            LoadEffect(id, effects[(int)id]);
        foreach (var cue in Enum.GetValues<SoundCue>())
            cueSounds[(int)cue] = LoadCue(cue);
        lastUpdate = Stopwatch.GetTimestamp();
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

    /// <summary>True once the track's loop has been rendered and handed to Raylib.</summary>
    internal bool IsMusicLoaded(MusicTrack track) => tracks[(int)track].Loaded;

    /// <summary>True while the track's stream runs, fades included.</summary>
    internal bool IsMusicStreaming(MusicTrack track) => tracks[(int)track].Playing;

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
        for (var t = 0; t < TrackCount; t++)
        {
            var state = tracks[t];
            if (t == track)
            {
                state.Volume = Clamp01(volume);
                state.Target = 1f;
                state.Wanted = true;
                StartIfReady(state);
            }
            else
            {
                state.Target = 0f;
                state.Wanted = false;
            }
        }
    }

    public void StopMusic()
    {
        CurrentMusicId = null;
        foreach (var state in tracks)
        {
            state.Target = 0f;
            state.Wanted = false;
        }
    }

    public void SetMusicVolume(float volume) => musicVolume = Clamp01(volume);

    public void SetEffectsVolume(float volume) => effectsVolume = Clamp01(volume);

    /// <summary>Feeds the music streams and runs the fades; call once per frame on the audio thread.</summary>
    public void Update()
    {
        if (!deviceOpen)
            return;
        var now = Stopwatch.GetTimestamp();
        var dt = Math.Min((float)Stopwatch.GetElapsedTime(lastUpdate, now).TotalSeconds, MaxFrameSeconds);
        lastUpdate = now;

        if (!musicCollected && musicRender is { IsCompleted: true })
        {
            musicCollected = true;
            LoadRenderedMusic();
        }

        var step = dt / FadeSeconds;
        foreach (var state in tracks)
        {
            if (!state.Playing)
                continue;
            state.Gain = state.Gain < state.Target
                ? Math.Min(state.Target, state.Gain + step)
                : Math.Max(state.Target, state.Gain - step);
            if (state.Gain <= 0f && state.Target <= 0f)
            {
                StopMusicStream(state.Music);
                state.Playing = false;
                continue;
            }
            Raylib.SetMusicVolume(state.Music, state.Gain * state.Gain * state.Volume * musicVolume);
            UpdateMusicStream(state.Music);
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
        foreach (var state in tracks)
        {
            if (state.Loaded)
            {
                StopMusicStream(state.Music);
                UnloadMusicStream(state.Music);
                NativeMemory.Free(state.Data);
                state.Loaded = false;
            }
        }
        CloseAudioDevice();
    }

    private static byte[][] RenderMusicFiles()
    {
        var files = new byte[TrackCount][];
        Parallel.For(0, TrackCount, t => files[t] = WavWriter.ToWav(SoundSynth.RenderMusic((MusicTrack)t)));
        return files;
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

    private void LoadRenderedMusic()
    {
        if (musicRender!.IsFaulted)
        {
            log($"Audio: the music could not be rendered ({musicRender.Exception?.InnerException?.Message}); no music.");
            return;
        }
        var files = musicRender.CompletedResult();
        for (var t = 0; t < TrackCount; t++)
        {
            var state = tracks[t];
            var file = files[t];

            // A stream decodes from its memory while it plays, so the file must stay put and
            // alive until the stream is unloaded: native memory, freed in Dispose.
            var data = (byte*)NativeMemory.Alloc((nuint)file.Length);
            file.CopyTo(new Span<byte>(data, file.Length));
            Music music;
            fixed (byte* type = ".wav\0"u8)
                music = LoadMusicStreamFromMemory((sbyte*)type, data, file.Length);
            if (!IsMusicValid(music))
            {
                NativeMemory.Free(data);
                log($"Audio: the {(MusicTrack)t} music could not be loaded; it stays silent.");
                continue;
            }
            music.Looping = true;
            state.Music = music;
            state.Data = data;
            state.Loaded = true;
            if (state.Wanted)
                StartIfReady(state);
        }
    }

    private void StartIfReady(TrackState state)
    {
        if (!deviceOpen || !state.Loaded)
            return;
        if (!state.Playing)
        {
            state.Gain = 0f;
            Raylib.SetMusicVolume(state.Music, 0f);
            PlayMusicStream(state.Music);
            state.Playing = true;
        }
    }

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    /// <summary>One track's stream and its fade; the gain follows the target at the fade rate.</summary>
    private sealed class TrackState
    {
        public Music Music;
        public byte* Data;
        public bool Loaded;
        public bool Wanted;
        public bool Playing;
        public float Volume = 1f;
        public float Gain;
        public float Target;
    }
}
