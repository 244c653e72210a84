/*
 * Turns shape descriptions into indexed triangle meshes and combines or reshapes finished ones.
 * Shape generators fill a builder: AddVertex returns an index, triangles then refer to those
 * indices, and Build copies the lists into a MeshData. Cylinder and Sphere only prepare a profile
 * for Lathe, while Extrude relies on Triangulate for its end faces. Displace and ProjectUvs skip
 * the builder and make a new mesh from an existing one's arrays. Front faces are counter-clockwise
 * throughout, reached either by a known corner order or by comparing a triangle with its vertex
 * normals, so normals must be right before triangles are added.
 */
using System.Numerics;

namespace Tarnholm.Platform.Rendering.Meshes;

/// <summary>
/// Collects vertices and triangles and turns them into <see cref="MeshData"/>. The static methods are
/// the shape generators (lathe, extrusion, box, cylinder, spheres); the instance merges shapes under a
/// transform so a piece can be assembled from parts.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Distance in model units below which two points count as one and a radius counts as lying on
    /// the axis. It is also the smallest extent Extrude divides by when it maps cap UVs.
    /// </summary>
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// Positions, normals and uvs run in parallel: entry i of each describes vertex i, so whatever
    /// appends to one must append to all three.
    /// </summary>
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    /// <summary>
    /// Three entries per triangle. The 16-bit type is why the vertex count is capped before a
    /// vertex is added.
    /// </summary>
    private readonly List<ushort> indices = [];

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    /// <summary>
    /// Returns the new vertex's index for use in the triangle methods. The normal may have any
    /// length; one that cannot be normalized becomes straight up.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (positions.Count >= MeshData.MaxVertices)
            throw new InvalidOperationException("mesh exceeds 65,535 vertices");
        positions.Add(position);
        normals.Add(SafeNormalize(normal, Vector3.UnitY));
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle exactly as given; the caller guarantees counter-clockwise order.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        // The casts do no range check of their own; they rely on a, b and c being indices handed
        // out by this builder, which the vertex cap keeps within 16 bits.
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>
    /// Adds a triangle wound so that it faces the way its vertex normals point, and drops it when it
    /// has no area. Used where working out the order by hand would be error-prone (caps, walls).
    /// </summary>
    public void AddTriangleFacing(int a, int b, int c)
    {
        // The cross product points to the side from which a, b, c run counter-clockwise, and its
        // length is twice the area. All three vertices must already be in the builder.
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        // The limit is on the squared length, so the cross product must reach 1e-7. A right
        // triangle with legs of 0.0003 gives 9e-8 and is dropped; legs of 0.001 give 1e-6 and it
        // stays.
        if (face.LengthSquared() < 1e-14f)
            return;
        // The sum stands for the average direction, so normals that lean apart on a smooth surface
        // still agree on which side is out.
        var reference = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, reference) < 0)
            (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    public MeshBuilder Add(MeshData mesh) => Add(mesh, Matrix4x4.Identity);

    /// <summary>Appends a mesh moved by a System.Numerics transform (row-vector convention).</summary>
    public MeshBuilder Add(MeshData mesh, Matrix4x4 transform)
    {
        // Both checks come before the first append, so a rejected mesh leaves the builder as it
        // was.
        if (positions.Count + mesh.VertexCount > MeshData.MaxVertices)
            throw new InvalidOperationException("merged mesh exceeds 65,535 vertices");
        if (!Matrix4x4.Invert(transform, out var inverse))
            throw new ArgumentException("transform is not invertible", nameof(transform));
        // Normals need the inverse transpose to stay perpendicular under uneven scaling.
        // Stretching x by 2 turns the normal (1, 1, 0) into (0.5, 1, 0) before normalizing, where
        // the plain transform would tilt it the wrong way. The translation plays no part because
        // TransformNormal reads only the 3×3 part.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring transform turns counter-clockwise into clockwise, so the order is swapped back.
        var mirrored = transform.GetDeterminant() < 0;
        // Indices of the added mesh count from its own first vertex, so each is shifted by the
        // number of vertices already here.
        var start = positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            normals.Add(SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix), Vector3.UnitY));
            uvs.Add(mesh.Uvs[i]);
        }
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = start + mesh.Indices[i], b = start + mesh.Indices[i + 1], c = start + mesh.Indices[i + 2];
            if (mirrored)
                AddTriangle(a, c, b);
            else
                AddTriangle(a, b, c);
        }
        return this;
    }

    /// <summary>
    /// Spreading the lists makes new arrays, so the builder can go on growing without changing a
    /// mesh built earlier.
    /// </summary>
    public MeshData Build() => new([.. positions], [.. normals], [.. uvs], [.. indices]);

    /// <summary>
    /// A turned solid: <paramref name="profile"/> holds (radius, height) points from one end to the
    /// other, revolved about the y axis. Joints sharper than <paramref name="creaseDegrees"/> get a
    /// hard edge, the rest are smooth. Open ends away from the axis are closed with flat caps; a
    /// profile whose last point equals its first is a closed ring and needs none.
    /// <paramref name="faceted"/> shades every facet flat, which with few segments gives prisms
    /// (four segments at a 45° phase make a square, the radius then being half the diagonal).
    /// </summary>
    public static MeshData Lathe(ReadOnlySpan<Vector2> profile, int segments, float creaseDegrees = 40f,
        bool faceted = false, float phaseDegrees = 0f)
    {
        if (segments < 3)
            throw new ArgumentOutOfRangeException(nameof(segments), "a lathe needs at least three segments");
        // Repeated points would give zero-length steps, whose direction cannot be normalized
        // below.
        var p = Deduplicate(profile);
        if (p.Count < 2)
            throw new ArgumentException("a lathe profile needs at least two distinct points", nameof(profile));
        var closed = p.Count > 2 && Vector2.Distance(p[0], p[^1]) < Epsilon;
        // Snapping the last point onto the first makes the two end rings coincide exactly, leaving
        // no hairline gap.
        if (closed)
            p[^1] = p[0];

        var n = p.Count;
        // One normal per profile step, n − 1 in all; cumulative holds the length along the profile
        // up to each point and drives the v coordinate, which runs from 1 at the start to 0 at the
        // end.
        var segNormal = new Vector2[n - 1];
        var cumulative = new float[n];
        for (var i = 0; i < n - 1; i++)
        {
            var t = Vector2.Normalize(p[i + 1] - p[i]);
            // Turns the direction a quarter clockwise. A step straight up, (0, 1), gives (1, 0),
            // away from the axis; a step down gives (−1, 0), as the inner wall of a closed ring
            // needs. The profile's direction thus decides which side is the outside.
            segNormal[i] = new Vector2(t.Y, -t.X);
            cumulative[i + 1] = cumulative[i] + Vector2.Distance(p[i], p[i + 1]);
        }
        var total = cumulative[^1];
        var phase = phaseDegrees * MathF.PI / 180f;
        var step = 2f * MathF.PI / segments;
        var b = new MeshBuilder();

        if (faceted)
        {
            for (var i = 0; i < n - 1; i++)
            {
                for (var j = 0; j < segments; j++)
                {
                    // Each facet gets four vertices of its own, since sharing them would blend the
                    // normals across its edges.
                    float a0 = phase + j * step, a1 = phase + (j + 1) * step;
                    Vector3 pa = Revolve(p[i], a0), pb = Revolve(p[i], a1), pc = Revolve(p[i + 1], a0), pd = Revolve(p[i + 1], a1);
                    // Adds the cross products of the quad's two triangles. Where one end lies on
                    // the axis, one triangle collapses to zero and the other still gives the
                    // direction; where both ends do, the sum is zero and the facet is skipped.
                    var face = Vector3.Cross(pc - pa, pd - pa) + Vector3.Cross(pd - pa, pb - pa);
                    if (face.LengthSquared() < 1e-14f)
                        continue;
                    var nf = Vector3.Normalize(face);
                    float v0 = 1f - cumulative[i] / total, v1 = 1f - cumulative[i + 1] / total;
                    float u0 = (float)j / segments, u1 = (float)(j + 1) / segments;
                    int ia = b.AddVertex(pa, nf, new(u0, v0)), ib = b.AddVertex(pb, nf, new(u1, v0));
                    int ic = b.AddVertex(pc, nf, new(u0, v1)), id = b.AddVertex(pd, nf, new(u1, v1));
                    b.AddTriangleFacing(ia, ic, id);
                    b.AddTriangleFacing(ia, id, ib);
                }
            }
        }
        else
        {
            // Angles are compared by cosine, so a smaller dot product means a sharper joint. The
            // default 40° gives about 0.766; a right-angled joint has dot 0 and is split.
            var crease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
            // For each profile point, the first vertex of the ring that ends the arriving step and
            // of the ring that begins the leaving step. They are the same ring at a smooth joint
            // and two rings at a hard edge.
            var ringIn = new int[n];
            var ringOut = new int[n];
            for (var i = 0; i < n; i++)
            {
                var hasPrev = i > 0 || closed;
                var hasNext = i < n - 1 || closed;
                // On a closed profile the first and last points are the same joint, so the
                // neighbouring step wraps round: point 0 is preceded by step n − 2 and point n − 1
                // is followed by step 0.
                var prev = hasPrev ? segNormal[i > 0 ? i - 1 : n - 2] : Vector2.Zero;
                var next = hasNext ? segNormal[i < n - 1 ? i : 0] : Vector2.Zero;
                Vector2 nIn, nOut;
                if (p[i].X < Epsilon)
                {
                    // On the axis the vertices of a ring fall on one spot, so a sideways normal
                    // would differ for each and show as a star at the tip. A vertical one is used
                    // instead, up or down as the step's own normal leans.
                    nIn = hasPrev ? new Vector2(0, prev.Y >= 0 ? 1 : -1) : Vector2.Zero;
                    nOut = hasNext ? new Vector2(0, next.Y >= 0 ? 1 : -1) : Vector2.Zero;
                }
                else if (!hasPrev)
                {
                    nIn = nOut = next;
                }
                else if (!hasNext)
                {
                    nIn = nOut = prev;
                }
                else if (Vector2.Dot(prev, next) < crease)
                {
                    nIn = prev;
                    nOut = next;
                }
                else
                {
                    nIn = nOut = Vector2.Normalize(prev + next);
                }
                var v = 1f - cumulative[i] / total;
                if (hasPrev)
                    ringIn[i] = AddRing(b, p[i], nIn, v, segments, phase, step);
                // A second ring is made only when the normals differ or no arriving ring exists.
                // At the last point of an open profile no step leaves, so the arriving ring's
                // index is reused.
                ringOut[i] = hasNext && (!hasPrev || nOut != nIn) ? AddRing(b, p[i], nOut, v, segments, phase, step) : ringIn[i];
            }
            for (var i = 0; i < n - 1; i++)
            {
                // The step is spanned from the ring leaving its start to the ring arriving at its
                // end, which keeps the two sides of a hard edge unconnected.
                int lower = ringOut[i], upper = ringIn[i + 1];
                var lowerAtAxis = p[i].X < Epsilon;
                var upperAtAxis = p[i + 1].X < Epsilon;
                for (var j = 0; j < segments; j++)
                {
                    // Rings hold segments + 1 vertices, so j + 1 needs no wrap-around. The order
                    // a, c, d is counter-clockwise seen from the side the step normal points to,
                    // so no facing test is needed.
                    int ia = lower + j, ib = lower + j + 1, ic = upper + j, id = upper + j + 1;
                    // At an axis end two of the quad's corners coincide. The triangle using both
                    // has no area and is left out, so a tip becomes a plain fan.
                    if (!upperAtAxis)
                        b.AddTriangle(ia, ic, id);
                    if (!lowerAtAxis)
                        b.AddTriangle(ia, id, ib);
                }
            }
        }

        if (!closed)
        {
            // A cap faces away from the body: the start cap against the profile's overall direction.
            var direction = p[^1].Y >= p[0].Y ? 1f : -1f;
            if (p[0].X >= Epsilon)
                AddCap(b, p[0], -direction, segments, phase, step);
            if (p[^1].X >= Epsilon)
                AddCap(b, p[^1], direction, segments, phase, step);
        }
        return b.Build();
    }

    /// <summary>
    /// A prism: the 2D <paramref name="outline"/> (in x–y, either winding) extruded along z from
    /// −depth/2 to +depth/2 with flat faces on both ends. Side walls are smooth across joints gentler
    /// than <paramref name="creaseDegrees"/>. A positive <paramref name="bevel"/> chamfers both rims at
    /// 45°, which keeps a thick cut-out from reading as a flat slab.
    /// </summary>
    public static MeshData Extrude(ReadOnlySpan<Vector2> outline, float depth, float bevel = 0f, float creaseDegrees = 40f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(depth);
        var p = Deduplicate(outline);
        // The outline is treated as closed by index wrap-around, so a repeated first point at the
        // end would only add an edge of no length.
        if (p.Count > 1 && Vector2.Distance(p[0], p[^1]) < Epsilon)
            p.RemoveAt(p.Count - 1);
        if (p.Count < 3)
            throw new ArgumentException("an outline needs at least three distinct points", nameof(outline));
        // Outward edge normals below depend on counter-clockwise order, so a clockwise outline is
        // reversed first.
        if (SignedArea(p) < 0)
            p.Reverse();
        // Leaves at least a tenth of the depth as straight wall: with depth 1 the largest bevel is
        // 0.45 per rim. Negative values become 0, meaning no chamfer.
        bevel = Math.Clamp(bevel, 0f, depth * 0.45f);

        var n = p.Count;
        var edgeNormal = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var e = Vector2.Normalize(p[(i + 1) % n] - p[i]);
            // Edge i runs from point i to the next. In a counter-clockwise outline its right-hand
            // side is outside: a bottom edge along (1, 0) gets (0, −1).
            edgeNormal[i] = new Vector2(e.Y, -e.X);
        }
        var crease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        // Per vertex: the normal the wall uses on the edge arriving and on the edge leaving it.
        var nIn = new Vector2[n];
        var nOut = new Vector2[n];
        var miter = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var prev = edgeNormal[(i + n - 1) % n];
            var next = edgeNormal[i];
            var sum = prev + next;
            // When an outline doubles straight back, the two normals cancel and have no usable
            // middle direction, so the leaving edge's normal is taken.
            var m = sum.LengthSquared() > 1e-8f ? Vector2.Normalize(sum) : next;
            // Lengthens the middle direction so that moving a corner by bevel moves both its edges
            // by bevel. At a square corner the dot is 0.707 and the miter 1.414 long. The floor of
            // 0.35 stops very sharp corners from shooting far inward, limiting the length to about
            // 2.86.
            miter[i] = m / MathF.Max(Vector2.Dot(m, next), 0.35f);
            if (Vector2.Dot(prev, next) < crease)
            {
                nIn[i] = prev;
                nOut[i] = next;
            }
            else
            {
                nIn[i] = nOut[i] = m;
            }
        }

        var half = depth * 0.5f;
        var wallHalf = half - bevel;
        var inset = new Vector2[n];
        for (var i = 0; i < n; i++)
            inset[i] = p[i] - miter[i] * bevel;

        var b = new MeshBuilder();
        var perimeter = 0f;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var length = Vector2.Distance(p[i], p[j]);
            // Along the wall, u is the distance walked in model units and is not scaled to 0–1. A
            // 2 × 1 rectangle has its corners at 0, 2, 3, 5 and 6.
            float u0 = perimeter, u1 = perimeter + length;
            perimeter = u1;
            // An edge starts with its first corner's leaving normal and ends with its second
            // corner's arriving one; swapping them would smear shading over hard corners.
            var n0 = new Vector3(nOut[i], 0);
            var n1 = new Vector3(nIn[j], 0);
            Quad(b,
                (new Vector3(p[i], -wallHalf), n0, new(u0, 1)), (new Vector3(p[j], -wallHalf), n1, new(u1, 1)),
                (new Vector3(p[j], wallHalf), n1, new(u1, 0)), (new Vector3(p[i], wallHalf), n0, new(u0, 0)));
            if (bevel > 0)
            {
                foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    // Wall normal and cap direction are weighted equally, giving the 45° slope of
                    // the chamfer.
                    var b0 = Vector3.Normalize(new Vector3(nOut[i], side));
                    var b1 = Vector3.Normalize(new Vector3(nIn[j], side));
                    Quad(b,
                        (new Vector3(p[i], side * wallHalf), b0, new(u0, 0)), (new Vector3(p[j], side * wallHalf), b1, new(u1, 0)),
                        (new Vector3(inset[j], side * half), b1, new(u1, 0)), (new Vector3(inset[i], side * half), b0, new(u0, 0)));
                }
            }
        }

        // With a bevel the end faces must use the inset outline, where the chamfer stops, or they
        // would overhang it.
        var cap = bevel > 0 ? inset : p.ToArray();
        // One triangulation serves both ends, because they have the same corners in the same
        // order; the facing test flips the triangles for the back.
        var triangles = Triangulate(cap);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var q in cap)
        {
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        var extent = Vector2.Max(max - min, new Vector2(Epsilon));
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var normal = new Vector3(0, 0, side);
            var first = b.VertexCount;
            foreach (var q in cap)
            {
                // Fits the outline's bounding box to the unit square with y pointing up in the
                // image. The back uses the same mapping, so its image appears mirrored from
                // behind.
                var uv = (q - min) / extent;
                b.AddVertex(new Vector3(q, side * half), normal, new Vector2(uv.X, 1 - uv.Y));
            }
            foreach (var (t0, t1, t2) in triangles)
                b.AddTriangleFacing(first + t0, first + t1, first + t2);
        }
        return b.Build();
    }

    /// <summary>A box centred on the origin with flat faces.</summary>
    public static MeshData Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        for (var axis = 0; axis < 3; axis++)
        {
            foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                // Each of the six faces has four vertices of its own, 24 in all, to keep the edges
                // hard. With one size component at 0, the four side faces lose their area and are
                // dropped, though their vertices remain.
                var normal = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var centre = normal * Component(h, axis);
                var du = u * Component(h, (axis + 1) % 3);
                var dv = v * Component(h, (axis + 2) % 3);
                Quad(b,
                    (centre - du - dv, normal, new(0, 1)), (centre + du - dv, normal, new(1, 1)),
                    (centre + du + dv, normal, new(1, 0)), (centre - du + dv, normal, new(0, 0)));
            }
        }
        return b.Build();
    }

    /// <summary>A capped cylinder standing on y = 0 and reaching up to <paramref name="height"/>.</summary>
    public static MeshData Cylinder(float radius, float height, int segments) =>
        Lathe([new Vector2(radius, 0), new Vector2(radius, height)], segments);

    /// <summary>A smooth sphere centred on the origin, turned from a half circle of <paramref name="rings"/> steps.</summary>
    public static MeshData Sphere(float radius, int rings, int segments)
    {
        var profile = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / rings;
            // The poles get a radius of exactly 0 rather than a rounded cosine, so Lathe sees them
            // on the axis and adds no caps.
            profile[i] = new Vector2(i == 0 || i == rings ? 0 : radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        // Neighbouring profile steps turn by 180° / rings, which is 45° for four rings. The
        // default crease of 40° would already split that into hard bands.
        return Lathe(profile, segments, creaseDegrees: 90f);
    }

    /// <summary>A geodesic sphere: an icosahedron split <paramref name="subdivisions"/> times (20·4ⁿ triangles).</summary>
    public static MeshData Icosphere(float radius, int subdivisions)
    {
        // The golden ratio: with it the twelve corners listed next lie equally far from their
        // neighbours.
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < verts.Count; i++)
            verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        // Each pass adds one vertex per edge, so the count goes 12, 42, 162 and so on, 10·4ⁿ + 2.
        // Six passes give 40,962; a seventh exceeds the vertex limit and AddVertex throws.
        for (var s = 0; s < subdivisions; s++)
        {
            var midpoints = new Dictionary<(int, int), int>();
            int Mid(int x, int y)
            {
                // Two triangles share an edge but walk it in opposite directions. Ordering the
                // pair gives both the same key, so they share one midpoint and the surface stays
                // joined.
                var key = x < y ? (x, y) : (y, x);
                if (!midpoints.TryGetValue(key, out var m))
                {
                    m = verts.Count;
                    // The middle of a straight edge lies inside the sphere; normalizing pushes it
                    // out to the surface.
                    verts.Add(Vector3.Normalize((verts[x] + verts[y]) * 0.5f));
                    midpoints[key] = m;
                }
                return m;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b2, c) in faces)
            {
                int ab = Mid(a, b2), bc = Mid(b2, c), ca = Mid(c, a);
                // Three corner triangles and one in the middle, each keeping the parent's turning
                // direction.
                next.Add((a, ab, ca));
                next.Add((b2, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var builder = new MeshBuilder();
        foreach (var v in verts)
        {
            var uv = new Vector2(0.5f + MathF.Atan2(v.Z, v.X) / (2 * MathF.PI), 0.5f - MathF.Asin(v.Y) / MathF.PI);
            // On a unit sphere about the origin a position is also its own normal, so the radius
            // is applied to the position alone.
            builder.AddVertex(v * radius, v, uv);
        }
        foreach (var (a, b2, c) in faces)
            builder.AddTriangleFacing(a, b2, c);
        return builder.Build();
    }

    /// <summary>
    /// Moves every vertex through <paramref name="displace"/> and rebuilds smooth normals from the
    /// new faces. Vertices that share a position and had normals within
    /// <paramref name="creaseDegrees"/> of each other (UV seams) are shaded as one, so seams stay
    /// invisible while hard edges stay hard.
    /// </summary>
    public static MeshData Displace(MeshData mesh, Func<Vector3, Vector3> displace, float creaseDegrees = 40f)
    {
        // Vertices are moved one by one, so displace must give equal results for equal positions;
        // otherwise vertices along a seam part and no longer fall into one group.
        var moved = new Vector3[mesh.VertexCount];
        for (var i = 0; i < moved.Length; i++)
            moved[i] = displace(mesh.Positions[i]);
        var accumulated = new Vector3[moved.Length];
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // Left unnormalized on purpose of weighting: the length grows with the face's area, so
            // large faces count for more in the smooth normal.
            var face = Vector3.Cross(moved[idx[i + 1]] - moved[idx[i]], moved[idx[i + 2]] - moved[idx[i]]);
            accumulated[idx[i]] += face;
            accumulated[idx[i + 1]] += face;
            accumulated[idx[i + 2]] += face;
        }
        var crease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        var groups = new Dictionary<(int, int, int), List<int>>();
        for (var i = 0; i < moved.Length; i++)
        {
            // Groups by moved position, rounded to 1/10,000 of a unit so that tiny float
            // differences do not separate vertices that belong together.
            var key = ((int)MathF.Round(moved[i].X * 1e4f), (int)MathF.Round(moved[i].Y * 1e4f), (int)MathF.Round(moved[i].Z * 1e4f));
            if (!groups.TryGetValue(key, out var list))
                groups[key] = list = [];
            list.Add(i);
        }
        var normalsOut = new Vector3[moved.Length];
        foreach (var list in groups.Values)
        {
            foreach (var i in list)
            {
                var sum = Vector3.Zero;
                foreach (var k in list)
                {
                    // Compares the normals from before the move. The two ends of a lathe ring have
                    // the same normal and merge; at a box corner the normals are 90° apart, dot 0,
                    // and stay separate.
                    if (Vector3.Dot(mesh.Normals[i], mesh.Normals[k]) >= crease)
                        sum += accumulated[k];
                }
                // If the faces around a vertex have no area or cancel out, the old normal is kept.
                normalsOut[i] = SafeNormalize(sum, mesh.Normals[i]);
            }
        }
        return new MeshData(moved, normalsOut, (Vector2[])mesh.Uvs.Clone(), (ushort[])idx.Clone());
    }

    /// <summary>The same mesh with its UVs replaced by a projection of each vertex position, e.g. top-down for board tiles.</summary>
    public static MeshData ProjectUvs(MeshData mesh, Func<Vector3, Vector2> project)
    {
        var uvsOut = new Vector2[mesh.VertexCount];
        for (var i = 0; i < uvsOut.Length; i++)
            uvsOut[i] = project(mesh.Positions[i]);
        return new MeshData((Vector3[])mesh.Positions.Clone(), (Vector3[])mesh.Normals.Clone(), uvsOut, (ushort[])mesh.Indices.Clone());
    }

    /// <summary>Ear-clipping triangulation of a simple counter-clockwise polygon.</summary>
    public static List<(int A, int B, int C)> Triangulate(ReadOnlySpan<Vector2> polygon)
    {
        // Triples are indices into the given polygon. A square 0, 1, 2, 3 first yields (3, 0, 1),
        // cutting off corner 0, and the remaining three give (1, 2, 3). Fewer than three points
        // yield an empty list.
        var result = new List<(int, int, int)>();
        var remaining = new List<int>(polygon.Length);
        for (var i = 0; i < polygon.Length; i++)
            remaining.Add(i);
        var pts = polygon.ToArray();
        while (remaining.Count > 3)
        {
            var clipped = false;
            var count = remaining.Count;
            for (var k = 0; k < count; k++)
            {
                int ia = remaining[(k + count - 1) % count], ib = remaining[k], ic = remaining[(k + 1) % count];
                var cross = Cross(pts[ib] - pts[ia], pts[ic] - pts[ib]);
                // A vertex on a straight run is no ear (its triangle has no area), but it must stay a
                // corner of the cap: dropping it would leave a T-junction against the side walls.
                var scale = (pts[ib] - pts[ia]).Length() * (pts[ic] - pts[ib]).Length();
                // The cross product divided by scale is the sine of the turn, so the limit does
                // not depend on the polygon's size. Inward and straight corners fail here, as do
                // corners whose triangle contains another remaining vertex.
                if (cross <= 1e-5f * scale || AnyInside(pts, remaining, ia, ib, ic))
                    continue;
                result.Add((ia, ib, ic));
                remaining.RemoveAt(k);
                clipped = true;
                // The neighbours of the removed corner have changed, so the search starts again on
                // the shortened list.
                break;
            }
            if (!clipped)
            {
                // Only a self-touching outline or a straight remainder gets here; clip the most convex
                // corner to keep going.
                var best = 0;
                var bestCross = float.MinValue;
                for (var k = 0; k < count; k++)
                {
                    int ia = remaining[(k + count - 1) % count], ib = remaining[k], ic = remaining[(k + 1) % count];
                    var cross = Cross(pts[ib] - pts[ia], pts[ic] - pts[ib]);
                    if (cross > bestCross)
                    {
                        bestCross = cross;
                        best = k;
                    }
                }
                int ba = remaining[(best + count - 1) % count], bb = remaining[best], bc = remaining[(best + 1) % count];
                if (bestCross > 0)
                    result.Add((ba, bb, bc));
                // Removed even when no triangle was added: every round must shorten the list or
                // the loop would not end.
                remaining.RemoveAt(best);
            }
        }
        if (remaining.Count == 3 && Cross(pts[remaining[1]] - pts[remaining[0]], pts[remaining[2]] - pts[remaining[1]]) > 1e-9f)
            result.Add((remaining[0], remaining[1], remaining[2]));
        return result;
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise order. The triangle (0, 0), (2, 0), (0, 1) sums
    /// to 2 and returns 1. The last point is joined to the first by the modulo, and an empty list
    /// returns 0.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        var area = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    private static bool AnyInside(Vector2[] pts, List<int> remaining, int ia, int ib, int ic)
    {
        Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
        foreach (var k in remaining)
        {
            if (k == ia || k == ib || k == ic)
                continue;
            var p = pts[k];
            // An outline may touch itself, giving separate vertices at one spot. Since the test
            // below counts the border as inside, such a twin of a corner would block the ear.
            if (Vector2.DistanceSquared(p, a) < 1e-12f || Vector2.DistanceSquared(p, b) < 1e-12f || Vector2.DistanceSquared(p, c) < 1e-12f)
                continue;
            // A point is inside when it lies left of or on all three edges, which holds only for a
            // counter-clockwise triangle; the caller has checked that turn first.
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Adds segments + 1 vertices and returns the first index. The last repeats the first position
    /// with u = 1 instead of 0, so a texture can wrap once round without running backwards in the
    /// final segment.
    /// </summary>
    private static int AddRing(MeshBuilder b, Vector2 point, Vector2 normal, float v, int segments, float phase, float step)
    {
        var first = b.VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var a = phase + j * step;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.AddVertex(new Vector3(point.X * c, point.Y, point.X * s), new Vector3(normal.X * c, normal.Y, normal.X * s),
                new Vector2((float)j / segments, v));
        }
        return first;
    }

    /// <summary>
    /// A fan round a centre vertex, with its own rim vertices so the edge to the wall stays hard.
    /// Phase and step must be those of the wall for the rims to meet. No texture seam is needed, so
    /// the last triangle wraps to the first rim vertex.
    /// </summary>
    private static void AddCap(MeshBuilder b, Vector2 rim, float facing, int segments, float phase, float step)
    {
        var normal = new Vector3(0, facing, 0);
        var centre = b.AddVertex(new Vector3(0, rim.Y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var j = 0; j < segments; j++)
        {
            var a = phase + j * step;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.AddVertex(new Vector3(rim.X * c, rim.Y, rim.X * s), normal, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (var j = 0; j < segments; j++)
            b.AddTriangleFacing(centre, first + j, first + (j + 1) % segments);
    }

    /// <summary>
    /// Angle 0 lies on +x and grows towards +z, matching AddRing and AddCap.
    /// </summary>
    private static Vector3 Revolve(Vector2 point, float angle) =>
        new(point.X * MathF.Cos(angle), point.Y, point.X * MathF.Sin(angle));

    /// <summary>
    /// Corners must follow the quad's outline, since it is split along v0–v2. Either direction will
    /// do: the normals decide the winding, and a half without area is dropped.
    /// </summary>
    private static void Quad(MeshBuilder b, (Vector3 P, Vector3 N, Vector2 Uv) v0, (Vector3 P, Vector3 N, Vector2 Uv) v1,
        (Vector3 P, Vector3 N, Vector2 Uv) v2, (Vector3 P, Vector3 N, Vector2 Uv) v3)
    {
        int i0 = b.AddVertex(v0.P, v0.N, v0.Uv), i1 = b.AddVertex(v1.P, v1.N, v1.Uv);
        int i2 = b.AddVertex(v2.P, v2.N, v2.Uv), i3 = b.AddVertex(v3.P, v3.N, v3.Uv);
        b.AddTriangleFacing(i0, i1, i2);
        b.AddTriangleFacing(i0, i2, i3);
    }

    private static List<Vector2> Deduplicate(ReadOnlySpan<Vector2> points)
    {
        var result = new List<Vector2>(points.Length);
        foreach (var p in points)
        {
            // Compares with the last point kept, not the last one read, so a run of tiny steps
            // still yields a point once it has moved far enough. A closing point equal to the
            // first survives for the callers to handle.
            if (result.Count == 0 || Vector2.Distance(result[^1], p) >= Epsilon)
                result.Add(p);
        }
        return result;
    }

    /// <summary>
    /// Positive when b turns left from a, negative when it turns right, 0 when they are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        // A NaN length fails the first comparison and an overflowed one fails the second, so both
        // take the fallback just as a zero vector does.
        return len > 1e-12f && float.IsFinite(len) ? v / len : fallback;
    }
}
