/*
 * Checks that NamedMeshes.Build and MeshNames.All agree both ways: each requested name yields a
 * mesh with indices, and comparing the sorted lists rejects surplus or repeated names.
 */
using Tarnholm.Game.Meshes;
using Tarnholm.Game;

namespace Tarnholm.Game.Tests.Meshes;

public class NamedMeshTests
{
    [Fact]
    public void The_host_has_a_mesh_for_every_name_the_game_asks_for()
    {
        var meshes = NamedMeshes.Build();

        Assert.All(MeshNames.All, name =>
        {
            Assert.True(meshes.TryGetValue(name, out var mesh), $"no mesh named {name}");
            Assert.NotEmpty(mesh!.Indices);
        });
        Assert.Equal(MeshNames.All.Order(StringComparer.Ordinal), meshes.Keys.Order(StringComparer.Ordinal));
    }
}
