namespace Tarnholm.Rules;

/// <summary>The day arithmetic of the daily reward and the seven-day calendar, on network time.</summary>
public static class RewardCalendar
{
    public const int Days = RulesTuning.Record.WeeklyDays;

    /// <summary>Whole days from <paramref name="from"/> to <paramref name="to"/>, truncated toward zero (47 h is 1).</summary>
    public static int WholeDays(DateTime from, DateTime to)
    {
        var days = Math.Truncate((to - from).TotalDays);
        return days >= int.MaxValue ? int.MaxValue : days <= int.MinValue ? int.MinValue : (int)days;
    }

    /// <summary>
    /// A stored claim time as the calendar reads it: one later than now (a clock that was ahead, a damaged record)
    /// counts as now, so it neither pays again nor hides the reward until that far-off moment.
    /// </summary>
    public static DateTime NotAfter(DateTime stored, DateTime now) => stored > now ? now : stored;

    /// <summary>The day cell (0–6) claimable next, given the stored days and the whole days since the last claim.</summary>
    public static int NextIndex(bool[] days, int wholeDays)
    {
        ArgumentNullException.ThrowIfNull(days);
        if (wholeDays != 1)
        {
            return 0;
        }

        var next = Array.LastIndexOf(days, true) + 1;
        return next >= Days ? 0 : next;
    }

    /// <summary>Whether day <paramref name="day"/> (1–7) may be claimed now.</summary>
    public static bool CanClaim(int day, int index, int wholeDays) =>
        day == 1 ? index == 0 && wholeDays >= 1 : day is >= 2 and <= Days && wholeDays == 1 && index == day - 1;

    /// <summary>Seven days whose first <paramref name="claimed"/> are true.</summary>
    public static bool[] ClaimedThrough(int claimed)
    {
        var days = new bool[Days];
        for (var i = 0; i < claimed && i < Days; i++)
        {
            days[i] = true;
        }

        return days;
    }
}
