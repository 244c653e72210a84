/*
 * Pins down the timing and the effects of strikes, deaths, rewards, defenders, captures and
 * promotions by stepping a real battle and reading its state. The tests put pieces down, then
 * advance with Seconds for a fixed stretch or Until for an awaited condition, and compare times,
 * health, money and cells. Some set health, rules or attacker lists by hand to reach a case
 * quickly. The computer keeps earning while ticks pass, so its money is compared with the income
 * earned since the baseline added in.
 */
using System.Globalization;

namespace Tarnholm.Simulation.Tests;

/// <summary>
/// When strikes land, what a hit and a death do, the kill rewards, the captures and promotions, and the black King's
/// call for a defender: on a battle with its enemy at work (seed 7, rank 0), stepped tick by tick with no scene.
/// </summary>
public class StrikeAndDeathTests
{
    private static readonly BattleRuleSet Rules = BattleRuleSet.Standard;
    /// <summary>
    /// The tolerance unit for measured times; stepping itself goes by Rules.TickSeconds.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    private static float Lead => Rules.Timing.AttackStrikeMoment;

    private static BattleSim Battle() => new(Rules, new BattleSetup(7));

    /// <summary>The cell index of a column and a row (row 0 holds the black King).</summary>
    private static int Sq(int column, int row) => row * 8 + column;

    // "Rw 2,3": a white rook on column 2, row 3 (a King is put down as a further one).
    private static PieceState Put(BattleSim battle, string spec)
    {
        var s = spec.Trim();
        // The letter's place in the string becomes the enum value, so N gives 1 and K gives 5.
        // This relies on PieceKind being declared in the same order.
        var kind = (PieceKind)"PNBRQK".IndexOf(s[0], StringComparison.Ordinal);
        var color = s[1] == 'w' ? PieceColor.white : PieceColor.black;
        var xy = s[2..].Trim().Split(',');
        var cell = Sq(int.Parse(xy[0], CultureInfo.InvariantCulture), int.Parse(xy[1], CultureInfo.InvariantCulture));
        return kind == PieceKind.King ? battle.Place(kind, color, cell) : battle.Put(kind, color, cell);
    }

    // Whole ticks for a stretch of game time, rounded.
    private static void Seconds(BattleSim battle, double seconds)
    {
        // Rounding to the nearest tick keeps a floating-point quotient just under a whole number
        // from losing a tick. A zero or negative stretch runs no ticks.
        var ticks = (long)Math.Round(seconds / Rules.TickSeconds);
        for (long i = 0; i < ticks; i++) battle.Tick();
    }

    /// <summary>Ticks until the condition holds and returns the battle time then.</summary>
    private static double Until(BattleSim battle, Func<bool> condition, double limitSeconds = 30)
    {
        // The limit counts battle time, not real time. The condition is tested before the first
        // tick, so one that already holds returns the current time without advancing the battle.
        var end = battle.Time + limitSeconds;
        while (!condition())
        {
            if (battle.Time > end) throw new TimeoutException($"condition not met within {limitSeconds} s of battle time");
            battle.Tick();
        }
        return battle.Time;
    }

    /// <summary>
    /// Attacker, target, delay from the strike to its hit, and length of the strike. The knight is
    /// the row whose hit comes late, 0.9 s into a strike of 1.4 s; the others hit at once.
    /// </summary>
    public static TheoryData<string, string, float, float> Rhythms() => new()
    {
        { "Rw 2,3", "Bb 2,1", 0f, Rules.Timing.LaserBeamSeconds },
        { "Qw 2,3", "Bb 2,1", 0f, Rules.Timing.LaserBeamSeconds },
        { "Bw 2,3", "Rb 3,2", 0f, Rules.Timing.LaserBeamSeconds },
        { "Kw 2,3", "Bb 2,2", 0f, Rules.Timing.MeleeFlashSeconds },
        { "Pw 2,3", "Rb 3,2", 0f, Rules.Timing.MeleeFlashSeconds },
        { "Nw 2,3", "Rb 3,5", 0.9f, 1.4f },
    };

