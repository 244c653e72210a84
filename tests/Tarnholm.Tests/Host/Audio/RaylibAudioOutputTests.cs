/*
 * Drives RaylibAudioOutput against two ALSA set-ups, one in which no device opens and one with a
 * null device, and checks that the same calls are accepted in both. Each test sets up its ALSA
 * environment first and constructs the output after it, because the device is chosen through ALSA.
 * Music loads and fades as Update is called, so the live tests poll through UpdateUntil instead of
 * asserting straight after a request. Tests skip themselves where ALSA is not supported, and the
 * live ones also where the null device does not open.
 */
using Tarnholm.Game;
using System.Diagnostics;
using Tarnholm.Host.Audio;
using Tarnholm.Platform.Audio;

namespace Tarnholm.Tests.Host.Audio;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioDeviceCollection
{
    /// <summary>Raylib has one global audio device, so these tests take turns with it.</summary>
    public const string Name = "audio device";
}

[Collection(AudioDeviceCollection.Name)]
public class RaylibAudioOutputTests
{
    private const string NoNullDevice = "this machine's ALSA has no null plugin, so no device opens: nothing to exercise";

    /// <summary>
    /// Has no assertions of its own: it passes when nothing throws, and the callers then check the
    /// log and the state left behind.
    /// </summary>
    private static void Exercise(RaylibAudioOutput output)
    {
        output.SetEffectsVolume(0.8f);
        output.SetMusicVolume(0.6f);
        foreach (var id in Enum.GetValues<AudioCallers>())
        {
            // Asks for two plays more than the effect has voices, back to back, so an effect with
            // 4 voices gets 6 requests and the case of no spare voice is covered.
            for (var i = 0; i < RaylibAudioOutput.VoicesFor(id) + 2; i++)
                output.PlayEffect(id, 0.5f);
        }
        // C# does not check enum casts, so 99 arrives as an undefined effect. The output has to
        // tolerate it, whereas SoundSynth.Render throws for the same value.
        output.PlayEffect((AudioCallers)99);
        output.PlayEffect(AudioCallers.click, float.NaN);
        output.PlayMusic(MusicTrack.Menu, 2f);
        output.Update();
        output.PlayMusic(MusicTrack.Battle);
        output.Update();
        output.StopMusic();
        output.Update();
    }

    /// <summary>Steps the output like a frame loop until the condition holds or a generous deadline passes.</summary>
    private static bool UpdateUntil(RaylibAudioOutput output, Func<bool> condition)
    {
        // The 30 seconds are spent only when the condition stays false; a condition that already
        // holds returns without a single Update.
        var deadline = Stopwatch.StartNew();
        while (!condition() && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            output.Update();
            Thread.Sleep(5);
        }
        return condition();
    }

    [SkippableFact]
    public void Without_a_device_it_says_so_once_and_every_call_is_a_no_op()
    {
        Skip.IfNot(AlsaEnvironment.Supported, "the audio device is chosen through ALSA, which only Linux has");
        // Must stay above the construction of the output, which would otherwise look for a device
        // in the machine's own ALSA set-up.
        using var alsa = AlsaEnvironment.NoDevice();
        var log = new List<string>();

        var output = new RaylibAudioOutput(log.Add);
        Exercise(output);
        // Disposing twice and calling on after disposal must both be harmless, and neither may add
        // a log line.
        output.Dispose();
        output.Dispose();
        output.PlayEffect(AudioCallers.win);
        output.Update();

        Assert.False(output.IsAvailable);
        // Assert.Single returns the one entry, so this checks both that a single message was
        // logged over all those calls and what it says.
        Assert.Contains("silent", Assert.Single(log));
        Assert.False(output.IsMusicLoaded(MusicTrack.Menu));
    }

