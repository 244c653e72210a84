namespace Tarnholm.Platform.Audio.Synthesis;

/// <summary>Deterministic white noise (xorshift32): the same seed gives the same sound on every machine.</summary>
public struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;
}

/// <summary>
/// A sine oscillator advanced by rotating a unit vector; far cheaper than a sine call per sample,
/// and in double precision it keeps its amplitude over minutes of samples.
/// </summary>
public struct Rotor
{
    private double c;
    private double s;
    private readonly double cw;
    private readonly double sw;

    public Rotor(double frequency, double phase = 0)
    {
        var w = 2 * Math.PI * frequency / AudioFormat.SampleRate;
        cw = Math.Cos(w);
        sw = Math.Sin(w);
        c = Math.Cos(phase);
        s = Math.Sin(phase);
    }

    /// <summary>The current sine value, then one step on.</summary>
    public float Next()
    {
        var value = s;
        var nc = c * cw - s * sw;
        s = s * cw + c * sw;
        c = nc;
        return (float)value;
    }
}

/// <summary>Phase accumulator for oscillators whose pitch moves every sample.</summary>
public struct Phase
{
    private double phase;

    /// <summary>Sine at the current phase, then advance by the given frequency.</summary>
    public float Sine(double frequency, double phaseOffset = 0)
    {
        var value = MathF.Sin((float)(phase + phaseOffset));
        phase += 2 * Math.PI * frequency / AudioFormat.SampleRate;
        if (phase > 2 * Math.PI)
            phase -= 2 * Math.PI;
        return value;
    }
}

/// <summary>One-pole low-pass: a gentle 6 dB/octave smoothing, used for noise colour and tone.</summary>
public struct OnePole
{
    private float z;
    private float a;

    public OnePole(double cutoff) : this() => SetCutoff(cutoff);

    public void SetCutoff(double cutoff) =>
        a = (float)(1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, AudioFormat.SampleRate * 0.45) / AudioFormat.SampleRate));

    public float LowPass(float x) => z += a * (x - z);

    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>
/// State-variable filter in its trapezoidal form: stays stable and artefact-free while its
/// cutoff sweeps every sample, which the zaps and whooshes rely on.
/// </summary>
public struct Svf
{
    private float ic1;
    private float ic2;
    private float a1;
    private float a2;
    private float a3;
    private float k;

    public Svf(double cutoff, double q) : this() => Set(cutoff, q);

    public float Low { get; private set; }

    public float Band { get; private set; }

    public float High { get; private set; }

    public void Set(double cutoff, double q)
    {
        var fc = Math.Clamp(cutoff, 20, AudioFormat.SampleRate * 0.45);
        var g = Math.Tan(Math.PI * fc / AudioFormat.SampleRate);
        k = (float)(1 / q);
        a1 = (float)(1 / (1 + g * (g + k)));
        a2 = (float)g * a1;
        a3 = (float)g * a2;
    }

    public void Process(float x)
    {
        var v3 = x - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }
}

public static class Env
{
    /// <summary>
    /// A raised-cosine rise over <paramref name="attack"/> seconds, then an exponential fall with
    /// time constant <paramref name="decay"/>: starts from exactly zero with zero slope, so no click.
    /// </summary>
    public static float Percussive(double t, double attack, double decay)
    {
        if (t < 0)
            return 0;
        if (t < attack)
            return (float)(0.5 - 0.5 * Math.Cos(Math.PI * t / attack));
        return (float)Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Smooth rise, hold, smooth fall: for pads and swells that have a known length.</summary>
    public static float Swell(double t, double attack, double hold, double release)
    {
        if (t < 0)
            return 0;
        if (t < attack)
            return (float)(0.5 - 0.5 * Math.Cos(Math.PI * t / attack));
        t -= attack;
        if (t < hold)
            return 1;
        t -= hold;
        if (t < release)
            return (float)(0.5 + 0.5 * Math.Cos(Math.PI * t / release));
        return 0;
    }

    /// <summary>A bell-shaped bump centred at <paramref name="centre"/>: swishes and whooshes.</summary>
    public static float Bump(double t, double centre, double width)
    {
        var x = (t - centre) / width;
        return (float)Math.Exp(-x * x);
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> with time constant tau.</summary>
    public static double Glide(double t, double from, double to, double tau) =>
        to + (from - to) * Math.Exp(-t / tau);
}

public static class Pitch
{
    public static double Hz(double midiNote) => 440 * Math.Pow(2, (midiNote - 69) / 12);
}
