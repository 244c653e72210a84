/*
 * Checks the daily reward button and the seven-day calendar against a clock the tests move by
 * hand. RewardCalendar's date arithmetic is tested alone first; the rest builds a manager in an
 * EconomyWorld, claims, advances the clock and looks again. Two times are at work: Advance moves
 * the network clock that decides whether a reward is due, while StepSeconds runs the scene, whose
 * periodic check notices the change. A test of a menu left open therefore needs both, in that
 * order.
 */
using Tarnholm.Game.Economy;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Economy;

public class CalendarTests
{
    /// <summary>
    /// Truncation differs from rounding down only below zero: -23 hours is -0.96 days and gives 0,
    /// where rounding down would give -1. Above zero, 47 hours is 1.96 days and gives 1.
    /// </summary>
    [Theory]
    [InlineData(47.0, 1)]
    [InlineData(23.99, 0)]
    [InlineData(24.0, 1)]
    [InlineData(-23.0, 0)]
    [InlineData(-25.0, -1)]
    [InlineData(48.0, 2)]
    public void Whole_days_truncate_toward_zero(double hours, int days)
    {
        var from = new DateTime(2025, 6, 1, 12, 0, 0);
        Assert.Equal(days, RewardCalendar.WholeDays(from, from.AddHours(hours)));
    }

    [Fact]
    public void Whole_days_hold_at_the_ends_of_the_date_range()
    {
        var now = new DateTime(2025, 6, 1);
        // The spans are about 739,000 days back and 2.9 million days ahead, so extreme stored
        // dates must pass through without an overflow or an exception.
        Assert.True(RewardCalendar.WholeDays(DateTime.MinValue, now) > 700000);
        Assert.True(RewardCalendar.WholeDays(DateTime.MaxValue, now) < -2900000);
        Assert.Equal(now, RewardCalendar.NotAfter(DateTime.MaxValue, now));
    }

    /// <summary>
    /// The step after AddComponent lets the manager show or hide its button, so callers can check
    /// ActiveSelf at once.
    /// </summary>
    private static DailyRewardsManager DailyButton(EconomyWorld e)
    {
        var daily = e.Run(() => e.World.CreateObject("Daily").AddComponent<DailyRewardsManager>());
        e.World.Step();
        return daily;
    }

    [Fact]
    public void The_daily_reward_comes_back_exactly_at_the_24_hour_boundary_and_pays_once()
    {
        using var e = new EconomyWorld();
        var daily = DailyButton(e);
        Assert.True(daily.GameObject.ActiveSelf);

        Assert.True(e.Run(() => DailyRewardsManager.Claim(e.World)));
        Assert.False(daily.GameObject.ActiveSelf);
        Assert.False(e.Run(() => DailyRewardsManager.Claim(e.World)));
        var claimedAt = e.Reloaded().dailyRewards;
        Assert.Equal(0, e.Gift.LastTier);
        Assert.Single(e.Analytics.Events, ev => ev.Name == "DailyReward");

        // One second short of 24 hours is still refused; the next second makes exactly 24 hours,
        // which must be enough.
        e.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        Assert.False(e.Run(() => DailyRewardsManager.Claim(e.World)));
        e.Advance(TimeSpan.FromSeconds(1));

        // Still in the same menu: the periodic check brings the button back.
        e.World.StepSeconds(Tuning.Economy.CalendarCheckPeriod * 2);
        Assert.True(daily.GameObject.ActiveSelf);
        Assert.True(e.Run(() => DailyRewardsManager.Claim(e.World)));
        Assert.Equal(2, e.Analytics.Events.Count(ev => ev.Name == "DailyReward"));
        Assert.True(e.Reloaded().dailyRewards > claimedAt);
    }

    [Fact]
    public void A_daily_claim_stored_in_the_future_counts_as_now_and_does_not_lock_the_player_out()
    {
        using var e = new EconomyWorld();
        e.Run(() => e.Db.DailyRewards = DateTime.MaxValue);
        var daily = DailyButton(e);
        Assert.False(daily.GameObject.ActiveSelf);
        Assert.False(e.Run(() => DailyRewardsManager.Claim(e.World)));
        // The impossible date is also replaced in the stored record. Otherwise the wait would
        // start again from the present at each reading and would not run out.
        Assert.True(e.Reloaded().dailyRewards < DateTime.MaxValue.AddYears(-1));

        e.Advance(TimeSpan.FromHours(24));
        Assert.True(e.Run(() => DailyRewardsManager.Claim(e.World)));
    }

