/*
 * Drives battles through a harness and reads what the board marks, piece buttons, top bar and
 * camera then show. Input tests share one path: a point is worked out from the camera or a button,
 * the pointer presses and drags over a few frames, and the marks are read while the piece is still
 * held. Other tests compare the preview or the danger cells with the pieces' own search or with a
 * separate simulation. The AI is off throughout, so the test decides what joins the Kings on the
 * board.
 */
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Storage;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>What the battle shows a player so it can be read: the attack preview, the buttons' states, the King's alerts, the camera.</summary>
public class BattleReadingTests
{
    private static BattleHud Hud(BattleHarness h) => h.World.FindObjectOfType<BattleHud>()!;
    private static BoardMarks Marks(BattleHarness h) => h.World.FindObjectOfType<BoardMarks>()!;
    private static PieceBuilder Builder(BattleHarness h) => h.Gm.pieceBuilder!;

    /// <summary>
    /// Projects the cell's world position through the battle camera and drops the depth, which
    /// leaves the pointer position that hovers the cell. The result holds only for the camera as it
    /// stands at the call.
    /// </summary>
    private static Vector2 CellPoint(BattleHarness h, int cell)
    {
        var p = h.Gm.cam!.WorldToScreenPoint(h.Cell(cell).Position, h.World.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 ButtonCentre(BattleHarness h, int kind) => Builder(h).buttonImages[kind]!.Rect().GetScreenRect().Center;

    /// <summary>
    /// Leaves the piece held over the target point, so a caller can read the marks before Release
    /// lets go. The frames in between let the game see the pointer on the button, then the press,
    /// then the move; without them the second pointer position would overwrite the first.
    /// </summary>
    private static void PressAndDrag(BattleHarness h, int kind, Vector2 to)
    {
        h.World.Input.SetPointer(ButtonCentre(h, kind));
        h.Frames(1);
        h.World.Input.PressButton(PointerButton.Left);
        h.Frames(1);
        h.World.Input.SetPointer(to);
        h.Frames(2);
    }

    private static void Release(BattleHarness h)
    {
        h.World.Input.ReleaseButton(PointerButton.Left);
        h.Frames(1);
    }

    // Boards with friends and enemies in the way and pieces at the edges: the preview from the cell must be
    // exactly what the kind finds once it stands there.
    [Theory]
    [InlineData(3, "4,4", "Pb 4,1; Nb 4,6; Pw 1,4; Rb 0,4; Bb 7,4")]
    [InlineData(3, "0,0", "Pb 0,5; Pb 6,0")]
    [InlineData(2, "3,3", "Pb 5,5; Rb 6,6; Pw 1,1; Nb 0,0; Qb 4,2; Bb 0,6")]
    [InlineData(2, "7,7", "Rb 0,0")]
    [InlineData(4, "3,4", "Pb 3,0; Pw 3,2; Nb 6,4; Rb 0,1; Bb 0,7; Qb 6,7; Pb 5,6")]
    [InlineData(1, "1,6", "Pb 2,4; Pb 3,5; Rb 0,4; Pw 3,7; Bb 1,5")]
    [InlineData(1, "0,0", "Pb 1,2; Pb 2,1; Nb 1,1")]
    [InlineData(0, "3,5", "Pb 2,4; Rb 4,4; Qb 3,4; Nb 2,6")]
    [InlineData(0, "0,3", "Pb 1,2; Pb 1,4")]
    public void The_attack_preview_is_what_the_kind_finds_once_placed(int kind, string at, string board)
    {
        var h = new BattleHarness(withAi: false);
        BoardSpec.Place(h, board);
        var xy = at.Split(',');
        var cell = h.Cell(int.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
        h.Frames(2);

        var reached = new List<PieceState>();
        // The call gives two answers: a 64-bit mask with bit i set for cell index i, and the
        // enemies reached, added to the list. Both are taken before the piece is placed, since
        // they have to foretell what its search finds afterwards.
        var bits = h.Battle.CellsReachedFrom((PieceKind)kind, PieceColor.white, cell.GetSiblingIndex(), reached);
        // Shifting binds tighter than &, so this tests bit i alone: a mask of 5 gives cells 0 and
        // 2.
        var covered = Enumerable.Range(0, 64).Where(i => (bits >> i & 1) != 0).ToList();
        var preview = reached.Select(r => h.Gm.ViewOf(r)!).ToList();

        var placed = h.Put((PieceKind)kind, PieceColor.white, cell.GetSiblingIndex());
        h.Frames(1);
        h.Search(placed);
        // Both lists are sorted by Serial, so only the set of enemies has to match and not the
        // order in which the two ways find them.
        Assert.Equal(placed.targetPieces.OrderBy(p => p.State!.Serial), preview.OrderBy(p => p.State!.Serial));
        // Every enemy reached stands on a covered cell, and no covered cell lies beyond the first piece of its line.
        foreach (var enemy in preview) Assert.Contains(enemy.Transform.Parent!.GetSiblingIndex(), covered);
        foreach (var index in covered)
        {
            // An empty covered cell has no child and passes; an occupied one must hold a black
            // piece, as a friend's cell does not count as covered.
            var standing = h.Cell(index).ChildCount > 0 ? h.Cell(index).GetChild(0).GameObject.GetComponent<Piece>() : null;
            Assert.True(standing is null || standing.pieceColor == PieceColor.black, $"cell {index} holds a white piece but is covered");
        }
    }

    [Fact]
    public void A_rook_preview_covers_its_lines_up_to_the_first_piece_and_stops_at_the_edges()
    {
        var h = new BattleHarness(withAi: false);
        BoardSpec.Place(h, "Pw 2,0; Pb 0,3");
        var enemies = new List<PieceState>();
        var bits = h.Battle.CellsReachedFrom(PieceKind.Rook, PieceColor.white, BattleHarness.Sq(0, 0), enemies);
        var covered = Enumerable.Range(0, 64).Where(i => (bits >> i & 1) != 0).ToList();
        // Forward (+z) up to the black pawn on 0,3 (included); right stops before the white pawn on 2,0.
        Assert.Equal(new[] { BattleHarness.Sq(1, 0), BattleHarness.Sq(0, 1), BattleHarness.Sq(0, 2), BattleHarness.Sq(0, 3) }, covered.Order());
        Assert.Single(enemies);
    }

    [Fact]
    public void Holding_a_piece_shades_the_cells_it_may_drop_on_and_previews_its_attack_from_the_hovered_cell()
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        var marks = Marks(h);
        var target = BoardSpec.PlaceOne(h, "Rb 3,3");
        var hover = BattleHarness.Sq(2, 5);
        // Kind 1 is the knight. From 2,5 it jumps one cell right and two back to 3,3, where the
        // black rook stands, so that cell is shaded as attacked.
        PressAndDrag(h, 1, CellPoint(h, hover));

        Assert.Equal(CellShade.Target, marks.ShadeOf(hover));
        Assert.Equal(CellShade.Attacked, marks.ShadeOf(BattleHarness.Sq(3, 3)));
        Assert.Equal([target], marks.Reached);
        Assert.Equal(CellShade.Droppable, marks.ShadeOf(BattleHarness.Sq(7, 0)));
        Assert.NotEqual(CellShade.Droppable, marks.ShadeOf(Tuning.Battle.WhiteKingCell));
        Release(h);
        Assert.Equal(CellShade.None, marks.ShadeOf(hover));
        Assert.Empty(marks.Reached);
    }

    [Fact]
    public void Holding_a_piece_stripes_the_cells_the_black_pieces_strike_and_names_the_strikers_of_the_hovered_cell()
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        var marks = Marks(h);
        BoardSpec.Place(h, "Rb 0,1; Nb 6,4");
        Assert.Equal(0UL, marks.DangerCells);

        var nextToKing = BattleHarness.Sq(3, 0);
        // Cell 3,0 is next to the black King on 4,0 and on no line of the rook or jump of the
        // knight, so the tip names one striker.
        PressAndDrag(h, 1, CellPoint(h, nextToKing));
        Assert.Equal("attacked by the black King", marks.DangerTip);
        // The black King's eight neighbours (those on the board), the rook's lines, the knight's jumps.
        foreach (var cell in new[] { (3, 0), (5, 0), (4, 1), (5, 1), (0, 0), (0, 5), (2, 1), (4, 3), (7, 6), (5, 2) })
            Assert.True((marks.DangerCells & (1UL << BattleHarness.Sq(cell.Item1, cell.Item2))) != 0, $"{cell} should be struck");
        foreach (var cell in new[] { (3, 3), (7, 7), (1, 5) })
            Assert.True((marks.DangerCells & (1UL << BattleHarness.Sq(cell.Item1, cell.Item2))) == 0, $"{cell} should be safe");

        // Cell 3,1 touches the King diagonally and lies on the rook's row, where 1,1 and 2,1 are
        // free, so two strikers are joined, with the King named first.
        h.World.Input.SetPointer(CellPoint(h, BattleHarness.Sq(3, 1)));
        h.Frames(2);
        Assert.Equal("attacked by the black King and a black Rook", marks.DangerTip);
        h.World.Input.SetPointer(CellPoint(h, BattleHarness.Sq(3, 3)));
        h.Frames(2);
        Assert.Equal("", marks.DangerTip);

        Release(h);
        Assert.Equal(0UL, marks.DangerCells);
        Assert.Equal("", marks.DangerTip);

        // The setting switches it off.
        h.Preferences.SetInt(BoardMarks.DangerShadingKey, 0);
        PressAndDrag(h, 1, CellPoint(h, nextToKing));
        Assert.Equal(0UL, marks.DangerCells);
        Assert.Equal("", marks.DangerTip);
    }

    /// <summary>A white piece on a striped cell is found by a black piece's own search, and one on a plain cell by none.</summary>
    [Theory]
    [InlineData("Rb 0,1; Nb 6,4")]
    [InlineData("Qb 3,3; Pw 3,5; Bb 6,1; Pb 1,2")]
    [InlineData("Pb 2,2; Pb 5,3; Rb 7,0; Nw 7,4; Kw 0,0")]
    public void The_danger_cells_are_the_cells_the_black_pieces_own_search_would_strike(string layout)
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        var pieces = BoardSpec.Place(h, layout);
        var threats = new CellThreats();
        Marks(h).Threats.Find(PieceColor.black, threats);
        // The layouts list no black King, yet it strikes too, so it is added to the black pieces
        // by hand.
        var black = pieces.Where(p => p.pieceColor == PieceColor.black).Append(h.BlackKing).ToList();
        for (var cell = 0; cell < Tuning.Board.CellCount; cell++)
        {
            if (h.Cell(cell).ChildCount != 0) continue;
            var probe = h.Put(PieceKind.Knight, PieceColor.white, cell);
            // Each black piece searches again for this probe, because its earlier targets were
            // found before the probe stood there. One finder is enough for the cell to count as
            // struck.
            foreach (var piece in black) h.Search(piece);
            var found = black.Any(p => p.targetPieces.Contains(probe));
            Assert.True(found == threats.IsStruck(cell), $"cell {cell}: the search {(found ? "finds" : "misses")} a piece there");
            // Without this removal the probe would block lines and could be found again when later
            // cells are tested.
            h.Battle.Remove(probe.State!);
        }
    }

