/*
 * Sets money and multiplier to chosen values and calls one doubling or one income step, then lets
 * a long battle climb there by ticking alone. Both routes must end at int.MaxValue, and the long
 * battle must still be active.
 */
namespace Tarnholm.Simulation.Tests;

/// <summary>The player's battle money and its multiplier at the top of their range: they stop there instead of wrapping.</summary>
public class EconomyTests
{
    private static BattleSim Battle()
    {
        var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(7));
        battle.Tick();
        return battle;
    }

    /// <summary>
    /// Doubling 1 &lt;&lt; 29 still fits; doubling 1 &lt;&lt; 30 gives 2^31, one more than
    /// int.MaxValue, so it is the first power of two to be cut.
    /// </summary>
    [Theory]
    [InlineData(3, 6)]
    [InlineData(1 << 29, 1 << 30)]
    [InlineData(1 << 30, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Doubling_saturates_instead_of_wrapping(int before, int after)
    {
        var battle = Battle();
        battle.Multiplier = before;
        battle.Double();
        Assert.Equal(after, battle.Multiplier);
    }

    /// <summary>
    /// One income adds 10 at multiplier 1. In the last row adding even the bare multiplier to 1000
    /// would leave the int range.
    /// </summary>
    [Theory]
    [InlineData(700, 1, 710)]
    [InlineData(int.MaxValue - 5, 1, int.MaxValue)]
    [InlineData(1000, int.MaxValue, int.MaxValue)]
    public void An_income_tick_saturates_instead_of_wrapping(int money, int x, int after)
    {
        var battle = Battle();
        battle.PlayerMoney = money;
        battle.Multiplier = x;
        battle.PlayerIncome();
        Assert.Equal(after, battle.PlayerMoney);
    }

    [Fact]
    public void An_hour_long_battle_keeps_money_and_multiplier_at_the_top_of_the_range()
    {
        // The player's side alone: no enemy builds or attacks.
        var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(7));
        battle.RemoveAi();
        var ticks = (long)Math.Round(3700 / BattleRuleSet.Standard.TickSeconds);
        for (long i = 0; i < ticks; i++) battle.Tick();
        Assert.Equal(int.MaxValue, battle.Multiplier);
        Assert.Equal(int.MaxValue, battle.PlayerMoney);
        Assert.True(battle.Active);
    }
}
