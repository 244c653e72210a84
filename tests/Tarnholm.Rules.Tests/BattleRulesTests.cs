/*
 * Checks how a finished battle changes a player's record, and how levels are paid. WinCp and
 * LoseCp turn king health into CP; Finish then books gold, XP, CP and rank and adds a history
 * entry, and LevelRules pays a level-up as a separate step. Records.With supplies a starting
 * record with 100 gold, which each test adjusts, and Records.Text makes a comparable snapshot to
 * prove that a refusal changed nothing.
 */
namespace Tarnholm.Rules.Tests;

public class BattleRulesTests
{
    private static readonly DateTime Now = Records.Now;

    /// <summary>
    /// The rows fit a base of 15 plus one CP per 100 health: 640 gives 15 + 6.4, counted as 21.
    /// </summary>
    [Theory]
    [InlineData(640.0f, 21)]
    [InlineData(0.0f, 15)]
    [InlineData(3000.0f, 45)]
    public void A_win_makes_cp_from_the_white_kings_health(float health, int cp) => Assert.Equal(cp, BattleRules.WinCp(health));

    /// <summary>
    /// The same scale with the sign turned: 845.5 gives 15 + 8.455, counted as -23.
    /// </summary>
    [Theory]
    [InlineData(845.5f, -23)]
    [InlineData(0.0f, -15)]
    public void A_loss_costs_cp_by_the_black_kings_health(float health, int cp) => Assert.Equal(cp, BattleRules.LoseCp(health));

    /// <summary>
    /// A rank spans 100 CP. 90 + 21 = 111 moves up a rank with 11 left, and 10 - 23 = -13 drops to
    /// the rank below at 87. Rank 0 stops at 0 CP and rank 6 at 100, and the history then shows
    /// only what was really moved, -10 and 10. A win adds 500 gold.
    /// </summary>
    [Theory]
    // won, cp, level, xp, rank, rank cp → gold, xp after, level-up pending, rank after, cp after, the CP the history shows
    [InlineData(true, 21, 1, 79, 0, 90, 600, 99, false, 1, 11, 21)]
    [InlineData(true, 21, 1, 80, 0, 10, 600, 100, true, 0, 31, 21)]
    [InlineData(false, -23, 1, 95, 2, 10, 100, 115, true, 1, 87, -23)]
    [InlineData(false, -23, 1, 10, 0, 10, 100, 15, false, 0, 0, -10)]
    [InlineData(true, 45, 3, 0, 6, 90, 600, 20, false, 6, 100, 10)]
    public void A_battle_pays_gold_for_a_win_xp_cp_and_a_history_line(bool won, int cp, int level, int xp, int rank, int rankCp,
        int gold, int xpAfter, bool pending, int rankAfter, int cpAfter, int shown)
    {
        var record = Records.With(r =>
        {
            r.level.levelNumber = level;
            r.level.xp = xp;
            r.rank.rankNumber = rank;
            r.rank.cp = rankCp;
        });

        var ruling = BattleRules.Finish(record, new BattleResult(won, cp, BattleKind.Ranked, Now) { Seconds = 95.5, Placed = 7, Kills = 4, Replay = "b.replay" });

        Assert.True(ruling.Accepted);
        // The level is compared with its starting value: Finish only reports a due level-up as
        // pending and leaves the level alone.
        Assert.Equal((gold, xpAfter, level, rankAfter, cpAfter), (record.gold, record.level.xp, record.level.levelNumber, record.rank.rankNumber, record.rank.cp));
        Assert.Equal(pending, ruling.Value.LevelUpPending);
        var entry = Assert.Single(record.history);
        Assert.Equal(ruling.Value.Entry, entry);
        Assert.Equal(
            (Now, BattleHistoryEntry.Ranked, won ? BattleHistoryEntry.Win : BattleHistoryEntry.Lose, shown, rankAfter, cpAfter, 95.5, 7, 4, "b.replay"),
            (entry.Date, entry.Mode, entry.Result, entry.CpChange, entry.RankAfter, entry.CpAfter, entry.Seconds, entry.Placed, entry.Kills, entry.Replay));
    }

