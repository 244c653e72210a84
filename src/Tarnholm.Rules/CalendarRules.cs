namespace Tarnholm.Rules;

/// <summary>What a claimed calendar day paid: its kind and amount, and the box's content on a gift box day.</summary>
public readonly record struct CalendarClaim(int Day, CalendarReward Kind, int Amount, GiftReward Box);

/// <summary>
/// The daily reward (box 0, once a whole day has passed since the last claim) and the seven-day calendar (one day
/// a day, in order; two days or more without a claim start the week over). Times are the caller's clock.
/// </summary>
public static class CalendarRules
{
    /// <summary>Whether the daily reward can be claimed at <paramref name="now"/>.</summary>
    public static bool IsDailyDue(UserData record, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(record);
        return RewardCalendar.WholeDays(RewardCalendar.NotAfter(record.dailyRewards, now), now) > 0;
    }

    /// <summary>Claims the daily reward: its box's content and the claim time, or refused when it is not due.</summary>
    public static Ruling<GiftReward> ClaimDaily(UserData record, DateTime now, IRandomSource random, ItemCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(catalogue);
        if (!IsDailyDue(record, now)) return Ruling.Refused<GiftReward>(Refusal.NotDue);
        var reward = GiftReward.Draw(RulesTuning.Economy.DailyGiftBox, random, ShopRules.DrawableItems(catalogue));
        reward.ApplyTo(record);
        record.dailyRewards = now;
        return Ruling.Applied<GiftReward>(reward);
    }

    /// <summary>Whole days since the last calendar claim; a claim time in the future counts as now.</summary>
    public static int DaysSinceWeeklyClaim(UserData record, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(record);
        return RewardCalendar.WholeDays(RewardCalendar.NotAfter(record.weeklyRewards.lastDate, now), now);
    }

    /// <summary>The calendar day (1–7) that can be claimed at <paramref name="now"/>, or 0 when today's is taken.</summary>
    public static int DueDay(UserData record, DateTime now)
    {
        var d = DaysSinceWeeklyClaim(record, now);
        if (d <= 0) return 0;
        return RewardCalendar.NextIndex(record.weeklyRewards.days, d) + 1;
    }

    /// <summary>Claims calendar day <paramref name="day"/> (1–7): refused unless it is the day due now.</summary>
    public static Ruling<CalendarClaim> ClaimWeekly(UserData record, int day, DateTime now, IRandomSource random, ItemCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(catalogue);
        if (day is < 1 or > RewardCalendar.Days) return Ruling.Refused<CalendarClaim>(Refusal.Unknown);
        if (DueDay(record, now) != day) return Ruling.Refused<CalendarClaim>(Refusal.NotDue);

        var (kind, amount) = RulesTuning.Economy.WeeklyRewards[day - 1];
        GiftReward box = default;
        switch (kind)
        {
            case CalendarReward.Gold:
                record.gold = Clamped.Add(record.gold, amount);
                break;
            case CalendarReward.Gems:
                record.gem = Clamped.Add(record.gem, amount);
                break;
            default:
                box = GiftReward.Draw(amount, random, ShopRules.DrawableItems(catalogue));
                box.ApplyTo(record);
                break;
        }

        record.weeklyRewards.lastDate = now;
        record.weeklyRewards.days = RewardCalendar.ClaimedThrough(day);
        return Ruling.Applied<CalendarClaim>(new CalendarClaim(day, kind, amount, box));
    }
}
