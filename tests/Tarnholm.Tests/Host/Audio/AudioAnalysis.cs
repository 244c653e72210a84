/*
 * Turns 16-bit samples into numbers that tests can hold against limits. Peak and Rms give levels
 * as a fraction of full scale, and Db converts such a fraction to decibels. BandProfile and
 * SpectralCentroid cut the samples into frames and run the in-place Fft on them, while Envelope
 * applies Rms to short slices. The two distance methods compare results of BandProfile and
 * Envelope. Nothing is kept between calls, and frequencies hold only for audio sampled at Rate.
 */
using System.Numerics;

namespace Tarnholm.Tests.Host.Audio;

/// <summary>Measurements the sound tests judge by: levels, spectra and loudness envelopes.</summary>
internal static class AudioAnalysis
{
    /// <summary>
    /// The magnitude of short.MinValue, so scaled samples lie from -1 to just below 1.
    /// </summary>
    public const double FullScale = 32768;
    public const int Rate = 44100;

    /// <summary>
    /// The floor keeps the logarithm finite: silence gives -240 dB, and 0.5 gives about -6 dB.
    /// </summary>
    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    public static double Peak(ReadOnlySpan<short> samples)
    {
        var peak = 0;
        // Widening to int comes first because Math.Abs throws on short.MinValue.
        foreach (var s in samples)
            peak = Math.Max(peak, Math.Abs((int)s));
        return peak / FullScale;
    }

    public static double Rms(ReadOnlySpan<short> samples)
    {
        // Without this an empty span would give 0/0, which is NaN.
        if (samples.IsEmpty)
            return 0;
        double sum = 0;
        foreach (var s in samples)
            sum += (s / FullScale) * (s / FullScale);
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Mean power in third-octave bands from 50 Hz to 16 kHz, in dB relative to the loudest band.</summary>
    public static double[] BandProfile(short[] samples)
    {
        const int size = 2048;
        var edges = new List<double>();
        // Each edge is a third of an octave above the last: 50, 63, 79 and so on up to 12800,
        // which makes 25 edges and 24 bands.
        for (var f = 50.0; f < 16000; f *= Math.Pow(2, 1.0 / 3))
            edges.Add(f);
        var bands = new double[edges.Count - 1];
        var window = new Complex[size];
        for (var start = 0; start < samples.Length; start += size / 2)
        {
            for (var i = 0; i < size; i++)
            {
                // Frames start half a window apart, and Hann windows at that spacing add up to 1,
                // so samples away from the ends weigh the same.
                var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size);
                var s = start + i < samples.Length ? samples[start + i] / FullScale : 0;
                window[i] = new Complex(s * hann, 0);
            }
            Fft(window);
            // Bin 0 is the constant offset, and for real input the upper half mirrors the lower.
            // Bins lie about 21.5 Hz apart.
            for (var bin = 1; bin < size / 2; bin++)
            {
                var f = bin * (double)Rate / size;
                var band = edges.FindLastIndex(e => e <= f);
                // The index is -1 below 50 Hz and equals bands.Length from 12800 Hz upwards; both
                // are left out.
                if (band >= 0 && band < bands.Length)
                    bands[band] += window[bin].Magnitude * window[bin].Magnitude;
            }
        }
        var max = bands.Max();
        // The loudest band becomes 0 dB, and the floor stops quiet ones at -90 dB.
        return bands.Select(b => 10 * Math.Log10(Math.Max(b / max, 1e-9))).ToArray();
    }

    /// <summary>Power-weighted mean frequency.</summary>
    public static double SpectralCentroid(short[] samples)
    {
        const int size = 4096;
        var frame = new Complex[size];
        double weighted = 0, total = 0;
        for (var start = 0; start < samples.Length; start += size)
        {
            for (var i = 0; i < size; i++)
                frame[i] = new Complex(start + i < samples.Length ? samples[start + i] / FullScale : 0, 0);
            Fft(frame);
            for (var bin = 1; bin < size / 2; bin++)
            {
                var p = frame[bin].Magnitude * frame[bin].Magnitude;
                weighted += p * bin * (double)Rate / size;
                total += p;
            }
        }
        return weighted / total;
    }

    /// <summary>Loudness over time in 10 ms frames, scaled to a peak of 1.</summary>
    public static double[] Envelope(short[] samples)
    {
        const int frame = Rate / 100;
        // Rounds up so that a partial last frame counts: 1000 samples give 3 frames of 441, 441
        // and 118.
        var env = new double[(samples.Length + frame - 1) / frame];
        for (var f = 0; f < env.Length; f++)
            env[f] = Rms(samples.AsSpan(f * frame, Math.Min(frame, samples.Length - f * frame)));
        var max = env.Max();
        return env.Select(e => e / max).ToArray();
    }

    /// <summary>Root-mean-square difference of two band profiles, in dB.</summary>
    public static double ProfileDistance(double[] a, double[] b) =>
        Math.Sqrt(a.Zip(b, (x, y) => (Math.Max(x, -60) - Math.Max(y, -60)) * (Math.Max(x, -60) - Math.Max(y, -60))).Average());

    /// <summary>Mean absolute difference of two loudness envelopes, the shorter padded with silence.</summary>
    public static double EnvelopeDistance(double[] a, double[] b)
    {
        var n = Math.Max(a.Length, b.Length);
        double sum = 0;
        // Dividing by the longer length makes a missing tail count: [1, 1] against [1] gives 0.5.
        for (var i = 0; i < n; i++)
            sum += Math.Abs((i < a.Length ? a[i] : 0) - (i < b.Length ? b[i] : 0));
        return sum / n;
    }

    /// <summary>
    /// Radix-2 transform that overwrites its input; the length must be a power of two.
    /// </summary>
    private static void Fft(Complex[] data)
    {
        var n = data.Length;
        // j runs through the bit-reversed values of i; with n = 8, 1 pairs with 4 and 3 with 6.
        // The test i < j swaps each pair once, as a second swap would undo the first.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (data[i], data[j]) = (data[j], data[i]);
        }
        // Merges neighbouring transforms of half the length into ones of len, doubling until one
        // spans the data.
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wn = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = data[i + k];
                    var v = data[i + k + len / 2] * wn;
                    data[i + k] = u + v;
                    data[i + k + len / 2] = u - v;
                    wn *= w;
                }
            }
        }
    }
}
