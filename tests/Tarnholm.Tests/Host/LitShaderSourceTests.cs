/*
 * Searches the text of the lit shaders for the expressions that make each variant what it is,
 * without compiling them or needing a window. The searches are exact, so rewording or respacing
 * one of these expressions in the shader source means changing it here too.
 */
using Tarnholm.Host.Shaders;

namespace Tarnholm.Tests.Host;

/// <summary>The lit programs' variants are edits of one source; an edit that stops matching changes nothing, quietly.</summary>
public class LitShaderSourceTests
{
    /// <summary>
    /// Each row gives the variant's name, its source, whether it samples the texture and whether it
    /// samples the shadow maps. The name serves only to tell the rows apart when one fails.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Variants => new()
    {
        { nameof(LitShaderSource.Fragment), LitShaderSource.Fragment, true, false },
        { nameof(LitShaderSource.FragmentShadowed), LitShaderSource.FragmentShadowed, true, true },
        { nameof(LitShaderSource.FragmentUntextured), LitShaderSource.FragmentUntextured, false, false },
        { nameof(LitShaderSource.FragmentShadowedUntextured), LitShaderSource.FragmentShadowedUntextured, false, true },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_pixel_lit_variant_samples_the_texture_and_the_shadow_maps_as_its_name_says(string name, string source, bool textured, bool shadowed)
    {
        // Comparing for equality checks both directions: a textured variant must hold the sampling
        // call, and an untextured one must have lost it.
        Assert.True(textured == source.Contains("texture(texture0", StringComparison.Ordinal), name);
        Assert.True(shadowed == source.Contains("shadowStrength * (1.0 - Lit(", StringComparison.Ordinal), name);
        // Every variant lights and tone-maps through the one shared function.
        Assert.Contains("Shade(albedo, LightAt(n, v, l), sun)", source, StringComparison.Ordinal);
    }

    [Fact]
    public void Corner_lit_copies_take_their_matrices_from_the_copy_and_light_and_tone_map_through_the_shared_functions()
    {
        var vertex = LitShaderSource.InstancedVertexLitVertex;
        foreach (var matrix in new[] { "instanceMvp", "instanceModel", "instanceNormal" })
            Assert.Contains($"in mat4 {matrix};", vertex, StringComparison.Ordinal);
        // A matrix left as a uniform would hold one value for the whole draw call and place every
        // copy alike.
        Assert.DoesNotContain("uniform mat4", vertex, StringComparison.Ordinal);
        Assert.Contains("LightAt(n, normalize(viewPos - world), normalize(-lightDir))", vertex, StringComparison.Ordinal);
        var fragment = LitShaderSource.InstancedVertexLitFragment;
        Assert.Contains("ToneMap(fragExposed)", fragment, StringComparison.Ordinal);
        Assert.DoesNotContain("texture(", fragment, StringComparison.Ordinal);
        // The pixel-lit programs end in the same tone map.
        Assert.Contains("return ToneMap(color * exposure);", LitShaderSource.Fragment, StringComparison.Ordinal);
    }
}
