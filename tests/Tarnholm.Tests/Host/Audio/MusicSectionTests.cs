/*
 * Checks the separately rendered sections of each piece, then drives MusicMixer through bar lines,
 * section ends, a stop and a late load. The section tests share one cached render per track and
 * must only read it. The mixer tests use pure tones instead, whose largest step between samples
 * can be calculated. They advance the mixer by pulling blocks through Mix, so the order of Load,
 * Play, Mix and the assertions is the timeline of each test.
 */
using System.Collections.Concurrent;
using Tarnholm.Game;
using Tarnholm.Game.Audio;
using static Tarnholm.Tests.Host.Audio.AudioAnalysis;

namespace Tarnholm.Tests.Host.Audio;

/// <summary>The pieces' sections, and the mixer that moves between them.</summary>
public class MusicSectionTests
{
    private static readonly ConcurrentDictionary<MusicTrack, Lazy<short[][]>> Renders = new();

    private static short[][] Sections(MusicTrack track) =>
        Renders.GetOrAdd(track, t => new Lazy<short[][]>(() => SoundSynth.RenderSections(t))).Value;

    /// <summary>
    /// Yields one row per track and section index. The indices come from Scores.Sections and are
    /// used on the output of RenderSections, so the two must agree in count and order.
    /// </summary>
    public static TheoryData<MusicTrack, int> EverySection()
    {
        var data = new TheoryData<MusicTrack, int>();
        foreach (var track in Enum.GetValues<MusicTrack>())
        {
            for (var i = 0; i < Scores.Sections(track).Length; i++) data.Add(track, i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EverySection))]
    public void Every_section_is_a_seamless_loop_at_a_gentle_level(MusicTrack track, int section)
    {
        var x = Sections(track)[section];
        Assert.InRange(x.Length / (double)Rate, 16, 32);
        Assert.InRange(Db(Peak(x)), -12, -1);
        var n = x.Length;
        double At(int i) => x[((i % n) + n) % n] / FullScale;
        var jump = Math.Abs(At(0) - At(n - 1));
        var largestNearby = 0.0;
        // The pair at i = -1 runs from the last sample to the first, which is the seam under test,
        // so it is kept out of the maximum it is compared with.
        for (var i = -88; i < 88; i++)
        {
            if (i != -1) largestNearby = Math.Max(largestNearby, Math.Abs(At(i + 1) - At(i)));
        }

        Assert.True(jump <= largestNearby, $"section {section}'s seam step {jump:F4} stands out ({largestNearby:F4})");
    }

    [Theory]
    [InlineData(MusicTrack.Menu)]
    [InlineData(MusicTrack.Battle)]
    public void Each_piece_holds_at_least_two_minutes_of_music_in_sections_of_one_length(MusicTrack track)
    {
        var sections = Sections(track);
        Assert.True(sections.Sum(s => s.Length) / (double)Rate >= 120, $"{track} has {sections.Sum(s => s.Length) / (double)Rate:F0} s");
        Assert.All(sections, s => Assert.Equal(sections[0].Length, s.Length));
        // Takes every 97th of the first 40000 samples, 413 values, as a fingerprint of each
        // section; two sections that share one lower the distinct count and fail the test.
        Assert.Equal(sections.Length, sections.Select(s => string.Join(",", s.Take(40000).Where((_, i) => i % 97 == 0))).Distinct().Count());
    }

    [Fact]
    public void The_battle_gets_louder_level_by_level()
    {
        var sections = Sections(MusicTrack.Battle);
        // Averages the loudness over the variants of a level, so a single variant may be quieter
        // than one from the level below as long as the averages rise.
        var levels = Enumerable.Range(0, Scores.BattleLevels)
            .Select(l => Enumerable.Range(0, Scores.VariantsPerLevel).Average(v => Rms(sections[Scores.BattleSection(l, v)])))
            .ToArray();
        for (var l = 1; l < levels.Length; l++) Assert.True(levels[l] > levels[l - 1], $"level {l} ({Db(levels[l]):F1} dB) is not above level {l - 1} ({Db(levels[l - 1]):F1} dB)");
    }

    /// <summary>Sections of pure tones, each a whole number of periods long, so each loops without a seam.</summary>
    private static MusicMixer ToneMixer(out short[][] sections, int frames = 44100, double bars = 4)
    {
        double[] periods = [100, 90, 80, 75, 70, 60, 50, 45];
        sections = new short[periods.Length][];
        for (var s = 0; s < periods.Length; s++)
        {
            var tone = new short[frames];
            // Rounds to a whole number of cycles, then derives the true period from it: 44100 / 80
            // = 551.25 becomes 551 cycles of about 80.04 samples, so the end meets the start.
            for (var i = 0; i < frames; i++) tone[i] = (short)(12000 * Math.Sin(2 * Math.PI * i / (frames / Math.Round(frames / periods[s]))));
            sections[s] = tone;
        }

        var mixer = new MusicMixer(2) { BattleTrack = 1 };
        // The last argument is the length of a bar in frames: 44100 / 4 = 11025 by default.
        mixer.Load(1, sections, frames / bars);
        return mixer;
    }

