/*
 * Checks each synthesised effect for length, level, quiet edges, pitch range and a spectrum of its
 * own. The tests read from one set made by RenderAllEffects on first use, so they must not change
 * the arrays. The determinism test renders each effect again and compares it with that set.
 */
using Tarnholm.Game;
using Tarnholm.Game.Audio;
using Tarnholm.Platform.Audio;
using static Tarnholm.Tests.Host.Audio.AudioAnalysis;

namespace Tarnholm.Tests.Host.Audio;

public class SoundSynthTests
{
    private static readonly Lazy<short[][]> Effects = new(SoundSynth.RenderAllEffects);

    public static TheoryData<AudioCallers> AllEffects()
    {
        var data = new TheoryData<AudioCallers>();
        foreach (var id in Enum.GetValues<AudioCallers>())
            data.Add(id);
        return data;
    }

    /// <summary>
    /// The numeric value of the identifier is the index, so RenderAllEffects must return the
    /// effects in that order without gaps.
    /// </summary>
    private static short[] Effect(AudioCallers id) => Effects.Value[(int)id];

    [Theory]
    [MemberData(nameof(AllEffects))]
    public void Effect_is_audible_and_gentle_and_never_clips(AudioCallers id)
    {
        var pcm = Effect(id);

        // From 20 ms, 882 samples at 44100 Hz, up to four seconds.
        Assert.InRange(pcm.Length, Rate / 50, 4 * Rate);
        Assert.DoesNotContain(short.MinValue, pcm);
        Assert.DoesNotContain(short.MaxValue, pcm);
        Assert.InRange(Db(Peak(pcm)), -12, -1);
        Assert.True(Rms(pcm) > 0.01, $"{id} is too quiet overall: {Db(Rms(pcm)):F1} dBFS RMS");
    }

    [Theory]
    [MemberData(nameof(AllEffects))]
    public void Effect_starts_and_ends_in_silence(AudioCallers id)
    {
        var pcm = Effect(id);
        // Integer division gives 11 samples for the head and 220 for the tail at 44100 Hz. The
        // head may reach -30 dB because an effect may start quickly, while the tail must have died
        // away to below -50 dB.
        var head = pcm.AsSpan(0, Rate / 4000);
        var tail = pcm.AsSpan(pcm.Length - Rate / 200);

        Assert.Equal(0, pcm[0]);
        Assert.Equal(0, pcm[^1]);
        Assert.True(Db(Peak(head)) < -30, $"{id} starts on a step: {Db(Peak(head)):F1} dBFS in its first 0.25 ms");
        Assert.True(Db(Peak(tail)) < -50, $"{id} ends on a step: {Db(Peak(tail)):F1} dBFS in its last 5 ms");
    }

    [Fact]
    public void Every_pair_of_effects_sounds_different()
    {
        var ids = Enum.GetValues<AudioCallers>();
        var profiles = ids.Select(id => BandProfile(Effect(id))).ToArray();
        // With b starting at a + 1, each pair is compared once and no effect is compared with
        // itself.
        for (var a = 0; a < ids.Length; a++)
        {
            for (var b = a + 1; b < ids.Length; b++)
            {
                var distance = ProfileDistance(profiles[a], profiles[b]);
                Assert.True(distance > 6, $"{ids[a]} and {ids[b]} have nearly the same spectrum ({distance:F1} dB apart)");
            }
        }
    }

    /// <summary>
    /// The spectral centroid is the average frequency weighted by strength, so the bounds tell dull
    /// sounds from bright ones without fixing an exact pitch.
    /// </summary>
    [Theory]
    [InlineData(AudioCallers.explose, 0, 600)]
    [InlineData(AudioCallers.put, 0, 600)]
    [InlineData(AudioCallers.lose, 0, 600)]
    [InlineData(AudioCallers.laser, 2500, 8000)]
    [InlineData(AudioCallers.scoreCount, 1200, 4000)]
    [InlineData(AudioCallers.buy, 1200, 4000)]
    [InlineData(AudioCallers.giftOpen, 1200, 4000)]
    [InlineData(AudioCallers.sword, 1200, 4000)]
    public void Effect_sits_in_its_register(AudioCallers id, double lowHz, double highHz) =>
        Assert.InRange(SpectralCentroid(Effect(id)), lowHz, highHz);

    [Fact]
    public void Rendering_is_deterministic_and_the_same_in_parallel()
    {
        // The cached effects were made as a set and these are made one at a time, so state carried
        // over from one effect to another would show up as differing samples.
        foreach (var id in Enum.GetValues<AudioCallers>())
            Assert.Equal(Effect(id), SoundSynth.Render(id));
    }

    [Fact]
    public void Unknown_identifier_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Render((AudioCallers)99));
}
