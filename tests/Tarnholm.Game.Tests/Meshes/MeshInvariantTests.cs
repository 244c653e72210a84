/*
 * Builds each catalogued mesh and checks the geometry that drawing depends on: index range, finite
 * attributes, unit normals, winding, bounds and, for closed solids, a watertight surface. The
 * theories receive just a name and call its factory in MeshCatalog.All, so a new catalogue entry
 * is covered without a change here. The watertight check runs only for names listed in
 * MeshCatalog.ClosedSolids, and each of those must also be a key of All or the lookup throws.
 */
using Tarnholm.Platform.Rendering.Meshes;
using System.Numerics;

namespace Tarnholm.Game.Tests.Meshes;

public class MeshInvariantTests
{
    public static TheoryData<string> AllMeshes => MeshCatalog.Names();

    public static TheoryData<string> ClosedSolids
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in MeshCatalog.ClosedSolids)
                data.Add(name);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Indices_are_in_range_and_vertices_fit_sixteen_bits(string name)
    {
        var mesh = MeshCatalog.All[name]();
        Assert.True(mesh.TriangleCount > 0);
        // With 65,535 vertices the highest index is 65,534, which still fits an unsigned 16-bit
        // value.
        Assert.InRange(mesh.VertexCount, 3, 65_535);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Positions_and_uvs_are_finite_and_normals_unit_length(string name)
    {
        var mesh = MeshCatalog.All[name]();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Assert.True(float.IsFinite(mesh.Positions[i].X) && float.IsFinite(mesh.Positions[i].Y) && float.IsFinite(mesh.Positions[i].Z), $"{name} position {i}");
            Assert.True(float.IsFinite(mesh.Uvs[i].X) && float.IsFinite(mesh.Uvs[i].Y), $"{name} uv {i}");
            // This also rejects NaN and infinite normals, since their length falls outside the
            // range.
            Assert.InRange(mesh.Normals[i].Length(), 0.999f, 1.001f);
        }
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Every_triangle_has_area_and_faces_the_way_its_normals_point(string name)
    {
        var mesh = MeshCatalog.All[name]();
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = mesh.Positions[idx[t]], b = mesh.Positions[idx[t + 1]], c = mesh.Positions[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area. The check must precede
            // Normalize, which would turn a zero vector into NaN.
            Assert.True(face.Length() > 1e-9f, $"{name}: triangle {t / 3} is degenerate");
            face = Vector3.Normalize(face);
            // Any angle below 90 degrees passes, which leaves room for smoothed normals that tilt
            // away from the flat face.
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.Normals[idx[t + k]]) > 0, $"{name}: triangle {t / 3} is wound against vertex {idx[t + k]}");
        }
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Bounds_enclose_every_vertex(string name)
    {
        var mesh = MeshCatalog.All[name]();
        var bounds = mesh.Bounds;
        Assert.All(mesh.Positions, p =>
        {
            Assert.True(p.X >= bounds.Min.X && p.Y >= bounds.Min.Y && p.Z >= bounds.Min.Z);
            Assert.True(p.X <= bounds.Max.X && p.Y <= bounds.Max.Y && p.Z <= bounds.Max.Z);
        });
        // Enclosing alone would accept oversized bounds, so the top must also touch a vertex
        // exactly.
        Assert.Contains(mesh.Positions, p => p.Y == bounds.Max.Y);
    }

    [Theory]
    [MemberData(nameof(ClosedSolids))]
    public void Closed_solids_are_watertight_with_consistent_winding(string name)
    {
        var mesh = MeshCatalog.All[name]();
        // Weld by position: seams and creases split vertices but not the surface.
        var weld = new Dictionary<(long, long, long), int>();
        var id = new int[mesh.VertexCount];
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            // Positions snap to a grid of 0.0001: x values 0.50001 and 0.50003 both become 5000
            // and weld. Detail finer than the grid would collapse.
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            // Count is read before the new key is inserted, so ids run 0, 1, 2 without gaps.
            if (!weld.TryGetValue(key, out var w))
                weld[key] = w = weld.Count;
            id[i] = w;
        }
        // Each directed edge must appear once and its reverse once: that is what "closed and
        // consistently wound" means for a triangle mesh.
        var directed = new Dictionary<(int, int), int>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // The modulo closes the loop: k = 2 gives the edge from corner 2 back to corner 0.
                var e = (id[mesh.Indices[t + k]], id[mesh.Indices[t + (k + 1) % 3]]);
                directed[e] = directed.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var ((from, to), count) in directed)
        {
            // A neighbour wound the wrong way repeats an edge in the same direction; a hole leaves
            // an edge without its reverse.
            Assert.True(count == 1, $"{name}: edge {from}->{to} is used {count} times in the same direction");
            Assert.True(directed.ContainsKey((to, from)), $"{name}: edge {from}->{to} has no opposite, the surface is open");
        }
        // A mesh turned entirely inside out passes both edge checks, so only the sign of the
        // volume reveals it.
        Assert.True(SignedVolume(mesh) > 0, $"{name}: the surface encloses negative volume, it is wound inside out");
    }

    /// <summary>
    /// Sums the signed tetrahedra between the origin and each triangle. Corners (1,0,0), (0,1,0),
    /// (0,0,1) give 1/6, and swapping two of them gives -1/6. The total is a true volume only for a
    /// closed surface, so call it after the edge checks.
    /// </summary>
    private static float SignedVolume(MeshData mesh)
    {
        var volume = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return volume;
    }
}
