namespace Tarnholm.Game.Battle;

/// <summary>Jumps: finds pieces only on its eight L-shaped landing cells and strikes them with a delayed blast.</summary>
public sealed class Knight : Piece
{
}
