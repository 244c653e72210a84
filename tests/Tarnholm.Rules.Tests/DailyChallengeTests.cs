/*
 * Checks that a daily challenge depends on nothing but its UTC date, that modifiers rotate, and
 * how two results are ranked. For builds the challenge from a date, and At first turns a moment
 * into its UTC date.
 */
namespace Tarnholm.Rules.Tests;

public class DailyChallengeTests
{
    [Theory]
    // Pinned: a game and a server of different builds must still agree on a day's battle.
    [InlineData("2027-01-03", 8540129, "stronger-ai")]
    [InlineData("2027-01-04", 1666977592, "rich-start")]
    public void A_days_challenge_comes_from_its_date_alone(string day, int seed, string modifier)
    {
        var challenge = DailyChallenge.For(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(new DailyChallenge(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture), seed, RulesTuning.Daily.Rank, modifier), challenge);
        Assert.Equal(day, challenge.DayText);
    }

    [Fact]
    public void The_days_take_every_modifier_in_turn_and_the_day_is_the_utc_one()
    {
        var start = new DateOnly(2027, 3, 1);
        var week = Enumerable.Range(0, RulesTuning.Daily.Modifiers.Count).Select(i => DailyChallenge.For(start.AddDays(i))).ToList();
        // Both sides are sorted, so this proves that each modifier occurs once in the run without
        // fixing the order.
        Assert.Equal(RulesTuning.Daily.Modifiers.Order(), week.Select(c => c.Modifier).Order());
        Assert.Equal(week.Count, week.Select(c => c.Seed).Distinct().Count());

        // 23:30 on 1 March in New York is already 2 March in UTC.
        var evening = new DateTimeOffset(2027, 3, 1, 23, 30, 0, TimeSpan.FromHours(-5));
        Assert.Equal(week[1], DailyChallenge.At(evening));
    }

    /// <summary>
    /// Time decides first: 91 s loses to 90 s despite far more health. At equal times the higher
    /// health wins, and a full tie beats nothing, so an equal result does not replace an earlier
    /// one.
    /// </summary>
    [Theory]
    [InlineData(90.0, 1000f, 95.0, 3000f, true)]
    [InlineData(90.0, 1000f, 90.0, 999f, true)]
    [InlineData(90.0, 1000f, 90.0, 1000f, false)]
    [InlineData(91.0, 3000f, 90.0, 10f, false)]
    public void A_faster_fall_of_the_black_king_wins_and_the_white_kings_health_breaks_a_tie(double s, float h, double otherS, float otherH, bool beats) =>
        Assert.Equal(beats, DailyChallenge.Beats(s, h, otherS, otherH));
}
