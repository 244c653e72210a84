/*
 * Gives ValueTween its Vector3 arithmetic, and lets one instance be set up again through Reuse.
 */
using System.Numerics;

namespace Tarnholm.Platform.Tweens;

/// <summary>A 3D vector (position, scale).</summary>
public sealed class Vector3Tween : ValueTween<Vector3>
{
    public Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        : base(getter, setter, end, duration)
    {
    }

    /// <summary>
    /// Returns this same instance, so references kept from an earlier run see the new one.
    /// </summary>
    internal Vector3Tween Restart(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        Reuse(getter, setter, end, duration);
        return this;
    }

    /// <summary>
    /// For finite vectors, t = 1 gives exactly b.
    /// </summary>
    private protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    private protected override Vector3 Extrapolate(Vector3 start, Vector3 end, int loop) => start + (end - start) * loop;
}
