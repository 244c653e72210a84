/*
 * Checks that merging board tiles into one mesh changes nothing that can be seen, and that the
 * shadowed shader sources really contain the shadow code. The merge test computes each expected
 * vertex from the single tile, its place and the UV scale and offset used when it is drawn alone.
 */
using Tarnholm.Game.Meshes;
using System.Numerics;
using Tarnholm.Game;
using Tarnholm.Host;
using Tarnholm.Host.Shaders;

namespace Tarnholm.Tests.Host;

public class BoardBatchTests
{
    [Fact]
    public void Merged_tiles_sit_where_each_tile_stood_and_show_the_patch_a_tile_drawn_alone_shows()
    {
        var tile = BoardMeshes.CellTile();
        var places = new[] { (Id: 7L, At: BoardMeshes.CellCentre(0)), (Id: 42L, At: BoardMeshes.CellCentre(63)) };

        var merged = BoardBatch.Merged(tile, places.Select(p => (Matrix4x4.CreateTranslation(p.At), BoardBatch.Patch(p.Id))));

        Assert.Equal(tile.VertexCount * 2, merged.VertexCount);
        Assert.Equal(tile.TriangleCount * 2, merged.TriangleCount);
        for (var k = 0; k < places.Length; k++)
        {
            // Merged was given Patch(id), while the expected values come from UvFor, so the two
            // ways to a tile's patch have to agree.
            var (scale, offset) = BoardBatch.UvFor(MeshNames.BoardCell, places[k].Id);
            for (var v = 0; v < tile.VertexCount; v++)
            {
                // Tiles follow one another in the merged mesh, so vertex v of the second tile is
                // at VertexCount + v. Translation moves positions only, which is why the normals
                // must stay equal.
                var m = k * tile.VertexCount + v;
                Assert.Equal(tile.Positions[v] + places[k].At, merged.Positions[m]);
                Assert.Equal(tile.Normals[v], merged.Normals[m]);
                Assert.Equal(tile.Uvs[v] * scale + offset, merged.Uvs[m]);
            }
        }
    }

    [Fact]
    public void The_frame_keeps_its_own_grain_scale_and_tiles_get_different_patches()
    {
        // The frame gets no offset even with a nonzero id, unlike the tiles, whose patch depends
        // on theirs.
        Assert.Equal((new Vector2(0.25f), Vector2.Zero), BoardBatch.UvFor(MeshNames.BoardFrame, 5));
        Assert.NotEqual(BoardBatch.Patch(5), BoardBatch.Patch(6));
    }

    [Fact]
    public void The_tiles_shadowed_program_samples_the_shadow_maps()
    {
        // The shadowed sources are edits of the plain ones; an edit that stops matching would quietly drop the shadows.
        foreach (var source in new[] { LitShaderSource.FragmentShadowed, LitShaderSource.VertexLitFragmentShadowed })
        {
            Assert.Contains("uniform sampler2D shadowMoving;", source, StringComparison.Ordinal);
            Assert.Contains("float Lit(vec3 world", source, StringComparison.Ordinal);
            Assert.Contains("shadowStrength * (1.0 - Lit(", source, StringComparison.Ordinal);
        }
        // The plain source must lack the call, or finding it in the shadowed sources would prove
        // nothing.
        Assert.DoesNotContain("Lit(", LitShaderSource.VertexLitFragment, StringComparison.Ordinal);
    }
}