    [Theory]
    [MemberData(nameof(Rhythms))]
    public void First_strike_one_cooldown_after_the_choice_then_on_the_kinds_rhythm(string attackerSpec, string targetSpec, float hitDelay, float strikeLength)
    {
        var battle = Battle();
        var attacker = Put(battle, attackerSpec);
        var target = Put(battle, targetSpec);

        var chosen = Until(battle, () => attacker.Target == target);
        var full = target.Health;
        var first = Until(battle, () => target.Health < full);
        Assert.Equal(full - attacker.Rules.Damage, target.Health);
        var second = Until(battle, () => target.Health < full - attacker.Rules.Damage);

        var cooldown = attacker.Rules.Cooldown;
        // The wait is one cooldown, then the lead, then the hit delay. One frame early and two
        // late are allowed, since choice and hit are both seen at tick boundaries.
        Assert.InRange(first - chosen, cooldown + Lead + hitDelay - Frame, cooldown + Lead + hitDelay + 2 * Frame);
        // The hit delay is missing here because it shifts both hits equally and cancels out. For
        // the knight the period is the lead + 1.4 s + the cooldown.
        var period = Lead + strikeLength + cooldown;
        Assert.InRange(second - first, period - 2 * Frame, period + 2 * Frame);
        Assert.Contains(attacker, target.Attackers);
    }

    // Until the knight's blast shows: its flash comes a moment before the hit.
    private static (BattleSim Battle, PieceState Knight, PieceState Target) KnightBlasting()
    {
        var battle = Battle();
        var knight = battle.Put(PieceKind.Knight, PieceColor.white, Sq(2, 3));
        var target = battle.Put(PieceKind.Rook, PieceColor.black, Sq(3, 5));
        var blasting = false;
        // Subscribed before any tick runs, so the first Struck event of this knight cannot be
        // missed. Other pieces' strikes are ignored, and the flag stays set once raised.
        battle.Happened += e => blasting |= e.Kind == BattleEventKind.Struck && e.Piece == knight;
        Until(battle, () => blasting);
        return (battle, knight, target);
    }

    [Fact]
    public void The_knight_hits_a_target_that_started_moving_but_not_one_that_died_meanwhile()
    {
        var (battle, knight, target) = KnightBlasting();

        // The target kills something now and starts moving off before the blast lands.
        var victim = battle.Put(PieceKind.Pawn, PieceColor.white, Sq(3, 6));
        // Wounding the pawn by its full health kills it, which gives CaptureMove a dead victim to
        // move the rook onto. The rook leaves its cell while the knight's hit is still pending.
        battle.Wound(victim, victim.MaxHealth);
        battle.CaptureMove(target, victim);
        Assert.True(target.Moving);
        Seconds(battle, 0.85);
        // Exactly one hit's damage: the pending hit follows the target even though it has left the
        // cell it was aimed at.
        Assert.Equal(target.MaxHealth - knight.Rules.Damage, target.Health);

        Assert.False(knight.Moving);
    }

    [Fact]
    public void The_knights_late_hit_on_a_target_killed_meanwhile_is_refused()
    {
        var (battle, knight, target) = KnightBlasting();

        Assert.True(battle.Wound(target, target.Health));
        // The health left by the killing blow is the baseline; if the late hit were still applied,
        // it would fall further below this value.
        var dead = target.Health;
        Seconds(battle, 0.85);
        Assert.Equal(dead, target.Health);
        Assert.False(knight.Moving);
        Assert.Equal(Sq(2, 3), knight.Cell);
    }

    [Fact]
    public void A_hit_on_a_piece_at_or_below_zero_changes_nothing()
    {
        var battle = Battle();
        var pawn = battle.Put(PieceKind.Pawn, PieceColor.white, Sq(2, 3));
        // Health is set directly, not through Wound, so the pawn has none left without having
        // started to die. Wound must refuse it and not start a death.
        pawn.Health = 0f;
        Assert.False(battle.Wound(pawn, 5f));
        Assert.Equal(0f, pawn.Health);
        Assert.False(pawn.Dying);
    }

    [Theory]
    [InlineData(100f, true, 0f)]
    [InlineData(150f, true, -0.5f)]
    [InlineData(99f, false, 0.01f)]
    public void A_hit_that_reaches_zero_kills_and_leaves_the_health_it_leaves(float damage, bool kills, float fraction)
    {
        var battle = Battle();
        var pawn = battle.Put(PieceKind.Pawn, PieceColor.white, Sq(2, 3));
        Assert.Equal(kills, battle.Wound(pawn, damage));
        Assert.Equal(kills, pawn.Dying);
        // Health is not clamped at zero: 150 damage to a pawn of 100 leaves -50, a fraction of
        // -0.5, while 99 leaves 0.01 and the pawn lives.
        Assert.Equal(fraction, pawn.Health / pawn.MaxHealth, 4);
        Seconds(battle, 0.6);
        // In the rows that kill, the pawn is still dying 0.6 s later, and a further hit must be
        // refused.
        Assert.False(battle.Wound(pawn, 1f) && kills);
    }

