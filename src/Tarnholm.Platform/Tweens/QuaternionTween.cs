using System.Numerics;

namespace Tarnholm.Platform.Tweens;

/// <summary>A rotation, spherically interpolated along the shorter arc.</summary>
public sealed class QuaternionTween : ValueTween<Quaternion>
{
    public QuaternionTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        : base(getter, setter, end, duration)
    {
    }

    private protected override Quaternion Interpolate(Quaternion a, Quaternion b, float t)
    {
        if (t <= 0f)
            return a;
        if (t == 1f)
            return b;
        return Quaternion.Slerp(a, b, t);
    }

    // Each incremental loop turns once more by the rotation that takes start to end; done through the
    // angle so that a long-running endless loop does not pile up rounding from repeated products.
    private protected override Quaternion Extrapolate(Quaternion start, Quaternion end, int loop)
    {
        Quaternion step = Quaternion.Normalize(end * Quaternion.Conjugate(start));
        if (step.W < 0f)
            step = Quaternion.Negate(step);
        double half = Math.Acos(Math.Clamp(step.W, -1f, 1f));
        double sin = Math.Sin(half);
        if (sin < 1e-7)
            return start;
        var axis = new Vector3(step.X, step.Y, step.Z) / (float)sin;
        double angle = 2.0 * half * loop % (4.0 * Math.PI);
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, (float)angle) * start);
    }
}
