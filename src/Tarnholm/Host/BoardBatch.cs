using Tarnholm.Platform.Rendering.Meshes;
using System.Numerics;
using Tarnholm.Game;
using Tarnholm.Host.Meshes;
using Tarnholm.Platform.Animation;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Host;

/// <summary>
/// The board's plain tiles merged into one mesh per wood (light and dark), in the space of the object they sit
/// under, so the board costs two draws instead of sixty-four and a board that turns as a whole keeps its meshes.
/// The meshes are made again only when the set of tiles or a tile's place under that object changes. A tile that
/// is tinted, animated or of another look is left out and drawn on its own.
/// </summary>
internal sealed class BoardBatch : IDisposable
{
    public const string LightStyle = "cell.light";
    public const string DarkStyle = "cell.dark";

    // Each tile shows its own patch of the shared wood texture, at this share of the texture's size.
    private const float PatchScale = 0.45f;

    private readonly MeshData cell;
    private readonly List<Member> members = new(64);
    private readonly List<Member> seen = new(64);
    private bool[] inBatch = new bool[256];
    private Transform? parent;

    public BoardBatch(MeshData cell) => this.cell = cell;

    /// <summary>The merged light tiles, or null when there are none.</summary>
    public GpuMesh? Light { get; private set; }

    /// <summary>The merged dark tiles, or null when there are none.</summary>
    public GpuMesh? Dark { get; private set; }

    /// <summary>Where the merged meshes are placed: the world matrix of the object the tiles sit under.</summary>
    public Matrix4x4 Placement => parent?.LocalToWorld ?? Matrix4x4.Identity;

    /// <summary>How many times the meshes were made; a steady board makes them once.</summary>
    public int Builds { get; private set; }

    /// <summary>Whether this frame's renderer number <paramref name="index"/> is drawn by the merged meshes.</summary>
    public bool Covers(int index) => index < inBatch.Length && inBatch[index];

    /// <summary>
    /// Picks this frame's plain tiles out of <paramref name="renderers"/> and makes the meshes again if they
    /// changed. Allocation-free while the board stays as it is.
    /// </summary>
    public void Update(List<MeshRenderer> renderers)
    {
        if (inBatch.Length < renderers.Count) inBatch = new bool[renderers.Count * 2];
        seen.Clear();
        Transform? under = null;
        for (var i = 0; i < renderers.Count; i++)
        {
            inBatch[i] = false;
            var r = renderers[i];
            if (!Mergeable(r)) continue;
            var t = r.Transform;
            under ??= t.Parent;
            if (!ReferenceEquals(t.Parent, under) || (seen.Count + 1) * cell.VertexCount > MeshData.MaxVertices) continue;
            inBatch[i] = true;
            seen.Add(new Member(r, t.LocalPosition, t.LocalRotation, t.LocalScale, r.Material.Style == LightStyle, r.GameObject.Id));
        }
        if (ReferenceEquals(under, parent) && Same(seen, members)) return;
        parent = under;
        members.Clear();
        members.AddRange(seen);
        Rebuild();
    }

    /// <summary>A tile the merged meshes can stand in for: the plain cell mesh in one of the two woods, untinted and still.</summary>
    public static bool Mergeable(MeshRenderer r) =>
        r.IsActiveAndEnabled && r.Mesh == MeshNames.BoardCell && r.Transform.Parent is not null
        && (r.Material.Style == LightStyle || r.Material.Style == DarkStyle)
        && r.Tint == Platform.Color.White && r.GameObject.GetComponentInParent<Animator>() is null;

    /// <summary>The texture patch a tile shows, from its object's id, so the tiles do not all look alike.</summary>
    public static Vector2 Patch(long id) => new(id * 0.377f % 1f, id * 0.619f % 1f);

    /// <summary>The texture scale and the patch of the frame and of tiles drawn on their own, as the merged tiles have them.</summary>
    public static (Vector2 Scale, Vector2 Offset) UvFor(string mesh, long id) =>
        mesh == MeshNames.BoardFrame ? (new Vector2(0.25f), Vector2.Zero) : (new Vector2(PatchScale), Patch(id));

    private static bool Same(List<Member> a, List<Member> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (!a[i].Equals(b[i])) return false;
        }
        return true;
    }

    private void Rebuild()
    {
        Release();
        Builds++;
        Light = Merge(light: true);
        Dark = Merge(light: false);
    }

    private GpuMesh? Merge(bool light)
    {
        var count = 0;
        foreach (var m in members)
        {
            if (m.Light == light) count++;
        }
        if (count == 0) return null;
        return MeshUploader.Upload(Merged(cell, members.Where(m => m.Light == light).Select(m => (m.Local, Patch(m.Id)))));
    }

    /// <summary>Copies of <paramref name="tile"/> at each local placement, each with its texture patch baked into its UVs.</summary>
    public static MeshData Merged(MeshData tile, IEnumerable<(Matrix4x4 Local, Vector2 Patch)> placements)
    {
        var builder = new MeshBuilder();
        var uvs = new List<Vector2>();
        foreach (var (local, patch) in placements)
        {
            builder.Add(tile, local);
            foreach (var uv in tile.Uvs) uvs.Add(uv * PatchScale + patch);
        }
        var merged = builder.Build();
        return new MeshData(merged.Positions, merged.Normals, [.. uvs], merged.Indices);
    }

    private void Release()
    {
        Light?.Dispose();
        Dark?.Dispose();
        Light = null;
        Dark = null;
    }

    public void Dispose() => Release();

    private readonly record struct Member(MeshRenderer Renderer, Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Light, long Id)
    {
        public Matrix4x4 Local => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
    }
}
