using System.Numerics;
using Tarnholm.Platform.Rendering.Meshes;

namespace Tarnholm.Game.Meshes;

/// <summary>
/// The board and the effect meshes. A cell's origin is the centre of its tile at the height where a
/// piece's pivot sits: pieces are placed <see cref="CellSurfaceHeight"/> above the cell, so the tile's top face is at
/// <see cref="CellSurfaceHeight"/> and a piece with its foot at y = 0 stands on it.
/// </summary>
public static class BoardMeshes
{
    public const float CellPitch = Tuning.Board.CellPitch;
    public const int CellsPerSide = Tuning.Board.Size;
    public const float CellSurfaceHeight = Tuning.Board.PieceLocalHeight;
    public const float CellThickness = 0.30f;
    public const float CellBevel = 0.06f;
    public const float FrameWidth = 1.1f;
    public const float FrameRise = 0.14f;

    /// <summary>Half the side of the 8 × 8 playing area.</summary>
    public const float BoardHalfExtent = CellPitch * CellsPerSide / 2f;

    private static readonly float Diagonal = MathF.Sqrt(2f);

    /// <summary>
    /// One cell tile: a thin slab one cell pitch square whose top edges are chamfered, so neighbours read as
    /// separate tiles. UVs are a top-down projection spanning 0..1 over the tile (v grows towards −z).
    /// </summary>
    public static MeshData CellTile()
    {
        // A four-sided lathe at 45° is a square whose radius is half its diagonal.
        var r = CellPitch / 2f * Diagonal;
        var b = CellBevel * Diagonal;
        float top = CellSurfaceHeight, bottom = top - CellThickness;
        ReadOnlySpan<Vector2> profile =
        [
            new(0, bottom), new(r, bottom), new(r, top - CellBevel), new(r - b, top), new(0, top),
        ];
        return MeshBuilder.ProjectUvs(MeshBuilder.Lathe(profile, 4, faceted: true, phaseDegrees: 45f),
            p => new Vector2(p.X / CellPitch + 0.5f, 0.5f - p.Z / CellPitch));
    }

    /// <summary>
    /// The frame round the playing area, in board space (the board's centre at the origin): a raised
    /// border with a chamfered inner lip and rounded-off outer edge, and a floor under the tiles so
    /// nothing shows through the seams. UVs are a top-down projection, one unit per cell pitch.
    /// </summary>
    public static MeshData Frame()
    {
        var inner = BoardHalfExtent * Diagonal;
        var outer = (BoardHalfExtent + FrameWidth) * Diagonal;
        float top = CellSurfaceHeight + FrameRise, bottom = CellSurfaceHeight - 0.55f;
        var floor = CellSurfaceHeight - CellThickness - 0.01f;
        const float lip = 0.10f, edge = 0.12f;
        ReadOnlySpan<Vector2> profile =
        [
            new(0, bottom), new(outer, bottom), new(outer, top - edge), new(outer - edge * Diagonal, top),
            new(inner + lip * Diagonal, top), new(inner, top - lip), new(inner, floor), new(0, floor),
        ];
        // The long grain runs along each border: x on the −z and +z sides, z on the others.
        return MeshBuilder.ProjectUvs(MeshBuilder.Lathe(profile, 4, faceted: true, phaseDegrees: 45f),
            p => MathF.Abs(p.Z) >= MathF.Abs(p.X) ? new Vector2(p.X / CellPitch, p.Z / CellPitch) : new Vector2(p.Z / CellPitch, p.X / CellPitch));
    }