    [Fact]
    public void A_practice_pays_nothing_and_a_demonstration_leaves_no_history()
    {
        var practice = Records.With(_ => { });
        var before = Records.Text(practice);
        // Practice is refused outright, so even a won battle leaves the record as it was.
        Assert.Equal(Refusal.NothingToPay, BattleRules.Finish(practice, new BattleResult(true, 30, BattleKind.Practice, Now)).Refusal);
        Assert.Equal(before, Records.Text(practice));

        var demo = Records.With(_ => { });
        var credit = BattleRules.Finish(demo, new BattleResult(true, 30, BattleKind.Demo, Now));
        // A demonstration pays like a ranked win; only the history entry is left out.
        Assert.Equal((600, 30, 20), (demo.gold, demo.rank.cp, demo.level.xp));
        Assert.Null(credit.Value.Entry);
        Assert.Empty(demo.history);
    }

    [Fact]
    public void The_history_keeps_the_newest_fifty_battles()
    {
        var record = Records.With(_ => { });
        for (var i = 0; i < 60; i++) BattleRules.Finish(record, new BattleResult(true, 20, BattleKind.Ranked, Now.AddMinutes(i)) { Seconds = i });

        Assert.Equal(RulesTuning.Record.KeptHistory, record.history.Count);
        // Entries are stored oldest first, so of the battles 0 to 59 the first ten fall out at the
        // front.
        Assert.Equal((10.0, 59.0), (record.history[0].Seconds, record.history[^1].Seconds));
    }

    /// <summary>
    /// Leaving costs a flat 25 CP: 10 - 25 = -15 drops rank 2 to rank 1 at 85. At rank 0 only the
    /// 10 CP held can be lost.
    /// </summary>
    [Theory]
    // rank, cp → rank after, cp after, the CP the history shows
    [InlineData(2, 10, 1, 85, -25)]
    [InlineData(0, 10, 0, 0, -10)]
    [InlineData(1, 60, 1, 35, -25)]
    public void Leaving_a_running_battle_costs_its_cp_and_lists_a_loss_without_xp_gold_or_replay(int rank, int cp, int rankAfter, int cpAfter, int shown)
    {
        var record = Records.With(r => (r.rank.rankNumber, r.rank.cp, r.level.xp) = (rank, cp, 50));

        // A replay is passed in on purpose, to show that the entry drops it while keeping the
        // seconds.
        BattleRules.Finish(record, BattleResult.LeftEarly(BattleKind.Ranked, Now) with { Replay = "x.replay", Seconds = 12 });

        Assert.Equal((rankAfter, cpAfter, 100, 50), (record.rank.rankNumber, record.rank.cp, record.gold, record.level.xp));
        var entry = Assert.Single(record.history);
        Assert.Equal((BattleHistoryEntry.Lose, true, shown, (string?)null, 12.0), (entry.Result, entry.Left, entry.CpChange, entry.Replay, entry.Seconds));
    }

    /// <summary>
    /// In these rows a level needs 100 XP times its number and pays 1000 gold times that number,
    /// plus gems equal to the new level. At level 2, 190 + 20 = 210 leaves 10. The 995 left in the
    /// last row would cover level 2 as well, yet only one level is granted.
    /// </summary>
    [Theory]
    // level, xp, xp credited → refusal of the level-up, level, xp, gold, gems after
    [InlineData(1, 80, 20, Refusal.None, 2, 0, 1100, 2)]
    [InlineData(1, 79, 20, Refusal.NotDue, 1, 99, 100, 0)]
    [InlineData(2, 190, 20, Refusal.None, 3, 10, 2100, 3)]
    [InlineData(1, 95, 1000, Refusal.None, 2, 995, 1100, 2)]
    public void A_level_up_comes_one_level_at_a_time_with_its_rewards(int level, int xp, int gain, Refusal refusal, int levelAfter, int xpAfter, int gold, int gems)
    {
        var record = Records.With(r => (r.level.levelNumber, r.level.xp) = (level, xp));

        var up = LevelRules.Credit(record, gain).Value;

        Assert.Equal(refusal == Refusal.None, up is not null);
        Assert.Equal((levelAfter, xpAfter, gold, gems), (record.level.levelNumber, record.level.xp, record.gold, record.gem));
        // CreditPending adds no XP of its own, so it gets a record that already holds the sum and
        // must reach the same verdict as Credit.
        Assert.Equal(refusal, LevelRules.CreditPending(Records.With(r => (r.level.levelNumber, r.level.xp) = (level, xp + gain))).Refusal);
    }
}
