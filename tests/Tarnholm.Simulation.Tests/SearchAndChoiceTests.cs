using System.Globalization;
using System.Numerics;

namespace Tarnholm.Simulation.Tests;

/// <summary>Small boards written as text: "Rw 1,3; Pb 4,3" is a white rook on column 1, row 3 and a black pawn on 4,3.</summary>
internal static class Board
{
    public static int Sq(int column, int row) => row * 8 + column;

    /// <summary>A battle whose enemy does not build, so only the pieces put on the board fight.</summary>
    public static BattleSim Quiet() => new(BattleRuleSet.Standard, new BattleSetup(7, AiBuilds: false));

    /// <summary>Puts one piece; a King is put down as a further one, for layouts about Kings.</summary>
    public static PieceState One(BattleSim battle, string spec)
    {
        var s = spec.Trim();
        var kind = (PieceKind)"PNBRQK".IndexOf(s[0], StringComparison.Ordinal);
        var color = s[1] == 'w' ? PieceColor.white : PieceColor.black;
        var xy = s[2..].Trim().Split(',');
        var cell = Sq(int.Parse(xy[0], CultureInfo.InvariantCulture), int.Parse(xy[1], CultureInfo.InvariantCulture));
        return kind == PieceKind.King ? battle.Place(kind, color, cell) : battle.Put(kind, color, cell);
    }

    public static List<PieceState> Many(BattleSim battle, string specs) =>
        specs.Length == 0 ? [] : [.. specs.Split(';').Select(s => One(battle, s))];

    public static int[] Indices(string csv) => csv.Length == 0 ? [] : Array.ConvertAll(csv.Split(','), int.Parse);

    public static void Ticks(BattleSim battle, int n)
    {
        for (var i = 0; i < n; i++) battle.Tick();
    }

    public static void Seconds(BattleSim battle, double seconds)
    {
        var end = battle.Time + seconds;
        while (battle.Time < end - 1e-9 && battle.Active) battle.Tick();
    }

    /// <summary>A hit from no piece in particular that takes all a piece's health, with what follows from it.</summary>
    public static void Kill(BattleSim battle, PieceState p) => battle.TakeDamage(p, p.Health);
}

/// <summary>Each kind's search on small boards; the Kings stand on (4,7) white and (4,0) black throughout.</summary>
public class TargetFindTests
{
    [Theory]
    // Rook: a friend on the next cell hides the enemy behind it; the first enemy hides the next; ray order F, B, R, L.
    [InlineData("Rw 1,3", "Pw 2,3; Pb 4,3", "")]
    [InlineData("Rw 1,3", "Pb 3,3; Qb 5,3", "0")]
    [InlineData("Rw 1,3", "Pb 0,3; Pb 7,3; Pb 1,1; Pb 1,5", "3,2,1,0")]
    [InlineData("Rw 0,3", "Nb 7,3", "0")]
    [InlineData("Rw 7,3", "Pb 6,3; Pb 6,4", "0")]
    // Bishop: only the first of two on a diagonal; ray order RF, LF, RB, LB; the 7th diagonal cell is in reach.
    [InlineData("Bw 1,2", "Pb 2,3; Pb 4,5", "0")]
    [InlineData("Bw 2,3", "Pb 3,4; Pb 1,4; Pb 3,2; Pb 1,2; Pb 2,4", "0,1,2,3")]
    [InlineData("Bb 0,0", "Rw 7,7", "0")]
    // Queen: the straight finds come before the diagonal ones.
    [InlineData("Qw 2,3", "Pb 3,4; Pb 2,5", "1,0")]
    [InlineData("Qw 2,3", "Pb 0,1; Pb 7,3; Pw 2,4; Pb 2,6", "1,0")]
    // King: the eight neighbours in ray order, nothing two cells away.
    [InlineData("Kw 2,3", "Pb 2,4; Pb 2,2; Pb 3,3; Pb 1,3; Pb 3,4; Pb 1,4; Pb 3,2; Pb 1,2; Pb 2,5; Pb 0,3; Pb 4,5", "0,1,2,3,4,5,6,7")]
    // Pawns: the two forward diagonals only (white toward −z, black toward +z).
    [InlineData("Pw 2,3", "Pb 2,2; Pb 3,4; Pb 1,2; Pb 3,2", "3,2")]
    [InlineData("Pb 2,3", "Pw 2,4; Pw 3,2; Pw 1,4; Pw 3,4", "3,2")]
    // Knight: surrounded by eight neighbours it still finds every jump cell, in its landing order.
    [InlineData("Nw 3,3", "Pb 2,2; Pb 3,2; Pb 4,2; Pb 2,3; Pb 4,3; Pb 2,4; Pb 3,4; Pb 4,4; Pb 1,2; Pb 4,5; Pb 5,2; Pb 2,1; Pb 5,4; Pb 2,5; Pb 1,4; Pb 4,1", "9,13,15,11,12,10,14,8")]
    [InlineData("Nw 0,7", "Pb 1,5; Pb 2,6; Pb 1,6", "0,1")]
    public void Finds_the_pieces_its_move_reaches(string searcher, string others, string expected)
    {
        var battle = Board.Quiet();
        var piece = Board.One(battle, searcher);
        var placed = Board.Many(battle, others);
        battle.Search(piece);
        Assert.Equal(Array.ConvertAll(Board.Indices(expected), i => placed[i]), piece.Targets);
    }

