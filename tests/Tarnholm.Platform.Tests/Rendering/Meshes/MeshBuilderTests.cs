/*
 * Tests the mesh generators (lathe, sphere, box, extrusion, triangulation) and the merging of
 * meshes by MeshBuilder. The checks rest on geometry and not on stored output: vertex counts,
 * normals, bounds, summed triangle areas and facing. Indices are read in groups of three, and
 * counter-clockwise order seen from outside means a triangle faces out. Area gives signed 2D areas
 * to compare with MeshBuilder.SignedArea, and Vector3Comparer allows for rounding in the bounds.
 */
using Tarnholm.Platform.Rendering.Meshes;
using System.Numerics;

namespace Tarnholm.Platform.Tests.Rendering.Meshes;

public class MeshBuilderTests
{
    [Fact]
    public void Lathe_splits_sharp_corners_and_keeps_gentle_bends_smooth()
    {
        // A cylinder with a rounded shoulder: the base corner is 90° (split), the shoulder steps are 15° (shared).
        ReadOnlySpan<Vector2> profile = [new(1, 0), new(1, 1), new(0.97f, 1.25f), new(0.88f, 1.5f)];
        const int segments = 8;
        var mesh = MeshBuilder.Lathe(profile, segments);
        // Rings: four profile points, none split (ends are not joints), plus two caps of centre + ring.
        Assert.Equal(4 * (segments + 1) + 2 * (segments + 1), mesh.VertexCount);
        // The caps lie at y = 0 and 1.5, so this picks the ring where wall and shoulder meet. The
        // wall's own normal has y = 0 and the first shoulder step about 0.12. A shared normal
        // falls between them, whereas a split ring would leave some at 0 and fail.
        var atShoulder = mesh.Positions.Select((p, i) => (p, n: mesh.Normals[i])).Where(v => MathF.Abs(v.p.Y - 1) < 1e-4f && v.n.Y > -0.5f && v.n.Y < 0.9f);
        Assert.All(atShoulder, v => Assert.InRange(v.n.Y, 0.01f, 0.3f));
    }

    [Fact]
    public void Lathe_with_a_pole_has_no_cap_there_and_points_the_pole_normal_along_the_axis()
    {
        var mesh = MeshBuilder.Sphere(1f, 6, 8);
        // Keeps each index beside its position, so the normals of the vertices at the pole can be
        // looked up.
        var top = mesh.Positions.Select((p, i) => (p, i)).Where(v => v.p.Y > 0.9999f).ToArray();
        Assert.NotEmpty(top);
        Assert.All(top, v => Assert.True(mesh.Normals[v.i].Y > 0.999f));
    }

