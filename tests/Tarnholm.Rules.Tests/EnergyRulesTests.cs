/*
 * Checks how energy refills over time and how a battle spends it. Regenerate works from lastTime,
 * which marks where the current half hour began, and Spend takes one unit.
 */
namespace Tarnholm.Rules.Tests;

public class EnergyRulesTests
{
    private static readonly DateTime Now = Records.Now;

    /// <summary>
    /// Exactly 30 minutes is not yet enough. After 89.5 minutes two units are paid and 29.5 carry
    /// over. Reaching the cap, 6 at level 1 and 8 at level 3, discards the remainder, and a
    /// lastTime in the future is reset to now.
    /// </summary>
    [Theory]
    // minutes since the last bookkeeping, energy, level → refusal, energy after, minutes of the next unit already run
    [InlineData(29.0, 2, 1, Refusal.NotDue, 2, 29.0)]
    [InlineData(30.0, 2, 1, Refusal.NotDue, 2, 30.0)]
    [InlineData(45.0, 2, 1, Refusal.None, 3, 15.0)]
    [InlineData(89.5, 2, 1, Refusal.None, 4, 29.5)]
    [InlineData(600.0, 0, 1, Refusal.None, 6, 0.0)]
    [InlineData(600.0, 0, 3, Refusal.None, 8, 0.0)]
    [InlineData(40.0, 6, 1, Refusal.None, 6, 0.0)]
    [InlineData(-90.0, 2, 1, Refusal.None, 2, 0.0)]
    public void Energy_comes_back_one_per_full_half_hour_up_to_the_cap_and_keeps_the_half_hour_under_way(double minutesAgo, int energy, int level, Refusal refusal, int after, double runAfter)
    {
        var last = Now.AddMinutes(-minutesAgo);
        var record = Records.With(r =>
        {
            r.lastTime = last;
            r.energy = energy;
            r.level.levelNumber = level;
        });

        var ruling = EnergyRules.Regenerate(record, Now);

        Assert.Equal((refusal, after, Now.AddMinutes(-runAfter)), (ruling.Refusal, record.energy, record.lastTime));
    }

    /// <summary>
    /// The unit is taken before the cap applies: 20 - 1 = 19 is cut to 6, whereas 6 becomes 5.
    /// </summary>
    [Theory]
    // energy, level → refusal, energy after
    [InlineData(0, 1, Refusal.NoEnergy, 0)]
    [InlineData(-2, 1, Refusal.NoEnergy, -2)]
    [InlineData(1, 1, Refusal.None, 0)]
    [InlineData(6, 1, Refusal.None, 5)]
    [InlineData(20, 1, Refusal.None, 6)]
    public void A_battle_spends_one_energy_and_none_is_refused(int energy, int level, Refusal refusal, int after)
    {
        var record = Records.With(r =>
        {
            r.energy = energy;
            r.level.levelNumber = level;
        });

        Assert.Equal((refusal, after), (EnergyRules.Spend(record).Refusal, record.energy));
    }
}
