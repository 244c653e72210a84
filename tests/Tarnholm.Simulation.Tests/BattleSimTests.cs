namespace Tarnholm.Simulation.Tests;

/// <summary>The battle's rules on positions set up by hand, stepped tick by tick with no world or scene.</summary>
public class BattleSimTests
{
    private static readonly BattleRuleSet Rules = BattleRuleSet.Standard;

    // Cells are row-major from the black edge: row 0 holds the black King (cell 4), row 7 the white King (cell 60).
    private static int Cell(int row, int column) => row * 8 + column;

    /// <summary>A battle whose enemy does not build, so only the pieces put on the board fight.</summary>
    private static BattleSim Quiet(int seed = 1) => new(Rules, new BattleSetup(seed, AiBuilds: false));

    private static void Seconds(BattleSim battle, double seconds)
    {
        var end = battle.Time + seconds;
        while (battle.Time < end - 1e-9 && battle.Active) battle.Tick();
    }

    [Fact]
    public void A_kill_moves_the_striker_onto_the_victims_cell_and_a_pawn_on_the_far_row_becomes_a_queen()
    {
        var battle = Quiet();
        var events = new List<BattleEvent>();
        battle.Happened += events.Add;
        var pawn = battle.Put(PieceKind.Pawn, PieceColor.white, Cell(1, 1));
        var knight = battle.Put(PieceKind.Knight, PieceColor.black, Cell(0, 2));

        // Until the promotion's queen stands on the board (it goes on fighting after).
        while (battle.Time < 120 && !events.Exists(e => e.Kind == BattleEventKind.Created && e.Piece!.Kind == PieceKind.Queen)) battle.Tick();

        Assert.True(knight.Dying);
        Assert.Contains(events, e => e.Kind == BattleEventKind.Captured && e.Piece == pawn && e.Other == knight);
        Assert.Contains(events, e => e.Kind == BattleEventKind.Promoted && e.Piece == pawn);
        Assert.Equal(Cell(0, 2), pawn.Cell);
        Assert.True(pawn.Dying);
        var queen = battle.PiecesOn(Cell(0, 2)).Single(p => !p.Dying);
        Assert.Equal((PieceKind.Queen, PieceColor.white), (queen.Kind, queen.Color));
        Assert.Equal(1, battle.PlayerBuild.Built[(int)PieceKind.Queen]);
        Assert.Equal(1, battle.Stats.Promotions);
        // The queen comes a moment after the promotion, where the pawn stood.
        var promoted = events.First(e => e.Kind == BattleEventKind.Promoted).Frame;
        var made = events.Last(e => e.Kind == BattleEventKind.Created).Frame;
        Assert.InRange((made - promoted) * (double)Rules.TickSeconds, Rules.Timing.QueenBuildDelay - 0.02, Rules.Timing.QueenBuildDelay + 0.02);
        // The kill paid white half the knight's price.
        Assert.Equal(Rules.Piece(PieceKind.Knight).KillReward, battle.Stats.White.MoneyEarned - IncomeSoFar(battle));
    }

    private static int IncomeSoFar(BattleSim battle)
    {
        // Income ticks once a second from the first second on, at multiplier 1 for the first 100 s.
        var ticks = (int)Math.Floor(battle.Time - Rules.Economy.IncomeFirstTick + 1e-6) + 1;
        return ticks * Rules.Economy.Income;
    }

