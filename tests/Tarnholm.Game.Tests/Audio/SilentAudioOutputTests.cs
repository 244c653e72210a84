/*
 * Drives the silent audio output through every effect id, both volumes and a music start and stop,
 * and checks that it reports itself unavailable yet still remembers which track was asked for.
 */
using Tarnholm.Platform.Audio;

namespace Tarnholm.Game.Tests.Audio;

public class SilentAudioOutputTests
{
    [Fact]
    public void Accepts_every_call_reports_unavailable_and_tracks_the_requested_music()
    {
        var output = new SilentAudioOutput();
        foreach (var id in Enum.GetValues<AudioCallers>())
            output.PlayEffect(id);
        output.SetEffectsVolume(0.3f);
        output.SetMusicVolume(0.3f);
        output.PlayMusic(MusicTrack.Battle);

        Assert.False(output.IsAvailable);
        Assert.Equal(MusicTrack.Battle, output.CurrentMusic);
        output.StopMusic();
        Assert.Null(output.CurrentMusic);
    }
}