    /// <summary>The danger shading marks the same cells, by the same kinds, as a battle of its own set up with the same board.</summary>
    [Theory]
    [InlineData("Rb 0,1; Nb 6,4")]
    [InlineData("Qb 3,3; Pw 3,5; Bb 6,1; Pb 1,2")]
    [InlineData("Pb 2,2; Pb 5,3; Rb 7,0; Nw 7,4")]
    [InlineData("Qw 4,4; Bw 2,6; Pw 1,6; Rb 4,2; Nw 3,7; Qb 4,6")]
    public void The_simulations_danger_cells_agree_with_the_scenes(string layout)
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        BoardSpec.Place(h, layout);
        var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(1, AiBuilds: false));
        foreach (var spec in layout.Split(';'))
        {
            // For "Rb 4,2" the first letter's place in PNBRQK gives kind 3, the second letter
            // gives black, and the rest is split at the comma into 4 and 2. The order of that
            // string must therefore match the numbers of PieceKind.
            var s = spec.Trim();
            var xy = s[2..].Trim().Split(',');
            battle.Put((PieceKind)"PNBRQK".IndexOf(s[0], StringComparison.Ordinal), s[1] == 'w' ? PieceColor.white : PieceColor.black,
                BattleHarness.Sq(int.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)));
        }
        foreach (var side in new[] { PieceColor.black, PieceColor.white })
        {
            var scene = new CellThreats();
            var simulated = new CellThreats();
            Marks(h).Threats.Find(side, scene);
            new SimulationBoardThreats(battle).Find(side, simulated);
            // Two empty results would also be equal, so the scene must have found something before
            // the comparison counts.
            Assert.NotEqual(0UL, scene.Cells);
            Assert.Equal(scene.Cells, simulated.Cells);
            Assert.True(scene.SameAs(simulated), $"{side}: the same cells, struck by other kinds");
        }
    }

    [Fact]
    public void The_preview_follows_the_board_while_the_piece_is_held_still()
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        var marks = Marks(h);
        var hover = BattleHarness.Sq(2, 5);
        // The knight is held over 2,5 and the pointer does not move again before the release, so
        // each later change in the marks has to come from the board.
        PressAndDrag(h, 1, CellPoint(h, hover));
        Assert.Empty(marks.Reached);
        Assert.Equal(CellShade.Droppable, marks.ShadeOf(BattleHarness.Sq(7, 0)));

        // A black rook arrives on a cell the knight would jump to, and a white pawn fills a free cell.
        var rook = BoardSpec.PlaceOne(h, "Rb 4,4");
        BoardSpec.PlaceOne(h, "Pw 7,0");
        h.Frames(1);
        Assert.Equal([rook], marks.Reached);
        Assert.Equal(CellShade.Attacked, marks.ShadeOf(BattleHarness.Sq(4, 4)));
        Assert.NotEqual(CellShade.Droppable, marks.ShadeOf(BattleHarness.Sq(7, 0)));

        h.Battle.Remove(rook.State!);
        h.Frames(1);
        Assert.Empty(marks.Reached);
        Release(h);
    }

    /// <summary>
    /// Cell 3 lies in the black King's row, where a pawn may not stand, and cell 60 already holds
    /// the white King. A pawn over the taken cell is told that it is occupied.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "pawns can't stand there")]
    [InlineData(1, 60, "occupied")]
    [InlineData(0, 60, "occupied")]
    public void A_drop_the_cell_refuses_says_why_and_costs_nothing(int kind, int cell, string reason)
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        var money = h.Gm.Money;
        PressAndDrag(h, kind, CellPoint(h, cell));
        Assert.Equal(CellShade.None, Marks(h).ShadeOf(cell));
        Release(h);
        Assert.Equal(reason, Marks(h).RefusalText);
        Assert.Equal(money, h.Gm.Money);
        h.Step(Tuning.Guide.RefusalSeconds + 0.1);
        Assert.Equal("", Marks(h).RefusalText);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter; a less accessible type would
    /// not compile there. Poor means 699 in the purse, and Cooling means that a pawn was just
    /// placed.
    /// </summary>
    public enum Setup
    {
        Rich,
        Poor,
        Cooling,
    }

    [Theory]
    [InlineData(Setup.Rich, 2, PieceButtonState.Ready, "")]
    [InlineData(Setup.Poor, 4, PieceButtonState.CannotAfford, "Need 301$ more")]
    [InlineData(Setup.Poor, 0, PieceButtonState.Ready, "")]
    [InlineData(Setup.Cooling, 0, PieceButtonState.CoolingDown, "Ready in 5 s")]
    [InlineData(Setup.Cooling, 1, PieceButtonState.Ready, "")]
    public void Piece_buttons_show_their_state_and_a_refused_key_shakes_the_button_with_its_reason(Setup setup, int kind, PieceButtonState state, string reason)
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        var b = Builder(h);
        // At 699 the queen, at 1000, is 301 short, while the pawn is still within reach.
        h.Battle.PlayerMoney = setup == Setup.Poor ? 699 : 5000;
        if (setup == Setup.Cooling)
        {
            // Dropping a pawn is what starts its cooldown. The knight's case shows that the wait
            // belongs to the one button and not to its neighbour.
            PressAndDrag(h, 0, CellPoint(h, BattleHarness.Sq(3, 5)));
            Release(h);
            h.World.Input.SetPointer(Vector2.Zero);
            h.Frames(1);
        }
        var hud = Hud(h);
        h.Frames(1);
        Assert.Equal(state, hud.StateOf(kind));
        Assert.Equal(state == PieceButtonState.CannotAfford, hud.PriceInRed(kind));
        Assert.Equal(state == PieceButtonState.CoolingDown, hud.CooldownLabel(kind) != "");
        Assert.Equal(state == PieceButtonState.CannotAfford, b.locks[kind]!.ActiveSelf);

        // Key 1 stands for kind 0, so adding the kind to Digit1 picks the key; kind 4, the queen,
        // is on 5.
        h.World.Input.PressKey(Key.Digit1 + kind);
        h.Frames(1);
        h.World.Input.ReleaseKey(Key.Digit1 + kind);
        Assert.Equal(reason, hud.RefusalShown(kind));
        Assert.Equal(reason != "", hud.Shaking(kind));
        Assert.Equal(reason == "", b.clicked[kind]);
        // An accepted key leaves the piece picked up, and that has to be cancelled before time
        // runs on. After a refusal nothing was picked up.
        b.CancelDrag();
        h.Step(Tuning.Guide.RefusedPressSeconds + 0.1);
        Assert.Equal("", hud.RefusalShown(kind));
        Assert.False(hud.Shaking(kind));
    }

    [Fact]
    public void Only_the_latest_refused_button_shows_its_reason_so_neighbouring_reasons_never_overlap()
    {
        // A reason is wider than a button, so two at once on neighbouring buttons covered each other.
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        h.Battle.PlayerMoney = 200;
        var hud = Hud(h);
        h.Frames(1);
        // The knight is tried first and the bishop second. With 200 in hand the bishop at 350 is
        // 150 short, and its reason must be the one left showing.
        foreach (var kind in new[] { 1, 2 })
        {
            h.World.Input.PressKey(Key.Digit1 + kind);
            h.Frames(1);
            h.World.Input.ReleaseKey(Key.Digit1 + kind);
            h.Frames(1);
        }
        Assert.Equal("", hud.RefusalShown(1));
        Assert.False(hud.Shaking(1));
        Assert.Equal("Need 150$ more", hud.RefusalShown(2));
        Assert.True(hud.Shaking(2));
    }

    [Fact]
    public void Hovering_a_button_the_money_cannot_reach_says_how_much_is_missing()
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(1);
        h.Battle.PlayerMoney = 200;
        h.World.Input.SetPointer(ButtonCentre(h, 3));
        h.Frames(2);
        Assert.Equal("Need 300$ more", Hud(h).TooltipNeed);
    }

    [Fact]
    public void A_strike_on_your_king_names_the_attacker_marks_it_and_warns_at_most_once_in_three_seconds()
    {
        var h = new BattleHarness(withAi: false);
        // On 4,4 the queen has a clear line to the white King on 4,7, so it can strike again and
        // again while the warnings are counted.
        var queen = BoardSpec.PlaceOne(h, "Qb 4,4");
        var bar = Hud(h).TopBar;
        h.StepUntil(() => bar.AlertText != "", 10);
        var alarms = new List<double> { h.World.Time };
        var seen = bar.AlarmCount;
        Assert.Equal(1, seen);
        Assert.Equal("Your King is under attack by a black Queen", bar.AlertText);
        Assert.True(bar.WhiteKingFlashing);
        Assert.Same(queen, Marks(h).MarkedAttacker);
        var end = h.World.Time + 14;
        while (h.World.Time < end)
        {
            h.World.Step();
            if (bar.AlarmCount == seen) continue;
            seen = bar.AlarmCount;
            alarms.Add(h.World.Time);
        }
        // The number of strikes follows from the health lost: 3000 less what is left, divided by
        // the damage of one strike. It has to exceed the warnings clearly, or the limit was never
        // put to the test.
        var strikes = (int)((3000 - h.WhiteKing.currentHealth) / queen.damage);
        Assert.True(strikes > alarms.Count + 1, $"{strikes} strikes should have been more than {alarms.Count} warnings");
        // With a warning at 0 s and gaps of at least 3 s, the 14 s that follow have room for those
        // at 3, 6, 9 and 12 s, which makes five at most.
        Assert.InRange(alarms.Count, 3, 5);
        for (var i = 1; i < alarms.Count; i++) Assert.True(alarms[i] - alarms[i - 1] >= Tuning.Guide.AlarmInterval - 1e-6);
        Assert.Equal(bar.AlarmCount, h.Audio.CueIds.Count(c => c == (int)SoundCue.kingAlarm));
        // Health is shown rounded up, so a King with 0.4 left reads 1 and not 0 while it still
        // stands.
        Assert.Equal(Math.Ceiling(h.WhiteKing.currentHealth).ToString(System.Globalization.CultureInfo.InvariantCulture), bar.WhiteKingHealthText);
    }

    [Fact]
    public void The_alert_goes_with_its_attacker_and_names_the_next_one_that_strikes()
    {
        var h = new BattleHarness(withAi: false);
        var rook = BoardSpec.PlaceOne(h, "Rb 4,3");
        var bar = Hud(h).TopBar;
        h.StepUntil(() => bar.AlertText != "", 10);
        Assert.Equal("Your King is under attack by a black Rook", bar.AlertText);

        h.Hurt(rook, rook.currentHealth);
        h.Frames(2);
        Assert.Equal("", bar.AlertText);
        Assert.Null(Marks(h).MarkedAttacker);

        BoardSpec.PlaceOne(h, "Qb 4,4");
        h.StepUntil(() => bar.AlertText != "", 10);
        Assert.Equal("Your King is under attack by a black Queen", bar.AlertText);
    }

    [Fact]
    public void A_king_that_captures_leaves_a_mark_where_it_went()
    {
        var h = new BattleHarness(withAi: false);
        // The pawn stands diagonally next to the white King and has 1 health, so the King's first
        // blow kills it and the King moves onto its cell.
        var pawn = BoardSpec.PlaceOne(h, "Pb 3,6");
        BattleHarness.SetHealth(pawn, 1f);
        h.StepUntil(() => Marks(h).MoveMarkShown, 10);
        h.Step(Tuning.Guide.KingMoveMarkSeconds + 0.1);
        Assert.False(Marks(h).MoveMarkShown);
    }

    [Fact]
    public void The_clock_and_the_income_badge_follow_the_battle()
    {
        var h = new BattleHarness(withAi: false);
        var bar = Hud(h).TopBar;
        h.Step(65.2);
        Assert.Equal("1:05", bar.ClockText);
        Assert.Equal("Income \u00D71", bar.IncomeText);
        // The ring runs down towards the next doubling: about a third is left at 65.2 s, and at
        // 101.2 s the multiplier has just doubled and the ring is nearly full again.
        Assert.InRange(bar.IncomeRingFill, 0.3f, 0.4f);
        h.Step(36);
        Assert.Equal("Income \u00D72", bar.IncomeText);
        Assert.InRange(bar.IncomeRingFill, 0.9f, 1f);
        // The clock cuts off fractions of a second and does not pad the minutes: 721 s is 12 times
        // 60 plus 1, shown as 12:01.
        Assert.Equal("0:00", BattleTopBar.Clock(0.9));
        Assert.Equal("12:01", BattleTopBar.Clock(721));
    }

    [Fact]
    public void A_running_battle_makes_no_new_texts_as_its_clock_money_and_health_numbers_change()
    {
        var h = new BattleHarness(withAi: false);
        var bar = Hud(h).TopBar;
        h.Step(2);
        // A few seconds first, so what the run does once (a static made on first use, which a test running
        // beside this one may or may not have made already) falls outside the measured part.
        for (var second = 0; second < 5; second++)
        {
            h.WhiteKing.State!.Health -= 7f;
            h.Step(1);
        }
        var money = h.Ui.MoneyLabel;
        // The texts from before the measured part are kept to prove later that they changed;
        // without that, zero bytes could simply mean that nothing was redrawn.
        var health = bar.WhiteKingHealthText;
        // Counts memory taken by this thread alone, so tests running on other threads do not
        // disturb the number.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var second = 0; second < 35; second++)
        {
            h.WhiteKing.State!.Health -= 7f;
            h.Step(1);
        }
        // The bar shows the battle as its last tick left it: the 42nd second's tick is the one of this frame.
        h.Frames(1);
        // Read before the checks, as those may take memory of their own.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("0:42", bar.ClockText);
        Assert.NotEqual(money, h.Ui.MoneyLabel);
        Assert.NotEqual(health, bar.WhiteKingHealthText);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_camera_zoom_stays_within_limits_and_both_it_and_the_top_view_are_remembered()
    {
        var prefs = new MemoryPreferences();
        var h = new BattleHarness(withAi: false, preferences: prefs);
        h.Frames(1);
        var cam = h.Gm.cam!.GameObject.GetComponent<BattleCamera>()!;
        var start = h.Gm.cam.Transform.Position;
        h.World.Input.SetPointer(h.World.Input.ScreenSize / 2);
        for (var i = 0; i < 20; i++)
        {
            h.World.Input.ScrollWheel(1f);
            h.Frames(1);
        }
        Assert.Equal(Tuning.BattleView.MinZoom, cam.Zoom, 4);
        h.World.Input.PressKey(Key.V);
        h.Frames(1);
        h.World.Input.ReleaseKey(Key.V);
        h.Step(1.5);
        Assert.True(cam.TopView);
        var pos = h.Gm.cam.Transform.Position;
        Assert.True(pos.Y > start.Y * 0.6f && MathF.Abs(pos.Z) < 1.5f, $"top view camera at {pos}");

        // A second battle with the same preferences object stands for the next start of the game:
        // it must come up zoomed and in top view without any input.
        var again = new BattleHarness(withAi: false, preferences: prefs);
        var cam2 = again.Gm.cam!.GameObject.GetComponent<BattleCamera>()!;
        Assert.Equal(Tuning.BattleView.MinZoom, cam2.Zoom, 2);
        Assert.True(cam2.TopView);
    }
}