    [Fact]
    public void Death_takes_the_piece_out_of_sight_at_once_and_off_the_board_a_second_later()
    {
        var battle = Battle();
        var pawn = battle.Put(PieceKind.Pawn, PieceColor.white, Sq(2, 3));
        battle.Wound(pawn, pawn.MaxHealth);
        Assert.False(pawn.ColliderOn);
        Assert.Equal(PieceClip.Die, pawn.Clip);
        // The two waits bracket the removal: still on the board 0.9 s after death, gone at 1.1 s.
        Seconds(battle, 0.9);
        Assert.True(pawn.OnBoard);
        Assert.Null(pawn.Search);
        Seconds(battle, 0.2);
        Assert.False(pawn.OnBoard);
        Assert.Empty(battle.PiecesOn(Sq(2, 3)));
    }

    [Theory]
    [InlineData(PieceColor.white, 75, 37)]
    [InlineData(PieceColor.black, 75, 37)]
    [InlineData(PieceColor.black, 1, 0)]
    [InlineData(PieceColor.white, 350, 175)]
    public void The_kill_reward_is_half_the_price_truncated_and_goes_to_the_opponent(PieceColor color, int price, int reward)
    {
        var battle = Battle();
        // The first tick pays income, so it runs before the balances are read. No tick follows
        // until the checks, which leaves the reward as the change in money.
        battle.Tick();
        var piece = battle.Put(PieceKind.Bishop, color, Sq(2, 3));
        // Copies the rules with another price for this piece alone, so odd and tiny prices can be
        // tried: 75 / 2 gives 37 and 1 / 2 gives 0.
        piece.Rules = piece.Rules with { Price = price };
        var ai = battle.AiMoney;
        var money = battle.PlayerMoney;
        var paid = new List<BattleEvent>();
        battle.Happened += e => { if (e.Kind == BattleEventKind.Earned) paid.Add(e); };
        battle.Wound(piece, piece.MaxHealth);
        var opponent = color == PieceColor.white ? PieceColor.black : PieceColor.white;
        Assert.Equal(color == PieceColor.white ? ai + reward : ai, battle.AiMoney);
        Assert.Equal(color == PieceColor.white ? money : money + reward, battle.PlayerMoney);
        var e = Assert.Single(paid);
        // For an Earned event, Cell carries the colour of the side that is paid, not a board cell,
        // and Value carries the amount.
        Assert.Equal((opponent, reward, piece), ((PieceColor)e.Cell, e.Value, e.Piece));
    }

    [Theory]
    [InlineData("Nw 3,2", PieceKind.Bishop, 260)]
    [InlineData("Rw 4,3", PieceKind.Pawn, 100)]
    public void The_black_king_answers_a_hit_with_a_defender_toward_its_first_attacker(string attackerSpec, PieceKind defender, int cost)
    {
        var battle = Battle();
        var attacker = Put(battle, attackerSpec);
        var king = battle.BlackKing;
        var money = battle.AiMoney;
        var earned = battle.AiIncomeEarned;
        var hit = Until(battle, () => king.Health < king.MaxHealth);
        Assert.Same(attacker, king.Attackers[0]);
        var guard = Sq(4, 1);
        // The defender comes about a second after the hit: the cell is empty at 0.95 s, and Until
        // then allows 0.2 s more for it to appear.
        Seconds(battle, 0.95);
        Assert.Empty(battle.PiecesOn(guard));
        Until(battle, () => battle.PiecesOn(guard).Count > 0, 0.2);
        var placed = battle.PiecesOn(guard)[0];
        Assert.Equal((defender, PieceColor.black), (placed.Kind, placed.Color));
        // Income arriving during the wait is added back, so the difference is the defender's cost
        // alone.
        Assert.Equal(money - cost + (battle.AiIncomeEarned - earned), battle.AiMoney);
        Assert.False(battle.AiBuild.Ready((int)defender));
        Assert.True(battle.Time - hit < 1.1);
    }

    [Fact]
    public void Any_other_first_attacker_even_a_king_brings_a_pawn_and_the_white_king_asks_for_nothing()
    {
        var battle = Battle();
        Seconds(battle, 2 * Frame);
        // Wound takes no attacker, so the list is filled by hand to make the white King the first
        // attacker.
        battle.BlackKing.enemies.Add(battle.WhiteKing);
        battle.Wound(battle.BlackKing, 1f);
        Seconds(battle, 1.05);
        Assert.Equal(PieceKind.Pawn, battle.PiecesOn(Sq(4, 1))[0].Kind);

        var money = battle.AiMoney;
        var earned = battle.AiIncomeEarned;
        var before = battle.Stats.Pieces;
        battle.WhiteKing.enemies.Add(battle.BlackKing);
        battle.Wound(battle.WhiteKing, 1f);
        Seconds(battle, 1.05);
        // Income accounts for the whole change in money, and the piece count stands still, so no
        // defender was bought for either side.
        Assert.Equal(money + (battle.AiIncomeEarned - earned), battle.AiMoney);
        Assert.Equal(before, battle.Stats.Pieces);
    }