    [Fact]
    public void Faceted_four_sided_lathe_at_45_degrees_is_an_axis_aligned_square()
    {
        var r = MathF.Sqrt(2f);
        // Turned by 45 degrees, the four corners sit on the diagonals, and a radius of √2 puts
        // them at x and z of ±1. The profile begins and ends on the axis, which closes bottom and
        // top.
        var mesh = MeshBuilder.Lathe([new(0, 0), new(r, 0), new(r, 1), new(0, 1)], 4, faceted: true, phaseDegrees: 45);
        Assert.Equal(new Vector3(-1, 0, -1), mesh.Bounds.Min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1, 1, 1), mesh.Bounds.Max, new Vector3Comparer(1e-4f));
        // Flat side walls: every side normal is exactly an axis.
        Assert.All(mesh.Normals, n => Assert.Equal(1f, MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z))), 4));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Extrusion_of_a_concave_outline_covers_its_area_on_both_caps_whichever_way_it_is_wound(bool clockwise)
    {
        // An L shape, area 3.
        Vector2[] outline = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        if (clockwise)
            Array.Reverse(outline);
        var mesh = MeshBuilder.Extrude(outline, 0.5f);
        // A depth of 0.5 is centred on z = 0, so the caps lie at 0.25 and -0.25.
        foreach (var side in new[] { 1f, -1f })
        {
            var area = 0f;
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
                // Counts a triangle only if all three corners lie on this cap, which leaves out
                // the walls that join both. The areas are unsigned, so a hole lowers the sum and
                // an overlap raises it above 3.
                if (MathF.Abs(a.Z - side * 0.25f) < 1e-5f && MathF.Abs(b.Z - a.Z) < 1e-5f && MathF.Abs(c.Z - a.Z) < 1e-5f)
                    area += Vector3.Cross(b - a, c - a).Length() / 2f;
            }
            Assert.Equal(3f, area, 4);
        }
    }

    [Fact]
    public void Triangulation_of_a_polygon_with_n_corners_gives_n_minus_2_triangles_inside_it()
    {
        // A star: five convex tips and five reflex corners.
        var star = new Vector2[10];
        // Ten points 36 degrees apart alternate between radius 1 (tips) and 0.4 (notches), in
        // counter-clockwise order.
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5;
            var r = i % 2 == 0 ? 1f : 0.4f;
            star[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        var triangles = MeshBuilder.Triangulate(star);
        Assert.Equal(8, triangles.Count);
        var total = triangles.Sum(t => Area(star[t.A], star[t.B], star[t.C]));
        // The signed areas must add up to the polygon's own and, by the next check, each be
        // positive, so no flipped triangle can cancel out an overlap.
        Assert.Equal(MeshBuilder.SignedArea(star), total, 4);
        Assert.All(triangles, t => Assert.True(Area(star[t.A], star[t.B], star[t.C]) > 0));
    }

    [Fact]
    public void Triangulation_keeps_vertices_on_straight_runs_as_corners_so_caps_meet_walls_without_cracks()
    {
        // A square with extra points along its bottom edge and an L-notch whose edges line up.
        Vector2[] polygon = [new(0, 0), new(1, 0), new(2, 0), new(3, 0), new(3, 1), new(2, 1), new(2, 2), new(0, 2)];
        var triangles = MeshBuilder.Triangulate(polygon);
        // Eight corners must give six triangles even though (1, 0) and (2, 0) lie on a straight
        // edge. Dropping them would lower the count, and the area limit below rules out flat
        // triangles made to keep them.
        Assert.Equal(polygon.Length - 2, triangles.Count);
        Assert.All(triangles, t => Assert.True(Area(polygon[t.A], polygon[t.B], polygon[t.C]) > 1e-4f));
        var used = triangles.SelectMany(t => new[] { t.A, t.B, t.C }).ToHashSet();
        Assert.Equal(polygon.Length, used.Count);
        Assert.Equal(MeshBuilder.SignedArea(polygon), triangles.Sum(t => Area(polygon[t.A], polygon[t.B], polygon[t.C])), 4);
    }

    [Fact]
    public void Merging_under_a_mirror_keeps_triangles_facing_out()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // The mirror is applied before the move, as the left matrix acts first. Negating x
        // reverses the winding, so Add has to swap corners back to keep the faces outward.
        var mirrored = new MeshBuilder().Add(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0)).Build();
        for (var t = 0; t < mirrored.Indices.Length; t += 3)
        {
            Vector3 a = mirrored.Positions[mirrored.Indices[t]], b = mirrored.Positions[mirrored.Indices[t + 1]], c = mirrored.Positions[mirrored.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The merged box is centred on (3, 0, 0), so an outward face normal points away from
            // there.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - new Vector3(3, 0, 0)) > 0);
        }
    }

    [Fact]
    public void Merging_under_non_uniform_scale_keeps_normals_perpendicular_to_the_surface()
    {
        // A sphere squashed into an ellipsoid: the normal at (x,y,z) must be along (x/a², y/b², z/c²).
        var scale = new Vector3(2f, 0.5f, 1f);
        var mesh = new MeshBuilder().Add(MeshBuilder.Icosphere(1f, 1), Matrix4x4.CreateScale(scale)).Build();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            // Scaling normals like positions would be wrong. The unit point (0.6, 0.8, 0) moves to
            // (1.2, 0.4, 0), but its normal runs along (0.3, 1.6, 0).
            var expected = Vector3.Normalize(p / (scale * scale));
            Assert.True(Vector3.Dot(expected, mesh.Normals[i]) > 0.9999f);
        }
    }

    [Fact]
    public void Builder_refuses_more_vertices_than_sixteen_bit_indices_can_address()
    {
        var builder = new MeshBuilder();
        // One such sphere has roughly 100 * 300 = 30,000 vertices and fits below the 65,536 limit,
        // while three together exceed it. The exception must come from Add, as Build is not
        // called.
        var big = MeshBuilder.Sphere(1f, 100, 300);
        builder.Add(big);
        Assert.Throws<InvalidOperationException>(() => builder.Add(big).Add(big));
    }

    /// <summary>
    /// Positive when a, b, c run counter-clockwise and negative otherwise, which lets the tests
    /// catch flipped triangles.
    /// </summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, so a constant is
        /// used.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
