namespace Tarnholm.Platform.Audio.Synthesis;

/// <summary>
/// The voices both the effects and the music are built from. Each adds itself into a buffer
/// at a start time (seconds) and stops writing once it has died away, so it never ends on a step.
/// All are band-limited by construction: only partials below the audible top are ever summed.
/// </summary>
public static class Instruments
{
    private const int Rate = AudioFormat.SampleRate;

    /// <summary>Highest partial a voice may place; keeps everything well clear of Nyquist.</summary>
    private const double PartialLimit = 16000;

    /// <summary>
    /// Plucked string: partials decaying faster the higher they are, as a harp or a guitar does.
    /// <paramref name="length"/> is how long the note is held before the string is damped.
    /// </summary>
    public static void Pluck(float[] buffer, double start, double frequency, float amp, double length,
        double decay = 0.9, double brightness = 0.55)
    {
        const int maxPartials = 10;
        Span<Rotor> rotors = stackalloc Rotor[maxPartials];
        Span<float> gains = stackalloc float[maxPartials];
        Span<float> rates = stackalloc float[maxPartials];
        var count = 0;
        for (var n = 1; n <= maxPartials && n * frequency < PartialLimit; n++)
        {
            var gain = Math.Pow(brightness, n - 1) / Math.Pow(n, 0.8);
            if (gain < 0.003)
                break;
            rotors[count] = new Rotor(frequency * n * (1 + 0.0004 * (n - 1)));
            gains[count] = (float)gain;
            rates[count] = (float)Math.Exp(-(1 + 0.6 * (n - 1)) / (decay * Rate));
            count++;
        }
        var damp = (float)Math.Exp(-1 / (0.12 * Rate));
        var first = (int)Math.Round(start * Rate);
        var end = Math.Min(buffer.Length, first + (int)((length + Math.Min(decay * 7, 0.12 * 8)) * Rate));
        var attack = 0.004;
        var heldFor = (int)(length * Rate);
        var release = 1f;
        for (var i = Math.Max(first, 0); i < end; i++)
        {
            var t = (i - first) / (double)Rate;
            var v = 0f;
            for (var p = 0; p < count; p++)
            {
                v += rotors[p].Next() * gains[p];
                gains[p] *= rates[p];
            }
            if (i - first > heldFor)
                release *= damp;
            var rise = t < attack ? (float)(0.5 - 0.5 * Math.Cos(Math.PI * t / attack)) : 1f;
            buffer[i] += v * amp * rise * release;
        }
    }

    /// <summary>
    /// FM bell or metal: a sine carrier modulated at an inharmonic ratio whose depth dies away
    /// faster than the tone, so the strike is bright and the ring pure. The depth is limited so
    /// no sideband passes the audible top.
    /// </summary>
    public static void Bell(float[] buffer, double start, double frequency, float amp, double decay,
        double ratio = 3.5, double index = 2, double attack = 0.002)
    {
        var modulator = frequency * ratio;
        var safeIndex = Math.Clamp((PartialLimit - frequency) / modulator - 1, 0, index);
        var first = (int)Math.Round(start * Rate);
        var end = Math.Min(buffer.Length, first + (int)((attack + decay * 8) * Rate));
        var carrier = new Phase();
        var mod = new Phase();
        for (var i = Math.Max(first, 0); i < end; i++)
        {
            var t = (i - first) / (double)Rate;
            var depth = safeIndex * Math.Exp(-t / (decay * 0.3));
            var m = mod.Sine(modulator);
            var v = carrier.Sine(frequency, depth * m);
            buffer[i] += v * amp * Env.Percussive(t, attack, decay);
        }
    }

