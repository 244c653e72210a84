namespace Tarnholm.Game.Battle;

/// <summary>Strikes the first piece along each row and column direction with its laser.</summary>
public sealed class Rook : Piece
{
}