    [Fact]
    public void A_king_that_kills_a_neighbour_glides_onto_its_cell()
    {
        var battle = Battle();
        var pawn = battle.Put(PieceKind.Pawn, PieceColor.white, Sq(4, 1));
        pawn.Health = 1f;
        var king = battle.BlackKing;
        var killed = Until(battle, () => pawn.Dying);
        Assert.True(king.Moving);
        Assert.False(king.ColliderOn);
        // The King's cell changes at the kill, before the glide. The dying pawn is still on the
        // board, hence two pieces on that cell.
        Assert.Equal(Sq(4, 1), king.Cell);
        Assert.Equal(2, battle.PiecesOn(Sq(4, 1)).Count);
        // A pause of 0.2 s, then one cell (2.1 units) at 5 units per second.
        var arrived = Until(battle, () => !king.Moving, 3);
        // 0.2 + 2.1 / 5 = 0.62 s, so arrival is accepted from 0.60 to 0.66 s after the kill.
        Assert.InRange(arrived - killed, 0.2 + 2.1 / 5 - 0.02, 0.2 + 2.1 / 5 + 0.04);
        Assert.True(king.ColliderOn);
        var centre = battle.Geometry.CellCentre(Sq(4, 1));
        Assert.Equal(centre.Z, king.Position.Z, 3);
        Assert.Equal(centre.X, king.Position.X, 3);
        // Arrival plus 0.5 s is about 1.1 s after the kill, past the second a dead piece stays on
        // the board.
        Seconds(battle, 0.5);
        Assert.Single(battle.PiecesOn(Sq(4, 1)));
    }

    [Theory]
    [InlineData(PieceColor.white, 2, 1, 1, 0)]
    [InlineData(PieceColor.black, 2, 6, 3, 7)]
    public void A_pawn_capturing_onto_the_far_row_dies_and_a_free_queen_follows(PieceColor color, int col, int row, int victimCol, int victimRow)
    {
        var battle = Battle();
        var pawn = battle.Put(PieceKind.Pawn, color, Sq(col, row));
        var enemy = color == PieceColor.white ? PieceColor.black : PieceColor.white;
        var victim = battle.Put(PieceKind.Rook, enemy, Sq(victimCol, victimRow));
        victim.Health = 1f;
        var ai = battle.AiMoney;
        var earned = battle.AiIncomeEarned;
        Until(battle, () => victim.Dying);
        // Read after the victim's death, so a later gain for the player is the reward for the
        // promoting pawn.
        var money = battle.PlayerMoney;
        var killedAt = battle.Time;
        Until(battle, () => pawn.Dying, 0.3);
        Assert.Equal(1, battle.Stats.Promotions);
        if (color == PieceColor.white) Assert.Equal(ai + pawn.Rules.Price / 2 + (battle.AiIncomeEarned - earned), battle.AiMoney);
        else Assert.Equal(money + pawn.Rules.Price / 2, battle.PlayerMoney);

        var cell = Sq(victimCol, victimRow);
        PieceState? Queen() => battle.PiecesOn(cell).FirstOrDefault(p => p.Kind == PieceKind.Queen);
        // The queen is timed from the victim's death, so the time already spent waiting for the
        // pawn is subtracted. She is absent at 0.95 s and present 0.1 s later.
        Seconds(battle, killedAt + 0.95 - battle.Time);
        Assert.Null(Queen());
        Seconds(battle, 0.1);
        var queen = Queen();
        Assert.NotNull(queen);
        Assert.Equal(color, queen.Color);
        Assert.True(queen.FromPromotion);
    }

    [Fact]
    public void A_target_that_moves_is_released_and_found_again_when_it_arrives()
    {
        var battle = Battle();
        var rook = battle.Put(PieceKind.Rook, PieceColor.white, Sq(1, 3));
        var target = battle.Put(PieceKind.Queen, PieceColor.black, Sq(1, 1));
        Until(battle, () => target.Attackers.Contains(rook));
        // Capturing this pawn takes the queen from row 1 to row 0 of the same column, so she is
        // still in the rook's line when she arrives.
        var victim = battle.Put(PieceKind.Pawn, PieceColor.white, Sq(1, 0));
        battle.Wound(victim, victim.MaxHealth);
        battle.CaptureMove(target, victim);
        Seconds(battle, 0.25);
        Assert.Null(rook.Target);
        Assert.DoesNotContain(target, rook.Targets);
        Until(battle, () => !target.Moving, 3);
        Seconds(battle, 0.15);
        Assert.Contains(target, rook.Targets);
    }
}
