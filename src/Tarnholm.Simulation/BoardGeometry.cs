using System.Numerics;

namespace Tarnholm.Simulation;

/// <summary>
/// Where cells and pieces are in the world, and the rays the search and the King's probes cast: a ray meets the
/// first capsule of a piece that can be seen, or the top of a cell. World units; +z is the white side.
/// </summary>
public sealed class BoardGeometry
{
    private readonly Matrix4x4[] cellWorld;
    private readonly Matrix4x4[] cellInverse;
    private readonly Vector3[] cellBoundsMin;
    private readonly Vector3[] cellBoundsMax;
    private readonly Vector3 boxMin;
    private readonly Vector3 boxMax;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<BoardRules, BoardGeometry> Shared = new();

    /// <summary>The geometry of a board's rules, made once and shared by every battle on them (it never changes).</summary>
    public static BoardGeometry For(BoardRules board) => Shared.GetValue(board, static b => new BoardGeometry(b));

    public BoardGeometry(BoardRules board)
    {
        Board = board;
        var n = board.CellCount;
        cellWorld = new Matrix4x4[n];
        cellInverse = new Matrix4x4[n];
        cellBoundsMin = new Vector3[n];
        cellBoundsMax = new Vector3[n];
        var size = new Vector3(board.CellPitch, board.CellColliderHeight, board.CellPitch);
        var centre = new Vector3(0f, -board.CellColliderHeight * 0.5f, 0f);
        for (var i = 0; i < n; i++)
        {
            // A cell is a child of the board at the board's origin: its matrix is its own, as the scene builds it.
            cellWorld[i] = Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(Quaternion.Identity) *
                           Matrix4x4.CreateTranslation(CellCentre(i)) * Matrix4x4.Identity;
            Matrix4x4.Invert(cellWorld[i], out cellInverse[i]);
            boxMin = centre - size * 0.5f;
            boxMax = centre + size * 0.5f;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (var k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? boxMin.X : boxMax.X, (k & 2) == 0 ? boxMin.Y : boxMax.Y, (k & 4) == 0 ? boxMin.Z : boxMax.Z);
                var w = Vector3.Transform(corner, cellWorld[i]);
                lo = Vector3.Min(lo, w);
                hi = Vector3.Max(hi, w);
            }
            cellBoundsMin[i] = lo;
            cellBoundsMax[i] = hi;
        }
        // A piece's capsule in its own space (the piece is scaled by PieceLocalScale, its model undoes that).
        var s = 1f / board.PieceLocalScale;
        var radius = board.PieceColliderRadius * s;
        var height = board.PieceColliderHeight * s;
        var capsuleCentre = new Vector3(0f, board.PieceColliderHeight * 0.5f * s, 0f);
        var half = MathF.Max(0f, height * 0.5f - radius);
        CapsuleLow = capsuleCentre - Vector3.UnitY * half;
        CapsuleHigh = capsuleCentre + Vector3.UnitY * half;
        CapsuleRadius = radius * MathF.Max(MathF.Abs(board.PieceLocalScale), MathF.Abs(board.PieceLocalScale));
        PieceScale = new Vector3(board.PieceLocalScale);
        PieceLocal = new Vector3(0f, board.PieceLocalHeight, 0f);
    }

    public BoardRules Board { get; }

    /// <summary>Where a piece put on a cell stands relative to it.</summary>
    public Vector3 PieceLocal { get; }

    internal Vector3 PieceScale { get; }
    internal Vector3 CapsuleLow { get; }
    internal Vector3 CapsuleHigh { get; }
    internal float CapsuleRadius { get; }

    /// <summary>The centre of a cell (row-major from the −z edge), on the board's surface.</summary>
    public Vector3 CellCentre(int index)
    {
        var row = index / Board.Size;
        var column = index % Board.Size;
        var half = (Board.Size - 1) * 0.5f;
        return new Vector3((column - half) * Board.CellPitch, 0f, (row - half) * Board.CellPitch);
    }

    internal Matrix4x4 CellWorldMatrix(int cell) => cellWorld[cell];

    /// <summary>The world position of a point given relative to a cell.</summary>
    public Vector3 WorldOf(int cell, Vector3 local) => (Matrix4x4.CreateTranslation(local) * cellWorld[cell]).Translation;

    /// <summary>The point relative to a cell of a world position.</summary>
    public Vector3 LocalOf(int cell, Vector3 world) => Vector3.Transform(world, cellInverse[cell]);

    /// <summary>
    /// The cell whose top a ray straight down from <paramref name="origin"/> meets within <paramref name="reach"/>,
    /// or −1 off the board.
    /// </summary>
    public int CellBelow(Vector3 origin, float reach)
    {
        var end = origin - Vector3.UnitY * reach;
        var pad = new Vector3(1e-4f);
        var segMin = Vector3.Min(origin, end) - pad;
        var segMax = Vector3.Max(origin, end) + pad;
        var best = -1;
        var bestT = float.PositiveInfinity;
        for (var c = 0; c < cellWorld.Length; c++)
        {
            var min = cellBoundsMin[c];
            var max = cellBoundsMax[c];
            if (min.X > segMax.X || max.X < segMin.X || min.Y > segMax.Y || max.Y < segMin.Y || min.Z > segMax.Z || max.Z < segMin.Z) continue;
            if (!Rays.SlabHit(origin, -Vector3.UnitY, min, max, reach, out _)) continue;
            if (!Rays.BoxHitLocal(origin, -Vector3.UnitY, reach, cellWorld[c], cellInverse[c], boxMin, boxMax, out var d)) continue;
            if (d < bestT)
            {
                bestT = d;
                best = c;
            }
        }
        return best;
    }
}

