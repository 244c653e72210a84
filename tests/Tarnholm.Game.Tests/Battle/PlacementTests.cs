/*
 * Plays the player's side of a battle without the AI and checks PieceBuilder's state, the children
 * of the board's cells and the money. The builder's arrays are indexed by piece kind, 0 for the
 * pawn, 1 for the knight and 4 for the queen. The helpers run a frame after each input change, so
 * that it is handled before the next one. PressAndDrag leaves the button down, which lets a test
 * look at the drag or change the board before Release ends it. Further tests cover the number
 * keys, the price locks, the tooltips and a promoted pawn's queen.
 */
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Services;
using Tarnholm.Platform;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The player's placement, driven through the real pointer: press on a piece button, drag, release.</summary>
public class PlacementTests
{
    private static PieceBuilder Builder(BattleHarness h) => h.Gm.pieceBuilder!;

    private static Vector2 ButtonCentre(BattleHarness h, int kind) =>
        Builder(h).buttonImages[kind]!.Rect().GetScreenRect().Center;

    /// <summary>
    /// Projects the cell's world position through the battle camera and drops the depth, giving the
    /// screen point the pointer has to be on.
    /// </summary>
    private static Vector2 CellPoint(BattleHarness h, int cell)
    {
        var p = h.Gm.cam!.WorldToScreenPoint(h.Cell(cell).Position, h.World.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    private static void MoveTo(BattleHarness h, Vector2 point)
    {
        h.World.Input.SetPointer(point);
        h.Frames(1);
    }

    /// <summary>Presses a kind's button and drags onto a point, leaving the button held.</summary>
    private static void PressAndDrag(BattleHarness h, int kind, Vector2 to)
    {
        MoveTo(h, ButtonCentre(h, kind));
        h.World.Input.PressButton(PointerButton.Left);
        h.Frames(1);
        // Stopping halfway gives the drag a move between button and target: from (100, 40) to
        // (500, 240) it passes (300, 140).
        MoveTo(h, (ButtonCentre(h, kind) + to) / 2);
        MoveTo(h, to);
    }

    private static void Release(BattleHarness h)
    {
        h.World.Input.ReleaseButton(PointerButton.Left);
        h.Frames(1);
    }

    private static void DragAndDrop(BattleHarness h, int kind, Vector2 to)
    {
        PressAndDrag(h, kind, to);
        Release(h);
    }

    /// <summary>
    /// One frame runs before a test reads the builder or the button positions.
    /// </summary>
    private static BattleHarness Started()
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        return h;
    }

    [Fact]
    public void A_drag_from_the_knight_button_onto_a_free_cell_places_a_knight_for_its_price()
    {
        var h = Started();
        var b = Builder(h);
        var cell = BattleHarness.Sq(2, 5);
        PressAndDrag(h, 1, CellPoint(h, cell));
        Assert.Equal(new Color(0, 0, 0, 1), b.buttonImages[1]!.Color);
        Assert.True(b.arrows[1]!.GameObject.ActiveSelf);
        Assert.True(b.pieceTransforms[1]!.GameObject.ActiveSelf);
        Assert.Equal(h.Cell(cell).Position.X, b.pieceTransforms[1]!.Position.X, 3);
        Assert.True(b.placeMesh!.Enabled);
        // The highlight is the cell's own renderer, switched on, and not a separate marker moved
        // over the board.
        Assert.Same(h.Cell(cell), b.placeMesh.Transform);

        // Read while the piece is still held: the full price is missing only after the release, so
        // the drop is what costs money, not the press.
        var money = h.Gm.Money;
        Release(h);
        var knight = Assert.IsType<Knight>(h.Cell(cell).GetChild(0).GameObject.GetComponent<Piece>());
        Assert.Equal(PieceColor.white, knight.pieceColor);
        Assert.Equal(money - b.price[1], h.Gm.Money);
        Assert.Equal(1, h.EffectCount(AudioCallers.put));
        Assert.Equal(Color.White, b.buttonImages[1]!.Color);
        Assert.False(b.arrows[1]!.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, b.arrows[1]!.AnchoredPosition);
        Assert.False(b.pieceTransforms[1]!.GameObject.ActiveSelf);
        Assert.False(b.placeMesh.Enabled);

        // The kind cools down for its time, its bar running from full to empty.
        Assert.False(b.pieceActive[1]);
        Assert.InRange(b.bars[1]!.FillAmount, 0.99f, 1f);
        // The two steps pin the end of the cooldown to within 0.1 s either side. For a cooldown of
        // 5 s the bar is checked at 4.9 s, where about 0.02 is left, and the kind must be ready at
        // 5.1 s.
        h.Step(b.time[1] - 0.1);
        Assert.False(b.pieceActive[1]);
        Assert.InRange(b.bars[1]!.FillAmount, 0f, 0.2f);
        h.Step(0.2);
        Assert.True(b.pieceActive[1]);
        Assert.Equal(0f, b.bars[1]!.FillAmount, 3);
    }

    /// <summary>
    /// Has to be public because it is a parameter type of a public test method.
    /// </summary>
    public enum Refusal { CoolingDown, TooPoor, BattleOver }

    [Theory]
    [InlineData(Refusal.CoolingDown)]
    [InlineData(Refusal.TooPoor)]
    [InlineData(Refusal.BattleOver)]
    public void A_refused_press_leaves_the_button_alone_and_its_drag_and_release_do_nothing(Refusal why)
    {
        var h = Started();
        var b = Builder(h);
        switch (why)
        {
            case Refusal.CoolingDown:
                DragAndDrop(h, 2, CellPoint(h, BattleHarness.Sq(1, 5)));
                Assert.False(b.pieceActive[2]);
                // With plenty of money, the cooldown is the only reason left to refuse the press.
                h.Battle.PlayerMoney = 5000;
                break;
            case Refusal.TooPoor:
                // One below the price is the largest amount that must still be refused.
                h.Battle.PlayerMoney = b.price[2] - 1;
                break;
            case Refusal.BattleOver:
                h.Gm.gameActive = false;
                break;
        }
        // Taken after the setup, because the cooldown case has already placed and paid for a
        // bishop.
        var money = h.Gm.Money;
        var pieces = h.Stats.Pieces;
        var cell = BattleHarness.Sq(5, 5);
        PressAndDrag(h, 2, CellPoint(h, cell));
        Assert.False(b.clicked[2]);
        Assert.Equal(Color.White, b.buttonImages[2]!.Color);
        Assert.False(b.arrows[2]!.GameObject.ActiveSelf);
        Assert.False(b.pieceTransforms[2]!.GameObject.ActiveSelf);
        Release(h);
        Assert.Equal(0, h.Cell(cell).ChildCount);
        Assert.Equal(money, h.Gm.Money);
        Assert.Equal(pieces, h.Stats.Pieces);
    }

    /// <summary>
    /// Cells 0 to 7 are the far row and 8 is the first cell of the next one, so the pawn is tried
    /// on both sides of the border. The knight and the queen show that the rule is the pawn's
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(0, 7, false)]
    [InlineData(0, 8, true)]
    [InlineData(0, 40, true)]
    [InlineData(1, 3, true)]
    [InlineData(4, 0, true)]
    public void A_pawn_never_goes_on_the_far_row_but_other_kinds_may(int kind, int cell, bool placed)
    {
        var h = Started();
        var b = Builder(h);
        h.Battle.PlayerMoney = 5000;
        PressAndDrag(h, kind, CellPoint(h, cell));
        // The dragged piece is shown only over a cell that would take it, so the refusal is
        // visible before the release.
        Assert.Equal(placed, b.pieceTransforms[kind]!.GameObject.ActiveSelf);
        Release(h);
        Assert.Equal(placed ? 1 : 0, h.Cell(cell).ChildCount);
        Assert.Equal(placed ? 5000 - b.price[kind] : 5000, h.Gm.Money);
    }

