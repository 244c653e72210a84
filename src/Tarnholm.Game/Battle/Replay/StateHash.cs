using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// A 32-bit digest of what a battle is at one moment: every piece on the board (its cell, kind, side, health and
/// where it stands, to the millimetre) and both sides' battle money. Two runs that agree on it agree on the battle.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static uint Of(GameManager gm)
    {
        var h = Offset;
        h = Mix(h, gm.Money);
        h = Mix(h, gm.aI is { IsAlive: true } ai ? ai.money : -1);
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
                    h = Mix(h, c);
                    h = Mix(h, piece.id | ((int)piece.pieceColor << 4) | (piece.die ? 1 << 8 : 0));
                    h = Mix(h, BitConverter.SingleToInt32Bits(piece.currentHealth));
                    h = Mix(h, Millimetres(piece.Transform.Position));
                }
            }
        }
        return (uint)(h ^ (h >> 32));
    }

    private static int Millimetres(Vector3 p) =>
        unchecked((int)MathF.Round(p.X * 1000f) * 73856093 ^ (int)MathF.Round(p.Y * 1000f) * 19349663 ^ (int)MathF.Round(p.Z * 1000f) * 83492791);

    private static ulong Mix(ulong h, int value)
    {
        unchecked
        {
            for (var i = 0; i < 4; i++)
            {
                h ^= (byte)(value >> (i * 8));
                h *= Prime;
            }
        }
        return h;
    }
}
