using Tarnholm.Game.Meshes;
using System.Numerics;

namespace Tarnholm.Game.Tests.Meshes;

public class PieceMeshTests
{
    // Pieces stand on cells with local scale 0.5.
    private const float PlacementScale = 0.5f;

    [Theory]
    [InlineData(PieceMeshes.Pawn, 1.5f, 1.7f)]
    [InlineData(PieceMeshes.Knight, 1.8f, 2.4f)]
    [InlineData(PieceMeshes.Bishop, 1.9f, 2.5f)]
    [InlineData(PieceMeshes.Rook, 1.7f, 2.2f)]
    [InlineData(PieceMeshes.Queen, 2.4f, 2.75f)]
    [InlineData(PieceMeshes.King, 2.6f, 3.0f)]
    public void Placed_piece_has_its_kinds_height_and_stands_on_its_pivot(int kind, float minHeight, float maxHeight)
    {
        var bounds = PieceMeshes.ForKind(kind).Bounds;
        Assert.Equal(0f, bounds.Min.Y, 4);
        Assert.InRange(bounds.Size.Y * PlacementScale, minHeight, maxHeight);
    }

    [Theory]
    [InlineData(PieceMeshes.Pawn)]
    [InlineData(PieceMeshes.Knight)]
    [InlineData(PieceMeshes.Bishop)]
    [InlineData(PieceMeshes.Rook)]
    [InlineData(PieceMeshes.Queen)]
    [InlineData(PieceMeshes.King)]
    public void Placed_piece_fits_inside_its_cell_with_a_margin_and_stays_cheap(int kind)
    {
        var mesh = PieceMeshes.ForKind(kind);
        // The foot must leave a visible border of cell round it; 0.85 of a half cell.
        var limit = BoardMeshes.CellPitch / 2f * 0.85f / PlacementScale;
        foreach (var p in mesh.Positions)
            Assert.True(MathF.Sqrt(p.X * p.X + p.Z * p.Z) <= limit, $"kind {kind} reaches {p} outside the cell");
        Assert.True(mesh.TriangleCount < 1500, $"kind {kind} has {mesh.TriangleCount} triangles");
    }

    [Fact]
    public void King_is_the_tallest_and_pawn_the_shortest()
    {
        var heights = Enumerable.Range(0, PieceMeshes.KindCount).Select(k => PieceMeshes.ForKind(k).Bounds.Max.Y).ToArray();
        Assert.Equal(PieceMeshes.King, Array.IndexOf(heights, heights.Max()));
        Assert.Equal(PieceMeshes.Pawn, Array.IndexOf(heights, heights.Min()));
    }

    [Fact]
    public void Knight_is_a_profile_not_a_turned_shape_and_its_muzzle_points_forward()
    {
        var mesh = PieceMeshes.ForKind(PieceMeshes.Knight);
        // Above the plinth the horse is longer front to back than it is wide.
        var head = mesh.Positions.Where(p => p.Y > 2.2f).ToArray();
        var width = head.Max(p => p.X) - head.Min(p => p.X);
        var length = head.Max(p => p.Z) - head.Min(p => p.Z);
        Assert.True(length > width * 1.5f, $"head length {length} vs width {width}");
        Assert.True(head.Max(p => p.Z) > -head.Min(p => p.Z) + 0.5f, "the muzzle should reach well forward (+z) of the mane");
        // The foremost point of the head is the muzzle, low on the head, not the ears.
        var tip = head.MaxBy(p => p.Z);
        Assert.InRange(tip.Y, 2.4f, 3.2f);
        // Left and right are mirror images, so the model turns cleanly with LookAt.
        Assert.Equal(mesh.Bounds.Max.X, -mesh.Bounds.Min.X, 3);
    }

    [Theory]
    [InlineData(PieceMeshes.Pawn)]
    [InlineData(PieceMeshes.Rook)]
    [InlineData(PieceMeshes.Queen)]
    [InlineData(PieceMeshes.King)]
    public void Turned_pieces_are_centred_on_their_pivot(int kind)
    {
        var bounds = PieceMeshes.ForKind(kind).Bounds;
        Assert.Equal(0f, bounds.Center.X, 2);
        Assert.Equal(0f, bounds.Center.Z, 2);
    }

