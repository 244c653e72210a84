/*
 * Checks how rank points and experience become ranks, levels and rewards. The rank rules are
 * called bare, as a calculation on numbers. The level and rank displays are built on the UI of a
 * battle harness, with a frame stepped before and after. Those tests set the record in h.Db,
 * trigger one update and then compare the record with what the display shows.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Progression;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Battle;

public class ProgressionTests
{
    /// <summary>
    /// Index of the last rank, read from the tuning so that the table's rows need not name it.
    /// </summary>
    private static int Top => Tuning.Progression.RankCount - 1;

    /// <summary>
    /// A bar holds 100. 90 + 21 = 111 promotes and carries 11 over; 10 - 25 = -15 demotes to 85 in
    /// the rank below. Reaching exactly 100 promotes, while reaching exactly 0 stays. 50 + 180
    /// leaves 130 after one promotion and is cut to 100; 10 - 250 stops at 0 one rank down.
    /// </summary>
    [Theory]
    // rank, cp, change → rank, cp, step   (rank -1 stands for the top rank)
    [InlineData(0, 90, 21, 1, 11, RankStep.Promoted)]
    [InlineData(-1, 90, 21, -1, 100, RankStep.Top)]
    [InlineData(2, 10, -25, 1, 85, RankStep.Demoted)]
    [InlineData(0, 10, -25, 0, 0, RankStep.Bottom)]
    [InlineData(1, 79, 21, 2, 0, RankStep.Promoted)]
    [InlineData(1, 25, -25, 1, 0, RankStep.Stay)]
    [InlineData(1, 50, 180, 2, 100, RankStep.Promoted)]
    [InlineData(1, 10, -250, 0, 0, RankStep.Demoted)]
    [InlineData(-1, 10, -25, -2, 85, RankStep.Demoted)]
    public void A_cp_change_moves_one_rank_at_most_and_keeps_cp_within_the_bar(int rank, int cp, int delta, int toRank, int toCp, RankStep step)
    {
        int R(int r) => r < 0 ? Top + 1 + r : r;
        var change = RankRules.Compute(R(rank), cp, delta);
        Assert.Equal((R(toRank), toCp, step), (change.ToRank, change.ToCp, change.Step));
    }

    [Fact]
    public void A_negative_cp_left_by_an_older_loss_does_not_demote_again_after_a_win()
    {
        // -40 + 21 is still -19, yet a gain must not count as a demotion.
        var change = RankRules.Compute(2, -40, 21);
        Assert.Equal(RankStep.Stay, change.Step);
    }

    /// <summary>
    /// Each level's maximum is 100 times the level: at level 2, 190 + 20 = 210 passes 200 and
    /// leaves 10, paying 2000 gold and 3 gems. The first row lands exactly on the maximum, which
    /// already counts.
    /// </summary>
    [Theory]
    [InlineData(1, 80, 20, 2, 0, 1000, 2)]
    [InlineData(2, 190, 20, 3, 10, 2000, 3)]
    [InlineData(4, 495, 20, 5, 15, 5000, 5)]
    public void A_level_up_pays_ten_times_the_level_maximum_in_gold_and_the_new_level_in_gems(int level, int xp, int gain, int newLevel, int xpLeft, int gold, int gems)
    {
        var h = new BattleHarness();
        h.Frames(1);
        var lm = LevelDisplay.Build(h.Ui, h.Ui);
        h.Frames(1);
        h.Db.LevelNumber = level;
        h.Db.Xp = xp;
        var goldBefore = h.Db.Gold;
        var gemBefore = h.Db.Gem;
        var up = lm.LevelUpdate(gain);
        Assert.NotNull(up);
        Assert.Equal((newLevel, xpLeft), (h.Db.LevelNumber, h.Db.Xp));
        Assert.Equal(goldBefore + gold, h.Db.Gold);
        Assert.Equal(gemBefore + gems, h.Db.Gem);
        Assert.Equal($"{xpLeft}/{GameManager.MaxXpForLevel(newLevel)}", lm.xpText!.Value);
        Assert.True(lm.LevelUpPanel!.ActiveSelf);
        Assert.Equal(1, h.EffectCount(AudioCallers.levelUp));
        Assert.Contains(h.Analytics.Events, e => e.Name == "LevelUp" && e.Parameters[0].Name == newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Xp_short_of_the_maximum_only_fill_the_bar_and_a_big_surplus_still_raises_one_level()
    {
        var h = new BattleHarness();
        h.Frames(1);
        var lm = LevelDisplay.Build(h.Ui, h.Ui);
        h.Frames(1);
        // 79 + 20 = 99 is one short, and null reports that no level was gained.
        h.Db.Xp = 79;
        Assert.Null(lm.LevelUpdate(20));
        Assert.Equal("99/100", lm.xpText!.Value);
        Assert.False(lm.LevelUpPanel!.ActiveSelf);

        h.Db.Xp = 0;
        // Only level 1's 100 is taken off, so 900 stays although it exceeds level 2's maximum of
        // 200.
        lm.LevelUpdate(1000);
        Assert.Equal(2, h.Db.LevelNumber);
        Assert.Equal(900, h.Db.Xp);
    }

    [Fact]
    public void A_pending_level_up_is_credited_exactly_once_on_menu_arrival()
    {
        var h = new BattleHarness();
        h.Frames(1);
        h.Db.Xp = 80;
        var gold = h.Db.Gold;
        h.GameOver(PieceColor.black);
        // The battle has stored its XP; a quit now would keep them, and the level-up waits in the record.
        Assert.Equal(100, h.Db.Xp);
        Assert.True(LevelRules.IsPending(h.Db.LevelNumber, h.Db.Xp));

        var lm = LevelDisplay.Build(h.Ui, h.Ui);
        h.Frames(1);
        Assert.NotNull(lm.CreditPendingLevelUp());
        // The first call has moved the record to level 2 with 0 XP, so nothing is pending any
        // more.
        Assert.Null(lm.CreditPendingLevelUp());
        Assert.Equal((2, 0), (h.Db.LevelNumber, h.Db.Xp));
        // 1000 is the level-up's pay, ten times level 1's maximum; the other 500 comes from
        // outside it.
        Assert.Equal(gold + 500 + 1000, h.Db.Gold);
        Assert.Equal(1, h.EffectCount(AudioCallers.levelUp));
    }

    [Fact]
    public void The_rank_display_hands_over_to_the_next_rank_with_a_pulse_and_fills_its_bar()
    {
        var h = new BattleHarness();
        h.Frames(1);
        h.Db.RankNumber = 0;
        h.Db.Cp = 90;
        var rm = RankDisplay.Build(h.Ui, "Rank");
        h.Frames(1);
        Assert.True(rm.ranks[0].ActiveSelf);
        rm.UpdateRank(21);
        Assert.Equal((1, 11), (h.Db.RankNumber, h.Db.Cp));
        // The record changes at once, the picture later: rank 0 still shows after 0.45 s and is
        // gone by 0.55 s. The new emblem is swollen at 1.0 s, and by 2.2 s it is back to size with
        // the bar at 11/100.
        h.Step(0.45);
        Assert.True(rm.ranks[0].ActiveSelf);
        h.Step(0.1);
        Assert.False(rm.ranks[0].ActiveSelf);
        Assert.True(rm.ranks[1].ActiveSelf);
        h.Step(0.45);
        Assert.True(rm.Emblem(1)!.LocalScale.X > 1.3f);
        h.Step(1.2);
        Assert.Equal(1f, rm.Emblem(1)!.LocalScale.X, 3);
        Assert.Equal(0.11f, rm.Bar(1)!.FillAmount, 3);
    }
}
