using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Physics;

/// <summary>A shape on its object's layer that rays can hit while the collider is enabled and its object active.</summary>
public abstract class Collider : Component
{
    private int cachedVersion = -1;
    private Transform? cachedTransform;
    internal int Layer = -1;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    protected override void OnEnable() => World.Physics.Add(this);
    protected override void OnDisable() => World.Physics.Remove(this);
    protected override void OnDestroy() => World.Physics.Remove(this);

    internal void RefreshIfMoved()
    {
        var t = Transform;
        if (cachedVersion == t.Version && cachedTransform == t) return;
        cachedVersion = t.Version;
        cachedTransform = t;
        CacheWorldShape(t);
    }

    internal void Invalidate() => cachedVersion = -1;

    /// <summary>World bounds as of the last refresh; rays skip the exact test when their own bounds miss these.</summary>
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;

    internal bool BoundsOverlap(Vector3 min, Vector3 max) =>
        BoundsMin.X <= max.X && BoundsMax.X >= min.X &&
        BoundsMin.Y <= max.Y && BoundsMax.Y >= min.Y &&
        BoundsMin.Z <= max.Z && BoundsMax.Z >= min.Z;

    protected abstract void CacheWorldShape(Transform t);

    /// <summary>Distance along the ray to the shape's near surface; false when missed or when the ray starts inside.</summary>
    internal abstract bool Intersect(Vector3 origin, Vector3 dir, float maxDistance, out float distance);

    /// <summary>World-space bounds (for the host's debug drawing and for broad tests).</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds { get; }
}

/// <summary>A box in the object's local space (rotated and scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    private Matrix4x4 worldToLocal;
    private Matrix4x4 localToWorld;
    private Vector3 min, max;
    private Vector3 boundsMin, boundsMax;

    public Vector3 Size { get; set; } = Vector3.One;

    public override (Vector3 Min, Vector3 Max) WorldBounds { get { RefreshIfMoved(); return (boundsMin, boundsMax); } }

    protected override void CacheWorldShape(Transform t)
    {
        localToWorld = t.LocalToWorld;
        Matrix4x4.Invert(localToWorld, out worldToLocal);
        min = Center - Size * 0.5f;
        max = Center + Size * 0.5f;
        boundsMin = new Vector3(float.MaxValue);
        boundsMax = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var w = Vector3.Transform(corner, localToWorld);
            boundsMin = Vector3.Min(boundsMin, w);
            boundsMax = Vector3.Max(boundsMax, w);
        }
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
    }

    internal override bool Intersect(Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        distance = 0;
        if (!RayMath.SlabHit(origin, dir, boundsMin, boundsMax, maxDistance, out _)) return false;
        var o = Vector3.Transform(origin, worldToLocal);
        var far = Vector3.Transform(origin + dir * maxDistance, worldToLocal);
        var d = far - o;
        var len = d.Length();
        if (len < 1e-9f) return false;
        d /= len;
        if (!RayMath.SlabHit(o, d, min, max, len, out var tLocal)) return false;
        var hitWorld = Vector3.Transform(o + d * tLocal, localToWorld);
        distance = Vector3.Distance(origin, hitWorld);
        return distance <= maxDistance + 1e-5f;
    }
}

/// <summary>A capsule standing along the object's local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 a, b;
    private float worldRadius;

    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    public override (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            RefreshIfMoved();
            var r = new Vector3(worldRadius);
            return (Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        }
    }

    protected override void CacheWorldShape(Transform t)
    {
        var scale = t.LossyScale;
        var radialScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        worldRadius = Radius * radialScale;
        var half = MathF.Max(0f, Height * 0.5f - Radius);
        var m = t.LocalToWorld;
        a = Vector3.Transform(Center - Vector3.UnitY * half, m);
        b = Vector3.Transform(Center + Vector3.UnitY * half, m);
        var r = new Vector3(worldRadius);
        BoundsMin = Vector3.Min(a, b) - r;
        BoundsMax = Vector3.Max(a, b) + r;
    }

    internal override bool Intersect(Vector3 origin, Vector3 dir, float maxDistance, out float distance) =>
        RayMath.CapsuleHit(origin, dir, a, b, worldRadius, maxDistance, out distance);
}
