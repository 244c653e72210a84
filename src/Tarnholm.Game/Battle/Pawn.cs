namespace Tarnholm.Game.Battle;

/// <summary>Strikes its two forward diagonal neighbours; capturing onto the far row makes it a queen.</summary>
public sealed class Pawn : Piece
{
}
