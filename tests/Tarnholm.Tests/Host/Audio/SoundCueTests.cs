/*
 * Holds the kingAlarm cue to a length of a quarter to one second, a peak between -12 and -1 dB,
 * and a first and last sample of exactly zero, since a step there would click.
 */
using Tarnholm.Game.Audio;
using Tarnholm.Game;
using static Tarnholm.Tests.Host.Audio.AudioAnalysis;

namespace Tarnholm.Tests.Host.Audio;

public class SoundCueTests
{
    [Fact]
    public void The_king_alarm_is_short_audible_never_clips_and_starts_and_ends_in_silence()
    {
        var pcm = SoundSynth.RenderCue(SoundCue.kingAlarm);
        Assert.InRange(pcm.Length, Rate / 4, Rate);
        Assert.DoesNotContain(short.MinValue, pcm);
        Assert.DoesNotContain(short.MaxValue, pcm);
        Assert.InRange(Db(Peak(pcm)), -12, -1);
        Assert.True(Rms(pcm) > 0.01);
        Assert.Equal(0, pcm[0]);
        Assert.Equal(0, pcm[^1]);
    }
}
