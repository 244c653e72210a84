using Tarnholm.Game.Battle;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The cells from which a piece of each kind would have a King in its line of attack.</summary>
public class ThreatCellTests
{
    /// <summary>A board with only the King under test (and the pieces a case adds); the battle's own Kings are taken off.</summary>
    private static (BattleHarness H, King King) KingAt(int column, int row, string others = "")
    {
        var h = new BattleHarness(withAi: false);
        h.Battle.Remove(h.WhiteKing.State!);
        h.Battle.Remove(h.BlackKing.State!);
        var king = (King)h.Gm.ViewOf(h.Battle.Place(PieceKind.King, PieceColor.white, BattleHarness.Sq(column, row)))!;
        BoardSpec.Place(h, others);
        return (h, king);
    }

    private static int[] Indices(BattleHarness h, IReadOnlyList<int> cells) => [.. cells];

    private static int[] Threats(BattleHarness h, King king, int kind) => [.. h.Battle.ThreatCells(king.State!, (PieceKind)kind)];

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(6)]
    public void Kinds_without_threat_cells_get_an_empty_list(int kind)
    {
        var (h, king) = KingAt(3, 3);
        Assert.Empty(Threats(h, king, kind));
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
        var (h, king) = KingAt(column, row);
        var cells = Indices(h, Threats(h, king, kind));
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
        var (h, king) = KingAt(3, 3);
        // Bishop diagonals: forward-right (+z +x) first, then back-right, forward-left, back-left.
        int[] bishop = [BattleHarness.Sq(5, 5), BattleHarness.Sq(6, 6), BattleHarness.Sq(7, 7), BattleHarness.Sq(5, 1), BattleHarness.Sq(6, 0),
            BattleHarness.Sq(1, 5), BattleHarness.Sq(0, 6), BattleHarness.Sq(1, 1), BattleHarness.Sq(0, 0)];
        Assert.Equal(bishop, Indices(h, Threats(h, king, 2)));
        Assert.Equal(Indices(h, Threats(h, king, 4)), Indices(h, Threats(h, king, 4)));
        // Knight jumps: (F,R), (F,L), (B,R), (B,L), (R,F), (R,B), (L,F), (L,B).
        int[] knight = [BattleHarness.Sq(4, 5), BattleHarness.Sq(2, 5), BattleHarness.Sq(4, 1), BattleHarness.Sq(2, 1),
            BattleHarness.Sq(5, 4), BattleHarness.Sq(5, 2), BattleHarness.Sq(1, 4), BattleHarness.Sq(1, 2)];
        Assert.Equal(knight, Indices(h, Threats(h, king, 1)));
    }

    [Theory]
    // A piece on the second cell closes the diagonal; one on the neighbour does not; one further out ends it there.
    [InlineData("Pb 5,5", new[] { 13, 6, 41, 48, 9, 0 })]
    [InlineData("Pw 4,4", new[] { 45, 54, 63, 13, 6, 41, 48, 9, 0 })]
    [InlineData("Rb 6,6", new[] { 45, 13, 6, 41, 48, 9, 0 })]
    [InlineData("Pb 4,4; Pw 5,5; Nb 2,2; Qw 0,0", new[] { 13, 6, 41, 48, 9 })]
    public void Blocked_and_half_blocked_diagonals(string pieces, int[] expected)
    {
        var (h, king) = KingAt(3, 3, pieces);
        // Cells in probe order: forward-right, back-right, forward-left, back-left.
        int[] all = [45, 54, 63, 13, 6, 41, 48, 9, 0];
        Assert.Equal(all.Where(expected.Contains), Indices(h, Threats(h, king, 2)));
    }

    [Fact]
    public void Knight_cells_are_independent_and_skip_only_occupied_jumps()
    {
        var (h, king) = KingAt(0, 0, "Pb 1,2; Pw 1,1; Rb 2,0");
        Assert.Equal([BattleHarness.Sq(2, 1)], Indices(h, Threats(h, king, 1)));
    }

    [Fact]
    public void A_dying_piece_still_holds_its_cell_and_a_piece_that_moved_away_frees_it()
    {
        var (h, king) = KingAt(3, 7);
        var rook = h.Place<Rook>(PieceColor.black, 3, 5);
        h.Frames(1);
        h.Hurt(rook, rook.health);
        Assert.True(rook.die);
        Assert.DoesNotContain(BattleHarness.Sq(3, 5), Indices(h, Threats(h, king, 3)));
        h.Step(1.2);
        Assert.Contains(BattleHarness.Sq(3, 5), Indices(h, Threats(h, king, 3)));
    }
}
