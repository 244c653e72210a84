namespace Tarnholm.Rules;

/// <summary>Counter arithmetic that stops at the ends of the 32-bit range: a record never wraps to a negative balance.</summary>
internal static class Clamped
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Multiply(int a, int b) => Clamp((long)a * b);

    public static int Clamp(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
