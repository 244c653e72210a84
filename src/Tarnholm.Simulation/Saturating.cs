namespace Tarnholm.Simulation;

/// <summary>
/// Integer arithmetic for the battle's counters that stops at the ends of the 32-bit range instead of wrapping:
/// the income multiplier doubles every 100 s, so an hour-long battle would otherwise turn money negative.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Multiply(int a, int b) => Clamp((long)a * b);

    private static int Clamp(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
