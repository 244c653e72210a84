using System.Runtime.CompilerServices;
using System.Numerics;

namespace Tarnholm.Simulation;

/// <summary>
/// Target search and target choice. A piece's search casts its kind's rays from where it stands: the first piece
/// a ray meets that can be seen (not dying, not stepping onto a cell) stops it and is found if it is an enemy.
/// </summary>
public sealed partial class BattleSim
{
    /// <summary>The search, every 0.1 s: refills the piece's targets by its kind's rays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Search(PieceState p)
    {
        p.targets.Clear();
        // A piece that can be seen stands still on its cell, and so does every piece its rays can meet: then a
        // ray along a line meets exactly the first such piece on the cells of that line, and the cells say it.
        if (p.ColliderOn && seenOffCentre == 0 && reachInCells is not null)
        {
            SearchCells(p);
            return;
        }
        var s = Rules.Search;
        var o = p.Position + Vector3.UnitY * s.RayHeight;
        switch (p.Kind)
        {
            case PieceKind.Pawn:
                if (p.Color == PieceColor.white)
                {
                    CastLine(p, o, R + B, s.NearDiagonalReach);
                    CastLine(p, o, L + B, s.NearDiagonalReach);
                }
                else
                {
                    CastLine(p, o, R + F, s.NearDiagonalReach);
                    CastLine(p, o, L + F, s.NearDiagonalReach);
                }
                break;
            case PieceKind.Knight:
                var pivot = p.Position;
                CastKnight(p, pivot, F, R);
                CastKnight(p, pivot, F, L);
                CastKnight(p, pivot, B, R);
                CastKnight(p, pivot, B, L);
                CastKnight(p, pivot, R, F);
                CastKnight(p, pivot, R, B);
                CastKnight(p, pivot, L, F);
                CastKnight(p, pivot, L, B);
                break;
            case PieceKind.Bishop:
                CastLine(p, o, R + F, s.DiagonalReach);
                CastLine(p, o, L + F, s.DiagonalReach);
                CastLine(p, o, R + B, s.DiagonalReach);
                CastLine(p, o, L + B, s.DiagonalReach);
                break;
            case PieceKind.Rook:
                // A rook on its way to a captured cell looks for nothing.
                if (p.Moving) return;
                CastLine(p, o, F, s.LineReach);
                CastLine(p, o, B, s.LineReach);
                CastLine(p, o, R, s.LineReach);
                CastLine(p, o, L, s.LineReach);
                break;
            case PieceKind.Queen:
                CastLine(p, o, F, s.LineReach);
                CastLine(p, o, B, s.LineReach);
                CastLine(p, o, R, s.LineReach);
                CastLine(p, o, L, s.LineReach);
                CastLine(p, o, R + F, s.DiagonalReach);
                CastLine(p, o, L + F, s.DiagonalReach);
                CastLine(p, o, R + B, s.DiagonalReach);
                CastLine(p, o, L + B, s.DiagonalReach);
                break;
            case PieceKind.King:
                CastLine(p, o, F, s.NearStraightReach);
                CastLine(p, o, B, s.NearStraightReach);
                CastLine(p, o, R, s.NearStraightReach);
                CastLine(p, o, L, s.NearStraightReach);
                CastLine(p, o, R + F, s.NearDiagonalReach);
                CastLine(p, o, L + F, s.NearDiagonalReach);
                CastLine(p, o, R + B, s.NearDiagonalReach);
                CastLine(p, o, L + B, s.NearDiagonalReach);
                break;
        }
    }

    private void CastLine(PieceState p, Vector3 origin, Vector3 direction, float reach)
    {
        if (RayToPiece(origin, direction, reach) is { } hit && hit.Color != p.Color) p.targets.Add(hit);
    }

    private void CastKnight(PieceState p, Vector3 pivot, Vector3 longLeg, Vector3 shortLeg)
    {
        var s = Rules.Search;
        var origin = pivot + longLeg * s.KnightLongLeg + shortLeg * s.KnightShortLeg + Vector3.UnitY * s.KnightRayHeight;
        if (RayToPiece(origin, -Vector3.UnitY, s.KnightRayReach) is { } hit && hit.Color != p.Color) p.targets.Add(hit);
    }