    /// <summary>
    /// Builds a new calendar in the same world, as a return to the menu would. The cells are
    /// assigned before the step, because the manager fills them in and picks the day due when it
    /// first runs.
    /// </summary>
    private static WeeklyRewardsManager Calendar(EconomyWorld e)
    {
        var calendar = e.Run(() =>
        {
            var panel = e.World.CreateObject("Calendar");
            var manager = panel.AddComponent<WeeklyRewardsManager>();
            manager.rewards = Enumerable.Range(0, 7).Select(i => CalendarPanel.BuildCell(panel.Transform, i)).ToArray();
            return manager;
        });
        e.World.Step();
        return calendar;
    }

    /// <summary>
    /// The marks are found by position in the cell that CalendarPanel.BuildCell makes: child 4 is
    /// the claimed mark and child 5 the mark of the day on offer. Reordering those children breaks
    /// both helpers.
    /// </summary>
    private static bool Claimed(WeeklyRewardsManager c, int cell) => c.rewards[cell].Transform.GetChild(4).GameObject.ActiveSelf;

    private static bool Today(WeeklyRewardsManager c, int cell) => c.rewards[cell].Transform.GetChild(5).GameObject.ActiveSelf;

    [Fact]
    public void The_week_pays_its_days_in_order_one_a_day_and_starts_over_after_day_7()
    {
        using var e = new EconomyWorld();
        // A new record starts with 100 gold, so the balance is cleared to make the first day's
        // 1000 stand alone.
        e.Give(0, 0);
        var c = Calendar(e);
        Assert.True(c.GameObject.ActiveSelf);
        Assert.True(Today(c, 0));
        Assert.False(e.Run(c.Day2));

        Assert.True(e.Run(c.Day1));
        Assert.False(e.Run(c.Day1));
        Assert.Equal(1000, e.Reloaded().gold);

        var expectedGold = 1000;
        var expectedGems = 0;
        for (var day = 2; day <= 7; day++)
        {
            // Thirty hours is one whole day since the last claim, so the next day falls due. Two
            // whole days would start the week over instead.
            e.Advance(TimeSpan.FromHours(30));
            c = Calendar(e);
            // The index counts from 0 and days from 1: on day 3 the index is 2, cell 1 is marked
            // claimed and cell 2 is on offer.
            Assert.Equal(day - 1, c.index);
            Assert.True(Claimed(c, day - 2));
            Assert.True(Today(c, day - 1));
            if (day < 7)
            {
                // The day after the one due must be refused. Day 7 is left out because no day
                // follows it.
                Assert.False(e.Run(() => c.Claim(day + 1)));
            }

            var gemsBefore = e.Db.Gem;
            var goldBefore = e.Db.Gold;
            Assert.True(e.Run(() => c.Claim(day)));
            Assert.False(e.Run(() => c.Claim(day)));
            var (kind, amount) = Tuning.Economy.WeeklyRewards[day - 1];
            switch (kind)
            {
                case CalendarReward.Gold:
                    Assert.Equal(goldBefore + amount, e.Db.Gold);
                    break;
                case CalendarReward.Gems:
                    Assert.Equal(gemsBefore + amount, e.Db.Gem);
                    break;
                default:
                    // The remaining kind opens a gift box, and its amount is the box's tier and
                    // not a sum to add to a balance.
                    Assert.Equal(amount, e.Gift.LastTier);
                    break;
            }

            expectedGold = e.Db.Gold;
            expectedGems = e.Db.Gem;
        }

        var stored = e.Reloaded();
        Assert.Equal(expectedGold, stored.gold);
        Assert.Equal(expectedGems, stored.gem);
        Assert.All(stored.weeklyRewards.days, Assert.True);

        // With all seven days claimed, one more whole day clears the marks and brings back index
        // 0.
        e.Advance(TimeSpan.FromHours(25));
        c = Calendar(e);
        Assert.Equal(0, c.index);
        Assert.True(Today(c, 0));
        Assert.False(Claimed(c, 0));
    }

