using System.Collections;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The sound manager. Game code asks for sounds by identifier; the host takes them from <see cref="TryTakeSound"/>
/// each frame and plays them, overlapping. The three switches live here as integer preferences (1 on, 0 off)
/// until the device's preference store holds them.
/// </summary>
public sealed class AudioManager : Component
{
    public enum AudioCallers
    {
        click = 0,
        scoreCount = 1,
        pieceDestroy = 2,
        laser = 3,
        sword = 4,
        explose = 5,
        lose = 6,
        start = 7,
        win = 8,
        put = 9,
        buy = 10,
        giftOpen = 11,
        takeItem = 12,
        levelUp = 13,
    }

    public const string MusicKey = "music";
    public const string SoundFxKey = "soundFx";
    public const string VibrationKey = "vibration";

    public const int SoundCount = 14;

    // Enough for a frame's worth of effects; the oldest request is dropped when the host falls behind.
    private const int QueueSize = 64;

    private readonly AudioCallers[] queue = new AudioCallers[QueueSize];
    private readonly int[] playCounts = new int[SoundCount];
    private readonly Dictionary<string, int> preferences = new() { [MusicKey] = 1, [SoundFxKey] = 1, [VibrationKey] = 1 };
    private int head;
    private int count;

    public static AudioManager instance => World.Current.Get<AudioManager>();

    /// <summary>Whether the background music should be playing.</summary>
    public bool MusicPlaying { get; private set; }

    protected override void Awake()
    {
        var other = World.TryGet<AudioManager>();
        if (other is not null && other != this && other.IsAlive)
        {
            Destroy(GameObject);
            return;
        }
        World.Register(this);
    }

    protected override void OnDestroy() => World.Unregister(this);

    protected override void Start() => PlayBgAudio();

    /// <summary>An integer preference; a missing key reads as 1.</summary>
    public int GetPreference(string key) => preferences.TryGetValue(key, out var v) ? v : 1;

    public void SetPreference(string key, int value) => preferences[key] = value;

    public void PlayAudio(AudioCallers audio)
    {
        var index = (int)audio;
        if (index < 0 || index >= SoundCount) throw new ArgumentOutOfRangeException(nameof(audio), audio, "no such sound");
        if (GetPreference(SoundFxKey) != 1) return;
        playCounts[index]++;
        if (count == QueueSize)
        {
            head = (head + 1) % QueueSize;
            count--;
        }
        queue[(head + count) % QueueSize] = audio;
        count++;
    }

    public IEnumerator PlayAudioWithDelay(AudioCallers audio, float time)
    {
        yield return new WaitForSeconds(time);
        PlayAudio(audio);
    }

    public void PlayBgAudio()
    {
        if (GetPreference(MusicKey) == 1) MusicPlaying = true;
    }

    public void StopBgAudio() => MusicPlaying = false;

    /// <summary>The next requested sound for the host to play.</summary>
    public bool TryTakeSound(out AudioCallers audio)
    {
        if (count == 0)
        {
            audio = default;
            return false;
        }
        audio = queue[head];
        head = (head + 1) % QueueSize;
        count--;
        return true;
    }

    /// <summary>How often a sound has been played since the manager was made.</summary>
    public int PlayCount(AudioCallers audio) => playCounts[(int)audio];
}
