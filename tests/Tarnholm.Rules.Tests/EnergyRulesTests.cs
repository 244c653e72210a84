namespace Tarnholm.Rules.Tests;

public class EnergyRulesTests
{
    private static readonly DateTime Now = Records.Now;

    [Theory]
    // minutes since the last bookkeeping, energy, level → refusal, energy after, whether the count restarts at now
    [InlineData(29.0, 2, 1, Refusal.NotDue, 2, false)]
    [InlineData(30.0, 2, 1, Refusal.NotDue, 2, false)]
    [InlineData(45.0, 2, 1, Refusal.None, 3, true)]
    [InlineData(600.0, 0, 1, Refusal.None, 6, true)]
    [InlineData(600.0, 0, 3, Refusal.None, 8, true)]
    [InlineData(40.0, 6, 1, Refusal.None, 6, true)]
    [InlineData(-90.0, 2, 1, Refusal.None, 2, true)]
    public void Energy_comes_back_one_per_full_half_hour_up_to_the_cap(double minutesAgo, int energy, int level, Refusal refusal, int after, bool restarts)
    {
        var last = Now.AddMinutes(-minutesAgo);
        var record = Records.With(r =>
        {
            r.lastTime = last;
            r.energy = energy;
            r.level.levelNumber = level;
        });

        var ruling = EnergyRules.Regenerate(record, Now);

        Assert.Equal((refusal, after, restarts ? Now : last), (ruling.Refusal, record.energy, record.lastTime));
    }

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
