namespace Tarnholm.Game.Battle;

/// <summary>Strikes the first piece along each diagonal with its laser.</summary>
public sealed class Bishop : Piece
{
}
