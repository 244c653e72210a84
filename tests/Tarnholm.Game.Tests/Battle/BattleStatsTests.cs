/*
 * Compares the record a battle keeps with what can be counted on its board and in its purses. Some
 * tests set up a single fight with the AI off, where hits and kills are foreseeable; others play
 * the demo battle and check sums that must balance whatever happened. The record fills as the
 * world steps, stops when a King falls, and can be read as one line of text.
 */
using Tarnholm.Game.Battle;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The battle's record agrees with what happened on the board.</summary>
public class BattleStatsTests
{
    [Theory]
    [InlineData("Rw 2,3", "Pb 2,1", 2)]
    [InlineData("Nw 2,3", "Bb 3,5", 7)]
    [InlineData("Pb 5,4", "Nw 6,5", 32)]
    public void A_fight_to_the_death_counts_every_hit_the_kill_the_reward_and_the_armies(string killerSpec, string victimSpec, int hits)
    {
        var h = new BattleHarness(withAi: false);
        var killer = BoardSpec.PlaceOne(h, killerSpec);
        var victim = BoardSpec.PlaceOne(h, victimSpec);
        // The sides are looked up by colour because either may be the killer: in the third case a
        // black pawn kills a white knight.
        var by = h.Stats.For(killer.pieceColor);
        var of = h.Stats.For(victim.pieceColor);
        Assert.Equal(1, by.PlacedTotal);
        Assert.Equal(1, by.Placed((PieceKind)killer.id));
        Assert.Equal(killer.price, by.ArmyValue);
        Assert.Equal(victim.price, of.ArmyValue);
        var moneyBefore = h.Gm.Money;
        var earnedBefore = h.Stats.White.MoneyEarned;

        h.StepUntil(() => victim.die, 60);

        // Each victim stands where it cannot strike its killer back, so all the damage belongs to
        // one side. The rook needs two blows, which records twice its damage.
        Assert.Equal(hits * killer.damage, by.Damage);
        Assert.Equal(0f, of.Damage);
        Assert.Equal(1, by.Kills);
        Assert.Equal(0, of.Kills);
        Assert.Equal(1, h.Stats.Kills);
        Assert.Equal(0, of.ArmyValue);
        Assert.Equal(killer.price, by.ArmyValue);
        // Income ticks and, for a white kill, the reward: the white purse grew by exactly what the record earned.
        Assert.Equal(h.Gm.Money - moneyBefore, h.Stats.White.MoneyEarned - earnedBefore);
        Assert.Equal(0, h.Stats.Black.MoneyEarned);
    }

    [Fact]
    public void Money_earned_and_spent_account_for_both_sides_purses_in_a_played_battle()
    {
        var h = new BattleHarness(demo: true);
        h.Step(150);
        Assert.True(h.Gm.gameActive, "the sample battle should still be running at 150 s");
        var w = h.Stats.White;
        var b = h.Stats.Black;
        // A purse has to equal its starting money plus all that was earned less all that was
        // spent; an income, reward or price left out of the record breaks the balance.
        Assert.Equal(Tuning.Battle.StartMoney + w.MoneyEarned - w.MoneySpent, h.Gm.Money);
        Assert.Equal(Tuning.Ai.StartMoney + b.MoneyEarned - b.MoneySpent, h.Ai.money);
        Assert.True(w.MoneySpent > 0 && b.MoneySpent > 0);

        Assert.Equal(h.Gm.pieceBuilder!.built.Sum(), w.PlacedTotal);
        Assert.Equal(h.Ai.built.Sum(), b.PlacedTotal);
        for (var k = 0; k < 5; k++)
        {
            Assert.Equal(h.Gm.pieceBuilder.built[k], w.Placed((PieceKind)k));
            Assert.Equal(h.Ai.built[k], b.Placed((PieceKind)k));
        }
        // The two Kings count as pieces but nobody placed them, hence the 2.
        Assert.Equal(w.PlacedTotal + b.PlacedTotal + 2, h.Stats.Pieces);

        // Deaths so far are the created pieces no longer standing alive; all but the promoted pawns died by a hit.
        int whiteValue = 0, blackValue = 0, living = 0;
        for (var i = 0; i < 64; i++)
        {
            var cell = h.Cell(i);
            for (var c = 0; c < cell.ChildCount; c++)
            {
                var piece = cell.GetChild(c).GameObject.GetComponent<Piece>();
                if (piece is null || piece.die) continue;
                living++;
                if (piece.pieceColor == PieceColor.white) whiteValue += piece.price;
                else blackValue += piece.price;
            }
        }
        // With 40 pieces created, 25 alive and 3 pawns promoted, for example, 12 were killed. A
        // promoted pawn goes without a kill, so it is taken off separately.
        Assert.Equal(h.Stats.Pieces - living - h.Stats.Promotions, h.Stats.Kills);
        Assert.Equal(w.Kills + b.Kills, h.Stats.Kills);
        Assert.Equal(whiteValue, w.ArmyValue);
        Assert.Equal(blackValue, b.ArmyValue);

        var samples = h.Stats.ArmyHistory;
        // About one sample is taken a second; the range allows for where the first and last ones
        // fall.
        Assert.InRange(samples.Count, 149, 152);
        for (var i = 1; i < samples.Count; i++) Assert.True(samples[i].Seconds > samples[i - 1].Seconds);
        Assert.Equal(whiteValue, samples[^1].White);
    }

