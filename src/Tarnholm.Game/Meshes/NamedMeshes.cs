/*
 * Fills one dictionary with the CPU meshes of the pieces, the weapons and the board by calling
 * their builders in turn, and returns it to the caller. The keys come from MeshNames, so a mesh is
 * found only by asking with the same names.
 */
using Tarnholm.Platform.Rendering.Meshes;

namespace Tarnholm.Game.Meshes;

/// <summary>The meshes the host builds, under the names the game asks for (<see cref="MeshNames"/>).</summary>
public static class NamedMeshes
{
    /// <summary>Every named mesh, built on the CPU; the renderer uploads them once at start-up.</summary>
    public static IReadOnlyDictionary<string, MeshData> Build()
    {
        var meshes = new Dictionary<string, MeshData>(StringComparer.Ordinal);
        // The index doubles as the piece kind, so the order of MeshNames.Pieces must follow the
        // PieceMeshes constants, Pawn 0 to King 5; a seventh name would make ForKind throw.
        for (var k = 0; k < MeshNames.Pieces.Length; k++)
            meshes[MeshNames.Pieces[k]] = PieceMeshes.ForKind(k);
        for (var id = 0; id < WeaponMeshes.ItemCount; id++)
        {
            var (main, trim) = WeaponMeshes.ForItem(id);
            // Assigning through the indexer means a repeated name replaces the earlier mesh
            // without an error.
            meshes[MeshNames.Weapon(id)] = main;
            meshes[MeshNames.WeaponTrim(id)] = trim;
        }
        meshes[MeshNames.BoardCell] = BoardMeshes.CellTile();
        meshes[MeshNames.BoardFrame] = BoardMeshes.Frame();
        meshes[MeshNames.Blast] = BoardMeshes.BlastSphere();
        meshes[MeshNames.Flash] = BoardMeshes.FlashRing();
        meshes[MeshNames.Arrow] = BoardMeshes.Arrow();
        meshes[MeshNames.Quad] = BoardMeshes.BillboardQuad();
        meshes[MeshNames.Shadow] = BoardMeshes.Disc();
        meshes[MeshNames.CellMark] = BoardMeshes.CellMark();
        meshes[MeshNames.DangerMark] = BoardMeshes.DangerMark();
        meshes[MeshNames.MarkRing] = BoardMeshes.MarkRing();
        meshes[MeshNames.SolidBase] = BoardMeshes.SolidBase();
        meshes[MeshNames.NotchedBase] = BoardMeshes.NotchedBase();
        return meshes;
    }
}
