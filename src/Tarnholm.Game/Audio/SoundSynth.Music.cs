using Tarnholm.Platform.Audio.Synthesis;

namespace Tarnholm.Game.Audio;

public static partial class SoundSynth
{
    /// <summary>Longest ring-out of any note past the loop's end; it is folded back onto the start.</summary>
    private const double TailSeconds = 3;

    /// <summary>
    /// Renders one loop of a track. The result is exactly periodic: played end to start it
    /// continues as if the piece went on, so a looping player never clicks at the seam.
    /// </summary>
    public static short[] RenderMusic(MusicTrack track) => RenderLoop(Scores.For(track));

    /// <summary>Renders every section of a track (see <see cref="Scores.Sections"/>), each a seamless loop of its own.</summary>
    public static short[][] RenderSections(MusicTrack track, int maxThreads = -1)
    {
        var sections = Scores.Sections(track);
        var result = new short[sections.Length][];
        for (var i = 0; i < sections.Length; i++) result[i] = RenderLoop(sections[i], maxThreads);
        return result;
    }

    public static short[] RenderLoop(MusicScore score) => RenderLoop(score, -1);

    /// <summary>Renders a loop on at most <paramref name="maxThreads"/> threads (−1: as many as the machine has).</summary>
    public static short[] RenderLoop(MusicScore score, int maxThreads)
    {
        var loop = score.LoopSamples;
        var length = loop + (int)(TailSeconds * SampleRate);
        var barSeconds = score.BeatsPerBar * score.SecondsPerBeat;

        // Bars are rendered in parallel. A bar rings on past its end by at most the tail, so bars
        // that are this many apart never touch the same samples and can share a buffer.
        var groups = (int)Math.Ceiling((barSeconds + TailSeconds) / barSeconds);
        var accompaniment = new float[Math.Min(groups, score.Bars.Length)][];
        for (var g = 0; g < accompaniment.Length; g++)
            accompaniment[g] = new float[length];
        var melody = new float[length];
        Parallel.For(0, score.Bars.Length + 1, new ParallelOptions { MaxDegreeOfParallelism = maxThreads }, job =>
        {
            if (job == score.Bars.Length)
                RenderMelody(score, melody);
            else
                RenderBar(score, job, accompaniment[job % accompaniment.Length]);
        });

        // Ring-outs past the end are folded onto the start, so every note sounds as though the
        // piece had already been playing; the echo and the room then run in their steady state.
        var mix = new float[loop];
        foreach (var layer in accompaniment)
            Fold(layer, mix);
        var dryMelody = new float[loop];
        Fold(melody, dryMelody);
        var echoed = Echo(dryMelody, (int)Math.Round(score.SecondsPerBeat * 0.75 * SampleRate), score.EchoLevel);
        for (var i = 0; i < loop; i++)
            mix[i] += echoed[i];
        var room = Reverb(mix);
        for (var i = 0; i < loop; i++)
            mix[i] += room[i] * score.ReverbLevel;
        return ToPcm(mix, score.PeakDb);
    }

    private static void Fold(float[] rendered, float[] loop)
    {
        for (var i = 0; i < rendered.Length; i++)
            loop[i % loop.Length] += rendered[i];
    }

    /// <summary>
    /// Where a feedback effect starts on a periodic signal: far enough before the loop's start
    /// that its state has settled (decayed well below one sample step) when the kept pass begins.
    /// </summary>
    private static int WarmUpStart(int loop, double seconds) => loop - Math.Min(loop, (int)(seconds * SampleRate));

    private static double BeatTime(MusicScore score, double beat) => beat * score.SecondsPerBeat;

    private static void RenderBar(MusicScore score, int bar, float[] buffer)
    {
        var barStart = bar * score.BeatsPerBar;
        var chord = score.Bars[bar];

        // Chords overlap by their release so the harmony never dips between bars.
        foreach (var note in chord.Voicing)
        {
            Instruments.Pad(buffer, BeatTime(score, barStart), Pitch.Hz(note), score.PadLevel,
                BeatTime(score, score.BeatsPerBar), attack: 0.5, release: 1.1);
        }
        foreach (var step in score.BassPattern)
        {
            Instruments.Bass(buffer, BeatTime(score, barStart + step.Beat), Pitch.Hz(chord.Root + 12 * step.Octave),
                score.BassLevel * step.Velocity, BeatTime(score, step.Beats), attack: 0.012, release: 0.1);
        }
        var seed = 1000u + (uint)(bar * score.DrumPattern.Length);
        foreach (var hit in score.DrumPattern)
            Strike(buffer, BeatTime(score, barStart + hit.Beat), hit.Kind, score.DrumLevel * hit.Velocity, seed++);
    }

