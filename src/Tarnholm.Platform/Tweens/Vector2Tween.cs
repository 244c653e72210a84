/*
 * Gives ValueTween its Vector2 arithmetic: a blend within one run and an offset across loops.
 */
using System.Numerics;

namespace Tarnholm.Platform.Tweens;

/// <summary>A 2D vector (anchored position of a widget).</summary>
public sealed class Vector2Tween : ValueTween<Vector2>
{
    public Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        : base(getter, setter, end, duration)
    {
    }

    private protected override Vector2 Interpolate(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;

    /// <summary>
    /// Loop 0 gives start; from 2 to 5, loop 2 gives 8.
    /// </summary>
    private protected override Vector2 Extrapolate(Vector2 start, Vector2 end, int loop) => start + (end - start) * loop;
}
