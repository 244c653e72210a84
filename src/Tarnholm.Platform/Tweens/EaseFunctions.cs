/*
 * Maps raw progress to eased progress with a formula for each curve. Evaluate is the entry point:
 * it settles both ends of the range first, then picks the formula, using OutBounce for the bounce
 * curves and Square and Cube for powers. Nothing here keeps state, so calls need no order. Between
 * the ends, the back and elastic curves leave 0..1, so callers must accept values below 0 or above
 * 1.
 */
namespace Tarnholm.Platform.Tweens;

/// <summary>The easing curves as pure functions of progress in 0..1.</summary>
public static class EaseFunctions
{
    /// <summary>The curve <see cref="Ease.Default"/> stands for.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>
    /// Sets how far the back curves swing past their ends: with this value InBack dips to about
    /// -0.1 near t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// An angular factor, not a length: multiplied by t * 10 it gives one sine cycle per 0.3 of
    /// progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// The eased progress for raw progress <paramref name="t"/>. Exactly 0 at t ≤ 0 and exactly 1 at t ≥ 1 for
    /// every curve, so a finished tween lands on its end value bit for bit.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // NaN fails both range comparisons, so without its own test it would reach the formulas
        // and come out as NaN.
        if (float.IsNaN(t) || t <= 0f)
            return 0f;
        // Some formulas miss the end by themselves: OutExpo would give 1 - 2^-10, about 0.999, at
        // t = 1.
        if (t >= 1f)
            return 1f;
        // An undefined ease throws only for t strictly between 0 and 1, since the guards return
        // first.
        return ease switch
        {
            Ease.Linear => t,
            Ease.Default or Ease.OutQuad => t * (2f - t),
            Ease.InQuad => t * t,
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
            Ease.InQuart => Square(t * t),
            Ease.OutQuart => 1f - Square(Square(1f - t)),
            Ease.InOutQuart => t < 0.5f ? 8f * Square(t * t) : 1f - Square(Square(-2f * t + 2f)) / 2f,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Square(t - 1f),
            Ease.InOutBack => t < 0.5f
                ? Square(2f * t) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                : (Square(2f * t - 2f) * ((BackOvershootInOut + 1f) * (t * 2f - 2f) + BackOvershootInOut) + 2f) / 2f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease"),
        };
    }

    /// <summary>The bouncing landing: four parabolic arcs that meet the line y = 1 at 1/2.75, 2/2.75, 2.5/2.75 and 1.</summary>
    private static float OutBounce(float t)
    {
        // This is 2.75 squared, so the first arc reaches 1 at t = 1 / 2.75.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            // Centres t on this arc's lowest point, 0.75: t = 0.5 becomes about -0.045 and gives
            // about 0.766.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;
}
