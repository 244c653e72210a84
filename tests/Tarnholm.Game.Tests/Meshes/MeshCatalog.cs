using Tarnholm.Game.Meshes;
using Tarnholm.Platform.Rendering.Meshes;
using System.Numerics;

namespace Tarnholm.Game.Tests.Meshes;

/// <summary>Every mesh the game generates, by name, for the invariant checks.</summary>
internal static class MeshCatalog
{
    public static readonly IReadOnlyDictionary<string, Func<MeshData>> All = new Dictionary<string, Func<MeshData>>
    {
        ["Pawn"] = () => PieceMeshes.ForKind(PieceMeshes.Pawn),
        ["Knight"] = () => PieceMeshes.ForKind(PieceMeshes.Knight),
        ["Bishop"] = () => PieceMeshes.ForKind(PieceMeshes.Bishop),
        ["Rook"] = () => PieceMeshes.ForKind(PieceMeshes.Rook),
        ["Queen"] = () => PieceMeshes.ForKind(PieceMeshes.Queen),
        ["King"] = () => PieceMeshes.ForKind(PieceMeshes.King),
        ["CellTile"] = BoardMeshes.CellTile,
        ["Frame"] = BoardMeshes.Frame,
        ["BillboardQuad"] = BoardMeshes.BillboardQuad,
        ["BeamStrip"] = () => BoardMeshes.BeamStrip(),
        ["BlastSphere"] = BoardMeshes.BlastSphere,
        ["FlashRing"] = () => BoardMeshes.FlashRing(),
        ["Arrow"] = BoardMeshes.Arrow,
        ["Disc"] = () => BoardMeshes.Disc(),
        ["Box"] = () => MeshBuilder.Box(new Vector3(1, 2, 3)),
        ["Cylinder"] = () => MeshBuilder.Cylinder(0.5f, 2f, 12),
        ["Sphere"] = () => MeshBuilder.Sphere(1f, 8, 12),
        ["Icosphere"] = () => MeshBuilder.Icosphere(1f, 1),
    };

    /// <summary>
    /// Meshes made only of closed solids (pieces may be several overlapping ones): every edge is
    /// shared by exactly two triangles once coincident vertices are welded.
    /// </summary>
    public static readonly string[] ClosedSolids =
        ["Pawn", "Knight", "Bishop", "Rook", "Queen", "King", "CellTile", "Arrow", "Frame", "BlastSphere", "Box", "Cylinder", "Sphere", "Icosphere"];

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in All.Keys)
            data.Add(name);
        return data;
    }
}
