using Tarnholm.Platform.Rendering.Meshes;
using Raylib_cs;
using Tarnholm.Game;
using static Raylib_cs.Raylib;

namespace Tarnholm.Host.Meshes;

/// <summary>
/// A mesh living on the GPU. Owns the raylib buffers (vertex arrays allocated with raylib's allocator,
/// so <c>UnloadMesh</c> frees both sides); dispose it once at shutdown.
/// </summary>
public sealed class GpuMesh : IDisposable
{
    private Mesh mesh;
    private bool unloaded;

    internal GpuMesh(Mesh mesh, MeshBounds bounds)
    {
        this.mesh = mesh;
        Bounds = bounds;
    }

    public Mesh Mesh => unloaded ? throw new ObjectDisposedException(nameof(GpuMesh)) : mesh;
    public MeshBounds Bounds { get; }

    /// <summary>How the renderer treats this mesh, fixed when it is registered under its name.</summary>
    public MeshKind Kind { get; internal set; }
    public int TriangleCount => mesh.TriangleCount;

    public void Dispose()
    {
        if (unloaded)
            return;
        unloaded = true;
        UnloadMesh(mesh);
        mesh = default;
    }
}

/// <summary>Copies <see cref="MeshData"/> into raylib meshes. Needs a window (a GL context).</summary>
public static class MeshUploader
{
    public static GpuMesh Upload(MeshData data)
    {
        if (data.VertexCount == 0 || data.TriangleCount == 0)
            throw new ArgumentException("cannot upload an empty mesh", nameof(data));
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<System.Numerics.Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<System.Numerics.Vector3>());
        data.Uvs.AsSpan().CopyTo(mesh.TexCoordsAs<System.Numerics.Vector2>());
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, data.Bounds);
    }
}
