using System.Numerics;

namespace Tarnholm.Platform.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public Scene.Transform Transform => Collider.Transform;
}

/// <summary>Colliders grouped by layer; rays test only the layers their mask selects.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider>[] layers = new List<Collider>[32];

    public PhysicsWorld()
    {
        for (var i = 0; i < layers.Length; i++) layers[i] = new List<Collider>(0);
    }

    public static int MaskOf(int layer) => 1 << layer;

    /// <summary>
    /// Bumped whenever a ray could see something different: a collider added, removed or moved to another layer,
    /// or the transform of an object with a collider changed. Searches that find it unchanged can keep their result.
    /// </summary>
    public long Epoch { get; private set; }

    internal void Touch() => Epoch++;

    internal void Add(Collider c)
    {
        var layer = Math.Clamp(c.GameObject.Layer, 0, 31);
        if (c.Layer == layer && layers[layer].Contains(c)) return;
        if (c.Layer >= 0) layers[c.Layer].Remove(c);
        c.Layer = layer;
        c.Invalidate();
        c.Transform.HasCollider = true;
        layers[layer].Add(c);
        Epoch++;
    }

    internal void Remove(Collider c)
    {
        if (c.Layer < 0) return;
        layers[c.Layer].Remove(c);
        c.Layer = -1;
        Epoch++;
    }

    public int CountOnLayer(int layer) => layers[layer].Count;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0) return false;
        var dir = direction / len;
        // The segment's own bounds, padded a little, let most colliders be rejected before the exact test.
        var end = origin + dir * maxDistance;
        var pad = new Vector3(1e-4f);
        var segMin = Vector3.Min(origin, end) - pad;
        var segMax = Vector3.Max(origin, end) + pad;
        Collider? best = null;
        var bestT = float.PositiveInfinity;
        for (var layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) == 0) continue;
            var list = layers[layer];
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.GameObject.Layer != layer)
                {
                    // The object moved to another layer since it was enabled.
                    Add(c);
                    i--;
                    continue;
                }
                c.RefreshIfMoved();
                if (!c.BoundsOverlap(segMin, segMax)) continue;
                if (c.Intersect(origin, dir, maxDistance, out var t) && t < bestT)
                {
                    bestT = t;
                    best = c;
                }
            }
        }
        if (best is null) return false;
        hit = new RaycastHit(best, origin + dir * bestT, bestT);
        return true;
    }

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit);
}
