using System.Numerics;

namespace Tarnholm.Platform.Rendering.Meshes;

/// <summary>Axis-aligned bounds of a mesh in its own space.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Size => Max - Min;
    public Vector3 Center => (Min + Max) * 0.5f;
}

/// <summary>
/// An indexed triangle mesh held in plain arrays, ready to hand to the GPU. Triangles are
/// counter-clockwise seen from outside and every normal is unit length. Indices are 16-bit because
/// that is what the uploader hands to raylib, so a mesh holds at most 65,535 vertices.
/// </summary>
public sealed class MeshData
{
    public const int MaxVertices = ushort.MaxValue;

    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("positions, normals and uvs must have the same length");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("the index count must be a multiple of three");
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"{positions.Length} vertices do not fit 16-bit indices");
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Bounds = ComputeBounds(positions);
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    public MeshBounds Bounds { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    private static MeshBounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0)
            return new MeshBounds(Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new MeshBounds(min, max);
    }
}
