/*
 * Checks the rendered loop of each music track for length, level, a clean seam, gaps and
 * repeatable output. The theories run once per MusicTrack value and take their samples from one
 * cache, so no test may write to the array Loop returns.
 */
using Tarnholm.Game;
using System.Collections.Concurrent;
using Tarnholm.Game.Audio;
using Tarnholm.Platform.Audio;
using static Tarnholm.Tests.Host.Audio.AudioAnalysis;

namespace Tarnholm.Tests.Host.Audio;

public class MusicLoopTests
{
    /// <summary>
    /// GetOrAdd may run its factory twice when tests race, but only the stored Lazy is evaluated,
    /// so the costly render happens once per track.
    /// </summary>
    private static readonly ConcurrentDictionary<MusicTrack, Lazy<short[]>> Renders = new();

    public static TheoryData<MusicTrack> Tracks()
    {
        var data = new TheoryData<MusicTrack>();
        foreach (var track in Enum.GetValues<MusicTrack>())
            data.Add(track);
        return data;
    }

    private static short[] Loop(MusicTrack track) =>
        Renders.GetOrAdd(track, t => new Lazy<short[]>(() => SoundSynth.RenderMusic(t))).Value;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Loop_lasts_between_sixteen_and_thirty_two_seconds_at_a_gentle_level(MusicTrack track)
    {
        var pcm = Loop(track);

        Assert.InRange(pcm.Length / (double)Rate, 16, 32);
        Assert.DoesNotContain(short.MinValue, pcm);
        Assert.DoesNotContain(short.MaxValue, pcm);
        Assert.InRange(Db(Peak(pcm)), -12, -1);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void End_joins_the_start_without_a_step_or_a_kink(MusicTrack track)
    {
        var x = Loop(track);
        var n = x.Length;
        // Wraps an index in both directions, because % keeps the sign of its left side: with n =
        // 10, -1 becomes (-1 + 10) % 10 = 9, the last sample.
        double At(int i) => x[((i % n) + n) % n] / FullScale;

        var jump = Math.Abs(At(0) - At(n - 1));
        var endSlope = At(n - 1) - At(n - 2);
        var startSlope = At(1) - At(0);
        Assert.True(jump < 0.03, $"seam jumps by {jump:F4} of full scale");
        Assert.True(Math.Abs(startSlope - endSlope) < 0.01, $"slope changes by {Math.Abs(startSlope - endSlope):F4} at the seam");

        // The seam must look like any other point of the music nearby: its step is no larger
        // than the largest step within 2 ms on either side.
        var largestNearby = 0.0;
        // 88 samples are about 2 ms at 44100 Hz. The step at i = -1 is the seam itself; counting
        // it would make the assertion below hold for any seam.
        for (var i = -88; i < 88; i++)
        {
            if (i != -1)
                largestNearby = Math.Max(largestNearby, Math.Abs(At(i + 1) - At(i)));
        }
        Assert.True(jump <= largestNearby, $"seam step {jump:F4} stands out from its neighbours ({largestNearby:F4})");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Music_never_drops_into_silence(MusicTrack track)
    {
        var pcm = Loop(track);
        // Windows of a tenth of a second lie end to end, and a remainder shorter than one window
        // is not measured.
        const int window = Rate / 10;
        for (var start = 0; start + window <= pcm.Length; start += window)
        {
            var level = Db(Rms(pcm.AsSpan(start, window)));
            Assert.True(level > -40, $"{track} is silent ({level:F1} dBFS) at {start / (double)Rate:F1} s");
        }
    }

    [Fact]
    public void Rendering_is_deterministic() =>
        Assert.Equal(Loop(MusicTrack.Menu), SoundSynth.RenderMusic(MusicTrack.Menu));

    [Fact]
    public void Unknown_track_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.RenderMusic((MusicTrack)7));
}
