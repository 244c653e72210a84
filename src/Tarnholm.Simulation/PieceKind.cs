namespace Tarnholm.Simulation;

/// <summary>The side of a piece: black is the computer's, white the player's.</summary>
public enum PieceColor
{
    black = 0,
    white = 1,
}

/// <summary>The piece-kind number, shared by the piece's <c>id</c>, the builders' tables and the weapon slots.</summary>
public enum PieceKind
{
    Pawn = 0,
    Knight = 1,
    Bishop = 2,
    Rook = 3,
    Queen = 4,
    King = 5,
}
