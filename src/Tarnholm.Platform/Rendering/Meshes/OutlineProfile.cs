using System.Numerics;

namespace Tarnholm.Platform.Rendering.Meshes;

/// <summary>A growing list of 2D points with helpers for the arcs that turned and cut-out shapes are made of.</summary>
public sealed class OutlineProfile
{
    private readonly List<Vector2> points = [];

    public int Count => points.Count;

    public OutlineProfile Add(float x, float y)
    {
        points.Add(new Vector2(x, y));
        return this;
    }

    /// <summary>Points on a circle from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>, both ends included.</summary>
    public OutlineProfile Arc(float cx, float cy, float radius, float fromDegrees, float toDegrees, int steps)
    {
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            // The axis of a lathe must be hit exactly, or the pole turns into a pinhole.
            var x = cx + radius * MathF.Cos(a);
            points.Add(new Vector2(MathF.Abs(x) < 1e-4f ? 0 : x, cy + radius * MathF.Sin(a)));
        }
        return this;
    }

    /// <summary>
    /// The moulded foot every turned piece stands on: a flat plate, a rounded torus and a cove that
    /// leads into the stem. <paramref name="radius"/> is the outer radius; the rest scales with it.
    /// </summary>
    public OutlineProfile Foot(float radius)
    {
        var k = radius / 1.25f;
        Add(0, 0).Add(radius, 0).Add(radius, 0.10f * k);
        Arc(radius - 0.17f * k, 0.27f * k, 0.17f * k, -30, 120, 5);
        Add(radius - 0.42f * k, 0.50f * k).Add(radius - 0.52f * k, 0.60f * k);
        return this;
    }

    public Vector2[] ToArray() => [.. points];
}
