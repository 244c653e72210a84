using Tarnholm.Game.Battle;

namespace Tarnholm.Game.Tests.Battle;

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
        var h = new BattleHarness();
        var piece = BoardSpec.PlaceOne(h, searcher);
        var placed = BoardSpec.Place(h, others);
        h.Search(piece);
        var want = Array.ConvertAll(BoardSpec.Indices(expected), i => placed[i]);
        Assert.Equal(want, piece.targetPieces);
    }

    [Fact]
    public void A_piece_placed_less_than_a_second_ago_has_no_targets()
    {
        var h = new BattleHarness();
        var rook = h.Place<Rook>(PieceColor.white, 1, 3);
        var enemy = h.Place<Pawn>(PieceColor.black, 1, 1);
        h.Step(0.95);
        Assert.Empty(rook.targetPieces);
        h.Step(0.1);
        Assert.Equal([enemy], rook.targetPieces);
    }

    [Fact]
    public void A_moving_piece_is_invisible_to_rays_and_a_moving_rook_sees_nothing()
    {
        var h = new BattleHarness();
        var rook = h.Place<Rook>(PieceColor.white, 1, 3);
        var bishop = h.Place<Bishop>(PieceColor.white, 2, 2);
        var mover = h.Place<Queen>(PieceColor.black, 1, 5);
        var behind = h.Place<Pawn>(PieceColor.black, 1, 6);
        var victim = h.Place<Pawn>(PieceColor.white, 3, 5);
        var diagonal = h.Place<Pawn>(PieceColor.black, 4, 4);
        h.Frames(2);
        h.Search(rook);
        Assert.Equal([mover], rook.targetPieces);

        h.Hurt(victim, victim.health);
        h.Capture(mover, victim);
        h.Search(rook);
        Assert.Equal([behind], rook.targetPieces);

        // Now the rook itself moves: its list stays empty while a moving bishop keeps searching.
        var rookVictim = h.Place<Pawn>(PieceColor.black, 0, 3);
        h.Hurt(rookVictim, rookVictim.health);
        h.Capture(rook, rookVictim);
        h.Search(rook);
        Assert.Empty(rook.targetPieces);

        var bishopVictim = h.Place<Pawn>(PieceColor.black, 1, 1);
        h.Hurt(bishopVictim, bishopVictim.health);
        h.Capture(bishop, bishopVictim);
        h.Search(bishop);
        Assert.Contains(diagonal, bishop.targetPieces);
    }
}