    [Fact]
    public void Bishop_mitre_is_cut_on_the_front_and_whole_at_the_back()
    {
        var mesh = PieceMeshes.ForKind(PieceMeshes.Bishop);
        // The narrowest point of the mitre's waist region in front is the cut; the back keeps its radius.
        static float Radius(Vector3 p) => MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        var waist = mesh.Positions.Where(p => p.Y is > 2.7f and < 3.6f).ToArray();
        var front = waist.Where(p => p.Z > 0.3f && MathF.Abs(p.X) < 0.2f).Min(Radius);
        var back = waist.Where(p => p.Z < -0.3f && MathF.Abs(p.X) < 0.2f).Min(Radius);
        Assert.True(front < back - 0.15f, $"front {front}, back {back}");
    }

    [Theory]
    [InlineData(PieceMeshes.Pawn)]
    [InlineData(PieceMeshes.Knight)]
    [InlineData(PieceMeshes.Bishop)]
    [InlineData(PieceMeshes.Rook)]
    [InlineData(PieceMeshes.Queen)]
    [InlineData(PieceMeshes.King)]
    public void Widest_turned_ring_stays_within_the_outline_tolerance_where_pieces_are_seen_largest(int kind)
    {
        // The foot is every piece's widest turned ring; the largest gap between its vertices round the axis is
        // where the polygon strays furthest inside the circle.
        var mesh = PieceMeshes.ForKind(kind);
        var foot = mesh.Positions.Where(p => p.Y < 0.3f).Select(p => (R: MathF.Sqrt(p.X * p.X + p.Z * p.Z), A: MathF.Atan2(p.Z, p.X))).ToArray();
        var radius = foot.Max(v => v.R);
        var angles = foot.Where(v => v.R > radius - 1e-3f).Select(v => v.A).Distinct().Order().ToArray();
        var gap = 2f * MathF.PI - (angles[^1] - angles[0]);
        for (var i = 1; i < angles.Length; i++) gap = MathF.Max(gap, angles[i] - angles[i - 1]);
        var strayPixels = radius * (1f - MathF.Cos(gap / 2f)) * PieceMeshes.NearestPixelsPerUnit;
        Assert.True(strayPixels <= PieceMeshes.OutlineTolerancePixels, $"kind {kind}: the foot's outline strays {strayPixels:0.00} px");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Base_rings_keep_their_tops_and_walls_but_have_no_underside(bool white)
    {
        var mesh = white ? BoardMeshes.SolidBase() : BoardMeshes.NotchedBase();
        var faces = new List<Vector3>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            faces.Add(Vector3.Normalize(Vector3.Cross(b - a, c - a)));
        }
        Assert.DoesNotContain(faces, f => f.Y < -0.5f);
        Assert.Contains(faces, f => f.Y > 0.99f);
        Assert.Contains(faces, f => MathF.Abs(f.Y) < 0.01f);
        if (!white) return;
        // The solid ring's outer edge, drawn at the model scale, strays from round by no more than a piece's outline.
        var rim = mesh.Positions.Select(p => (R: MathF.Sqrt(p.X * p.X + p.Z * p.Z), A: MathF.Atan2(p.Z, p.X))).ToArray();
        var radius = rim.Max(v => v.R);
        var angles = rim.Where(v => v.R > radius - 1e-3f).Select(v => v.A).Distinct().Order().ToArray();
        var gap = 2f * MathF.PI - (angles[^1] - angles[0]);
        for (var i = 1; i < angles.Length; i++) gap = MathF.Max(gap, angles[i] - angles[i - 1]);
        var strayPixels = radius * (1f - MathF.Cos(gap / 2f)) * PieceMeshes.NearestPixelsPerUnit * Tuning.Board.ModelScale;
        Assert.True(strayPixels <= PieceMeshes.OutlineTolerancePixels, $"the white ring's outline strays {strayPixels:0.00} px");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void Unknown_kind_is_refused(int kind) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PieceMeshes.ForKind(kind));
}
