/*
 * Drives a BattleSim by hand to pin down how the computer's side earns, waits, builds and defends.
 * A test usually ticks once, sets both purses to force or rule out a reason for holding, then
 * steps the battle with Seconds or Until and reads AiBuild, AiMoney or the board. Each test makes
 * its own battle from the shared standard rules, so nothing carries over between them.
 */
namespace Tarnholm.Simulation.Tests;

/// <summary>The enemy's rules: its income, when it holds, what and where it builds, and its end with the battle.</summary>
public class AiRulesTests
{
    private static readonly BattleRuleSet Rules = BattleRuleSet.Standard;

    /// <summary>
    /// The seed is fixed at 7 and the enemy's building is left at its default, so tests differ just
    /// in rank and in what they set afterwards.
    /// </summary>
    private static BattleSim Battle(int rank = 0) => new(Rules, new BattleSetup(7, rank));

    /// <summary>
    /// Column comes first: Sq(4, 4) is 4 * 8 + 4 = 36, in the same column as the black King on cell
    /// 4.
    /// </summary>
    private static int Sq(int column, int row) => row * 8 + column;

    /// <summary>
    /// The tick count is fixed beforehand and does not depend on the battle being active, so time
    /// can also be stepped after the game is over, as the last test needs.
    /// </summary>
    private static void Seconds(BattleSim battle, double seconds)
    {
        var ticks = (long)Math.Round(seconds / Rules.TickSeconds);
        for (long i = 0; i < ticks; i++) battle.Tick();
    }

    /// <summary>
    /// The condition is tested before the first tick, so one that already holds costs no battle
    /// time. Running past the limit throws, which keeps a broken rule from looping forever.
    /// </summary>
    private static double Until(BattleSim battle, Func<bool> condition, double limitSeconds)
    {
        var end = battle.Time + limitSeconds;
        while (!condition())
        {
            if (battle.Time > end) throw new TimeoutException($"condition not met within {limitSeconds} s of battle time");
            battle.Tick();
        }
        return battle.Time;
    }

    private static int BlackPieces(BattleSim battle) =>
        battle.Pieces.Count(p => p.OnBoard && p.Color == PieceColor.black && p.Kind != PieceKind.King);

    /// <summary>
    /// The rows follow (5 + 2 * rank) * multiplier: rank 3 at multiplier 4 gives (5 + 6) * 4 = 44.
    /// Calling AiIncomeTick directly measures a single payment.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5)]
    [InlineData(1, 1, 7)]
    [InlineData(3, 4, 44)]
    [InlineData(10, 2, 50)]
    public void Income_grows_with_the_rank_and_the_multiplier(int rank, int x, int perTick)
    {
        var battle = Battle(rank);
        battle.Tick();
        battle.Multiplier = x;
        var money = battle.AiMoney;
        battle.AiIncomeTick();
        Assert.Equal(money + perTick, battle.AiMoney);
    }

    /// <summary>
    /// Any one reason is enough to hold. A purse of 1000 still holds and 1001 does not; the
    /// player's range includes both its ends, 1900 and 3000. The last row has money on both sides
    /// that would allow building, so the attacked King alone decides.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, false, true)]
    [InlineData(1001, 0, false, false)]
    [InlineData(5000, 1900, false, true)]
    [InlineData(5000, 3000, false, true)]
    [InlineData(5000, 1899, false, false)]
    [InlineData(5000, 3001, false, false)]
    [InlineData(5000, 0, true, true)]
    public void It_holds_on_a_thin_purse_a_hoarding_player_or_an_attacked_king(int money, int playerMoney, bool attacked, bool holds)
    {
        var battle = Battle();
        battle.Tick();
        battle.AiMoney = money;
        battle.PlayerMoney = playerMoney;
        if (attacked) battle.BlackKing.enemies.Add(battle.WhiteKing);
        Assert.Equal(holds, battle.AiHolds());
    }