    private static void RenderMelody(MusicScore score, float[] buffer)
    {
        foreach (var note in score.Melody)
        {
            Instruments.Pluck(buffer, BeatTime(score, note.Beat), Pitch.Hz(note.Midi), score.MelodyLevel * note.Velocity,
                BeatTime(score, note.Beats), score.MelodyDecay, score.MelodyBrightness);
        }
    }

    private static void Strike(float[] buffer, double time, Drum kind, float level, uint seed)
    {
        switch (kind)
        {
            case Drum.Kick:
                Instruments.Kick(buffer, time, level, from: 95, to: 45, glide: 0.035, decay: 0.15);
                break;
            case Drum.Shaker:
                Instruments.NoiseHit(buffer, time, level * 0.5f, seed, centre: 7000, q: 0.7, decay: 0.028,
                    attack: 0.004, highPass: true);
                break;
            case Drum.Rim:
                Instruments.NoiseHit(buffer, time, level * 0.6f, seed, centre: 1800, q: 1.3, decay: 0.05);
                Instruments.Partial(buffer, time, 190, level * 0.35f, 0.04, attack: 0.002);
                break;
            case Drum.Tom:
                Instruments.Kick(buffer, time, level, from: 110, to: 72, glide: 0.05, decay: 0.22);
                Instruments.NoiseHit(buffer, time, level * 0.25f, seed, centre: 500, q: 0.8, decay: 0.05, attack: 0.002);
                break;
        }
    }

    /// <summary>A dark feedback echo, in its steady state over a periodic signal.</summary>
    private static float[] Echo(float[] periodic, int delay, float feedback)
    {
        var loop = periodic.Length;
        var line = new float[delay];
        var tone = new OnePole(2500);
        var result = new float[loop];
        var pos = 0;
        for (var n = WarmUpStart(loop, seconds: loop / (double)SampleRate); n < 2 * loop; n++)
        {
            var i = n % loop;
            var delayed = line[pos];
            var y = periodic[i] + delayed;
            line[pos] = tone.LowPass(periodic[i] + delayed * feedback);
            pos = pos + 1 == delay ? 0 : pos + 1;
            if (n >= loop)
                result[i] = y;
        }
        return result;
    }

    /// <summary>
    /// A small damped room (parallel low-passed combs into two all-passes), run over the
    /// periodic mix from a settled state so its output is that of an endless loop. Returns the wet signal.
    /// </summary>
    private static float[] Reverb(float[] periodic)
    {
        int[] combDelays = [1557, 1617, 1491, 1422];
        int[] allPassDelays = [556, 225];
        var combs = new float[combDelays.Length][];
        var combPos = new int[combDelays.Length];
        var combState = new float[combDelays.Length];
        for (var c = 0; c < combs.Length; c++)
            combs[c] = new float[combDelays[c]];
        var allPasses = new float[allPassDelays.Length][];
        var allPassPos = new int[allPassDelays.Length];
        for (var a = 0; a < allPasses.Length; a++)
            allPasses[a] = new float[allPassDelays[a]];
        const float feedback = 0.8f;
        const float damp = 0.35f;
        var loop = periodic.Length;
        var result = new float[loop];
        for (var n = WarmUpStart(loop, seconds: 3); n < 2 * loop; n++)
        {
            var i = n % loop;
            var input = periodic[i] * 0.25f;
            var sum = 0f;
            for (var c = 0; c < combs.Length; c++)
            {
                var y = combs[c][combPos[c]];
                combState[c] = y * (1 - damp) + combState[c] * damp;
                combs[c][combPos[c]] = input + combState[c] * feedback;
                combPos[c] = combPos[c] + 1 == combs[c].Length ? 0 : combPos[c] + 1;
                sum += y;
            }
            for (var a = 0; a < allPasses.Length; a++)
            {
                var buffered = allPasses[a][allPassPos[a]];
                allPasses[a][allPassPos[a]] = sum + buffered * 0.5f;
                sum = buffered - sum;
                allPassPos[a] = allPassPos[a] + 1 == allPasses[a].Length ? 0 : allPassPos[a] + 1;
            }
            if (n >= loop)
                result[i] = sum;
        }
        return result;
    }
}
