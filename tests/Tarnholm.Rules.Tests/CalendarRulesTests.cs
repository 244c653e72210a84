/*
 * Checks when the daily and weekly rewards may be claimed and what they pay, with a fixed Now and
 * a scripted random source so the draws are known. Each claim is compared with the matching
 * question, IsDailyDue or DueDay, because both must agree on the same record. DateTime.MinValue
 * stands for never claimed.
 */
namespace Tarnholm.Rules.Tests;

public class CalendarRulesTests
{
    private static readonly DateTime Now = Records.Now;

    /// <summary>
    /// The limit is inclusive at 24 hours. Negative hours put the last claim in the future, which
    /// makes nothing due however far ahead it lies.
    /// </summary>
    [Theory]
    // hours since the last claim (null: never claimed) → due
    [InlineData(null, true)]
    [InlineData(23.9, false)]
    [InlineData(24.0, true)]
    [InlineData(-5.0, false)]
    [InlineData(-30.0, false)]
    public void The_daily_reward_is_due_once_a_whole_day_has_passed(double? hoursAgo, bool due)
    {
        var record = Records.With(r => r.dailyRewards = hoursAgo is { } h ? Now.AddHours(-h) : DateTime.MinValue);
        var before = Records.Text(record);
        Assert.Equal(due, CalendarRules.IsDailyDue(record, Now));

        var ruling = CalendarRules.ClaimDaily(record, Now, new ScriptedRandom(0.5f, 250), ItemCatalogue.Standard);

        if (due)
        {
            // The scripted draw of 250 gold comes on top of the starting 100.
            Assert.Equal((Refusal.None, GiftRewardKind.Gold, 350, Now), (ruling.Refusal, ruling.Value.Kind, record.gold, record.dailyRewards));
        }
        else
        {
            Assert.Equal(Refusal.NotDue, ruling.Refusal);
            Assert.Equal(before, Records.Text(record));
        }
    }

    /// <summary>
    /// The next day is open from 24 hours up to, but not including, 48; from then on the week
    /// restarts at day 1. It also restarts after day 7.
    /// </summary>
    [Theory]
    // days claimed so far, hours since the last claim (null: never) → the day due (0: none today)
    [InlineData(0, null, 1)]
    [InlineData(1, 30.0, 2)]
    [InlineData(3, 24.0, 4)]
    [InlineData(3, 47.9, 4)]
    [InlineData(3, 48.0, 1)]
    [InlineData(3, 50.0, 1)]
    [InlineData(7, 25.0, 1)]
    [InlineData(2, 10.0, 0)]
    [InlineData(2, -30.0, 0)]
    public void The_day_due_follows_the_claims_and_a_missed_day_starts_the_week_over(int claimed, double? hoursAgo, int due)
    {
        var record = Records.With(r =>
        {
            r.weeklyRewards.days = RewardCalendar.ClaimedThrough(claimed);
            r.weeklyRewards.lastDate = hoursAgo is { } h ? Now.AddHours(-h) : DateTime.MinValue;
        });

        Assert.Equal(due, CalendarRules.DueDay(record, Now));
        for (var day = 0; day <= 8; day++)
        {
            // An accepted claim changes the record, so every day is tried on a fresh copy.
            var copy = Records.With(r =>
            {
                r.weeklyRewards.days = RewardCalendar.ClaimedThrough(claimed);
                r.weeklyRewards.lastDate = record.weeklyRewards.lastDate;
            });
            var refusal = CalendarRules.ClaimWeekly(copy, day, Now, new ScriptedRandom(0.5f, 250), ItemCatalogue.Standard).Refusal;
            // A day outside 1 to 7 is Unknown whatever is due; a real day that isn't the due one
            // is NotDue.
            var expected = day is < 1 or > 7 ? Refusal.Unknown : day == due ? Refusal.None : Refusal.NotDue;
            Assert.Equal(expected, refusal);
        }
    }

    [Theory]
    // day → gold, gems, the gift box's draw applied (box days), days marked
    [InlineData(1, 1100, 0)]
    [InlineData(2, 5100, 0)]
    [InlineData(3, 100, 3)]
    [InlineData(4, 100 + 250 * 2, 0)]
    [InlineData(5, 20100, 0)]
    [InlineData(6, 100, 12)]
    [InlineData(7, 100 + 250 * 3, 0)]
    public void Each_day_pays_its_reward_and_marks_the_days_through_it(int day, int gold, int gems)
    {
        var record = Records.With(r =>
        {
            r.weeklyRewards.days = RewardCalendar.ClaimedThrough(day - 1);
            // Thirty hours lies inside the claim window, so the day after those already marked is
            // due.
            r.weeklyRewards.lastDate = day == 1 ? DateTime.MinValue : Now.AddHours(-30);
        });

        var ruling = CalendarRules.ClaimWeekly(record, day, Now, new ScriptedRandom(0.1f, 250), ItemCatalogue.Standard);

        Assert.True(ruling.Accepted);
        Assert.Equal((gold, gems, Now), (record.gold, record.gem, record.weeklyRewards.lastDate));
        Assert.Equal(RewardCalendar.ClaimedThrough(day), record.weeklyRewards.days);
        // Claiming closes the window at once, so the next day can't follow in the same moment.
        Assert.Equal(0, CalendarRules.DueDay(record, Now));
    }
}