    /// <summary>
    /// FM brass: the modulation depth follows the loudness, so the tone opens up as it swells,
    /// the way a horn gets brighter when blown harder.
    /// </summary>
    public static void Brass(float[] buffer, double start, double frequency, float amp, double length,
        double attack = 0.04, double release = 0.18, double brightness = 2.2)
    {
        var first = (int)Math.Round(start * Rate);
        var hold = Math.Max(0, length - attack);
        var end = Math.Min(buffer.Length, first + (int)((attack + hold + release) * Rate) + 1);
        var safeIndex = Math.Clamp(PartialLimit / frequency - 2, 0, brightness);
        var carrier = new Phase();
        var mod = new Phase();
        var tone = new OnePole(Math.Min(frequency * 6, 7000));
        for (var i = Math.Max(first, 0); i < end; i++)
        {
            var t = (i - first) / (double)Rate;
            var e = Env.Swell(t, attack, hold, release);
            var vibrato = 1 + 0.003 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1, t / 0.25);
            var m = mod.Sine(frequency * vibrato);
            var v = carrier.Sine(frequency * vibrato, safeIndex * e * m);
            buffer[i] += tone.LowPass(v) * amp * e;
        }
    }

    /// <summary>Soft sustained chord tone: two slightly detuned band-limited saws with rounded edges.</summary>
    public static void Pad(float[] buffer, double start, double frequency, float amp, double length,
        double attack = 0.6, double release = 1.2, int partials = 6)
    {
        var count = 0;
        Span<Rotor> rotors = stackalloc Rotor[2 * 8];
        Span<float> gains = stackalloc float[2 * 8];
        for (var voice = 0; voice < 2; voice++)
        {
            var detune = voice == 0 ? 0.9965 : 1.0035;
            for (var n = 1; n <= Math.Min(partials, 8) && n * frequency < PartialLimit; n++)
            {
                rotors[count] = new Rotor(frequency * detune * n, phase: voice * 1.7 + n * 0.9);
                gains[count] = (float)(0.5 / Math.Pow(n, 1.5));
                count++;
            }
        }
        var first = (int)Math.Round(start * Rate);
        var hold = Math.Max(0, length - attack);
        var end = Math.Min(buffer.Length, first + (int)((attack + hold + release) * Rate) + 1);
        for (var i = Math.Max(first, 0); i < end; i++)
        {
            var t = (i - first) / (double)Rate;
            var v = 0f;
            for (var p = 0; p < count; p++)
                v += rotors[p].Next() * gains[p];
            buffer[i] += v * amp * Env.Swell(t, attack, hold, release);
        }
    }

    /// <summary>Round sine bass with a touch of second harmonic so it carries on small speakers.</summary>
    public static void Bass(float[] buffer, double start, double frequency, float amp, double length,
        double attack = 0.01, double release = 0.12)
    {
        var first = (int)Math.Round(start * Rate);
        var hold = Math.Max(0, length - attack);
        var end = Math.Min(buffer.Length, first + (int)((attack + hold + release) * Rate) + 1);
        var fundamental = new Rotor(frequency);
        var second = new Rotor(frequency * 2);
        var third = new Rotor(frequency * 3);
        for (var i = Math.Max(first, 0); i < end; i++)
        {
            var t = (i - first) / (double)Rate;
            var fade = Math.Exp(-t / 1.5);
            var v = fundamental.Next() + 0.3f * second.Next() * (float)fade + 0.08f * third.Next() * (float)fade;
            buffer[i] += v * amp * Env.Swell(t, attack, hold, release);
        }
    }

    /// <summary>Soft kick: a sine falling in pitch; the thump under the music and the explosions.</summary>
    public static void Kick(float[] buffer, double start, float amp, double from = 110, double to = 45,
        double glide = 0.04, double decay = 0.16)
    {
        var first = (int)Math.Round(start * Rate);
        var end = Math.Min(buffer.Length, first + (int)((decay * 8 + 0.003) * Rate));
        var osc = new Phase();
        for (var i = Math.Max(first, 0); i < end; i++)
        {
            var t = (i - first) / (double)Rate;
            buffer[i] += osc.Sine(Env.Glide(t, from, to, glide)) * amp * Env.Percussive(t, 0.003, decay);
        }
    }

    /// <summary>Filtered noise burst; high-passed it is a shaker, band-passed a rim or a crack.</summary>
    public static void NoiseHit(float[] buffer, double start, float amp, uint seed, double centre, double q,
        double decay, double attack = 0.0008, bool highPass = false)
    {
        var first = (int)Math.Round(start * Rate);
        var end = Math.Min(buffer.Length, first + (int)((attack + decay * 8) * Rate));
        var noise = new Noise(seed);
        var filter = new Svf(centre, q);
        for (var i = Math.Max(first, 0); i < end; i++)
        {
            var t = (i - first) / (double)Rate;
            filter.Process(noise.Next());
            var v = highPass ? filter.High : filter.Band;
            buffer[i] += v * amp * Env.Percussive(t, attack, decay);
        }
    }

    /// <summary>Soft sine partial with a percussive envelope: the bodies of clicks, knocks and rings.</summary>
    public static void Partial(float[] buffer, double start, double frequency, float amp, double decay,
        double attack = 0.0015)
    {
        if (frequency >= PartialLimit)
            return;
        var first = (int)Math.Round(start * Rate);
        var end = Math.Min(buffer.Length, first + (int)((attack + decay * 9) * Rate));
        var osc = new Rotor(frequency);
        for (var i = Math.Max(first, 0); i < end; i++)
        {
            var t = (i - first) / (double)Rate;
            buffer[i] += osc.Next() * amp * Env.Percussive(t, attack, decay);
        }
    }
}
