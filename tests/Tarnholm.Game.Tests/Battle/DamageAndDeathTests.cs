using Tarnholm.Game.Battle;
using Tarnholm.Platform.Audio;

namespace Tarnholm.Game.Tests.Battle;

public class DamageAndDeathTests
{
    [Fact]
    public void A_hit_on_a_piece_at_or_below_zero_changes_nothing()
    {
        var h = new BattleHarness();
        var pawn = h.Place<Pawn>(PieceColor.white, 2, 3);
        BattleHarness.SetHealth(pawn, 0f);
        Assert.False(h.Hurt(pawn, 5f));
        Assert.Equal(0f, pawn.currentHealth);
        Assert.False(pawn.die);
    }

    [Theory]
    [InlineData(100f, true, 0f)]
    [InlineData(150f, true, -0.5f)]
    [InlineData(99f, false, 0.01f)]
    public void A_hit_that_reaches_zero_kills_and_the_bar_heads_for_the_health_fraction(float damage, bool kills, float fill)
    {
        var h = new BattleHarness();
        var pawn = h.Place<Pawn>(PieceColor.white, 2, 3);
        Assert.Equal(kills, h.Hurt(pawn, damage));
        Assert.Equal(kills, pawn.die);
        Assert.Equal(fill, pawn.healthBar!.Target, 4);
        h.Step(0.6);
        Assert.Equal(Math.Max(0f, fill), pawn.healthBar.Bar!.Fill, 4);
        Assert.False(h.Hurt(pawn, 1f) && kills);
    }

    [Fact]
    public void Death_switches_the_collider_off_at_once_and_removes_the_piece_a_second_later()
    {
        var h = new BattleHarness();
        var pawn = h.Place<Pawn>(PieceColor.white, 2, 3);
        h.Hurt(pawn, pawn.health);
        Assert.False(BattleHarness.Seen(pawn));
        Assert.Equal(BattleAnimations.DieClip, pawn.anim!.CurrentClip!.Name);
        Assert.Equal(1, h.EffectCount(AudioCallers.pieceDestroy));
        h.Step(0.9);
        Assert.True(Piece.Exists(pawn));
        Assert.Null(pawn.State!.Search);
        h.Step(0.2);
        // Its object is put aside for the next pawn: off the board, inactive, showing no piece.
        Assert.False(Piece.Exists(pawn));
        Assert.False(pawn.GameObject.ActiveInHierarchy);
        Assert.Null(pawn.State);
        Assert.Equal(0, h.Cell(2, 3).ChildCount);
    }