    [Fact]
    public void With_more_than_its_reserve_it_builds_on_a_threat_cell_of_the_white_king_and_cools_that_kind_down()
    {
        var battle = Battle();
        battle.Tick();
        // 1901 is above the 1000 at which the enemy holds, and a player with nothing is far below
        // the hoarding range, so no reason to wait is left.
        battle.AiMoney = 1001 + 900;
        battle.PlayerMoney = 0;
        Until(battle, () => BlackPieces(battle) > 0, 3);
        var kind = Array.FindIndex(battle.AiBuild.Built, n => n > 0);
        Assert.InRange(kind, 1, 4);
        Assert.False(battle.AiBuild.Ready(kind));
        Assert.Equal(1, battle.AiBuild.Built.Sum());
        // The piece stands where it has the white King in its move.
        var view = new BoardView();
        battle.ReadBoard(view);
        // White has nothing but its King here, so the first cell showing this kind is the piece
        // just built.
        var at = Array.FindIndex(view.Kind, k => k == kind);
        Assert.True(view.Strikes(at, BattleTuning.Battle.WhiteKingCell));
        Seconds(battle, Rules.Ai.Build.Cooldown[kind] + 0.1);
        Assert.True(battle.AiBuild.Ready(kind));
    }

    [Fact]
    public void The_same_seed_makes_the_same_choices()
    {
        static string Run()
        {
            var battle = Battle();
            battle.Tick();
            battle.AiMoney = 20000;
            battle.PlayerMoney = 0;
            Seconds(battle, 12);
            var view = new BoardView();
            battle.ReadBoard(view);
            return string.Join(",", view.Kind);
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Two boards without any build would also be equal; requiring a cell of kind 1 rules that
        // out.
        Assert.Contains("1", first.Split(',').Where(k => k is "1" or "2" or "3" or "4"));
    }

    /// <summary>
    /// Threat cells start at the second cell of a line, so with those and the knight jumps taken
    /// there is nowhere to build. The purse is compared with &gt;= because income goes on arriving
    /// during the five seconds.
    /// </summary>
    [Fact]
    public void With_no_threat_cell_for_any_kind_it_builds_and_spends_nothing()
    {
        var battle = Battle();
        // White pawns on the second cell of every line of the white King and on its knight jumps; its
        // neighbours stay free, since a piece there would not close a line.
        foreach (var c in new[] { 42, 43, 44, 45, 46, 50, 54, 58, 62 }) battle.Put(PieceKind.Pawn, PieceColor.white, c);
        battle.Tick();
        Assert.Empty(battle.ThreatCells(battle.WhiteKing, PieceKind.Knight));
        Assert.Empty(battle.ThreatCells(battle.WhiteKing, PieceKind.Queen));
        battle.AiMoney = 5000;
        battle.PlayerMoney = 0;
        Seconds(battle, 5);
        Assert.Equal(0, battle.AiBuild.Built.Sum());
        Assert.True(battle.AiMoney >= 5000);
    }

    /// <summary>
    /// The purses allow building, so the attack is what stops it. The count may rise by just one,
    /// the pawn that answers the hit; builds made before the hit are taken out through the earlier
    /// sum.
    /// </summary>
    [Fact]
    public void While_its_king_is_attacked_it_builds_nothing_but_still_defends()
    {
        var battle = Battle();
        var attacker = battle.Put(PieceKind.Rook, PieceColor.white, Sq(4, 4));
        Until(battle, () => battle.BlackKing.Health < battle.BlackKing.MaxHealth, 5);
        var before = battle.AiBuild.Built.Sum();
        battle.AiMoney = 5000;
        battle.PlayerMoney = 0;
        Seconds(battle, 1.5);
        Assert.Equal(before + 1, battle.AiBuild.Built.Sum());
        Assert.Equal(1, battle.AiBuild.Built[(int)PieceKind.Pawn]);
        Assert.Same(attacker, battle.BlackKing.Attackers[0]);
    }

    /// <summary>
    /// The wound comes just before GameOver, while its delayed answer is still to come, so a
    /// defence surviving the end would show up as a build. Black's count may fall but not grow, as
    /// pieces can still leave the board.
    /// </summary>
    [Fact]
    public void It_ends_with_the_battle_income_builds_and_defences_alike()
    {
        var battle = Battle();
        battle.Tick();
        battle.AiMoney = 5000;
        battle.PlayerMoney = 0;
        battle.BlackKing.enemies.Add(battle.WhiteKing);
        battle.Wound(battle.BlackKing, 1f);
        battle.GameOver(PieceColor.black);
        battle.Tick();
        var money = battle.AiMoney;
        var black = BlackPieces(battle);
        Seconds(battle, 10);
        Assert.False(battle.AiPresent);
        Assert.Equal(money, battle.AiMoney);
        Assert.True(BlackPieces(battle) <= black);
        Assert.Equal(0, battle.AiBuild.Built.Sum());
    }
}