    [Fact]
    public void The_menu_reopens_the_calendar_showing_the_week_so_far_and_offers_a_day_only_when_due()
    {
        using var e = new EconomyWorld();
        var c = Calendar(e);
        e.Run(c.Day1);
        e.Run(() => c.GameObject.SetActive(false));

        e.Run(c.Open);
        Assert.True(c.GameObject.ActiveSelf);
        Assert.True(Claimed(c, 0));
        Assert.All(Enumerable.Range(0, 7), i => Assert.False(Today(c, i)));
        // Day 1 is already taken and no whole day has passed, so each of the seven claims is
        // refused although the panel is open.
        Assert.All(Enumerable.Range(1, 7), day => Assert.False(e.Run(() => c.Claim(day))));

        e.Run(() => c.GameObject.SetActive(false));
        e.Advance(TimeSpan.FromHours(30));
        e.Run(c.Open);
        Assert.True(c.GameObject.ActiveSelf);
        Assert.True(Today(c, 1));
        Assert.True(e.Run(c.Day2));
    }

    /// <summary>
    /// The whole days since the claim choose the case: 10 hours is 0 days and hides the calendar,
    /// 30 hours is 1 and offers day 2, 50 hours is 2 and starts over at day 1. The index of -1 is
    /// not compared, since nothing is shown.
    /// </summary>
    [Theory]
    [InlineData(10, false, -1)]
    [InlineData(30, true, 1)]
    [InlineData(50, true, 0)]
    public void Reopening_the_calendar_after_a_claim_shows_the_next_day_hides_it_or_starts_over(double hours, bool shown, int index)
    {
        using var e = new EconomyWorld();
        var c = Calendar(e);
        e.Run(c.Day1);

        e.Advance(TimeSpan.FromHours(hours));
        c = Calendar(e);

        Assert.Equal(shown, c.GameObject.ActiveSelf);
        if (shown)
        {
            Assert.Equal(index, c.index);
            // Day 1 stays stored as claimed when the week goes on, and is cleared in the store
            // when the week starts over.
            Assert.Equal(index == 1, e.Reloaded().weeklyRewards.days[0]);
        }
    }

    [Fact]
    public void A_menu_left_open_across_day_boundaries_offers_the_next_day_and_never_repays_one()
    {
        using var e = new EconomyWorld();
        var c = Calendar(e);
        e.Run(c.Day1);
        e.Advance(TimeSpan.FromHours(25));
        e.World.StepSeconds(Tuning.Economy.CalendarCheckPeriod * 2);

        Assert.Equal(1, c.index);
        Assert.True(Today(c, 1));
        Assert.True(e.Run(c.Day2));
        e.Advance(TimeSpan.FromHours(25));
        e.World.StepSeconds(Tuning.Economy.CalendarCheckPeriod * 2);

        // A new day has come, but it belongs to day 3, so asking for day 2 again must not pay
        // twice.
        Assert.False(e.Run(c.Day2));
        Assert.True(e.Run(c.Day3));
        // The 100 gold of a new record, 1000 from day 1 and 5000 from days 2 and 3 together. A
        // repeated payment in gold would show up in this sum.
        Assert.Equal(100 + 1000 + 5000, e.Reloaded().gold);
    }

    [Fact]
    public void A_calendar_the_player_closed_stays_closed_until_the_next_day()
    {
        using var e = new EconomyWorld();
        var c = Calendar(e);
        Assert.True(c.GameObject.ActiveSelf);
        c.GameObject.SetActive(false);

        // Three checks run while the network clock stands still, so none of them may reopen what
        // the player closed.
        e.World.StepSeconds(Tuning.Economy.CalendarCheckPeriod * 3);
        Assert.False(c.GameObject.ActiveSelf);

        e.Advance(TimeSpan.FromHours(25));
        e.World.StepSeconds(Tuning.Economy.CalendarCheckPeriod * 2);
        Assert.True(c.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_calendar_date_in_the_future_is_read_as_now()
    {
        using var e = new EconomyWorld();
        e.Run(() =>
        {
            // Days 1 to 3 are claimed, with a claim date 500 years ahead. Read as now, it leaves
            // nothing due today and day 4, index 3, due after one whole day.
            e.Db.WeeklyRewardsDate = e.Now.AddYears(500);
            e.Db.WeeklyRewardsDays = RewardCalendar.ClaimedThrough(3);
        });
        var c = Calendar(e);
        Assert.False(c.GameObject.ActiveSelf);

        e.Advance(TimeSpan.FromHours(25));
        c = Calendar(e);
        Assert.True(c.GameObject.ActiveSelf);
        Assert.Equal(3, c.index);
        Assert.True(e.Run(c.Day4));
        Assert.DoesNotContain(e.Log.Entries, l => l.Level == LogLevel.Error);
    }
}
