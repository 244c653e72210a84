using System.Collections;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Scenes;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The sound manager: plays effects by identifier and the background music, each under its device preference
/// ("soundFx", "music"; 1 on, 0 off, missing reads as on). The music follows the scene: the calm track in the
/// menus, the driving one in battle; a track already playing carries on across a load without restarting.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MusicKey = "music";
    public const string SoundFxKey = "soundFx";
    public const string VibrationKey = "vibration";

    /// <summary>Device preferences for the music and effects volume, in percent (0–100, missing reads as 100).</summary>
    public const string MusicVolumeKey = "musicVolume";
    public const string SoundFxVolumeKey = "soundFxVolume";

    private GameServices services = null!;
    private SceneManager? scenes;

    public static AudioManager instance => World.Current.Require<AudioManager>("AudioManager.instance");

    /// <summary>The track the current scene plays as its background.</summary>
    public MusicTrack BackgroundTrack { get; set; } = MusicTrack.Battle;

    protected override void Awake()
    {
        if (!ClaimSingle<AudioManager>())
        {
            return;
        }

        services = GameServices.Of(World);
        scenes = World.Scenes;
        scenes.SceneLoaded += OnSceneLoaded;
        if (scenes.ActiveScene is { } active) BackgroundTrack = TrackFor(active.Name);
        ApplyVolumes();
    }

    /// <summary>A volume preference in percent, clamped to 0–100.</summary>
    public int GetVolume(string key) => Math.Clamp(services.Preferences.GetInt(key, 100), 0, 100);

    /// <summary>The settings' volume sliders: stored, and the output follows at once. The switches still mute.</summary>
    public void SetVolume(string key, int percent)
    {
        services.Preferences.SetInt(key, Math.Clamp(percent, 0, 100));
        ApplyVolumes();
    }

    /// <summary>Hands the stored volumes to the audio output.</summary>
    public void ApplyVolumes()
    {
        services.Audio.SetMusicVolume(GetVolume(MusicVolumeKey) / 100f);
        services.Audio.SetEffectsVolume(GetVolume(SoundFxVolumeKey) / 100f);
    }

    protected override void OnDestroy()
    {
        if (scenes is not null) scenes.SceneLoaded -= OnSceneLoaded;
        World.Unregister(this);
    }

    protected override void Start() => PlayBgAudio();

    /// <summary>The background of a scene: the battle track in battle, the menu track everywhere else.</summary>
    public static MusicTrack TrackFor(string sceneName) =>
        sceneName == Tuning.Battle.GameScene ? MusicTrack.Battle : MusicTrack.Menu;

    private void OnSceneLoaded(SceneDefinition scene)
    {
        BackgroundTrack = TrackFor(scene.Name);
        PlayBgAudio();
    }

    /// <summary>A device preference; a missing key reads as 1 (on).</summary>
    public int GetPreference(string key) => services.Preferences.GetInt(key, 1);

    public bool MusicOn => GetPreference(MusicKey) == 1;
    public bool SoundFxOn => GetPreference(SoundFxKey) == 1;
    public bool VibrationOn => GetPreference(VibrationKey) == 1;

    public void PlayAudio(AudioCallers audio)
    {
        if (!Enum.IsDefined(audio)) throw new ArgumentOutOfRangeException(nameof(audio), audio, "no such sound");
        if (!SoundFxOn) return;
        services.Audio.PlayEffect(audio);
    }

    /// <summary>Plays a cue under the same sound-effects preference as the effects.</summary>
    public void PlayCue(SoundCue cue)
    {
        if (SoundFxOn) services.Audio.PlayCue((int)cue);
    }

    /// <summary>Waits, then plays as <see cref="PlayAudio"/> would, reading the preference at that moment.</summary>
    public IEnumerator PlayAudioWithDelay(AudioCallers audio, float time)
    {
        yield return new WaitForSeconds(time);
        PlayAudio(audio);
    }

    public void PlayBgAudio()
    {
        if (MusicOn) services.Audio.PlayMusic(BackgroundTrack);
    }

    public void StopBgAudio() => services.Audio.StopMusic();

    /// <summary>The settings' music switch: stored, and the music starts or stops at once.</summary>
    public void SetMusic(bool on)
    {
        SetPreference(MusicKey, on);
        if (on) PlayBgAudio();
        else StopBgAudio();
    }

    /// <summary>The settings' sound switch: stored, and obeyed from the next effect.</summary>
    public void SetSoundFx(bool on) => SetPreference(SoundFxKey, on);

    /// <summary>The settings' screen-shake switch: stored; a shake under way stops when it is turned off.</summary>
    public void SetVibration(bool on)
    {
        SetPreference(VibrationKey, on);
        if (!on) VibrationController.Cancel();
    }

    private void SetPreference(string key, bool on)
    {
        services.Preferences.SetInt(key, on ? 1 : 0);
        services.Preferences.Save();
    }
}
