/*
 * Checks the audio output that records calls instead of being listened to, which other tests can
 * use to see what was played. The cases cover the recorded call list with its time stamps, and the
 * state kept beside it: current music, volumes and availability.
 */
using Tarnholm.Platform.Audio;

namespace Tarnholm.Game.Tests.Audio;

public class RecordingAudioOutputTests
{
    [Fact]
    public void Records_every_call_in_order_with_the_clock_reading()
    {
        // The lambda captures the variable itself, so each later assignment changes the time
        // stamped on the calls that follow.
        var frame = 0;
        var output = new RecordingAudioOutput(() => frame);

        output.PlayMusic(MusicTrack.Menu, 0.8f);
        frame = 3;
        output.PlayEffect(AudioCallers.put);
        output.PlayEffect(AudioCallers.sword, 0.5f);
        frame = 7;
        output.SetEffectsVolume(0.25f);
        output.SetMusicVolume(0f);
        output.StopMusic();

        // Compares order and content together. An effect played without a volume is expected at 1,
        // and calls made between two clock changes share a stamp.
        Assert.Equal(
            new[]
            {
                new AudioCall(AudioCallKind.Music, 0, 0.8f, Track: (int)MusicTrack.Menu),
                new AudioCall(AudioCallKind.Effect, 3, 1f, Effect: (int)AudioCallers.put),
                new AudioCall(AudioCallKind.Effect, 3, 0.5f, Effect: (int)AudioCallers.sword),
                new AudioCall(AudioCallKind.EffectsVolume, 7, 0.25f),
                new AudioCall(AudioCallKind.MusicVolume, 7, 0f),
                new AudioCall(AudioCallKind.StopMusic, 7),
            },
            output.Calls);
        Assert.Equal(new[] { AudioCallers.put, AudioCallers.sword }, output.Effects);
        Assert.Equal(0.25f, output.EffectsVolume);
        Assert.Equal(0f, output.MusicVolume);
    }

    [Fact]
    public void Without_a_clock_calls_are_stamped_zero()
    {
        var output = new RecordingAudioOutput();
        output.PlayEffect(AudioCallers.levelUp);
        Assert.Equal(0d, Assert.Single(output.Calls).Time);
    }

    [Fact]
    public void Current_music_follows_play_and_stop()
    {
        var output = new RecordingAudioOutput();
        Assert.Null(output.CurrentMusic);
        output.PlayMusic(MusicTrack.Menu);
        // Starting a second track without a stop replaces the first.
        output.PlayMusic(MusicTrack.Battle);
        Assert.Equal(MusicTrack.Battle, output.CurrentMusic);
        output.StopMusic();
        Assert.Null(output.CurrentMusic);
    }

    [Fact]
    public void Clear_forgets_calls_but_keeps_state()
    {
        var output = new RecordingAudioOutput();
        output.PlayMusic(MusicTrack.Battle);
        output.SetEffectsVolume(0.5f);
        // Only the history is emptied; the track and volume set before must survive.
        output.Clear();
        Assert.Empty(output.Calls);
        Assert.Equal(MusicTrack.Battle, output.CurrentMusic);
        Assert.Equal(0.5f, output.EffectsVolume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Availability_is_what_the_test_asks_for(bool available)
    {
        var output = new RecordingAudioOutput(isAvailable: available);
        // The call is expected in the list even when the output reports itself unavailable.
        output.PlayEffect(AudioCallers.click);
        Assert.Equal(available, output.IsAvailable);
        Assert.Single(output.Calls);
    }
}
