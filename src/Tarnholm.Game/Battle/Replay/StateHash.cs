namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// A 32-bit digest of what a battle is at one moment: every piece on the board (its cell, kind, side, health and
/// where it stands, to the millimetre) and both sides' battle money. Two runs that agree on it agree on the battle.
/// </summary>
public static class StateHash
{
    public static uint Of(GameManager gm) => gm.Battle.StateHash();
}