/// <summary>Rays against boxes and capsules; a ray that starts inside a shape does not meet it.</summary>
internal static class Rays
{
    public static bool SlabHit(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT, out float tHit)
    {
        var tmin = float.NegativeInfinity;
        var tmax = float.PositiveInfinity;
        tHit = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            var inv = 1f / da;
            var t1 = (mn - oa) * inv;
            var t2 = (mx - oa) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (tmin < 0f || tmin > maxT) return false;
        tHit = tmin;
        return true;
    }

    /// <summary>The exact test of a box in its own space (<paramref name="min"/>, <paramref name="max"/> there).</summary>
    public static bool BoxHitLocal(Vector3 origin, Vector3 dir, float maxDistance, Matrix4x4 localToWorld, Matrix4x4 worldToLocal, Vector3 min, Vector3 max, out float distance)
    {
        distance = 0;
        var o = Vector3.Transform(origin, worldToLocal);
        var far = Vector3.Transform(origin + dir * maxDistance, worldToLocal);
        var d = far - o;
        var len = d.Length();
        if (len < 1e-9f) return false;
        d /= len;
        if (!SlabHit(o, d, min, max, len, out var tLocal)) return false;
        var hitWorld = Vector3.Transform(o + d * tLocal, localToWorld);
        distance = Vector3.Distance(origin, hitWorld);
        return distance <= maxDistance + 1e-5f;
    }

    /// <summary>Ray against a capsule (segment a–b, radius r).</summary>
    public static bool CapsuleHit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t)
    {
        t = 0;
        var ba = b - a;
        var oa = o - a;
        var baba = Vector3.Dot(ba, ba);
        var bard = Vector3.Dot(ba, d);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(d, oa);
        var oaoa = Vector3.Dot(oa, oa);

        var h0 = baba > 0 ? Math.Clamp(baoa / baba, 0f, 1f) : 0f;
        if (Vector3.DistanceSquared(o, a + ba * h0) < r * r) return false;

        var best = float.PositiveInfinity;
        if (baba > 1e-12f)
        {
            var qa = baba - bard * bard;
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - r * r * baba;
            if (MathF.Abs(qa) > 1e-12f)
            {
                var disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / qa;
                    var y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba) best = tc;
                }
            }
        }
        SphereHit(o, d, a, r, ref best);
        SphereHit(o, d, b, r, ref best);
        if (best > maxT) return false;
        t = best;
        return true;
    }

    private static void SphereHit(Vector3 o, Vector3 d, Vector3 c, float r, ref float best)
    {
        var oc = o - c;
        var bq = Vector3.Dot(oc, d);
        var cq = Vector3.Dot(oc, oc) - r * r;
        var disc = bq * bq - cq;
        if (disc < 0) return;
        var tt = -bq - MathF.Sqrt(disc);
        if (tt >= 0 && tt < best) best = tt;
    }
}
