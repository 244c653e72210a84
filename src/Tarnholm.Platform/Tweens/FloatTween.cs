/*
 * Animates a single float by supplying the blending and loop-offset arithmetic to ValueTween;
 * Restart sets the same instance up again.
 */
namespace Tarnholm.Platform.Tweens;

/// <summary>A float (fill amount, alpha, one coordinate).</summary>
public sealed class FloatTween : ValueTween<float>
{
    public FloatTween(Func<float> getter, Action<float> setter, float end, float duration)
        : base(getter, setter, end, duration)
    {
    }

    internal FloatTween Restart(Func<float> getter, Action<float> setter, float end, float duration)
    {
        Reuse(getter, setter, end, duration);
        return this;
    }

    /// <summary>
    /// The weighted form gives exactly b at t = 1.
    /// </summary>
    private protected override float Interpolate(float a, float b, float t) => a * (1f - t) + b * t;

    /// <summary>
    /// Start 2, end 5, loop 3 gives 11.
    /// </summary>
    private protected override float Extrapolate(float start, float end, int loop) => start + (end - start) * loop;
}
