/*
 * Finds where a ray first enters a box or a capsule, returning the ray parameter t. CapsuleHit and
 * SphereHit leave the squared length of d out of their quadratics, so d must be a unit vector,
 * which also makes t a distance. CapsuleHit takes the nearest of three candidates: the cylindrical
 * side, then the two end spheres through SphereHit.
 */
using System.Numerics;

namespace Tarnholm.Platform.Physics;

internal static class RayMath
{
    /// <summary>Ray against an axis-aligned box; a ray starting inside reports no hit, as the physics of games do.</summary>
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
            // A ray parallel to this pair of faces never crosses them, so it misses outright or
            // the axis sets no limit; this also avoids dividing by zero.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            var inv = 1f / da;
            var t1 = (mn - oa) * inv;
            var t2 = (mx - oa) * inv;
            // A negative direction meets the max face first, so the swap keeps t1 as entry and t2
            // as exit. From x = -5 heading +x, a box from -1 to 1 gives 4 and 6.
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // The latest entry is negative when the origin is inside or the box lies behind.
        if (tmin < 0f || tmin > maxT) return false;
        tHit = tmin;
        return true;
    }

    /// <summary>Ray against a capsule (segment a–b, radius r). Starting inside reports no hit.</summary>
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

        // Inside test: distance from o to the segment below r.
        var h0 = baba > 0 ? Math.Clamp(baoa / baba, 0f, 1f) : 0f;
        if (Vector3.DistanceSquared(o, a + ba * h0) < r * r) return false;

        var best = float.PositiveInfinity;
        if (baba > 1e-12f)
        {
            // Becomes zero when the ray runs along the axis; the side is then skipped and only the
            // caps can be hit.
            var qa = baba - bard * bard;
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - r * r * baba;
            if (MathF.Abs(qa) > 1e-12f)
            {
                var disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position along the axis scaled by baba, so 0 to baba spans a to b; side hits
                    // beyond that belong to the caps.
                    var y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba) best = tc;
                }
            }
        }
        // Caps.
        SphereHit(o, d, a, r, ref best);
        SphereHit(o, d, b, r, ref best);
        // Best is still infinity when nothing was hit, so a finite maxT rejects that case too.
        if (best > maxT) return false;
        t = best;
        return true;
    }

    /// <summary>
    /// Only ever lowers best, so the order of the cap tests does not matter.
    /// </summary>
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