    [Fact]
    public void The_end_names_the_kind_that_struck_the_fallen_king_last_and_freezes_the_record()
    {
        var h = new BattleHarness(withAi: false);
        BattleHarness.SetHealth(h.BlackKing, 100f);
        var rook = BoardSpec.PlaceOne(h, "Rw 4,4");
        var fell = h.StepUntil(() => !h.Gm.gameActive, 60);

        var end = h.Stats.End!.Value;
        Assert.Equal(PieceColor.black, end.Fallen);
        Assert.Equal(PieceColor.white, end.StrikerSide);
        Assert.Equal(PieceKind.Rook, end.StrikerKind);
        Assert.Equal("rook", end.CauseName);
        Assert.Same(rook, h.Stats.LastStriker(PieceColor.black));
        Assert.InRange(end.Seconds, fell - h.Stats.StartTime - 0.1, fell - h.Stats.StartTime);
        Assert.Equal(fell - h.Stats.StartTime, h.Stats.Duration, 6);
        // The King had 100 health, yet two blows of 55 record 110: the last blow counts in full
        // and not just for the health that was left.
        Assert.Equal(2 * rook.damage, h.Stats.White.Damage);
        Assert.Equal(1, h.Stats.White.Kills);

        var earned = h.Stats.White.MoneyEarned;
        // Time runs on after the fall to show that neither the duration nor the income recorded
        // moves any more.
        h.Step(5);
        Assert.Equal(fell - h.Stats.StartTime, h.Stats.Duration, 6);
        Assert.Equal(earned, h.Stats.White.MoneyEarned);
        Assert.Matches(@"^stats: duration_s=\d+\.\d white_placed=1 black_placed=0 white_kills=1 black_kills=0 white_damage=110 black_damage=0 cause=rook$", h.Stats.Line);
    }

    [Fact]
    public void A_king_that_fell_to_no_piece_has_no_cause()
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(2);
        // The harm comes from the harness and not from a piece, so no striker is on record when
        // the King falls.
        h.Hurt(h.WhiteKing, h.WhiteKing.health);
        h.StepUntil(() => !h.Gm.gameActive);
        Assert.Equal(PieceColor.white, h.Stats.End!.Value.Fallen);
        Assert.Null(h.Stats.End.Value.StrikerKind);
        Assert.EndsWith("cause=none", h.Stats.Line);
    }

    [Fact]
    public void The_headless_demo_prints_the_stats_line_after_the_battle_line()
    {
        var h = new BattleHarness(demo: true);
        var result = DemoRunner.RunHeadless(h.World, 1200);
        Assert.Matches(@"^stats: duration_s=\d+\.\d white_placed=\d+ black_placed=\d+ white_kills=\d+ black_kills=\d+ white_damage=\d+ black_damage=\d+ cause=(pawn|knight|bishop|rook|queen|king)$", result.StatsLine);
        var end = h.Stats.End!.Value;
        Assert.Equal(result.Winner == "white" ? PieceColor.black : PieceColor.white, end.Fallen);
        Assert.Equal((PieceKind)h.Stats.LastStriker(end.Fallen)!.id, end.StrikerKind);
        Assert.Equal(h.Stats.White.Kills + h.Stats.Black.Kills, result.Kills);
    }

    [Fact]
    public void A_very_long_battle_keeps_its_army_chart_whole_within_a_fixed_number_of_samples()
    {
        var h = new BattleHarness(withAi: false);
        // Stepping the world before each tick gives every sample a later time than the one before.
        // The ticks come to three times the capacity, so the history has to make room, yet the
        // first sample at 0 s and a recent last one must remain.
        for (var i = 0; i < Tuning.Stats.ArmySampleCapacity * 3; i++)
        {
            h.World.Step();
            h.Stats.IncomeTick();
        }
        var samples = h.Stats.ArmyHistory;
        Assert.InRange(samples.Count, Tuning.Stats.ArmySampleCapacity / 2, Tuning.Stats.ArmySampleCapacity);
        Assert.Equal(0.0, samples[0].Seconds, 3);
        Assert.True(samples[^1].Seconds > h.Stats.Elapsed - 0.2);
        for (var i = 1; i < samples.Count; i++) Assert.True(samples[i].Seconds > samples[i - 1].Seconds);
    }
}
