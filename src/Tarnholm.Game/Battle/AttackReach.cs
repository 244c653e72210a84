using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// What a piece of a kind would reach from a cell, seen the way its own search sees the board: the same rays
/// from the same pivot, in the same order, with the same reaches, stopped by the first piece in a line. It
/// gives the enemies the piece would find at once and the cells its lines and jumps cover, for the preview of a
/// held piece.
/// </summary>
public static class AttackReach
{
    private static readonly Vector3 F = Vector3.UnitZ;
    private static readonly Vector3 B = -Vector3.UnitZ;
    private static readonly Vector3 R = Vector3.UnitX;
    private static readonly Vector3 L = -Vector3.UnitX;

    private static readonly Vector3[] Straight = [F, B, R, L];
    private static readonly Vector3[] Diagonal = [R + F, L + F, R + B, L + B];
    private static readonly Vector3[] WhitePawn = [R + B, L + B];
    private static readonly Vector3[] BlackPawn = [R + F, L + F];
    private static readonly (Vector3 Long, Vector3 Short)[] Jumps =
        [(F, R), (F, L), (B, R), (B, L), (R, F), (R, B), (L, F), (L, B)];

    /// <summary>The pivot a piece placed on <paramref name="cell"/> stands at (the standard placement).</summary>
    public static Vector3 PivotOn(Transform cell) => cell.TransformPoint(new Vector3(0f, Tuning.Board.PieceLocalHeight, 0f));

    /// <summary>
    /// Fills <paramref name="enemies"/> with the pieces of the other side a <paramref name="kind"/> of
    /// <paramref name="side"/> standing at <paramref name="pivot"/> would find, in its search's order, and
    /// <paramref name="cells"/> (when given) with the indices of the board cells its lines cover up to and
    /// including the first enemy, or its jump cells not held by a friend.
    /// </summary>
    public static void Find(World world, PieceKind kind, PieceColor side, Vector3 pivot, List<Piece> enemies, List<int>? cells)
    {
        enemies.Clear();
        cells?.Clear();
        switch (kind)
        {
            case PieceKind.Rook:
                Lines(world, side, pivot, Straight, Tuning.Search.LineReach, enemies, cells);
                break;
            case PieceKind.Bishop:
                Lines(world, side, pivot, Diagonal, Tuning.Search.DiagonalReach, enemies, cells);
                break;
            case PieceKind.Queen:
                Lines(world, side, pivot, Straight, Tuning.Search.LineReach, enemies, cells);
                Lines(world, side, pivot, Diagonal, Tuning.Search.DiagonalReach, enemies, cells);
                break;
            case PieceKind.King:
                Lines(world, side, pivot, Straight, Tuning.Search.NearStraightReach, enemies, cells);
                Lines(world, side, pivot, Diagonal, Tuning.Search.NearDiagonalReach, enemies, cells);
                break;
            case PieceKind.Pawn:
                Lines(world, side, pivot, side == PieceColor.white ? WhitePawn : BlackPawn, Tuning.Search.NearDiagonalReach, enemies, cells);
                break;
            case PieceKind.Knight:
                Knight(world, side, pivot, enemies, cells);
                break;
        }
    }

    private static void Lines(World world, PieceColor side, Vector3 pivot, Vector3[] directions, float reach, List<Piece> enemies, List<int>? cells)
    {
        var origin = pivot + Vector3.UnitY * Tuning.Search.RayHeight;
        for (var d = 0; d < directions.Length; d++)
        {
            var direction = directions[d];
            var stopAt = int.MaxValue;
            if (world.Physics.Raycast(origin, direction, reach, Tuning.Board.PieceMask, out var hit) &&
                hit.Collider.GameObject.GetComponent<Piece>() is { } piece)
            {
                var enemy = piece.pieceColor != side;
                if (enemy) enemies.Add(piece);
                var step = StepOf(pivot, direction, piece.Transform.Position);
                stopAt = enemy ? step : step - 1;
            }
            if (cells is null) continue;
            // The cells a ray passes over: every step whose piece would be met within the reach.
            var limit = reach + Tuning.Board.CellPitch * 0.5f;
            for (var k = 1; k <= stopAt && k < Tuning.Board.Size; k++)
            {
                var offset = direction * (Tuning.Board.CellPitch * k);
                if (offset.Length() > limit) break;
                var index = CellIndexAt(pivot + offset);
                if (index < 0) break;
                cells.Add(index);
            }
        }
    }

    private static void Knight(World world, PieceColor side, Vector3 pivot, List<Piece> enemies, List<int>? cells)
    {
        for (var j = 0; j < Jumps.Length; j++)
        {
            var (longLeg, shortLeg) = Jumps[j];
            var landing = pivot + longLeg * Tuning.Search.KnightLongLeg + shortLeg * Tuning.Search.KnightShortLeg;
            var origin = landing + Vector3.UnitY * Tuning.Search.KnightRayHeight;
            var friend = false;
            if (world.Physics.Raycast(origin, -Vector3.UnitY, Tuning.Search.KnightRayReach, Tuning.Board.PieceMask, out var hit) &&
                hit.Collider.GameObject.GetComponent<Piece>() is { } piece)
            {
                if (piece.pieceColor != side) enemies.Add(piece);
                else friend = true;
            }
            // A jump onto a friend attacks nothing there.
            if (cells is null || friend) continue;
            var index = CellIndexAt(landing);
            if (index >= 0) cells.Add(index);
        }
    }

    /// <summary>How many cell steps along <paramref name="direction"/> a point lies from the pivot (rounded).</summary>
    private static int StepOf(Vector3 pivot, Vector3 direction, Vector3 point)
    {
        var along = point - pivot;
        var axis = MathF.Abs(direction.X) > 0.5f ? MathF.Abs(along.X) : MathF.Abs(along.Z);
        return Math.Max(1, (int)MathF.Round(axis / Tuning.Board.CellPitch));
    }

    /// <summary>The index of the board cell under a world point (row-major from the −z edge), or −1 off the board.</summary>
    public static int CellIndexAt(Vector3 point)
    {
        var half = (Tuning.Board.Size - 1) * 0.5f;
        var column = (int)MathF.Round(point.X / Tuning.Board.CellPitch + half);
        var row = (int)MathF.Round(point.Z / Tuning.Board.CellPitch + half);
        if (column < 0 || column >= Tuning.Board.Size || row < 0 || row >= Tuning.Board.Size) return -1;
        var centre = new Vector2((column - half) * Tuning.Board.CellPitch, (row - half) * Tuning.Board.CellPitch);
        if (MathF.Abs(point.X - centre.X) > Tuning.Board.CellPitch * 0.5f || MathF.Abs(point.Z - centre.Y) > Tuning.Board.CellPitch * 0.5f) return -1;
        return row * Tuning.Board.Size + column;
    }
}
