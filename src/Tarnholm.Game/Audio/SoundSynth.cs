using Tarnholm.Platform.Audio.Synthesis;

namespace Tarnholm.Game.Audio;

/// <summary>
/// Renders every sound of the game from code: effects and music as 16-bit mono PCM at
/// <see cref="SampleRate"/>. Rendering is deterministic (fixed noise seeds), so the same build
/// always sounds the same, and it is pure: safe to call from any thread.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = AudioFormat.SampleRate;

    /// <summary>Renders one effect.</summary>
    public static short[] Render(AudioCallers id)
    {
        var (buffer, peakDb) = id switch
        {
            AudioCallers.click => (Click(), -5.0),
            AudioCallers.scoreCount => (ScoreCount(), -6.0),
            AudioCallers.pieceDestroy => (PieceDestroy(), -3.0),
            AudioCallers.laser => (Laser(), -4.0),
            AudioCallers.sword => (Sword(), -3.5),
            AudioCallers.explose => (Explose(), -3.0),
            AudioCallers.lose => (Lose(), -3.0),
            AudioCallers.start => (Start(), -3.0),
            AudioCallers.win => (Win(), -3.0),
            AudioCallers.put => (Put(), -4.0),
            AudioCallers.buy => (Buy(), -3.5),
            AudioCallers.giftOpen => (GiftOpen(), -3.5),
            AudioCallers.takeItem => (TakeItem(), -4.0),
            AudioCallers.levelUp => (LevelUp(), -3.0),
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no sound for this identifier"),
        };
        FadeEdges(buffer, fadeIn: 0.0005, fadeOut: Math.Min(0.04, buffer.Length / (double)SampleRate / 10));
        return ToPcm(buffer, peakDb);
    }

    /// <summary>Renders one cue.</summary>
    public static short[] RenderCue(SoundCue cue)
    {
        var buffer = cue switch
        {
            SoundCue.kingAlarm => KingAlarm(),
            _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "no sound for this cue"),
        };
        FadeEdges(buffer, fadeIn: 0.0005, fadeOut: 0.04);
        return ToPcm(buffer, -4.0);
    }

    /// <summary>Renders all effects, indexed by identifier value.</summary>
    public static short[][] RenderAllEffects()
    {
        var ids = Enum.GetValues<AudioCallers>();
        var result = new short[ids.Length][];
        Parallel.For(0, ids.Length, i => result[(int)ids[i]] = Render(ids[i]));
        return result;
    }

    private static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * SampleRate)];

    /// <summary>Safety ramps at both ends so even a clipped tail cannot end on a step.</summary>
    private static void FadeEdges(float[] buffer, double fadeIn, double fadeOut)
    {
        var inCount = Math.Max(1, (int)(fadeIn * SampleRate));
        var outCount = Math.Max(1, (int)(fadeOut * SampleRate));
        for (var i = 0; i < inCount && i < buffer.Length; i++)
            buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / inCount));
        for (var i = 0; i < outCount && i < buffer.Length; i++)
            buffer[buffer.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / outCount));
    }

    /// <summary>Scales to the given peak level and quantises with rounding; the scaling rules out clipping.</summary>
    public static short[] ToPcm(float[] buffer, double peakDb)
    {
        var peak = 0f;
        foreach (var v in buffer)
            peak = Math.Max(peak, Math.Abs(v));
        var gain = peak > 0 ? (float)(Math.Pow(10, peakDb / 20) / peak) : 0f;
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(buffer[i] * gain * 32767f), -32767f, 32767f);
        return pcm;
    }
}
