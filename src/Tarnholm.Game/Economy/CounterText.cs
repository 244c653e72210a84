using System.Globalization;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The one way counters are written on every screen, so the menu, the shop, the calendar, the gift boxes and the
/// level-up agree in any culture: gold grouped by thousands ("N0") in the player's culture, gems, energy and
/// other counts as plain digits.
/// </summary>
public static class CounterText
{
    public static string Gold(int gold) => gold.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>A figure such as damage or a money sum, grouped by thousands in the player's culture.</summary>
    public static string Grouped(double value) => value.ToString("N0", CultureInfo.CurrentCulture);

    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);
}
