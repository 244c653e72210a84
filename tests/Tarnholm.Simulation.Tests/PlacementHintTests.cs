/*
 * Holds PlacementHint against BotPlanner, which is asked separately about the same board.
 * AssertSound carries the general rule and gets the planner's view through PlannersCell and
 * ScoreOf; it runs on hand-built boards and on boards sampled from bot battles. The hand-built
 * test adds what each layout must lead to, and the last test compares the suggested kind and the
 * saving cue while a battle runs.
 */
namespace Tarnholm.Simulation.Tests;

/// <summary>The battle screen's suggestion for a held piece: the planner's cell, off the danger stripes unless a striped one clearly pays.</summary>
public class PlacementHintTests
{
    private static readonly BattleRuleSet Rules = BattleRuleSet.Standard;

    private static int Cell(int row, int column) => row * 8 + column;

    /// <summary>
    /// The pieces are put down without a tick, so the board stands exactly as listed, together with
    /// the battle's own Kings.
    /// </summary>
    private static BattleSim Board(params (PieceKind Kind, PieceColor Color, int Cell)[] pieces)
    {
        var battle = new BattleSim(Rules, new BattleSetup(3, AiBuilds: false));
        foreach (var (kind, color, cell) in pieces) battle.Put(kind, color, cell);
        return battle;
    }

    /// <summary>
    /// Bit n of the mask stands for cell n. The 1UL matters: an int shift takes its count modulo
    /// 32, so cell 40 would test bit 8.
    /// </summary>
    private static bool Striped(BattleSim battle, int cell) => (battle.CellsAttackedBy(PieceColor.black) & (1UL << cell)) != 0;

    // The planner's score of one cell for the kind, as the board stands.
    private static float ScoreOf(BattleSim battle, int kind, int cell)
    {
        var view = new BoardView();
        battle.ReadBoard(view);
        // A mask with one bit leaves the planner no other cell, so its best score is the score of
        // this cell.
        return new BotPlanner(Rules).BestCellFor(view, kind, 1UL << cell, 0UL, 1f).Score;
    }

    // The planner's own best cell with the stripes not looked at.
    private static int PlannersCell(BattleSim battle, int kind)
    {
        var view = new BoardView();
        battle.ReadBoard(view);
        var free = 0UL;
        for (var c = 0; c < 64; c++)
        {
            // Only cells the battle accepts for this kind are offered. A striped one stays in, so
            // the result may be a cell the hint has to turn down.
            if (battle.CellTakes(kind, c)) free |= 1UL << c;
        }
        return new BotPlanner(Rules).BestCellFor(view, kind, free, 0UL, 1f).Cell;
    }

    /// <summary>What the hint must hold on any board: it follows the planner, and a striped cell only when no clear one is nearly as good.</summary>
    private static void AssertSound(BattleSim battle, int kind, string board)
    {
        var hint = new PlacementHint(Rules);
        var cell = hint.CellFor(battle, kind);
        var planner = PlannersCell(battle, kind);
        // A negative cell means the planner found none; the hint must then answer exactly -1, and
        // there is nothing left to compare.
        if (planner < 0)
        {
            Assert.Equal(-1, cell);
            return;
        }
        Assert.True(cell >= 0, $"{board}: no cell for kind {kind} though the planner has {planner}");
        Assert.True(battle.CellTakes(kind, cell), $"{board}: cell {cell} does not take kind {kind}");
        // A clear cell chosen by the planner must be taken over unchanged. If the planner's cell
        // is striped and the hint moved to a clear one, the next line accepts that without scoring
        // it.
        if (!Striped(battle, planner)) Assert.Equal(planner, cell);
        if (!Striped(battle, cell)) return;
        // A striped suggestion may only be the planner's own cell, never another striped one.
        Assert.Equal(planner, cell);
        for (var c = 0; c < 64; c++)
        {
            if (c == cell || !battle.CellTakes(kind, c) || Striped(battle, c)) continue;
            // The comparison is strict: a clear cell scoring exactly StripedShare times the
            // striped one already counts as nearly as good and fails the check.
            Assert.True(ScoreOf(battle, kind, c) < PlacementHint.StripedShare * ScoreOf(battle, kind, cell),
                $"{board}: kind {kind} suggested on striped {cell} though clear {c} is nearly as good");
        }
    }

    /// <summary>
    /// The names are keys for the switches in HandBoard and in the test, so a new row needs a case
    /// in both. The kind travels as an int because CellFor takes it that way.
    /// </summary>
    public static TheoryData<string, int> HandBuilt => new()
    {
        // The black King alone: a rook strikes it from afar, never from the striped cells around it.
        { "lone King", (int)PieceKind.Rook },
        // A black bishop aims at the white King: the knight goes for it, off the bishop's and the King's stripes.
        { "bishop on the King", (int)PieceKind.Knight },
        // A black rook on the white King's column with its whole line striped: a pawn closes it on a striped cell.
        { "rook down the column", (int)PieceKind.Pawn },
    };

