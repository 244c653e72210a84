namespace Tarnholm.Game.Battle;

/// <summary>The Rook's lines, then the Bishop's diagonals.</summary>
public sealed class Queen : Piece
{
}