    [Theory]
    [InlineData(PieceColor.white, 75, 37)]
    [InlineData(PieceColor.black, 75, 37)]
    [InlineData(PieceColor.black, 1, 0)]
    [InlineData(PieceColor.white, 350, 175)]
    public void The_kill_reward_is_half_the_price_truncated_and_goes_to_the_opponent(PieceColor color, int price, int reward)
    {
        var h = new BattleHarness();
        h.Frames(1);
        var piece = h.Place<Bishop>(color, 2, 3);
        piece.State!.Rules = piece.State.Rules with { Price = price };
        var ai = h.Ai.money;
        var money = h.Gm.Money;
        h.Hurt(piece, piece.health);
        if (color == PieceColor.white)
        {
            Assert.Equal(ai + reward, h.Ai.money);
            Assert.Equal(money, h.Gm.Money);
            Assert.False(h.Gm.earningTexts[0].GameObject.ActiveSelf);
        }
        else
        {
            Assert.Equal(ai, h.Ai.money);
            Assert.Equal(money + reward, h.Gm.Money);
            var popup = h.Gm.earningTexts[0];
            Assert.True(popup.GameObject.ActiveSelf);
            Assert.Equal(reward + "$", popup.Text);
            Assert.Equal(piece.Transform.Position.Y + 2f, popup.Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void Death_vibrates_under_the_preference_and_a_king_never_does()
    {
        var h = new BattleHarness();
        var shake = h.World.Get<CameraShake>();
        var pawn = h.Place<Pawn>(PieceColor.white, 2, 3);
        h.Hurt(pawn, pawn.health);
        Assert.True(shake.Shaking);
        h.Step(0.1);
        Assert.False(shake.Shaking);

        h.Preferences.SetInt("vibration", 0);
        var other = h.Place<Pawn>(PieceColor.white, 5, 3);
        h.Hurt(other, other.health);
        Assert.False(shake.Shaking);

        h.Preferences.SetInt("vibration", 1);
        h.Hurt(h.WhiteKing, h.WhiteKing.health);
        Assert.False(shake.Shaking);
    }

    [Theory]
    [InlineData("Nw 3,2", PieceKind.Bishop, 260)]
    [InlineData("Rw 4,3", PieceKind.Pawn, 100)]
    public void The_black_king_answers_a_hit_with_a_defender_toward_its_first_attacker(string attackerSpec, PieceKind defender, int cost)
    {
        var h = new BattleHarness();
        var attacker = BoardSpec.PlaceOne(h, attackerSpec);
        var money = h.Ai.money;
        var earned = h.Ai.IncomeEarned;
        var hit = h.StepUntil(() => h.BlackKing.currentHealth < h.BlackKing.health);
        Assert.Same(attacker, h.BlackKing.enemies[0]);
        var guard = h.Cell(4, 1);
        h.Step(0.95);
        Assert.Equal(0, guard.ChildCount);
        h.StepUntil(() => guard.ChildCount > 0, 0.2);
        var placed = guard.GetChild(0).GameObject.GetComponent<Piece>()!;
        Assert.Equal((int)defender, placed.id);
        Assert.Equal(PieceColor.black, placed.pieceColor);
        Assert.Equal(money - cost + (h.Ai.IncomeEarned - earned), h.Ai.money);
        Assert.False(h.Ai.pieceActive[(int)defender]);
        Assert.True(h.World.Time - hit < 1.1);
    }

    [Fact]
    public void Any_other_first_attacker_even_a_king_brings_a_pawn_and_the_white_king_asks_for_nothing()
    {
        var h = new BattleHarness();
        h.Frames(2);
        BattleHarness.StruckBy(h.BlackKing, h.WhiteKing);
        h.Hurt(h.BlackKing, 1f);
        h.Step(1.05);
        var pawn = h.Cell(4, 1).GetChild(0).GameObject.GetComponent<Piece>()!;
        Assert.Equal((int)PieceKind.Pawn, pawn.id);

        var money = h.Ai.money;
        var earned = h.Ai.IncomeEarned;
        var before = h.Stats.Pieces;
        BattleHarness.StruckBy(h.WhiteKing, h.BlackKing);
        h.Hurt(h.WhiteKing, 1f);
        h.Step(1.05);
        Assert.Equal(money + (h.Ai.IncomeEarned - earned), h.Ai.money);
        Assert.Equal(before, h.Stats.Pieces);
    }

    [Fact]
    public void A_king_that_kills_a_neighbour_glides_onto_its_cell()
    {
        var h = new BattleHarness();
        var pawn = h.Place<Pawn>(PieceColor.white, 4, 1);
        BattleHarness.SetHealth(pawn, 1f);
        var king = h.BlackKing;
        var killed = h.StepUntil(() => pawn.die);
        Assert.True(king.move);
        Assert.False(BattleHarness.Seen(king));
        Assert.Same(h.Cell(4, 1), king.Transform.Parent);
        Assert.Equal(2, h.Cell(4, 1).ChildCount);
        // A pause of 0.2 s, then one cell (2.1 units) at 5 units per second.
        var arrived = h.StepUntil(() => !king.move, 3);
        Assert.InRange(arrived - killed, 0.2 + 2.1 / 5 - 0.02, 0.2 + 2.1 / 5 + 0.04);
        Assert.True(BattleHarness.Seen(king));
        Assert.Equal(h.Cell(4, 1).Position.Z, king.Transform.Position.Z, 3);
        Assert.Equal(h.Cell(4, 1).Position.X, king.Transform.Position.X, 3);
        h.Step(0.5);
        Assert.Equal(1, h.Cell(4, 1).ChildCount);
    }

    [Theory]
    [InlineData(PieceColor.white, 2, 1, 1, 0)]
    [InlineData(PieceColor.black, 2, 6, 3, 7)]
    public void A_pawn_capturing_onto_the_far_row_dies_and_a_free_queen_follows(PieceColor color, int col, int row, int victimCol, int victimRow)
    {
        var h = new BattleHarness();
        var pawn = h.Place<Pawn>(color, col, row);
        var enemy = color == PieceColor.white ? PieceColor.black : PieceColor.white;
        var victim = h.Place<Rook>(enemy, victimCol, victimRow);
        BattleHarness.SetHealth(victim, 1f);
        var ai = h.Ai.money;
        var earned = h.Ai.IncomeEarned;
        h.StepUntil(() => victim.die);
        var money = h.Gm.Money;
        var killedAt = h.World.Time;
        h.StepUntil(() => pawn.die, 0.3);
        Assert.Equal(1, h.Stats.Promotions);
        if (color == PieceColor.white) Assert.Equal(ai + pawn.price / 2 + (h.Ai.IncomeEarned - earned), h.Ai.money);
        else Assert.Equal(money + pawn.price / 2, h.Gm.Money);

        var cell = h.Cell(victimCol, victimRow);
        Queen? Queen()
        {
            for (var i = 0; i < cell.ChildCount; i++)
            {
                if (cell.GetChild(i).GameObject.GetComponent<Queen>() is { } q) return q;
            }
            return null;
        }
        h.Step(killedAt + 0.95 - h.World.Time);
        Assert.Null(Queen());
        h.Step(0.1);
        var queen = Queen();
        Assert.NotNull(queen);
        Assert.Equal(color, queen.pieceColor);
        Assert.Equal(0.5f, queen.Transform.LocalScale.X, 4);
        Assert.Equal(Tuning.Board.PieceLocalHeight, queen.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_target_that_moves_is_released_and_found_again_when_it_arrives()
    {
        var h = new BattleHarness();
        var rook = h.Place<Rook>(PieceColor.white, 1, 3);
        var target = h.Place<Queen>(PieceColor.black, 1, 1);
        h.StepUntil(() => target.enemies.Contains(rook));
        var victim = h.Place<Pawn>(PieceColor.white, 1, 0);
        h.Hurt(victim, victim.health);
        h.Capture(target, victim);
        h.Step(0.25);
        Assert.Null(rook.targetPiece);
        Assert.DoesNotContain(target, rook.targetPieces);
        h.StepUntil(() => !target.move, 3);
        h.Step(0.15);
        Assert.Contains(target, rook.targetPieces);
    }
}
