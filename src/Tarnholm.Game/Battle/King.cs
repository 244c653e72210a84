namespace Tarnholm.Game.Battle;

/// <summary>
/// Strikes its eight neighbours with a sword. The black King calls for a defence on every hit; a King's death
/// ends the battle.
/// </summary>
public sealed class King : Piece
{
}