    /// <summary>A unit quad in the x–y plane facing +z, centred, for camera-facing sprites such as health bars. UV (0,0) is its top left.</summary>
    public static MeshData BillboardQuad()
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitZ;
        int a = b.AddVertex(new(-0.5f, -0.5f, 0), n, new(0, 1)), c = b.AddVertex(new(0.5f, -0.5f, 0), n, new(1, 1));
        int d = b.AddVertex(new(0.5f, 0.5f, 0), n, new(1, 0)), e = b.AddVertex(new(-0.5f, 0.5f, 0), n, new(0, 0));
        b.AddTriangle(a, c, d);
        b.AddTriangle(a, d, e);
        return b.Build();
    }

    /// <summary>
    /// A laser beam of unit length from the origin along +z and unit width: two crossed strips, each
    /// with both faces, so it shows from any side under back-face culling. u runs 0 → 1 along the
    /// length (scale it with the length to scroll a texture), v 0 → 1 across.
    /// </summary>
    public static MeshData BeamStrip(int lengthSegments = 8)
    {
        var b = new MeshBuilder();
        foreach (var across in (ReadOnlySpan<Vector3>)[Vector3.UnitX, Vector3.UnitY])
        {
            var normal = Vector3.Cross(across, Vector3.UnitZ);
            foreach (var facing in (ReadOnlySpan<float>)[1f, -1f])
            {
                var first = b.VertexCount;
                for (var i = 0; i <= lengthSegments; i++)
                {
                    var u = (float)i / lengthSegments;
                    b.AddVertex(new Vector3(0, 0, u) - across * 0.5f, normal * facing, new(u, 1));
                    b.AddVertex(new Vector3(0, 0, u) + across * 0.5f, normal * facing, new(u, 0));
                }
                for (var i = 0; i < lengthSegments; i++)
                {
                    int s = first + i * 2;
                    b.AddTriangleFacing(s, s + 2, s + 3);
                    b.AddTriangleFacing(s, s + 3, s + 1);
                }
            }
        }
        return b.Build();
    }

    /// <summary>The blast of a strike: a unit-radius geodesic sphere, low enough in triangles to spawn freely.</summary>
    public static MeshData BlastSphere() => MeshBuilder.Icosphere(1f, 2);

    /// <summary>
    /// A flat ring lying in the x–z plane, outer radius 1, for the flash of a strike. Both faces are
    /// present; u runs round the ring, v from the inner edge (0) to the outer (1) so a texture can fade it.
    /// </summary>
    public static MeshData FlashRing(float innerRadius = 0.7f, int segments = 32)
    {
        var b = new MeshBuilder();
        foreach (var facing in (ReadOnlySpan<float>)[1f, -1f])
        {
            var normal = new Vector3(0, facing, 0);
            var first = b.VertexCount;
            for (var j = 0; j <= segments; j++)
            {
                var a = j * 2f * MathF.PI / segments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.AddVertex(dir * innerRadius, normal, new((float)j / segments, 0));
                b.AddVertex(dir, normal, new((float)j / segments, 1));
            }
            for (var j = 0; j < segments; j++)
            {
                int s = first + j * 2;
                b.AddTriangleFacing(s, s + 1, s + 3);
                b.AddTriangleFacing(s, s + 3, s + 2);
            }
        }
        return b.Build();
    }

    /// <summary>The placement hint: a chunky arrow lying flat, pointing +z, about 1 long and 0.15 thick, its centre at the origin.</summary>
    public static MeshData Arrow()
    {
        ReadOnlySpan<Vector2> outline =
        [
            new(-0.16f, -0.5f), new(0.16f, -0.5f), new(0.16f, 0.05f), new(0.40f, 0.05f),
            new(0, 0.5f), new(-0.40f, 0.05f), new(-0.16f, 0.05f),
        ];
        var flat = MeshBuilder.Extrude(outline, 0.15f, bevel: 0.03f);
        // Outline y becomes +z, the extrusion depth becomes height.
        var layFlat = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        return new MeshBuilder().Add(flat, layFlat).Build();
    }

    /// <summary>A flat disc of radius 1 facing +y, UVs spanning it in [0,1]², for blob shadows and cell highlights.</summary>
    public static MeshData Disc(int segments = 24)
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        var centre = b.AddVertex(Vector3.Zero, n, new(0.5f, 0.5f));
        for (var j = 0; j < segments; j++)
        {
            var a = j * 2f * MathF.PI / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.AddVertex(new Vector3(c, 0, s), n, new(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (var j = 0; j < segments; j++)
            b.AddTriangleFacing(centre, centre + 1 + j, centre + 1 + (j + 1) % segments);
        return b.Build();
    }

    /// <summary>Centre of cell <paramref name="index"/> (0–7 the −z row, 56–63 the +z row) in board space.</summary>
    public static Vector3 CellCentre(int index)
    {
        if (index is < 0 or >= CellsPerSide * CellsPerSide)
            throw new ArgumentOutOfRangeException(nameof(index));
        var col = index % CellsPerSide;
        var row = index / CellsPerSide;
        return new Vector3((col - 3.5f) * CellPitch, 0, (row - 3.5f) * CellPitch);
    }

    /// <summary>A board mark: a thin plate a little inside one cell, to lie just over its tile.</summary>
    public static MeshData CellMark() => MeshBuilder.Box(new Vector3(CellPitch - 0.16f, 0.012f, CellPitch - 0.16f));

    /// <summary>
    /// The danger mark: diagonal stripes across one cell, a pattern that reads apart from the plain marks by its
    /// shape alone, whatever colours the eye sees.
    /// </summary>
    public static MeshData DangerMark()
    {
        const int stripes = 4;
        var half = (CellPitch - 0.16f) * 0.5f;
        var b = new MeshBuilder();
        // Bands of x − z = c, each a stripe and a gap wide, clipped to the square of the cell.
        var pitch = 4f * half / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var low = -2f * half + i * pitch;
            var high = low + pitch * 0.5f;
            List<Vector2> polygon = [new(-half, -half), new(half, -half), new(half, half), new(-half, half)];
            polygon = Clip(polygon, p => p.X - p.Y - low);
            polygon = Clip(polygon, p => high - (p.X - p.Y));
            if (polygon.Count < 3) continue;
            var first = b.VertexCount;
            foreach (var q in polygon) b.AddVertex(new Vector3(q.X, 0.006f, q.Y), Vector3.UnitY, new Vector2((q.X + half) / (2 * half), (q.Y + half) / (2 * half)));
            for (var t = 1; t + 1 < polygon.Count; t++) b.AddTriangleFacing(first, first + t, first + t + 1);
        }
        return b.Build();
    }

    // Keeps the part of a convex polygon where inside(p) >= 0.
    private static List<Vector2> Clip(List<Vector2> polygon, Func<Vector2, float> inside)
    {
        var kept = new List<Vector2>(polygon.Count + 2);
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var c = polygon[(i + 1) % polygon.Count];
            var da = inside(a);
            var dc = inside(c);
            if (da >= 0) kept.Add(a);
            if ((da >= 0) != (dc >= 0)) kept.Add(a + (c - a) * (da / (da - dc)));
        }
        return kept;
    }

    /// <summary>A marker ring lying flat, outer radius 1, for attackers and the King's moves.</summary>
    public static MeshData MarkRing() => FlashRing(innerRadius: 0.78f, segments: 40);

    /// <summary>
    /// The white side's base ring: a solid low band round a piece's foot. It has no underside: lying on the board it
    /// is never seen from below, and every copy would still pay for those triangles.
    /// </summary>
    /// <summary>
    /// The white ring's segments: as few as keep its outer edge within the pieces' outline tolerance in the nearest
    /// row (it is drawn at the model scale, twice a piece mesh's unit).
    /// </summary>
    public static int SolidBaseSegments => PieceMeshes.SegmentsFor(0.86f, PieceMeshes.NearestPixelsPerUnit * Tuning.Board.ModelScale);

    public static MeshData SolidBase()
    {
        ReadOnlySpan<Vector2> profile = [new(0.64f, 0f), new(0.86f, 0f), new(0.86f, 0.05f), new(0.64f, 0.05f), new(0.64f, 0f)];
        return WithoutUnderside(MeshBuilder.Lathe(profile, SolidBaseSegments, faceted: true));
    }

    /// <summary>The mesh less its triangles that face straight down, and the vertices only they used.</summary>
    private static MeshData WithoutUnderside(MeshData mesh)
    {
        var b = new MeshBuilder();
        var kept = new Dictionary<int, int>();
        int Keep(int i)
        {
            if (!kept.TryGetValue(i, out var k)) kept[i] = k = b.AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i]);
            return k;
        }
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int i0 = mesh.Indices[t], i1 = mesh.Indices[t + 1], i2 = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Positions[i1] - mesh.Positions[i0], mesh.Positions[i2] - mesh.Positions[i0]);
            if (face.Y < -0.99f * face.Length()) continue;
            b.AddTriangle(Keep(i0), Keep(i1), Keep(i2));
        }
        return b.Build();
    }

    /// <summary>
    /// The black side's base ring: the same band broken into eight blocks, so it differs in shape, not only in colour;
    /// like the white one it has no underside.
    /// </summary>
    public static MeshData NotchedBase()
    {
        var b = new MeshBuilder();
        var block = MeshBuilder.Box(new Vector3(0.36f, 0.06f, 0.22f));
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            b.Add(block, Matrix4x4.CreateTranslation(0f, 0.03f, 0.75f) * Matrix4x4.CreateRotationY(a));
        }
        return WithoutUnderside(b.Build());
    }
}