    private static short[] Mix(MusicMixer mixer, int frames)
    {
        var all = new short[frames];
        var block = new short[512];
        // The mixer is moved on by whole blocks even when the last one is only partly copied:
        // asking for 30000 frames pulls 59 blocks, or 30208 frames. Positions in the tests below
        // have to allow for that.
        for (var at = 0; at < frames; at += block.Length)
        {
            mixer.MixBlock(block);
            Array.Copy(block, 0, all, at, Math.Min(block.Length, frames - at));
        }

        return all;
    }

    private static int LargestStep(short[] x, int from, int to)
    {
        var largest = 0;
        // Starts at 1 at the earliest, since each step needs the sample before it.
        for (var i = Math.Max(1, from); i < to; i++) largest = Math.Max(largest, Math.Abs(x[i] - x[i - 1]));
        return largest;
    }

    [Fact]
    public void A_new_intensity_comes_in_at_the_next_bar_line_and_crosses_over_without_a_click()
    {
        var mixer = ToneMixer(out var sections);
        mixer.Play(1, 1f);
        // Stops inside the third bar, which runs from 22050 to 33075, so the new intensity is set
        // between two bar lines and before the 44100-frame section ends.
        var before = Mix(mixer, 30000);
        Assert.Equal(0, mixer.CurrentSection(1));

        mixer.Intensity = 3;
        var after = Mix(mixer, 44100 * 2);
        // Dividing by the variants per level gives the level alone, because the section may have
        // moved on to another variant by now.
        Assert.Equal(3, mixer.CurrentSection(1) / Scores.VariantsPerLevel);

        // The fastest tone moves by at most 2π·12000/45 per sample, and two tones crossing over at equal power by at
        // most √2 times that; a switch without a cross-over would jump by up to twice the amplitude.
        var limit = (int)(Math.Sqrt(2) * 2 * Math.PI * 12000 / 45) + 2;
        // The limit works out at 2371, far below the 24000 of a full jump between two tones of
        // amplitude 12000; the added 2 leaves room for samples cut to whole numbers.
        Assert.True(LargestStep(before, 0, before.Length) <= limit, "the fade-in steps");
        Assert.True(LargestStep(after, 0, after.Length) <= limit, $"the cross-over steps by {LargestStep(after, 0, after.Length)} (limit {limit})");
        Assert.Equal(0, before[0]);
    }

    [Fact]
    public void A_section_that_ends_moves_on_to_the_other_variant_of_its_level_and_a_stop_fades_out()
    {
        var mixer = ToneMixer(out _, frames: 88200);
        mixer.Play(1, 1f);
        // Goes just past the end of the first section, and the next Mix just past the end of the
        // second, so the two assertions see the variant go from 0 to 1 and back.
        Mix(mixer, 88200 + 100);
        Assert.Equal(1, mixer.CurrentSection(1));
        Mix(mixer, 88200);
        Assert.Equal(0, mixer.CurrentSection(1));

        mixer.Stop();
        // The extra 1024 frames are two blocks, so the last 512 samples checked below lie wholly
        // after the fade.
        var tail = Mix(mixer, (int)(MusicMixer.FadeSeconds * Rate) + 1024);
        Assert.False(mixer.IsPlaying(1));
        Assert.All(tail[^512..], v => Assert.Equal(0, v));
    }

    [Fact]
    public void A_track_still_being_rendered_lets_the_playing_one_carry_on_until_it_arrives()
    {
        ToneMixer(out var sections);
        var mixer = new MusicMixer(2) { BattleTrack = 1 };
        // Only the first menu section exists. The 4410 frames mixed here and the second mixed
        // later together pass its end at 44100, so the mixer also has to carry on without the
        // missing one.
        var menu = new short[]?[] { sections[2], null };
        mixer.Load(0, menu, 11025);
        mixer.Play(0, 1f);
        Mix(mixer, 4410);

        // Track 1 has no sections loaded at this point, so the request has to wait while track 0
        // goes on sounding.
        mixer.Play(1, 1f);
        var meanwhile = Mix(mixer, Rate);
        Assert.True(mixer.IsPlaying(0));
        Assert.True(Rms(meanwhile) > 0.1, "the music fell silent while the next track was made");

        mixer.Load(1, sections, 11025);
        // One fade and two spare blocks after the load must be enough for the handover to be
        // complete.
        Mix(mixer, (int)(MusicMixer.FadeSeconds * Rate) + 1024);
        Assert.False(mixer.IsPlaying(0));
        Assert.True(mixer.IsPlaying(1));
    }
}