    public static TheoryData<string, int, int, int, PieceKind> Choices() => new()
    {
        // A white queen and black pieces on its lines (a knight only where it cannot reach the queen).
        { "the enemy King over a nearer piece", Cell(2, 4), Cell(2, 6), -1, PieceKind.King },
        { "the nearer of two pieces", Cell(4, 1), Cell(4, 2), Cell(1, 1), PieceKind.Pawn },
        { "the weaker of two at the same distance", Cell(4, 1), Cell(4, 3), Cell(2, 1), PieceKind.Pawn },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_piece_chooses_the_enemy_king_then_the_nearest_then_the_weakest(string _, int queenCell, int pawnCell, int knightCell, PieceKind expected)
    {
        var battle = Quiet();
        var queen = battle.Put(PieceKind.Queen, PieceColor.white, queenCell);
        battle.Put(PieceKind.Pawn, PieceColor.black, pawnCell);
        if (knightCell >= 0) battle.Put(PieceKind.Knight, PieceColor.black, knightCell);
        Seconds(battle, Rules.Search.FirstRun + Rules.Piece(PieceKind.Queen).Cooldown + 0.3);
        Assert.Equal(expected, queen.Target?.Kind);
    }

    [Fact]
    public void A_line_ends_at_the_first_piece_and_a_dying_or_moving_piece_neither_is_found_nor_blocks()
    {
        var battle = Quiet();
        // Along row 2: a black rook, a black knight in its way, a white bishop behind; a white pawn kills the knight.
        var rook = battle.Put(PieceKind.Rook, PieceColor.black, Cell(2, 0));
        var knight = battle.Put(PieceKind.Knight, PieceColor.black, Cell(2, 2));
        var bishop = battle.Put(PieceKind.Bishop, PieceColor.white, Cell(2, 4));
        var pawn = battle.Put(PieceKind.Pawn, PieceColor.white, Cell(3, 1));
        Seconds(battle, Rules.Search.FirstRun + 0.1);
        Assert.Empty(rook.Targets);

        var sawBehind = false;
        while (battle.Time < 120 && !(knight.Dying && !pawn.Moving))
        {
            battle.Tick();
            if (knight.Dying) Assert.DoesNotContain(knight, rook.Targets);
            if (pawn.Moving && rook.Targets.Contains(bishop)) sawBehind = true;
        }
        Assert.True(knight.Dying);
        Assert.True(sawBehind, "while the knight fell and the pawn stepped onto its cell, the rook's line reached the bishop");
        Seconds(battle, Rules.Search.Period * 2);
        Assert.Equal([pawn], rook.Targets);
    }

    public static TheoryData<string, int, int, bool> Placements() => new()
    {
        { "a pawn on a free cell", 0, Cell(5, 3), true },
        { "a pawn on the far row", 0, Cell(0, 3), false },
        { "a knight on the far row", 1, Cell(0, 3), true },
        { "a piece on the white King", 1, Rules.Board.WhiteKingCell, false },
        { "a queen the money cannot pay", 4, Cell(5, 3), false },
        { "no such kind", 5, Cell(5, 3), false },
        { "no such cell", 1, 64, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_player_places_only_what_the_rules_allow_and_pays_for_what_is_placed(string _, int kind, int cell, bool placed)
    {
        var battle = Quiet();
        var money = battle.PlayerMoney;
        Assert.Equal(placed, battle.PlaceWhite(kind, cell));
        Assert.Equal(placed ? money - Rules.Player.Build.Price[kind] : money, battle.PlayerMoney);
        Assert.Equal(placed ? 1 : 0, battle.Recording.Placements.Count);
        if (!placed) return;
        // The kind is locked until its time is up, then it may be placed again.
        Assert.False(battle.PlaceWhite(kind, cell - 1));
        Seconds(battle, Rules.Player.Build.Cooldown[kind] + 0.05);
        Assert.True(battle.PlaceWhite(kind, cell - 1));
    }

    [Fact]
    public void The_kings_threat_cells_run_from_the_second_cell_outward_to_the_first_taken_one()
    {
        var battle = Quiet();
        var king = battle.WhiteKing;
        // Forward (off the board), back up the King's column to the black King, left, right.
        Assert.Equal([Cell(5, 4), Cell(4, 4), Cell(3, 4), Cell(2, 4), Cell(1, 4), Cell(7, 2), Cell(7, 1), Cell(7, 0), Cell(7, 6), Cell(7, 7)],
            battle.ThreatCells(king, PieceKind.Rook).ToArray());
        battle.Put(PieceKind.Pawn, PieceColor.white, Cell(3, 4));
        var rook = battle.ThreatCells(king, PieceKind.Rook).ToArray();
        Assert.Contains(Cell(4, 4), rook);
        Assert.DoesNotContain(Cell(3, 4), rook);
        Assert.DoesNotContain(Cell(2, 4), rook);
        Assert.Equal([Cell(5, 5), Cell(5, 3), Cell(6, 6), Cell(6, 2)], battle.ThreatCells(king, PieceKind.Knight).ToArray());
    }

    [Fact]
    public void Danger_cells_follow_the_lines_up_to_the_first_piece()
    {
        var battle = Quiet();
        battle.Put(PieceKind.Rook, PieceColor.black, Cell(3, 0));
        battle.Put(PieceKind.Pawn, PieceColor.white, Cell(3, 3));
        battle.Put(PieceKind.Knight, PieceColor.black, Cell(1, 4));
        battle.Put(PieceKind.Bishop, PieceColor.black, Cell(2, 6));
        var attacked = battle.CellsAttackedBy(PieceColor.black);
        bool At(int cell) => (attacked & (1UL << cell)) != 0;
        Assert.True(At(Cell(3, 1)) && At(Cell(3, 2)) && At(Cell(3, 3)));
        Assert.False(At(Cell(3, 4)));
        Assert.True(At(Cell(7, 0)) && At(Cell(0, 0)));
        Assert.True(At(Cell(1, 3)) && At(Cell(1, 5)), "the black King's neighbours");
        // A friend ends a line or takes a jump cell without being struck there.
        Assert.False(At(Cell(1, 4)), "the knight beside its King");
        Assert.False(At(Cell(2, 6)), "the bishop a jump away from the knight");
    }

    [Fact]
    public void Income_ticks_every_second_and_the_multiplier_doubles_every_hundred()
    {
        var battle = Quiet();
        Seconds(battle, 0.99);
        Assert.Equal(Rules.Economy.StartMoney, battle.PlayerMoney);
        Seconds(battle, 0.05);
        Assert.Equal(Rules.Economy.StartMoney + Rules.Economy.Income, battle.PlayerMoney);
        Seconds(battle, 98.9);
        Assert.Equal(1, battle.Multiplier);
        Seconds(battle, 0.2);
        Assert.Equal(2, battle.Multiplier);
    }

    [Fact]
    public void The_same_seed_and_placements_fight_the_same_battle_and_paused_ticks_are_kept_as_a_pause()
    {
        static BattleSim Fight(int seed, int pauseAt)
        {
            var battle = new BattleSim(Rules, new BattleSetup(seed), new BotWhite());
            while (battle.Active && battle.Time < 600) battle.Tick(paused: battle.Frame + 1 >= pauseAt && battle.Frame + 1 < pauseAt + 90);
            return battle;
        }
        var a = Fight(5, int.MaxValue);
        var b = Fight(5, int.MaxValue);
        var other = Fight(6, int.MaxValue);
        Assert.True(a.Recording.Finished);
        Assert.Equal(a.Recording.Hashes, b.Recording.Hashes);
        Assert.Equal(a.Recording.Placements, b.Recording.Placements);
        Assert.NotEqual(a.Recording.Hashes, other.Recording.Hashes);

        var paused = Fight(5, 2000);
        Assert.Equal([new PausedRun(2000, 90)], paused.Recording.Pauses);
        Assert.Equal(a.Recording.Hashes.Take(30), paused.Recording.Hashes.Take(30));
    }

    [Fact]
    public void The_ai_answers_a_hit_on_its_king_with_a_pawn_on_the_cell_toward_the_striker_a_second_later()
    {
        var battle = Quiet();
        var events = new List<BattleEvent>();
        battle.Happened += events.Add;
        // A white rook down the black King's column, three rows away: the AI's pawn goes on the cell between.
        battle.Put(PieceKind.Rook, PieceColor.white, Cell(3, 4));
        while (battle.Time < 10 && !events.Exists(e => e.Kind == BattleEventKind.Hit && e.Other == battle.BlackKing)) battle.Tick();
        var struck = battle.Time;
        Assert.Empty(battle.PiecesOn(Cell(1, 4)));
        Seconds(battle, Rules.Ai.DefenseDelay + 0.05);
        var pawn = Assert.Single(battle.PiecesOn(Cell(1, 4)));
        Assert.Equal((PieceKind.Pawn, PieceColor.black), (pawn.Kind, pawn.Color));
        Assert.Equal(Rules.Ai.StartMoney + IncomeOfAi(battle) - Rules.Ai.Build.Price[0], battle.AiMoney);
        Assert.False(battle.AiBuild.Ready(0));
        Assert.InRange(battle.Time - struck, Rules.Ai.DefenseDelay, Rules.Ai.DefenseDelay + 0.1);
    }

    private static int IncomeOfAi(BattleSim battle) => battle.Stats.Black.MoneyEarned;
}
