/*
 * Checks the main and trim meshes that WeaponMeshes hands out for an item id. One test takes its
 * ids from Ids and looks at the geometry of each pair; the other walks the ids itself and compares
 * families, names and detail with the item catalogue. Both get their meshes through ForItem and
 * need no game world.
 */
using Tarnholm.Game.Meshes;
using Tarnholm.Game.Economy;

namespace Tarnholm.Game.Tests.Meshes;

public class WeaponMeshTests
{
    public static TheoryData<int> Ids()
    {
        var data = new TheoryData<int>();
        for (var id = 0; id < WeaponMeshes.ItemCount; id++) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_item_has_a_sound_model_of_a_size_a_piece_can_carry(int id)
    {
        var (main, trim) = WeaponMeshes.ForItem(id);
        foreach (var mesh in new[] { main, trim })
        {
            Assert.NotEmpty(mesh.Indices);
            Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        }

        var size = main.Bounds.Size;
        // Only the largest extent of the main mesh is bounded, so a long thin blade passes; the
        // trim's size is not measured.
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.8f, 4f);
    }

    [Fact]
    public void Mesh_families_follow_the_catalogue_and_higher_tiers_carry_more_detail()
    {
        for (var id = 0; id < Items.Catalogue.Length; id++)
        {
            var expected = WeaponMeshes.FamilyOf(id) switch
            {
                WeaponMeshes.Family.Sword or WeaponMeshes.Family.Axe or WeaponMeshes.Family.Glaive => ItemType.Melee,
                WeaponMeshes.Family.Barding or WeaponMeshes.Family.Saddle => ItemType.Horse,
                _ => ItemType.Ranged,
            };
            Assert.Equal(expected, Items.Catalogue[id].itemType);
            Assert.Equal(Items.MeshName(id), WeaponMeshes.MainName(id));
            Assert.Equal(Items.MeshName(id) + PieceItemManager.TrimSuffix, WeaponMeshes.TrimName(id));
        }

        // Ids run in threes from plain to rich: 0, 1 and 2 are compared, then 3, 4 and 5.
        // ItemCount has to stay a multiple of three, or the last round asks for ids beyond it.
        for (var basic = 0; basic < WeaponMeshes.ItemCount; basic += 3)
        {
            static int Triangles(int id)
            {
                var (main, trim) = WeaponMeshes.ForItem(id);
                // This sums indices rather than triangles, which is enough because the results are
                // only compared with each other.
                return main.Indices.Length + trim.Indices.Length;
            }

            Assert.True(Triangles(basic) < Triangles(basic + 1), $"item {basic + 1} is no richer than {basic}");
            Assert.True(Triangles(basic + 1) < Triangles(basic + 2), $"item {basic + 2} is no richer than {basic + 1}");
        }
    }
}
