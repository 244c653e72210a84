/*
 * Checks the mesh names the battle uses against the MeshNames list and its sorting into kinds. The
 * first test puts the other five kinds beside the Kings the harness starts with and collects the
 * mesh name of each renderer, hidden ones included. The second looks up sample names of each
 * family through KindOf.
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
        h.World.FindObjectsOfType(renderers, includeInactive: true);

        var known = MeshNames.All.ToHashSet(StringComparer.Ordinal);
        var asked = renderers.Select(r => r.Mesh).Where(m => m.Length > 0).ToHashSet(StringComparer.Ordinal);
        // The first argument is the required subset: each name asked for must be known, while
        // known names nobody asked for are allowed. An empty set would pass this too, so the three
        // checks below prove that the board, an effect and a King were really collected.
        Assert.Superset(asked, known);
        Assert.Contains(MeshNames.BoardCell, asked);
        Assert.Contains(MeshNames.Blast, asked);
        Assert.Contains(MeshNames.Pieces[(int)PieceKind.King], asked);
    }

    [Fact]
    public void Each_mesh_family_is_drawn_its_own_way()
    {
        // The board is drawn on wood, effects are added and cast no shadow, pieces cast the soft shadows.
        var expected = new (string Mesh, MeshKind Kind)[]
        {
            (MeshNames.BoardCell, MeshKind.Board), (MeshNames.BoardFrame, MeshKind.Board),
            (MeshNames.Blast, MeshKind.Effect), (MeshNames.Shadow, MeshKind.Effect), (MeshNames.Quad, MeshKind.Effect),
            (MeshNames.Pieces[(int)PieceKind.Pawn], MeshKind.Piece), (MeshNames.Pieces[(int)PieceKind.King], MeshKind.Piece),
            (MeshNames.CellMark, MeshKind.Solid), (MeshNames.SolidBase, MeshKind.Solid),
            (MeshNames.Weapon(0), MeshKind.Solid), (MeshNames.WeaponTrim(0), MeshKind.Solid),
        };
        Assert.All(expected, e => Assert.Equal(e.Kind, MeshNames.KindOf(e.Mesh)));
    }
}
