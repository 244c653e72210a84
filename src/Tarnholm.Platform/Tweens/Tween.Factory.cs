using System.Numerics;

namespace Tarnholm.Platform.Tweens;

// Construction: Tween.To makes a free tween; it runs once it is given to a runner (runner.Add) or a sequence.
public abstract partial class Tween
{
    public static FloatTween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration);

    public static IntTween To(Func<int> getter, Action<int> setter, int end, float duration) =>
        new(getter, setter, end, duration);

    public static Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(getter, setter, end, duration);

    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(getter, setter, end, duration);

    public static QuaternionTween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        new(getter, setter, end, duration);

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration);

    /// <summary>Seconds it takes to cover <paramref name="distance"/> at <paramref name="unitsPerSecond"/>.</summary>
    public static float DurationForSpeed(float distance, float unitsPerSecond)
    {
        if (!float.IsFinite(unitsPerSecond) || unitsPerSecond <= 0f)
            throw new ArgumentOutOfRangeException(nameof(unitsPerSecond), unitsPerSecond, "a speed is more than zero");
        if (!float.IsFinite(distance) || distance < 0f)
            throw new ArgumentOutOfRangeException(nameof(distance), distance, "a distance is zero or more");
        return distance / unitsPerSecond;
    }

    /// <summary>Seconds it takes to travel in a straight line from <paramref name="from"/> to <paramref name="to"/> at <paramref name="unitsPerSecond"/>.</summary>
    public static float DurationForSpeed(Vector3 from, Vector3 to, float unitsPerSecond) =>
        DurationForSpeed(Vector3.Distance(from, to), unitsPerSecond);

    /// <inheritdoc cref="DurationForSpeed(Vector3, Vector3, float)"/>
    public static float DurationForSpeed(Vector2 from, Vector2 to, float unitsPerSecond) =>
        DurationForSpeed(Vector2.Distance(from, to), unitsPerSecond);
}