    [Fact]
    public void A_piece_placed_less_than_a_second_ago_has_no_targets()
    {
        var battle = Board.Quiet();
        var rook = Board.One(battle, "Rw 1,3");
        var enemy = Board.One(battle, "Pb 1,1");
        Board.Seconds(battle, 0.95);
        Assert.Empty(rook.Targets);
        Board.Seconds(battle, 0.1);
        Assert.Equal([enemy], rook.Targets);
    }

    [Fact]
    public void A_moving_piece_is_invisible_to_rays_and_a_moving_rook_sees_nothing()
    {
        var battle = Board.Quiet();
        var rook = Board.One(battle, "Rw 1,3");
        var bishop = Board.One(battle, "Bw 2,2");
        var mover = Board.One(battle, "Qb 1,5");
        var behind = Board.One(battle, "Pb 1,6");
        var victim = Board.One(battle, "Pw 3,5");
        var diagonal = Board.One(battle, "Pb 4,4");
        Board.Ticks(battle, 2);
        battle.Search(rook);
        Assert.Equal([mover], rook.Targets);

        Board.Kill(battle, victim);
        battle.CaptureMove(mover, victim);
        battle.Search(rook);
        Assert.Equal([behind], rook.Targets);

        // Now the rook itself moves: its list stays empty while a moving bishop keeps searching.
        var rookVictim = Board.One(battle, "Pb 0,3");
        Board.Kill(battle, rookVictim);
        battle.CaptureMove(rook, rookVictim);
        battle.Search(rook);
        Assert.Empty(rook.Targets);

        var bishopVictim = Board.One(battle, "Pb 1,1");
        Board.Kill(battle, bishopVictim);
        battle.CaptureMove(bishop, bishopVictim);
        battle.Search(bishop);
        Assert.Contains(diagonal, bishop.Targets);
    }
}

/// <summary>
/// Target choice on hand-made lists (the search is not involved): the chooser is a white rook on (1,3); the
/// candidates are black pieces sharing one cell, standing where a case needs them.
/// </summary>
public sealed class TargetChoiceTests
{
    private readonly BattleSim battle = Board.Quiet();
    private readonly PieceState me;

    public TargetChoiceTests()
    {
        me = Board.One(battle, "Rw 1,3");
        Board.Ticks(battle, 2); // the Kings are known from the second tick on
    }

    private PieceState Candidate(PieceKind kind, float dx, float dz = 0f)
    {
        var p = battle.Place(kind, PieceColor.black, Board.Sq(6, 5));
        battle.Relocate(p, me.Position + new Vector3(dx, 0f, dz));
        return p;
    }

    private void Listed(params PieceState[] found) => me.targets.AddRange(found);

    private static void StruckBy(PieceState victim, params PieceState[] attackers) => victim.enemies.AddRange(attackers);

    [Theory]
    // Distances round to one decimal, halves to even: 4.21 and 4.24 tie, 4.25 joins 4.2, 4.26 does not.
    [InlineData(4.21f, 4.24f, true)]
    [InlineData(4.24f, 4.25f, true)]
    [InlineData(4.24f, 4.26f, false)]
    [InlineData(4.26f, 4.21f, false)]
    public void Near_candidates_tie_after_rounding_and_the_weaker_full_health_wins(float nearRook, float farPawn, bool tie)
    {
        var rook = Candidate(PieceKind.Rook, nearRook);
        var pawn = Candidate(PieceKind.Pawn, 0f, farPawn);
        Listed(rook, pawn);
        var expected = tie ? pawn : (nearRook < farPawn ? rook : pawn);
        Assert.Same(expected, battle.ChooseTarget(me));
    }

