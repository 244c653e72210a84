/*
 * Each test builds its own BattleHarness, places pieces, and either deals damage through Hurt or
 * lets the battle run until a piece strikes. It then reads what the views show: health bar, clip,
 * sound, popup, camera shake and the cell an object hangs under. Several checks come in pairs just
 * before and after a moment, so the length of each Step is part of what is tested.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Platform.Audio;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>How hits, deaths, rewards, captures and promotions show (what they do is the battle's, tested on it).</summary>
public class DamageAndDeathTests
{
    /// <summary>
    /// A pawn here has 100 health, so 150 damage gives (100 - 150) / 100 = -0.5. The target keeps
    /// that negative value; only the drawn fill stops at 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(150f, -0.5f)]
    [InlineData(99f, 0.01f)]
    public void A_hits_health_bar_heads_for_the_health_fraction_and_is_drawn_no_lower_than_empty(float damage, float fill)
    {
        var h = new BattleHarness();
        var pawn = h.Place<Pawn>(PieceColor.white, 2, 3);
        h.Hurt(pawn, damage);
        Assert.Equal(fill, pawn.healthBar!.Target, 4);
        h.Step(0.6);
        Assert.Equal(Math.Max(0f, fill), pawn.healthBar.Bar!.Fill, 4);
    }

    [Fact]
    public void A_dying_piece_falls_with_its_sound_and_its_object_goes_a_second_later()
    {
        var h = new BattleHarness();
        var pawn = h.Place<Pawn>(PieceColor.white, 2, 3);
        h.Hurt(pawn, pawn.health);
        Assert.Equal(BattleAnimations.DieClip, pawn.anim!.CurrentClip!.Name);
        Assert.Equal(1, h.EffectCount(AudioCallers.pieceDestroy));
        // Brackets the removal: the object is still there at 0.9 s and gone at 1.1 s.
        h.Step(0.9);
        Assert.True(Piece.Exists(pawn));
        h.Step(0.2);
        // Its object is put aside for the next pawn: off the board, inactive, showing no piece.
        Assert.False(Piece.Exists(pawn));
        Assert.False(pawn.GameObject.ActiveInHierarchy);
        Assert.Null(pawn.State);
        Assert.Equal(0, h.Cell(2, 3).ChildCount);
    }

    /// <summary>
    /// The reward is half the price in whole numbers: 75 gives 37 and 1 gives 0, which still shows
    /// a popup. In the white rows the reward is not read, as the test returns once the popup is
    /// seen to be hidden.
    /// </summary>
    [Theory]
    [InlineData(PieceColor.white, 75, 37)]
    [InlineData(PieceColor.black, 75, 37)]
    [InlineData(PieceColor.black, 1, 0)]
    [InlineData(PieceColor.white, 350, 175)]
    public void A_kill_reward_to_the_player_rises_above_the_fallen_piece_and_the_enemys_shows_nothing(PieceColor color, int price, int reward)
    {
        var h = new BattleHarness();
        h.Frames(1);
        var piece = h.Place<Bishop>(color, 2, 3);
        // The with expression makes a changed copy, so only this piece gets the price and others
        // keep the rules they had.
        piece.State!.Rules = piece.State.Rules with { Price = price };
        h.Hurt(piece, piece.health);
        var popup = h.Gm.earningTexts[0];
        if (color == PieceColor.white)
        {
            Assert.False(popup.GameObject.ActiveSelf);
            return;
        }
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(reward + "$", popup.Text);
        Assert.Equal(piece.Transform.Position.Y + 2f, popup.Transform.Position.Y, 3);
    }

    [Fact]
    public void Death_vibrates_under_the_preference_and_a_king_never_does()
    {
        var h = new BattleHarness();
        var shake = h.World.Get<CameraShake>();
        var pawn = h.Place<Pawn>(PieceColor.white, 2, 3);
        h.Hurt(pawn, pawn.health);
        Assert.True(shake.Shaking);
        // The shake has to be over before the next parts, or a leftover one would be taken for a
        // shake by the second pawn or the king.
        h.Step(0.1);
        Assert.False(shake.Shaking);

        h.Preferences.SetInt("vibration", 0);
        var other = h.Place<Pawn>(PieceColor.white, 5, 3);
        h.Hurt(other, other.health);
        Assert.False(shake.Shaking);

        // Vibration is on again, so the missing shake can only be due to the piece being a king.
        h.Preferences.SetInt("vibration", 1);
        h.Hurt(h.WhiteKing, h.WhiteKing.health);
        Assert.False(shake.Shaking);
    }

    [Fact]
    public void A_king_that_kills_a_neighbour_belongs_to_its_cell_at_once_and_stands_on_it_when_it_arrives()
    {
        var h = new BattleHarness();
        var pawn = h.Place<Pawn>(PieceColor.white, 4, 1);
        // With 1 health left, the pawn falls to the king's first hit.
        BattleHarness.SetHealth(pawn, 1f);
        var king = h.BlackKing;
        h.StepUntil(() => pawn.die);
        // The parent changes at the kill while the position is still on its way. Until the pawn's
        // object is removed, the cell therefore holds two children.
        Assert.Same(h.Cell(4, 1), king.Transform.Parent);
        Assert.Equal(2, h.Cell(4, 1).ChildCount);
        h.StepUntil(() => !king.move, 3);
        Assert.Equal(h.Cell(4, 1).Position.Z, king.Transform.Position.Z, 3);
        Assert.Equal(h.Cell(4, 1).Position.X, king.Transform.Position.X, 3);
        h.Step(0.5);
        Assert.Equal(1, h.Cell(4, 1).ChildCount);
    }

    /// <summary>
    /// White pawns advance towards row 0 and black ones towards row 7. Each starts one row short of
    /// its far row with a weakened rook diagonally ahead, so a single capture brings it to
    /// promotion.
    /// </summary>
    [Theory]
    [InlineData(PieceColor.white, 2, 1, 1, 0)]
    [InlineData(PieceColor.black, 2, 6, 3, 7)]
    public void A_promotions_queen_stands_on_the_far_row_cell_at_its_size(PieceColor color, int col, int row, int victimCol, int victimRow)
    {
        var h = new BattleHarness();
        h.Place<Pawn>(color, col, row);
        var enemy = color == PieceColor.white ? PieceColor.black : PieceColor.white;
        var victim = h.Place<Rook>(enemy, victimCol, victimRow);
        BattleHarness.SetHealth(victim, 1f);
        var cell = h.Cell(victimCol, victimRow);
        // Looks through all the children because the fallen rook's object can still hang under the
        // cell. It gives null until the promotion has happened, which lets StepUntil poll it.
        Queen? Queen()
        {
            for (var i = 0; i < cell.ChildCount; i++)
            {
                if (cell.GetChild(i).GameObject.GetComponent<Queen>() is { } q) return q;
            }
            return null;
        }
        h.StepUntil(() => Queen() is not null, 5);
        var queen = Queen()!;
        Assert.Equal(color, queen.pieceColor);
        Assert.Equal(0.5f, queen.Transform.LocalScale.X, 4);
        Assert.Equal(Tuning.Board.PieceLocalHeight, queen.Transform.LocalPosition.Y, 4);
    }
}
