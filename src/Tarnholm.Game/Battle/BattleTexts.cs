using System.Globalization;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The texts the battle screen shows for numbers that change as it runs: the clock, health and money. They are all
/// made at once the first time the screen is built, so a running battle makes none of them anew (a value outside
/// the tables is formatted when it is asked for, as it would be without them).
/// </summary>
public static class BattleTexts
{
    private static readonly string[] Clocks = Make(Tuning.Guide.CachedClockSeconds, FormatClock);
    private static readonly string[] Numbers = Make(Tuning.Guide.CachedNumbers, FormatNumber);
    private static readonly string[] Money = Make(Tuning.Guide.CachedNumbers, FormatMoney);
    private static readonly string[] Incomes = Make(Tuning.Guide.CachedMultipliers, FormatIncome);

    // An explicit static constructor makes the tables exactly when the class is first touched (see Prepare),
    // never at some later first use inside a frame.
    static BattleTexts()
    {
    }

    /// <summary>Makes the tables now, if they are not made yet; called while a battle screen is being built.</summary>
    public static void Prepare()
    {
    }

    /// <summary>"m:ss" of whole seconds.</summary>
    public static string Clock(int wholeSeconds) =>
        (uint)wholeSeconds < (uint)Clocks.Length ? Clocks[wholeSeconds] : FormatClock(wholeSeconds);

    /// <summary>The income badge's "Income ×N" for multiplier <paramref name="x"/>.</summary>
    public static string Income(int x) => (uint)x < (uint)Incomes.Length ? Incomes[x] : FormatIncome(x);

    /// <summary>A whole number in invariant digits.</summary>
    public static string Number(int n) => (uint)n < (uint)Numbers.Length ? Numbers[n] : FormatNumber(n);

    /// <summary>An amount of battle money: the number followed by "$".</summary>
    public static string Amount(int n) => (uint)n < (uint)Money.Length ? Money[n] : FormatMoney(n);

    private static string FormatClock(int s) =>
        (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);

    private static string FormatIncome(int x) => "Income \u00D7" + x.ToString(CultureInfo.InvariantCulture);

    private static string FormatNumber(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string FormatMoney(int n) => n.ToString(CultureInfo.InvariantCulture) + "$";

    private static string[] Make(int count, Func<int, string> format)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = format(i);
        return texts;
    }
}
