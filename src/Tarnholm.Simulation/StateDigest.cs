using System.Runtime.CompilerServices;
using System.Numerics;

namespace Tarnholm.Simulation;

/// <summary>The state hash's arithmetic (FNV-1a over 32-bit values), shared by everything that hashes a battle.</summary>
public static class StateDigest
{
    private const ulong Prime = 1099511628211UL;

    public const ulong Start = 14695981039346656037UL;

    /// <summary>One piece on a cell: the cell, its kind, side and whether it is dying, its health's bits, where it stands.</summary>
    public static ulong Piece(ulong h, int cell, int kind, PieceColor color, bool dying, float health, Vector3 at)
    {
        h = Mix(h, cell);
        h = Mix(h, kind | ((int)color << 4) | (dying ? 1 << 8 : 0));
        h = Mix(h, BitConverter.SingleToInt32Bits(health));
        return Mix(h, Millimetres(at));
    }

    public static uint Finish(ulong h) => (uint)(h ^ (h >> 32));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ulong Mix(ulong h, int value)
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

    private static int Millimetres(Vector3 p) =>
        unchecked((int)MathF.Round(p.X * 1000f) * 73856093 ^ (int)MathF.Round(p.Y * 1000f) * 19349663 ^ (int)MathF.Round(p.Z * 1000f) * 83492791);
}
