/*
 * Gathers the mesh names used in a battle with all kinds of piece on the board and checks each
 * against `MeshNames.All`.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Platform.Rendering;

namespace Tarnholm.Game.Tests.Battle;

public class MeshNameTests
{
    [Fact]
    public void Every_mesh_the_battle_asks_for_is_one_the_host_is_told_to_build()
    {
        var h = new BattleHarness(withAi: false);
        h.Place<Pawn>(PieceColor.white, 0, 1);
        h.Place<Knight>(PieceColor.white, 1, 1);
        h.Place<Bishop>(PieceColor.black, 2, 6);
        h.Place<Rook>(PieceColor.black, 3, 6);
        h.Place<Queen>(PieceColor.white, 4, 1);
        h.Frames(3);

        var renderers = new List<MeshRenderer>();
        // Inactive objects count too, since their meshes are needed as soon as they are switched
        // on.
        h.World.FindObjectsOfType(renderers, includeInactive: true);

        var known = MeshNames.All.ToHashSet(StringComparer.Ordinal);
        var asked = renderers.Select(r => r.Mesh).Where(m => m.Length > 0).ToHashSet(StringComparer.Ordinal);
        // The first argument is the required subset: unused known names are fine, unknown asked
        // ones are not.
        Assert.Superset(asked, known);
        Assert.Contains(MeshNames.BoardCell, asked);
        Assert.Contains(MeshNames.Blast, asked);
        Assert.Contains(MeshNames.Pieces[(int)PieceKind.King], asked);
    }
}
