/*
 * Runs battles without the AI and compares what PlacementAid shows with the answer of a separate
 * PlacementHint on the same battle, so no expected cell or kind is written down here. Hold picks a
 * piece up through simulated input and leaves the left button down, which is the state the
 * held-piece tests need. The last test counts the memory allocated while a piece stays held.
 */
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.UI;
using Tarnholm.Simulation;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The battle screen's suggestions: the pulsing button, the held piece's glowing cell and the saving cue.</summary>
public class PlacementAidTests
{
    private static PlacementAid Aid(BattleHarness h) => h.World.FindObjectOfType<PlacementAid>()!;
    private static BoardMarks Marks(BattleHarness h) => h.World.FindObjectOfType<BoardMarks>()!;
    private static BattleHud Hud(BattleHarness h) => h.World.FindObjectOfType<BattleHud>()!;

    private static Vector2 CellPoint(BattleHarness h, int cell)
    {
        var p = h.Gm.cam!.WorldToScreenPoint(h.Cell(cell).Position, h.World.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The pointer rests on the button for a frame before the press, so the press lands on it. The
    /// left button must be up on entry and is still down on return, so a caller releases it before
    /// holding again.
    /// </summary>
    private static void Hold(BattleHarness h, int kind, int overCell)
    {
        h.World.Input.SetPointer(h.Gm.pieceBuilder!.buttonImages[kind]!.Rect().GetScreenRect().Center);
        h.Frames(1);
        h.World.Input.PressButton(PointerButton.Left);
        h.Frames(1);
        h.World.Input.SetPointer(CellPoint(h, overCell));
        h.Frames(2);
    }

    [Theory]
    [InlineData("Rb 0,1; Nb 6,4", (int)PieceKind.Knight)]
    [InlineData("Bb 2,5; Pb 5,2", (int)PieceKind.Rook)]
    [InlineData("", (int)PieceKind.Bishop)]
    public void A_held_piece_glows_on_the_hints_cell_off_the_stripes_and_the_setting_turns_it_off(string layout, int kind)
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        BoardSpec.Place(h, layout);
        var hover = BattleHarness.Sq(0, 7);
        Hold(h, kind, hover);
        var aid = Aid(h);
        var expected = new PlacementHint(h.Gm.Battle.Rules).CellFor(h.Gm.Battle, kind);
        // Without this check a hint of -1 would match an aid that shows nothing. The shift below
        // needs it too: C# keeps only six bits of the count, so -1 would test bit 63.
        Assert.True(expected >= 0, "the board has a cell worth suggesting");
        Assert.Equal(expected, aid.SuggestedCell);
        // DangerCells holds one bit per cell: for cell 10 the mask is 1024, and a zero result
        // means that cell is not striped.
        Assert.Equal(0UL, Marks(h).DangerCells & (1UL << aid.SuggestedCell));
        Assert.True(aid.LabelShown);

        // With the pointer on the glowing cell its danger line has the room; put back, nothing glows.
        h.World.Input.SetPointer(CellPoint(h, aid.SuggestedCell));
        h.Frames(2);
        Assert.False(aid.LabelShown);
        // The right button cancels while the left one is still down. The left is let go only
        // before the next Hold.
        h.World.Input.PressButton(PointerButton.Right);
        h.Frames(1);
        h.World.Input.ReleaseButton(PointerButton.Right);
        h.Frames(2);
        Assert.Equal(-1, aid.SuggestedCell);

        h.Preferences.SetInt(PlacementAid.SuggestionsKey, 0);
        h.World.Input.ReleaseButton(PointerButton.Left);
        Hold(h, kind, hover);
        Assert.Equal(-1, aid.SuggestedCell);
        Assert.False(aid.LabelShown);
        Assert.Equal(-1, aid.SuggestedKind);
    }

    [Fact]
    public void With_nothing_held_the_planners_piece_pulses_and_the_saving_cue_shows_when_it_waits()
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        var aid = Aid(h);
        var hint = new PlacementHint(h.Gm.Battle.Rules);
        var saw = (Kind: false, Saving: false);
        var looks = 0;
        // At 60 frames a second this is 15 s, with the black or white layout changed halfway, at
        // 7.5 s.
        for (var frame = 0; frame < 900; frame++)
        {
            if (frame == 450) BoardSpec.Place(h, "Rb 4,4");
            h.Frames(1);
            // Compared on the frames the aid looked, with the board as it saw it.
            if (aid.LookedAt != h.Gm.Battle.Time) continue;
            looks++;
            hint.Look(h.Gm.Battle);
            Assert.Equal(hint.SuggestedKind, aid.SuggestedKind);
            Assert.Equal(hint.SuggestedKind, Hud(h).Beckoned);
            Assert.Equal(hint.Saving, aid.SavingShown);
            saw = (saw.Kind || aid.SuggestedKind >= 0, saw.Saving || aid.SavingShown);
        }
        // Frames without a fresh look are skipped above, so this count keeps the test from passing
        // with hardly any comparison made.
        Assert.True(looks >= 40, $"the aid looked {looks} times in 15 s");
        Assert.True(saw.Kind && saw.Saving, $"both cues should have shown: {saw}");
    }
    [Fact]
    public void Holding_a_piece_while_the_cell_is_looked_for_again_makes_nothing_new()
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        BoardSpec.Place(h, "Rb 0,1; Nb 6,4");
        Hold(h, (int)PieceKind.Knight, BattleHarness.Sq(0, 7));
        // These frames let first-time allocations happen before the count starts.
        h.Frames(30);
        var aid = Aid(h);
        var looked = aid.LookedAt;
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(aid.LookedAt > looked, "the aid did not look again");
        Assert.True(aid.SuggestedCell >= 0);
        Assert.Equal(0, allocated);
    }
}