    [Fact]
    public void A_release_off_the_board_or_over_a_piece_places_nothing_and_pays_nothing()
    {
        var h = Started();
        var b = Builder(h);
        var money = h.Gm.Money;

        // All three drops use the knight, which works only because a failed drop starts no
        // cooldown. If it did, the later presses would be refused for that reason and would prove
        // nothing about the cell.
        DragAndDrop(h, 1, new Vector2(5, 5));
        DragAndDrop(h, 1, CellPoint(h, Tuning.Battle.WhiteKingCell));
        var occupied = h.Place<Pawn>(PieceColor.black, 3, 4);
        DragAndDrop(h, 1, CellPoint(h, BattleHarness.Sq(3, 4)));

        Assert.Equal(money, h.Gm.Money);
        Assert.True(b.pieceActive[1]);
        Assert.Equal(1, occupied.Transform.Parent!.ChildCount);
        Assert.Equal(Color.White, b.buttonImages[1]!.Color);
        Assert.False(b.pieceTransforms[1]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_cell_filled_since_the_last_drag_event_is_tested_again_at_release()
    {
        var h = Started();
        var b = Builder(h);
        var cell = BattleHarness.Sq(6, 4);
        PressAndDrag(h, 3, CellPoint(h, cell));
        // The highlight shows that the last drag event accepted this cell, so a drop relying on
        // that answer would put a second piece on it.
        Assert.True(b.placeMesh!.Enabled);
        // The AI puts a piece there while the button is still held and the pointer has not moved.
        var black = h.Place<Rook>(PieceColor.black, 6, 4);
        var money = h.Gm.Money;
        Release(h);
        Assert.Equal(1, h.Cell(cell).ChildCount);
        Assert.Same(black.Transform, h.Cell(cell).GetChild(0));
        Assert.Equal(money, h.Gm.Money);
        Assert.True(b.pieceActive[3]);
        Assert.False(b.placeMesh.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_the_right_button_cancels_a_drag_without_paying(bool rightButton)
    {
        var h = Started();
        var b = Builder(h);
        var cell = BattleHarness.Sq(2, 4);
        PressAndDrag(h, 1, CellPoint(h, cell));
        if (rightButton) h.World.Input.PressButton(PointerButton.Right);
        else h.World.Input.TapKey(Key.Escape);
        h.Frames(1);
        Assert.False(b.clicked[1]);
        Assert.False(b.pieceTransforms[1]!.GameObject.ActiveSelf);
        var money = h.Gm.Money;
        // The left button was still down after the cancel. Letting it go over a free cell must not
        // count as a drop.
        Release(h);
        Assert.Equal(0, h.Cell(cell).ChildCount);
        Assert.Equal(money, h.Gm.Money);
        Assert.True(b.pieceActive[1]);
    }

    [Fact]
    public void A_number_key_picks_up_its_kind_at_the_pointer_and_a_click_drops_it()
    {
        var h = Started();
        var b = Builder(h);
        var first = BattleHarness.Sq(1, 6);
        var second = BattleHarness.Sq(5, 6);
        MoveTo(h, CellPoint(h, first));
        // Digit2 stands for kind 1, since the keys count from one and the kinds from zero. No
        // mouse button is down while the piece is carried.
        h.World.Input.TapKey(Key.Digit2);
        h.Frames(1);
        Assert.True(b.clicked[1]);
        Assert.True(b.pieceTransforms[1]!.GameObject.ActiveSelf);
        MoveTo(h, CellPoint(h, second));
        var money = h.Gm.Money;
        h.World.Input.PressButton(PointerButton.Left);
        h.Frames(1);
        Release(h);
        // The drop goes to the cell under the pointer at the click, not to the one where the key
        // was pressed.
        Assert.Equal(0, h.Cell(first).ChildCount);
        Assert.IsType<Knight>(h.Cell(second).GetChild(0).GameObject.GetComponent<Piece>());
        Assert.Equal(money - b.price[1], h.Gm.Money);
        Assert.False(b.clicked[1]);
    }

    [Fact]
    public void Each_button_shows_the_key_that_picks_it_up_also_after_a_remap_mid_battle()
    {
        var h = Started();
        var hud = h.World.FindObjectOfType<BattleHud>()!;
        Assert.Equal(["1", "2", "3", "4", "5"], Enumerable.Range(0, 5).Select(hud.KeyShown));
        var keys = KeyBindings.Of(h.World);
        Assert.Equal(BindRefusal.None, keys.TryBind(BattleAction.PickPawn, Key.Q, out _));
        Assert.Equal(BindRefusal.None, keys.TryBind(BattleAction.PickQueen, Key.PageDown, out _));
        // The labels are read from the bindings again while the battle runs, and one frame is
        // enough for them to change.
        h.Frames(1);
        Assert.Equal(["Q", "2", "3", "4", "Page Down"], Enumerable.Range(0, 5).Select(hud.KeyShown));
        MoveTo(h, CellPoint(h, BattleHarness.Sq(1, 6)));
        // Pressing the new key shows that the remap reaches the pick-up itself and not only the
        // label.
        h.World.Input.TapKey(Key.Q);
        h.Frames(1);
        Assert.True(Builder(h).clicked[0]);
    }

    /// <summary>
    /// The amounts sit on both sides of a price: at 99 the pawn is locked and at 100 it is free, so
    /// money equal to the price is enough. At 350 the knight and the bishop unlock together.
    /// </summary>
    [Theory]
    [InlineData(99, new[] { true, true, true, true, true })]
    [InlineData(100, new[] { false, true, true, true, true })]
    [InlineData(349, new[] { false, true, true, true, true })]
    [InlineData(350, new[] { false, false, false, true, true })]
    [InlineData(999, new[] { false, false, false, false, true })]
    [InlineData(1000, new[] { false, false, false, false, false })]
    public void The_locks_follow_the_battle_money_within_a_tenth_of_a_second(int money, bool[] shown)
    {
        var h = Started();
        var b = Builder(h);
        h.Battle.PlayerMoney = money;
        h.Step(0.1);
        for (var i = 0; i < 5; i++) Assert.Equal(shown[i], b.locks[i]!.ActiveSelf);
    }

    [Fact]
    public void Hovering_a_button_shows_its_kinds_tooltip_until_the_pointer_leaves()
    {
        var h = Started();
        var hud = h.World.FindObjectOfType<BattleHud>()!;
        MoveTo(h, ButtonCentre(h, 3));
        h.Frames(1);
        Assert.Equal(3, hud.TooltipKind);
        // A point away from the buttons, where no tooltip applies, which the HUD reports as -1.
        MoveTo(h, new Vector2(640, 200));
        h.Frames(1);
        Assert.Equal(-1, hud.TooltipKind);
    }

    [Fact]
    public void A_promoted_pawns_queen_is_free_and_starts_no_cooldown()
    {
        var h = Started();
        var b = Builder(h);
        var cell = h.Cell(2, 0);
        var money = h.Gm.Money;
        h.Battle.PromotionQueen(PieceColor.white, BattleHarness.Sq(2, 0));
        // The queen is not there after 0.75 s and is there by 0.85 s, so she arrives after a delay
        // that falls between the two.
        h.Step(0.75);
        Assert.Equal(0, cell.ChildCount);
        h.Step(0.1);
        Assert.IsType<Queen>(cell.GetChild(0).GameObject.GetComponent<Piece>());
        Assert.True(b.pieceActive[4]);
        // Expecting one income payment with a tolerance of one more accepts none, one or two. With
        // 300 in hand and an income of 25, anything from 300 to 350 passes, while a total below
        // the starting money fails.
        Assert.Equal(money + h.Gm.income, h.Gm.Money, tolerance: h.Gm.income);
        Assert.Equal(1, h.EffectCount(AudioCallers.put));
    }
}
