/*
 * Builds the raw waveforms for the game's one-shot sounds. Each method allocates a float buffer of
 * a fixed length in seconds, mixes its layers into it and returns it unscaled. Render picks an
 * effect method by identifier, and RenderCue does the same for KingAlarm; both then fade the edges
 * and let ToPcm scale the loudest sample to a chosen peak. Levels here therefore only set the
 * balance between layers, and raising all of them together changes nothing audible. Random detail
 * comes from noise generators with fixed seeds, so the order of draws is part of the sound.
 */
using Tarnholm.Platform.Audio.Synthesis;
namespace Tarnholm.Game.Audio;

public static partial class SoundSynth
{
    /// <summary>Interface tick: a small hardwood block struck lightly.</summary>
    private static float[] Click()
    {
        // The length also sets the closing fade, since Render takes a tenth of the buffer up to
        // 0.04 s: 0.09 s here gives a 9 ms fade.
        var b = Buffer(0.09);
        Instruments.Partial(b, 0, 1750, 0.6f, 0.010, attack: 0.0015);
        Instruments.Partial(b, 0, 2950, 0.25f, 0.006, attack: 0.0015);
        Instruments.Partial(b, 0, 620, 0.35f, 0.016, attack: 0.002);
        Instruments.NoiseHit(b, 0, 0.35f, seed: 11, centre: 3600, q: 2, decay: 0.003);
        return b;
    }

    /// <summary>Counting-up blip: short and bright, soft enough to repeat many times a second.</summary>
    private static float[] ScoreCount()
    {
        var b = Buffer(0.14);
        Instruments.Bell(b, 0, 1568, 0.7f, 0.03, ratio: 2, index: 1.2);
        // Exactly twice the bell's 1568 Hz, so it reinforces the octave instead of adding a new
        // pitch.
        Instruments.Partial(b, 0, 3136, 0.15f, 0.015);
        return b;
    }

    /// <summary>A piece breaks: a dull knock, a crack, then stone chips trickling away.</summary>
    private static float[] PieceDestroy()
    {
        var b = Buffer(0.9);
        Instruments.Kick(b, 0, 0.6f, from: 150, to: 60, glide: 0.03, decay: 0.08);
        Instruments.NoiseHit(b, 0, 0.9f, seed: 21, centre: 2200, q: 0.8, decay: 0.022);
        Instruments.NoiseHit(b, 0.003, 0.45f, seed: 22, centre: 420, q: 0.7, decay: 0.13, attack: 0.006);
        // Each chip takes four draws in a fixed order: time, loudness, centre, decay. An extra or
        // reordered draw changes all the chips after it.
        var rnd = new Noise(23);
        for (var g = 0; g < 30; g++)
        {
            var u = rnd.NextUnit();
            // The exponent crowds chips towards the start: a draw of 0.5 lands at about 0.16 s,
            // not halfway, and a draw of 1 at 0.532 s. That stays below the 0.65 used in the next
            // line, so the loudness factor remains positive.
            var time = 0.012 + 0.52 * Math.Pow(u, 1.8);
            var loud = (float)((1 - time / 0.65) * (0.3 + 0.7 * rnd.NextUnit()));
            var centre = 1200 + 3800 * rnd.NextUnit();
            var decay = 0.006 + 0.016 * rnd.NextUnit();
            // The seed varies with g, running from 100 to 129, so that the chips don't all repeat
            // one noise burst.
            Instruments.NoiseHit(b, time, 0.55f * loud, seed: 100u + (uint)g, centre, q: 3, decay);
        }
        return b;
    }

