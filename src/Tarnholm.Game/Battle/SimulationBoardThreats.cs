using System.Numerics;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The board's threats read from the battle simulation: each piece of the side asked for marks the cells its own
/// search would find a piece on (<see cref="BattleSim.CellsAttackedBy(PieceState)"/>), counted by its kind.
/// </summary>
public sealed class SimulationBoardThreats(BattleSim battle) : IBoardThreats
{
    public void Find(PieceColor side, CellThreats into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var pieces = battle.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Color != side) continue;
            for (var cells = battle.CellsAttackedBy(p); cells != 0; cells &= cells - 1)
                into.Add(BitOperations.TrailingZeroCount(cells), p.Kind);
        }
    }
}
