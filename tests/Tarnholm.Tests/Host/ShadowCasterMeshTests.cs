using Tarnholm.Game;
using Tarnholm.Host;

namespace Tarnholm.Tests.Host;

public class ShadowCasterMeshTests
{
    [Fact]
    public void Each_pieces_shadow_caster_fills_the_models_place_in_fewer_triangles()
    {
        var assets = RendererAssets.Build();
        Assert.Equal(MeshNames.Pieces.Order(), assets.ShadowCasters.Keys.Order());
        foreach (var name in MeshNames.Pieces)
        {
            var model = assets.Meshes[name];
            var caster = assets.ShadowCasters[name];
            // Its outline lies at most a couple of shadow texels inside the model's: its box is the model's.
            Assert.True((caster.Bounds.Min - model.Bounds.Min).Length() < 0.1f, $"{name}: {caster.Bounds} against {model.Bounds}");
            Assert.True((caster.Bounds.Max - model.Bounds.Max).Length() < 0.1f, $"{name}: {caster.Bounds} against {model.Bounds}");
            Assert.True(caster.TriangleCount < model.TriangleCount, $"{name}: {caster.TriangleCount} triangles against {model.TriangleCount}");
        }
    }
}