    /// <summary>The nearest piece that can be seen along the ray within <paramref name="maxDistance"/>, if any.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private PieceState? RayToPiece(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0) return null;
        var dir = direction / len;
        var end = origin + dir * maxDistance;
        var pad = new Vector3(1e-4f);
        var segMin = Vector3.Min(origin, end) - pad;
        var segMax = Vector3.Max(origin, end) + pad;
        PieceState? best = null;
        var bestT = float.PositiveInfinity;
        var r = Geometry.CapsuleRadius;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var min = c.BoundsMin;
            var max = c.BoundsMax;
            if (min.X > segMax.X || max.X < segMin.X || min.Y > segMax.Y || max.Y < segMin.Y || min.Z > segMax.Z || max.Z < segMin.Z) continue;
            if (Rays.CapsuleHit(origin, dir, c.CapsuleA, c.CapsuleB, r, maxDistance, out var t) && t < bestT)
            {
                bestT = t;
                best = c;
            }
        }
        return best;
    }

    private int[]? reachInCells;
    private readonly PieceState?[] seenOn = new PieceState?[BattleTuning.Board.CellCount];
    private int seenOffCentre;

    // How many cells along a line (straight or diagonal) each reach takes in, when no piece stands near its end:
    // null when some reach ends too close to a piece's capsule to tell by cells.
    private int[]? ReachInCells()
    {
        var s = Rules.Search;
        float[] reaches = [s.NearStraightReach, s.NearDiagonalReach, s.LineReach, s.DiagonalReach];
        bool[] diagonal = [false, true, false, true];
        var cells = new int[reaches.Length];
        for (var i = 0; i < reaches.Length; i++)
        {
            var step = Rules.Board.CellPitch * (diagonal[i] ? MathF.Sqrt(2f) : 1f);
            var k = 0;
            while (k < Rules.Board.Size && (k + 1) * step - Geometry.CapsuleRadius <= reaches[i]) k++;
            var margin = MathF.Min(MathF.Abs(k * step - Geometry.CapsuleRadius - reaches[i]), MathF.Abs((k + 1) * step - Geometry.CapsuleRadius - reaches[i]));
            if (margin < 0.01f) return null;
            cells[i] = k;
        }
        // The knight's ray falls from above onto the top of a capsule standing on the cell it looks at.
        var top = Geometry.CapsuleHigh.Y * Rules.Board.PieceLocalScale + Rules.Board.PieceLocalHeight + Geometry.CapsuleRadius;
        var fall = Rules.Board.PieceLocalHeight + s.KnightRayHeight - top;
        if (fall < 0.01f || fall > s.KnightRayReach - 0.01f) return null;
        return cells;
    }

    private void SearchCells(PieceState p)
    {
        var near = reachInCells![0];
        var nearDiagonal = reachInCells[1];
        var line = reachInCells[2];
        var diagonal = reachInCells[3];
        switch (p.Kind)
        {
            case PieceKind.Pawn:
                var forward = p.Color == PieceColor.white ? -1 : 1;
                Walk(p, 1, forward, nearDiagonal);
                Walk(p, -1, forward, nearDiagonal);
                break;
            case PieceKind.Knight:
                Walk(p, 1, 2, 1);
                Walk(p, -1, 2, 1);
                Walk(p, 1, -2, 1);
                Walk(p, -1, -2, 1);
                Walk(p, 2, 1, 1);
                Walk(p, 2, -1, 1);
                Walk(p, -2, 1, 1);
                Walk(p, -2, -1, 1);
                break;
            case PieceKind.Bishop:
                WalkDiagonals(p, diagonal);
                break;
            case PieceKind.Rook:
                WalkStraights(p, line);
                break;
            case PieceKind.Queen:
                WalkStraights(p, line);
                WalkDiagonals(p, diagonal);
                break;
            case PieceKind.King:
                WalkStraights(p, near);
                WalkDiagonals(p, nearDiagonal);
                break;
        }
    }

    // The kinds' rays in the order they are cast: forward (+z, up a row), back, right (+x), left; the diagonals
    // right-forward, left-forward, right-back, left-back.
    private void WalkStraights(PieceState p, int reach)
    {
        Walk(p, 0, 1, reach);
        Walk(p, 0, -1, reach);
        Walk(p, 1, 0, reach);
        Walk(p, -1, 0, reach);
    }

    private void WalkDiagonals(PieceState p, int reach)
    {
        Walk(p, 1, 1, reach);
        Walk(p, -1, 1, reach);
        Walk(p, 1, -1, reach);
        Walk(p, -1, -1, reach);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Walk(PieceState p, int dc, int dr, int reach)
    {
        var size = Rules.Board.Size;
        int c = p.Cell % size, r = p.Cell / size;
        for (var k = 1; k <= reach; k++)
        {
            c += dc;
            r += dr;
            if (c < 0 || c >= size || r < 0 || r >= size) return;
            if (seenOn[r * size + c] is not { } hit) continue;
            if (hit.Color != p.Color) p.targets.Add(hit);
            return;
        }
    }

    /// <summary>
    /// The cells that pieces of <paramref name="side"/> strike or would strike as the board stands, one bit per cell
    /// (bit i for cell i): along each line up to the first piece that can be seen, and its cell if it is an enemy, and
    /// the jump cells and a pawn's forward diagonals not held by a friend. What a new piece put on such a cell would
    /// meet; for shading danger.
    /// </summary>
    public ulong CellsAttackedBy(PieceColor side)
    {
        var attacked = 0UL;
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Color == side) attacked |= CellsAttackedBy(pieces[i]);
        }
        return attacked;
    }

    /// <summary>
    /// The cells <paramref name="p"/> strikes or would strike as the board stands (as for a side); none while it is
    /// dying or stepping onto a cell, when its search finds nothing.
    /// </summary>
    public ulong CellsAttackedBy(PieceState p)
    {
        ArgumentNullException.ThrowIfNull(p);
        if (p.Dying || p.Moving) return 0UL;
        return CellsReachedFrom(p.Kind, p.Color, p.Cell, null);
    }

    /// <summary>
    /// The cells a piece of <paramref name="kind"/> and <paramref name="side"/> put on <paramref name="cell"/> would
    /// strike as the board stands (as for a side), and in <paramref name="found"/> (when given, cleared first) the
    /// enemies at the ends of its lines and on its jump cells: what it would find at once. For the preview of a held piece.
    /// </summary>
    public ulong CellsReachedFrom(PieceKind kind, PieceColor side, int cell, List<PieceState>? found)
    {
        if ((uint)cell >= (uint)cells.Length) throw new ArgumentOutOfRangeException(nameof(cell), cell, "no such cell");
        found?.Clear();
        var reach = reachInCells ?? [1, 1, Rules.Board.Size, Rules.Board.Size];
        var attacked = 0UL;
        switch (kind)
        {
            case PieceKind.Pawn:
                var forward = side == PieceColor.white ? -1 : 1;
                attacked |= Reached(cell, side, 1, forward, reach[1], found) | Reached(cell, side, -1, forward, reach[1], found);
                break;
            case PieceKind.Knight:
                foreach (var (dc, dr) in KnightJumps) attacked |= Reached(cell, side, dc, dr, 1, found);
                break;
            case PieceKind.Bishop:
                foreach (var (dc, dr) in Diagonals) attacked |= Reached(cell, side, dc, dr, reach[3], found);
                break;
            case PieceKind.Rook:
                foreach (var (dc, dr) in Straights) attacked |= Reached(cell, side, dc, dr, reach[2], found);
                break;
            case PieceKind.Queen:
                foreach (var (dc, dr) in Diagonals) attacked |= Reached(cell, side, dc, dr, reach[3], found);
                foreach (var (dc, dr) in Straights) attacked |= Reached(cell, side, dc, dr, reach[2], found);
                break;
            case PieceKind.King:
                foreach (var (dc, dr) in Diagonals) attacked |= Reached(cell, side, dc, dr, reach[1], found);
                foreach (var (dc, dr) in Straights) attacked |= Reached(cell, side, dc, dr, reach[0], found);
                break;
        }
        return attacked;
    }

    private static readonly (int Dc, int Dr)[] KnightJumps = [(1, 2), (-1, 2), (1, -2), (-1, -2), (2, 1), (2, -1), (-2, 1), (-2, -1)];
    private static readonly (int Dc, int Dr)[] Diagonals = [(1, 1), (-1, 1), (1, -1), (-1, -1)];
    private static readonly (int Dc, int Dr)[] Straights = [(0, 1), (0, -1), (1, 0), (-1, 0)];

    private ulong Reached(int from, PieceColor side, int dc, int dr, int reach, List<PieceState>? found)
    {
        var size = Rules.Board.Size;
        int c = from % size, r = from / size;
        var bits = 0UL;
        for (var k = 1; k <= reach; k++)
        {
            c += dc;
            r += dr;
            if (c < 0 || c >= size || r < 0 || r >= size) break;
            var cell = r * size + c;
            // The first piece that can be seen ends the line: an enemy's cell is struck, a friend's is not.
            if (SeenOn(cell) is { } seen)
            {
                if (seen.Color != side)
                {
                    bits |= 1UL << cell;
                    found?.Add(seen);
                }
                break;
            }
            bits |= 1UL << cell;
        }
        return bits;
    }

    private PieceState? SeenOn(int cell)
    {
        var on = cells[cell];
        for (var i = 0; i < on.Count; i++)
        {
            if (on[i].ColliderOn) return on[i];
        }
        return null;
    }

    /// <summary>Where the piece stands now, and the capsule rays meet it by there.</summary>
    private void MoveTo(PieceState p, int cell, Vector3 local)
    {
        p.Cell = cell;
        p.Local = local;
        p.Position = Geometry.WorldOf(cell, local);
        var m = Matrix4x4.CreateScale(Geometry.PieceScale) * Matrix4x4.CreateTranslation(local) * Geometry.CellWorldMatrix(cell);
        p.CapsuleA = Vector3.Transform(Geometry.CapsuleLow, m);
        p.CapsuleB = Vector3.Transform(Geometry.CapsuleHigh, m);
        var rv = new Vector3(Geometry.CapsuleRadius);
        p.BoundsMin = Vector3.Min(p.CapsuleA, p.CapsuleB) - rv;
        p.BoundsMax = Vector3.Max(p.CapsuleA, p.CapsuleB) + rv;
    }

    // ---- target choice -----------------------------------------------------------------------------

    /// <summary>
    /// Defend the own King first, then attack the enemy King, then answer the own attackers, then the nearest
    /// piece, then the weakest by full health, then list order.
    /// </summary>
    // Scratch lists of the target choice, which never runs inside another.
    private readonly List<PieceState> kingThreats = new(8);
    private readonly List<PieceState> ownAttackers = new(8);
    private readonly List<PieceState> closest = new(8);

    internal PieceState? ChooseTarget(PieceState me)
    {
        kingThreats.Clear();
        var kingEnemies = me.MyKing?.enemies;
        if (kingEnemies is not null)
        {
            for (var i = 0; i < me.targets.Count; i++)
            {
                if (kingEnemies.Contains(me.targets[i])) kingThreats.Add(me.targets[i]);
            }
        }
        if (kingThreats.Count == 1) return kingThreats[0];
        if (kingThreats.Count >= 2)
        {
            if (me.EnemyKing is not null && kingThreats.Contains(me.EnemyKing)) return me.EnemyKing;
            return ChooseAmong(me, kingThreats);
        }

        if (me.EnemyKing is not null && me.targets.Contains(me.EnemyKing)) return me.EnemyKing;

        var attackers = ownAttackers;
        attackers.Clear();
        for (var i = 0; i < me.enemies.Count; i++)
        {
            if (me.targets.Contains(me.enemies[i])) attackers.Add(me.enemies[i]);
        }
        if (attackers.Count == 1) return attackers[0];
        return ChooseAmong(me, attackers.Count >= 2 ? attackers : me.targets);
    }

    private PieceState? ChooseAmong(PieceState me, List<PieceState> list)
    {
        var near = ChooseClose(me, list);
        if (near.Count == 1) return near[0];
        return ChooseLowHealth(near);
    }

    /// <summary>The entries at the smallest distance, rounded to 0.1 with halves to even, so cells at the same board distance tie.</summary>
    private List<PieceState> ChooseClose(PieceState me, List<PieceState> list)
    {
        DropRemoved(list);
        closest.Clear();
        if (list.Count == 0) return closest;
        var here = me.Position;
        var best = float.PositiveInfinity;
        for (var i = 0; i < list.Count; i++)
        {
            var d = RoundedDistance(here, list[i].Position);
            if (i == 0 || d < best)
            {
                closest.Clear();
                closest.Add(list[i]);
                best = d;
            }
            else if (d == best)
            {
                closest.Add(list[i]);
            }
        }
        return closest;
    }

    public static float RoundedDistance(Vector3 a, Vector3 b) =>
        (float)Math.Round((double)Vector3.Distance(a, b), 1, MidpointRounding.ToEven);

    private static PieceState? ChooseLowHealth(List<PieceState> list)
    {
        DropRemoved(list);
        if (list.Count == 0) return null;
        var choice = list[0];
        for (var i = 1; i < list.Count; i++)
        {
            if (list[i].MaxHealth < choice.MaxHealth) choice = list[i];
        }
        return choice;
    }

    /// <summary>Drops pieces that have left the board, keeping the order of the rest.</summary>
    private static void DropRemoved(List<PieceState> list)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var p = list[r];
            if (!Exists(p)) continue;
            list[w++] = p;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
