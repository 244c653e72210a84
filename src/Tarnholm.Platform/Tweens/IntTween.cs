namespace Tarnholm.Platform.Tweens;

/// <summary>
/// An integer that counts towards its end value, as a score display wants. The exact value is rounded to the
/// nearest integer, halves away from zero (so 0 → 21 and 0 → −23 count symmetrically and always land on the end).
/// The setter runs only when the rounded value changes, so a text built from it is not rebuilt every frame.
/// </summary>
public sealed class IntTween : ValueTween<int>
{
    private bool written;
    private int lastWritten;

    public IntTween(Func<int> getter, Action<int> setter, int end, float duration)
        : base(getter, setter, end, duration)
    {
    }

    /// <summary>The rounding rule of the count, shared with tests and callers who show the same numbers.</summary>
    public static int Round(double exact) =>
        (int)Math.Clamp(Math.Round(exact, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);

    private protected override int Interpolate(int a, int b, float t) => Round(a * (1.0 - t) + b * (double)t);

    private protected override int Extrapolate(int start, int end, int loop) => Round(start + ((double)end - start) * loop);

    private protected override void Write(Action<int> write, int value)
    {
        if (written && value == lastWritten)
            return;
        written = true;
        lastWritten = value;
        write(value);
    }
}