    [Fact]
    public void With_equal_full_health_the_first_listed_wins_a_tie()
    {
        var a = Candidate(PieceKind.Pawn, 4.21f);
        var b = Candidate(PieceKind.Pawn, -4.24f);
        Listed(b, a);
        Assert.Same(b, battle.ChooseTarget(me));
    }

    [Fact]
    public void Full_health_decides_not_current_health()
    {
        var queen = Candidate(PieceKind.Queen, 2.1f);
        var pawn = Candidate(PieceKind.Pawn, -2.1f);
        queen.Health = 1f;
        Listed(queen, pawn);
        Assert.Same(pawn, battle.ChooseTarget(me));
    }

    [Fact]
    public void The_one_attacker_of_my_king_comes_before_the_enemy_king()
    {
        var threat = Candidate(PieceKind.Knight, 8f);
        StruckBy(battle.WhiteKing, threat);
        Listed(battle.BlackKing, threat);
        Assert.Same(threat, battle.ChooseTarget(me));
    }

    [Fact]
    public void Among_several_attackers_of_my_king_the_enemy_king_first_then_the_nearest()
    {
        var far = Candidate(PieceKind.Pawn, 10f);
        var near = Candidate(PieceKind.Queen, 4f);
        StruckBy(battle.WhiteKing, far, near, battle.BlackKing);

        Listed(far, near, battle.BlackKing);
        Assert.Same(battle.BlackKing, battle.ChooseTarget(me));

        me.targets.Remove(battle.BlackKing);
        Assert.Same(near, battle.ChooseTarget(me));
    }

    [Fact]
    public void The_enemy_king_comes_before_nearer_pieces_when_my_king_is_not_threatened()
    {
        var near = Candidate(PieceKind.Pawn, 2.1f);
        Listed(near, battle.BlackKing);
        Assert.Same(battle.BlackKing, battle.ChooseTarget(me));
    }

    [Fact]
    public void My_own_attackers_come_before_nearer_bystanders()
    {
        var bystander = Candidate(PieceKind.Pawn, 2.1f);
        var farAttacker = Candidate(PieceKind.Rook, 12f);
        var nearAttacker = Candidate(PieceKind.Bishop, -6f);
        StruckBy(me, farAttacker, nearAttacker);
        Listed(bystander, farAttacker, nearAttacker);
        Assert.Same(nearAttacker, battle.ChooseTarget(me));

        // With one attacker in reach it is chosen whatever its distance.
        me.targets.Remove(nearAttacker);
        Assert.Same(farAttacker, battle.ChooseTarget(me));
    }

    [Fact]
    public void Pieces_gone_from_the_board_are_dropped_and_a_list_of_only_those_chooses_none()
    {
        var a = Candidate(PieceKind.Pawn, 2.1f);
        var b = Candidate(PieceKind.Knight, 4.2f);
        var c = Candidate(PieceKind.Bishop, 6.3f);
        Listed(a, b, c);
        battle.Remove(a);
        Assert.Same(b, battle.ChooseTarget(me));
        Assert.Equal([b, c], me.Targets);

        battle.Remove(b);
        battle.Remove(c);
        Assert.Null(battle.ChooseTarget(me));
        Assert.Empty(me.Targets);
    }
}

/// <summary>The cells from which a piece of each kind would have a King in its line of attack.</summary>
public class ThreatCellTests
{
    /// <summary>A board with only the King under test (and the pieces a case adds); the battle's own Kings are taken off.</summary>
    private static (BattleSim Battle, PieceState King) KingAt(int column, int row, string others = "")
    {
        var battle = Board.Quiet();
        battle.Remove(battle.WhiteKing);
        battle.Remove(battle.BlackKing);
        var king = battle.Place(PieceKind.King, PieceColor.white, Board.Sq(column, row));
        Board.Many(battle, others);
        return (battle, king);
    }