    [SkippableFact]
    public void Without_a_device_the_requested_track_is_still_reported()
    {
        Skip.IfNot(AlsaEnvironment.Supported, "the audio device is chosen through ALSA, which only Linux has");
        using var alsa = AlsaEnvironment.NoDevice();
        using var output = new RaylibAudioOutput(_ => { });

        output.PlayMusic(MusicTrack.Battle);
        // The request is visible at once, with no Update in between and no device to play it.
        Assert.Equal(MusicTrack.Battle, output.CurrentMusic);
        output.StopMusic();
        Assert.Null(output.CurrentMusic);
    }

    [SkippableFact]
    public void With_a_device_effects_play_and_music_loads_switches_and_fades_out()
    {
        Skip.IfNot(AlsaEnvironment.Supported, "the audio device is chosen through ALSA, which only Linux has");
        using var alsa = AlsaEnvironment.NullDevice();
        var log = new List<string>();
        using var output = new RaylibAudioOutput(log.Add);
        Skip.IfNot(output.IsAvailable, NoNullDevice);

        Exercise(output);
        output.PlayMusic(MusicTrack.Menu);
        Assert.True(UpdateUntil(output, () => output.IsMusicLoaded(MusicTrack.Menu)));
        Assert.True(output.IsMusicStreaming(MusicTrack.Menu));

        output.PlayMusic(MusicTrack.Battle);
        Assert.True(UpdateUntil(output, () => !output.IsMusicStreaming(MusicTrack.Menu)));
        Assert.True(output.IsMusicStreaming(MusicTrack.Battle));
        Assert.Equal(MusicTrack.Battle, output.CurrentMusic);

        output.StopMusic();
        // StopMusic starts a fade, so the stream ends only after further updates.
        Assert.True(UpdateUntil(output, () => !output.IsMusicStreaming(MusicTrack.Battle)));
        Assert.Null(output.CurrentMusic);
        // Exercise passed an undefined effect and a NaN volume, so this also pins that such
        // arguments are not logged.
        Assert.Empty(log);
    }

    [SkippableFact]
    public void With_a_device_asking_for_a_track_while_it_fades_out_brings_it_back()
    {
        Skip.IfNot(AlsaEnvironment.Supported, "the audio device is chosen through ALSA, which only Linux has");
        using var alsa = AlsaEnvironment.NullDevice();
        using var output = new RaylibAudioOutput(_ => { });
        Skip.IfNot(output.IsAvailable, NoNullDevice);

        output.PlayMusic(MusicTrack.Menu);
        Assert.True(UpdateUntil(output, () => output.IsMusicLoaded(MusicTrack.Menu)));
        output.StopMusic();
        // One step puts the fade-out under way before the same track is asked for again.
        output.Update();
        output.PlayMusic(MusicTrack.Menu, 0.5f);
        // A fixed run of at least 250 ms, not UpdateUntil: the track is still streaming at the
        // start, so a wait for that would succeed at once and miss a fade that stops it later.
        for (var i = 0; i < 50; i++)
        {
            output.Update();
            Thread.Sleep(5);
        }
        Assert.True(output.IsMusicStreaming(MusicTrack.Menu));
    }

    [SkippableFact]
    public void With_a_device_frames_and_effects_allocate_nothing()
    {
        Skip.IfNot(AlsaEnvironment.Supported, "the audio device is chosen through ALSA, which only Linux has");
        using var alsa = AlsaEnvironment.NullDevice();
        using var output = new RaylibAudioOutput(_ => { });
        Skip.IfNot(output.IsAvailable, NoNullDevice);
        output.PlayMusic(MusicTrack.Battle);
        Assert.True(UpdateUntil(output, () => output.IsMusicStreaming(MusicTrack.Battle)));

        // Static, so it cannot capture locals and add a closure to the measured allocations.
        static void Frames(RaylibAudioOutput output)
        {
            for (var frame = 0; frame < 200; frame++)
            {
                // The remainder runs through ids 0 to 13, so 200 frames play each of them at least
                // 14 times.
                output.PlayEffect((AudioCallers)(frame % 14), 0.7f);
                output.Update();
            }
        }

        // An unmeasured first pass takes up one-off costs such as first-use initialisation,
        // leaving only the steady state to measure.
        Frames(output);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(output);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