    private static BattleSim HandBoard(string name)
    {
        // "lone King" has no case below and keeps this board with just the Kings.
        var battle = Board();
        var wk = battle.WhiteKing.Cell;
        switch (name)
        {
            // Taking off 27 moves three rows and three columns toward zero; taking off 21 moves
            // three rows toward zero and three columns up. From cell 60 (row 7, column 4) the
            // bishop lands on 33 (row 4, column 1). The King must stand on row 3 or higher.
            case "bishop on the King":
                // Three cells up the diagonal toward the board's wider side.
                battle.Put(PieceKind.Bishop, PieceColor.black, BoardView.Column(wk) >= 4 ? wk - 27 : wk - 21);
                break;
            case "rook down the column":
                battle.Put(PieceKind.Rook, PieceColor.black, Cell(2, BoardView.Column(wk)));
                break;
        }
        return battle;
    }

    [Theory]
    [MemberData(nameof(HandBuilt))]
    public void On_hand_built_boards_the_suggestion_follows_the_planner_off_the_stripes(string name, int kind)
    {
        var battle = HandBoard(name);
        var before = new BoardView();
        battle.ReadBoard(before);
        // Checks the layout itself first: a black piece other than the King strikes the white King
        // on every board but "lone King". Otherwise the later checks could pass without any threat
        // to answer.
        Assert.Equal(name != "lone King", Enumerable.Range(0, 64).Any(b => before.Color[b] == PieceColor.black && before.Kind[b] != (int)PieceKind.King
            && before.Kind[b] != BoardView.Empty && before.Strikes(b, battle.WhiteKing.Cell)));
        var cell = new PlacementHint(Rules).CellFor(battle, kind);
        Assert.True(cell >= 0, $"{name}: nothing suggested");
        var view = new BoardView();
        battle.ReadBoard(view);
        // Sets the held piece into the view as if it had been dropped, so Strikes answers for the
        // board after the placement.
        view.Set(cell, (PieceKind)kind, PieceColor.white, 1f);
        switch (name)
        {
            case "lone King":
                Assert.False(Striped(battle, cell), "next to the black King");
                Assert.True(view.Strikes(cell, battle.BlackKing.Cell), "does not strike the black King");
                break;
            case "bishop on the King":
                var bishop = battle.Pieces.Single(p => p.Kind == PieceKind.Bishop).Cell;
                Assert.False(Striped(battle, cell), "on a striped cell");
                Assert.True(view.Strikes(cell, bishop), "leaves the bishop striking the King");
                break;
            case "rook down the column":
                var rook = battle.Pieces.Single(p => p.Kind == PieceKind.Rook).Cell;
                Assert.True(Striped(battle, cell), "the line is closed only on its own striped cells");
                Assert.Equal(BoardView.Column(battle.WhiteKing.Cell), BoardView.Column(cell));
                // The right column alone would also allow a cell beyond the King; this shows that
                // the pawn stands between the two.
                Assert.False(view.Strikes(rook, battle.WhiteKing.Cell), "the rook still strikes the King");
                break;
        }
        AssertSound(battle, kind, name);
    }

    [Fact]
    public void On_boards_from_real_battles_it_follows_the_planner_and_keeps_off_stripes_while_a_clear_cell_is_nearly_as_good()
    {
        var looked = 0;
        foreach (var seed in new[] { 1, 2, 3 })
        {
            var battle = new BattleSim(Rules, new BattleSetup(seed), new BotWhite());
            while (battle.Active && battle.Time < 240)
            {
                battle.Tick();
                // Looks at a board once every 600 frames, since AssertSound may score dozens of
                // cells for each kind.
                if (battle.Frame % 600 != 0) continue;
                // Kinds 0 to 4 are the pieces from pawn to queen; the King is left out.
                for (var kind = 0; kind < 5; kind++) AssertSound(battle, kind, $"seed {seed} at {battle.Time:0}s");
                looked++;
            }
        }
        // Guards against an empty pass: if the battles ended early, no board would have been
        // checked at all.
        Assert.True(looked >= 6, "the battles ended before the boards were looked at");
    }

    [Fact]
    public void The_piece_it_suggests_is_the_planners_and_the_money_cue_shows_only_while_saving()
    {
        var battle = new BattleSim(Rules, new BattleSetup(4), new BotWhite());
        var hint = new PlacementHint(Rules);
        var planner = new BotPlanner(Rules);
        var view = new BoardView();
        var saw = (Kind: false, Saving: false);
        while (battle.Active && battle.Time < 300)
        {
            battle.Tick();
            if (battle.Frame % 60 != 0) continue;
            // The hint and the planner are asked with no tick in between, so both judge the same
            // board, money and ready kinds.
            hint.Look(battle);
            battle.ReadBoard(view);
            var (kind, _) = planner.Choose(view, battle.PlayerBuild.ReadyKinds, battle.PlayerPrices, battle.PlayerMoney);
            // A kind the planner wants but the battle does not let the player pick gives -1. It
            // does not turn on the saving cue either, because that needs the planner to choose no
            // kind.
            Assert.Equal(kind >= 0 && battle.CanPick(kind) ? kind : -1, hint.SuggestedKind);
            Assert.Equal(kind < 0 && planner.Saving, hint.Saving);
            if (hint.Saving) Assert.True(battle.PlayerMoney < battle.PlayerPrices[(int)PieceKind.Queen]);
            // Remembers whether each cue has appeared at least once; without it the comparisons
            // could pass on a battle that never suggested or never saved.
            saw = (saw.Kind || hint.SuggestedKind >= 0, saw.Saving || hint.Saving);
        }
        Assert.True(saw.Kind && saw.Saving, $"the battle never showed both cues: {saw}");
    }
}