    private static int[] Threats(BattleSim battle, PieceState king, int kind) => [.. battle.ThreatCells(king, (PieceKind)kind)];

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(6)]
    public void Kinds_without_threat_cells_get_an_empty_list(int kind)
    {
        var (battle, king) = KingAt(3, 3);
        Assert.Empty(Threats(battle, king, kind));
    }

    [Theory]
    // middle, edge, corner
    [InlineData(3, 3, 1, 8)]
    [InlineData(0, 3, 1, 4)]
    [InlineData(0, 0, 1, 2)]
    [InlineData(7, 7, 1, 2)]
    [InlineData(3, 3, 2, 9)]
    [InlineData(0, 3, 2, 5)]
    [InlineData(0, 0, 2, 6)]
    [InlineData(3, 3, 3, 10)]
    [InlineData(0, 3, 3, 11)]
    [InlineData(0, 0, 3, 12)]
    [InlineData(3, 3, 4, 19)]
    [InlineData(0, 3, 4, 16)]
    [InlineData(7, 0, 4, 18)]
    public void An_empty_board_gives_every_cell_of_the_kinds_move_but_the_neighbours(int column, int row, int kind, int count)
    {
        var (battle, king) = KingAt(column, row);
        var cells = Threats(battle, king, kind);
        Assert.Equal(count, cells.Length);
        Assert.Equal(cells.Length, cells.Distinct().Count());
        foreach (var c in cells)
        {
            int dc = Math.Abs(c % 8 - column), dr = Math.Abs(c / 8 - row);
            Assert.True(Math.Max(dc, dr) >= 2 || kind == 1, $"cell {c} is a neighbour");
            if (kind == 1) Assert.True(dc * dr == 2, $"cell {c} is no knight jump");
            if (kind == 2) Assert.Equal(dc, dr);
            if (kind == 3) Assert.Equal(0, dc * dr);
        }
    }

    [Fact]
    public void Cells_come_in_probe_order_and_twice_the_same()
    {
        var (battle, king) = KingAt(3, 3);
        // Bishop diagonals: forward-right (+z +x) first, then back-right, forward-left, back-left.
        int[] bishop = [Board.Sq(5, 5), Board.Sq(6, 6), Board.Sq(7, 7), Board.Sq(5, 1), Board.Sq(6, 0),
            Board.Sq(1, 5), Board.Sq(0, 6), Board.Sq(1, 1), Board.Sq(0, 0)];
        Assert.Equal(bishop, Threats(battle, king, 2));
        Assert.Equal(Threats(battle, king, 4), Threats(battle, king, 4));
        // Knight jumps: (F,R), (F,L), (B,R), (B,L), (R,F), (R,B), (L,F), (L,B).
        int[] knight = [Board.Sq(4, 5), Board.Sq(2, 5), Board.Sq(4, 1), Board.Sq(2, 1),
            Board.Sq(5, 4), Board.Sq(5, 2), Board.Sq(1, 4), Board.Sq(1, 2)];
        Assert.Equal(knight, Threats(battle, king, 1));
    }

    [Theory]
    // A piece on the second cell closes the diagonal; one on the neighbour does not; one further out ends it there.
    [InlineData("Pb 5,5", new[] { 13, 6, 41, 48, 9, 0 })]
    [InlineData("Pw 4,4", new[] { 45, 54, 63, 13, 6, 41, 48, 9, 0 })]
    [InlineData("Rb 6,6", new[] { 45, 13, 6, 41, 48, 9, 0 })]
    [InlineData("Pb 4,4; Pw 5,5; Nb 2,2; Qw 0,0", new[] { 13, 6, 41, 48, 9 })]
    public void Blocked_and_half_blocked_diagonals(string pieces, int[] expected)
    {
        var (battle, king) = KingAt(3, 3, pieces);
        // Cells in probe order: forward-right, back-right, forward-left, back-left.
        int[] all = [45, 54, 63, 13, 6, 41, 48, 9, 0];
        Assert.Equal(all.Where(expected.Contains), Threats(battle, king, 2));
    }

    [Fact]
    public void Knight_cells_are_independent_and_skip_only_occupied_jumps()
    {
        var (battle, king) = KingAt(0, 0, "Pb 1,2; Pw 1,1; Rb 2,0");
        Assert.Equal([Board.Sq(2, 1)], Threats(battle, king, 1));
    }

    [Fact]
    public void A_dying_piece_still_holds_its_cell_and_a_piece_that_moved_away_frees_it()
    {
        var (battle, king) = KingAt(3, 7);
        var rook = Board.One(battle, "Rb 3,5");
        Board.Ticks(battle, 1);
        Board.Kill(battle, rook);
        Assert.True(rook.Dying);
        Assert.DoesNotContain(Board.Sq(3, 5), Threats(battle, king, 3));
        Board.Seconds(battle, 1.2);
        Assert.Contains(Board.Sq(3, 5), Threats(battle, king, 3));
    }
}
