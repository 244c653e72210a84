using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// A 32-bit digest of what a battle is at one moment: every piece on the board (its cell, kind, side, health and
/// where it stands, to the millimetre) and both sides' battle money. Two runs that agree on it agree on the battle.
/// </summary>
public static class StateHash
{
    public static uint Of(GameManager gm)
    {
        var h = StateDigest.Start;
        h = StateDigest.Mix(h, gm.Money);
        h = StateDigest.Mix(h, gm.aI is { IsAlive: true } ai ? ai.money : -1);
        var cells = gm.placeHolders;
        if (cells is not null)
        {
            for (var c = 0; c < cells.ChildCount; c++)
            {
                var cell = cells.GetChild(c);
                for (var j = 0; j < cell.ChildCount; j++)
                {
                    var piece = cell.GetChild(j).GameObject.GetComponent<Piece>();
                    if (piece is null) continue;
                    h = StateDigest.Piece(h, c, piece.id, piece.pieceColor, piece.die, piece.currentHealth, piece.Transform.Position);
                }
            }
        }
        return StateDigest.Finish(h);
    }
}