    /// <summary>Beam shot: a buzzing FM tone diving in pitch behind a closing resonant filter.</summary>
    private static float[] Laser()
    {
        var b = Buffer(0.45);
        var filter = new Svf(9000, 2);
        var carrierA = new Phase();
        var carrierB = new Phase();
        var mod = new Phase();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            var f = Env.Glide(t, 2400, 260, 0.07);
            // Modulation depth falls from 2.3 at the start to about 1.04 after 0.1 s and levels
            // off near 0.3, so the buzz thins out but never becomes a pure tone.
            var index = 2 * Math.Exp(-t / 0.1) + 0.3;
            var m = mod.Sine(f * 1.5);
            // Both carriers share one modulator but need their own phase, as their frequencies
            // differ. The 0.7% detune makes them beat, at about 17 Hz when f is 2400 and under 2
            // Hz when it is 260.
            var v = carrierA.Sine(f, index * m) + 0.6f * carrierB.Sine(f * 1.007, index * m);
            // Retuned only on every 16th sample to save work. Sample 0 qualifies, so the sweep
            // starts with the first sample.
            if ((i & 15) == 0)
                filter.Set(Env.Glide(t, 9000, 900, 0.1), 2);
            filter.Process(v);
            // This assigns instead of adding, so any further layer has to be mixed in after the
            // loop or it would be overwritten.
            b[i] = filter.Low * Env.Percussive(t, 0.003, 0.085);
        }
        return b;
    }

    /// <summary>Blade stroke: an airy swish that rises and falls, then the steel rings at the hit.</summary>
    private static float[] Sword()
    {
        var b = Buffer(1.2);
        var noise = new Noise(41);
        var filter = new Svf(900, 1.4);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            var sweep = Env.Bump(t, 0.12, 0.05);
            // Stops once the swish has died away. The time test is needed because the bump may be
            // just as small while it is still rising, which would end the loop at the start.
            if (sweep < 1e-4 && t > 0.12)
                break;
            // An exponential sweep, even to the ear: the filter sits at 900 Hz for a sweep of 0,
            // about 2205 Hz for 0.5 and 5400 Hz for 1.
            if ((i & 7) == 0)
                filter.Set(900 * Math.Pow(6, sweep), 1.4);
            filter.Process(noise.Next());
            b[i] += filter.Band * 0.55f * sweep;
        }
        const double hit = 0.15;
        Instruments.NoiseHit(b, hit, 0.5f, seed: 42, centre: 6000, q: 0.7, decay: 0.004, highPass: true);
        // The three arrays are read with one index and must keep equal lengths. The ratios are not
        // whole numbers, which makes the ring metallic instead of a sung note; they give 1180,
        // 2844, 4567 and 6254 Hz.
        double[] ratios = [1.0, 2.41, 3.87, 5.3];
        float[] amps = [0.45f, 0.3f, 0.2f, 0.12f];
        double[] decays = [0.32, 0.22, 0.15, 0.1];
        for (var p = 0; p < ratios.Length; p++)
            Instruments.Partial(b, hit, 1180 * ratios[p], amps[p], decays[p], attack: 0.001);
        // Lies 2.5 Hz above the lowest partial, so the two beat slowly and the ring shimmers as it
        // fades.
        Instruments.Partial(b, hit, 1182.5, 0.25f, 0.3, attack: 0.001);
        return b;
    }

    /// <summary>Knight's blast: a deep thump under a darkening roar of low-passed noise and a little crackle.</summary>
    private static float[] Explose()
    {
        var b = Buffer(1.5);
        Instruments.Kick(b, 0, 0.9f, from: 130, to: 38, glide: 0.06, decay: 0.2);
        var noise = new Noise(51);
        var roar = new Svf(2500, 0.9);
        var rumble = new OnePole(170);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            if ((i & 7) == 0)
                roar.Set(Env.Glide(t, 2500, 120, 0.12), 0.9);
            // One draw feeds both filters, so roar and rumble are two bands of the same noise. A
            // second draw for the rumble would alter both layers.
            var n = noise.Next();
            roar.Process(n);
            // Adds to the buffer to keep the kick already rendered there.
            b[i] += roar.Low * 0.9f * Env.Percussive(t, 0.004, 0.3)
                + rumble.LowPass(n) * 2.2f * Env.Percussive(t, 0.05, 0.4);
        }
        var rnd = new Noise(52);
        for (var c = 0; c < 14; c++)
        {
            var time = 0.02 + 0.4 * rnd.NextUnit();
            // Later crackles are quieter: the factor is 0.98 at 0.02 s and 0.58 at 0.42 s.
            Instruments.NoiseHit(b, time, 0.18f * (1 - (float)time), seed: 200u + (uint)c, centre: 3000, q: 1,
                decay: 0.003, highPass: true);
        }
        return b;
    }

    /// <summary>Defeat: a falling minor figure that settles on a dark, low chord.</summary>
    private static float[] Lose()
    {
        var b = Buffer(2.6);
        double[] line = [69, 64, 60, 57];
        for (var n = 0; n < line.Length; n++)
            Instruments.Pluck(b, n * 0.26, Pitch.Hz(line[n]), 0.45f, 0.3, decay: 0.7, brightness: 0.45);
        // Reuses the pitches of the falling line, dropped an octave to 45, 48 and 52. The chord
        // enters at 0.85 s, just after the last pluck at 0.78 s.
        foreach (var note in new double[] { 57, 60, 64 })
            Instruments.Pad(b, 0.85, Pitch.Hz(note - 12), 0.22f, 0.7, attack: 0.25, release: 1.2);
        Instruments.Bass(b, 0.85, Pitch.Hz(33), 0.4f, 0.6, attack: 0.02, release: 1.0);
        return b;
    }

    /// <summary>Call to arms: a short-short-long horn figure over a drum hit.</summary>
    private static float[] Start()
    {
        var b = Buffer(1.3);
        Instruments.Brass(b, 0, Pitch.Hz(62), 0.32f, 0.1, attack: 0.025, release: 0.06);
        Instruments.Brass(b, 0.16, Pitch.Hz(62), 0.32f, 0.1, attack: 0.025, release: 0.06);
        // The long note is three horns struck together, a root at 62 with its fifth and octave,
        // and the drum layers share their 0.32 s start. Move all five together.
        Instruments.Brass(b, 0.32, Pitch.Hz(69), 0.34f, 0.55, attack: 0.03, release: 0.3);
        Instruments.Brass(b, 0.32, Pitch.Hz(74), 0.22f, 0.55, attack: 0.03, release: 0.3);
        Instruments.Brass(b, 0.32, Pitch.Hz(62), 0.2f, 0.55, attack: 0.03, release: 0.3);
        Instruments.Kick(b, 0.32, 0.5f, from: 120, to: 70, glide: 0.05, decay: 0.18);
        Instruments.NoiseHit(b, 0.32, 0.12f, seed: 71, centre: 900, q: 0.8, decay: 0.08);
        return b;
    }

    /// <summary>Victory: a bright rising major arpeggio into a held horn chord with a bell on top.</summary>
    private static float[] Win()
    {
        var b = Buffer(2.6);
        double[] line = [72, 76, 79, 84];
        for (var n = 0; n < line.Length; n++)
        {
            Instruments.Pluck(b, n * 0.12, Pitch.Hz(line[n]), 0.35f, 0.2, decay: 0.6, brightness: 0.6);
            Instruments.Bell(b, n * 0.12, Pitch.Hz(line[n] + 12), 0.08f, 0.25, ratio: 3.5, index: 1.2);
        }
        // The last arpeggio note falls at 0.36 s, so the chord at 0.5 s answers the run instead of
        // covering it.
        foreach (var note in new double[] { 60, 64, 67, 72 })
            Instruments.Brass(b, 0.5, Pitch.Hz(note), 0.16f, 1.0, attack: 0.08, release: 0.8, brightness: 1.6);
        Instruments.Bell(b, 0.5, Pitch.Hz(96), 0.12f, 0.5, ratio: 2, index: 0.8);
        Instruments.Bass(b, 0.5, Pitch.Hz(48), 0.3f, 0.9, attack: 0.02, release: 0.8);
        return b;
    }

    /// <summary>A piece set down: a felt-based wooden piece landing on the board.</summary>
    private static float[] Put()
    {
        var b = Buffer(0.25);
        Instruments.Kick(b, 0, 0.8f, from: 260, to: 170, glide: 0.015, decay: 0.035);
        Instruments.Partial(b, 0, 540, 0.3f, 0.02);
        Instruments.NoiseHit(b, 0, 0.4f, seed: 91, centre: 1500, q: 0.9, decay: 0.006);
        return b;
    }

    /// <summary>Purchase: two coins ring in a rising fourth over a register's rattle.</summary>
    private static float[] Buy()
    {
        var b = Buffer(1.0);
        Instruments.NoiseHit(b, 0, 0.25f, seed: 101, centre: 4500, q: 0.8, decay: 0.035, highPass: true);
        Instruments.Bell(b, 0, Pitch.Hz(83), 0.45f, 0.16, ratio: 3.01, index: 1.6);
        Instruments.Bell(b, 0.09, Pitch.Hz(88), 0.5f, 0.25, ratio: 3.01, index: 1.6);
        var rnd = new Noise(102);
        for (var c = 0; c < 6; c++)
        {
            // Two draws per rattle, time first and then frequency; swapping them gives a different
            // rattle from the same seed.
            var time = 0.01 + 0.15 * rnd.NextUnit();
            Instruments.Partial(b, time, 5000 + 2000 * rnd.NextUnit(), 0.08f, 0.02, attack: 0.001);
        }
        return b;
    }

    /// <summary>Gift box: an upward whoosh with a pentatonic run of sparkles and a final chime.</summary>
    private static float[] GiftOpen()
    {
        var b = Buffer(1.8);
        var noise = new Noise(111);
        var filter = new Svf(400, 1.5);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            var e = Env.Swell(t, 0.35, 0.05, 0.5);
            // The time test keeps the silent first sample of the swell from ending the loop before
            // the whoosh begins.
            if (e == 0 && t > 0.35)
                break;
            // Rises exponentially from 400 Hz through about 1386 Hz at 0.35 s to 4800 Hz at 0.7 s,
            // where the cap holds it.
            if ((i & 7) == 0)
                filter.Set(400 * Math.Pow(12, Math.Min(1, t / 0.7)), 1.5);
            filter.Process(noise.Next());
            b[i] += filter.Band * 0.35f * e;
        }
        double[] run = [84, 86, 88, 91, 93, 96];
        for (var n = 0; n < run.Length; n++)
            Instruments.Bell(b, 0.22 + n * 0.07, Pitch.Hz(run[n]), 0.22f, 0.3, ratio: 3.5, index: 1.2);
        foreach (var note in new double[] { 84, 88, 91 })
            Instruments.Bell(b, 0.7, Pitch.Hz(note), 0.2f, 0.45, ratio: 2, index: 0.9);
        return b;
    }

    /// <summary>Equipping a weapon: a quick draw, a low clank of metal on metal and a latch.</summary>
    private static float[] TakeItem()
    {
        var b = Buffer(0.6);
        Instruments.NoiseHit(b, 0, 0.2f, seed: 121, centre: 2500, q: 1.2, decay: 0.03, attack: 0.02);
        const double hit = 0.07;
        Instruments.Kick(b, hit, 0.5f, from: 200, to: 130, glide: 0.02, decay: 0.04);
        // Frequencies in hertz, matched by index with the levels and decays below, so the arrays
        // must stay equally long. Higher partials are quieter and die sooner.
        double[] freqs = [620, 1630, 2710, 3900];
        float[] amps = [0.35f, 0.3f, 0.2f, 0.12f];
        double[] decays = [0.1, 0.07, 0.05, 0.035];
        for (var p = 0; p < freqs.Length; p++)
            Instruments.Partial(b, hit, freqs[p], amps[p], decays[p], attack: 0.0008);
        Instruments.NoiseHit(b, hit, 0.3f, seed: 122, centre: 3000, q: 1.5, decay: 0.008);
        Instruments.Partial(b, 0.21, 4200, 0.15f, 0.006, attack: 0.0008);
        Instruments.NoiseHit(b, 0.21, 0.15f, seed: 123, centre: 5000, q: 2, decay: 0.003);
        return b;
    }

    /// <summary>Level up: a fast bright arpeggio over two octaves that blooms into a shimmering chord.</summary>
    private static float[] LevelUp()
    {
        var b = Buffer(2.0);
        double[] run = [72, 76, 79, 84, 88, 91];
        for (var n = 0; n < run.Length; n++)
        {
            Instruments.Pluck(b, n * 0.065, Pitch.Hz(run[n]), 0.3f, 0.15, decay: 0.5, brightness: 0.65);
            Instruments.Bell(b, n * 0.065, Pitch.Hz(run[n]), 0.1f, 0.2, ratio: 2, index: 1);
        }
        // The chord gets its own buffer so that the tremolo below touches it alone and leaves
        // plucks and bells steady. Both buffers need the same length, because one index walks
        // through them.
        var chord = Buffer(2.0);
        foreach (var note in new double[] { 72, 76, 79, 84 })
            Instruments.Pad(chord, 0.36, Pitch.Hz(note), 0.13f, 0.5, attack: 0.12, release: 1.0, partials: 5);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            // The gain swings between 0.75 and 1.25 seven times a second.
            b[i] += chord[i] * (float)(1 + 0.25 * Math.Sin(2 * Math.PI * 7 * t));
        }
        Instruments.Bell(b, 0.39, Pitch.Hz(96), 0.1f, 0.4, ratio: 3.5, index: 0.8);
        return b;
    }

    // Two falling brass calls a fourth apart: urgent without sounding like any strike or the defeat.
    private static float[] KingAlarm()
    {
        var b = Buffer(0.75);
        Instruments.Brass(b, 0.0, Pitch.Hz(81), 0.34f, 0.14, attack: 0.015, release: 0.08, brightness: 3.0);
        Instruments.Brass(b, 0.2, Pitch.Hz(76), 0.34f, 0.2, attack: 0.015, release: 0.2, brightness: 3.0);
        // A faint noise burst on the first call only, at 0.05 against the horn's 0.34, to sharpen
        // its onset.
        Instruments.NoiseHit(b, 0.0, 0.05f, 77u, 2400, 3.0, 0.05);
        return b;
    }
}
