using System.Collections;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The sound manager: plays effects by identifier and the background music, each under its device preference
/// ("soundFx", "music"; 1 on, 0 off, missing reads as on).
/// </summary>
public sealed class AudioManager : Component
{
    public const string MusicKey = "music";
    public const string SoundFxKey = "soundFx";
    public const string VibrationKey = "vibration";

    private GameServices services = null!;

    public static AudioManager instance => World.Current.Get<AudioManager>();

    /// <summary>The track the manager's scene plays as its background.</summary>
    public MusicTrack BackgroundTrack { get; set; } = MusicTrack.Battle;

    protected override void Awake()
    {
        var other = World.TryGet<AudioManager>();
        if (other is not null && other != this && other.IsAlive)
        {
            Destroy(GameObject);
            return;
        }
        services = GameServices.Of(World);
        World.Register(this);
    }

    protected override void OnDestroy() => World.Unregister(this);

    protected override void Start() => PlayBgAudio();

    /// <summary>A device preference; a missing key reads as 1 (on).</summary>
    public int GetPreference(string key) => services.Preferences.GetInt(key, 1);

    public void PlayAudio(AudioCallers audio)
    {
        if (!Enum.IsDefined(audio)) throw new ArgumentOutOfRangeException(nameof(audio), audio, "no such sound");
        if (GetPreference(SoundFxKey) != 1) return;
        services.Audio.PlayEffect(audio);
    }

    public IEnumerator PlayAudioWithDelay(AudioCallers audio, float time)
    {
        yield return new WaitForSeconds(time);
        PlayAudio(audio);
    }

    public void PlayBgAudio()
    {
        if (GetPreference(MusicKey) == 1) services.Audio.PlayMusic(BackgroundTrack);
    }

    public void StopBgAudio() => services.Audio.StopMusic();
}
