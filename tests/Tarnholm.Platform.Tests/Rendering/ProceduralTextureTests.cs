/*
 * Samples the pixels of generated textures and checks the properties that drawing relies on,
 * without comparing against stored images. Each test builds a texture through ProceduralTextures
 * and reads it either through the Red and Alpha accessors or straight from Rgba, which holds four
 * bytes per pixel with red first. The tiling tests compare the step across the wrap-around edge
 * with the average step between neighbours inside the texture.
 */
using Tarnholm.Platform.Rendering;

namespace Tarnholm.Platform.Tests.Rendering;

public class ProceduralTextureTests
{
    [Fact]
    public void Blob_shadow_is_darkest_in_the_middle_fades_outwards_and_vanishes_at_the_rim()
    {
        var blob = ProceduralTextures.BlobShadow(64);
        Assert.Equal(64 * 64 * 4, blob.Rgba.Length);
        Assert.True(blob.Alpha(32, 32) > 200);
        Assert.Equal(0, blob.Alpha(0, 0));
        Assert.Equal(0, blob.Alpha(0, 32));
        // Starts one pixel right of the centre so that x - 1 is the centre itself. Equal
        // neighbours pass, since alpha is rounded to whole levels.
        for (var x = 33; x < 63; x++)
            Assert.True(blob.Alpha(x, 32) <= blob.Alpha(x - 1, 32));
        Assert.Equal(0, blob.Red(32, 32));
    }

    [Fact]
    public void Noise_tiles_seamlessly_so_a_scrolling_beam_shows_no_seam()
    {
        var noise = ProceduralTextures.SeamlessNoise(128, 64, cellsX: 4, cellsY: 2, octaves: 4, seed: 3);
        // Mean red difference between two whole columns (x0 and x1 are x positions) or, with
        // columns false, between two whole rows.
        double Step(int x0, int x1, bool columns)
        {
            var sum = 0.0;
            var n = columns ? noise.Height : noise.Width;
            for (var i = 0; i < n; i++)
                sum += columns ? Math.Abs(noise.Red(x0, i) - noise.Red(x1, i)) : Math.Abs(noise.Red(i, x0) - noise.Red(i, x1));
            return sum / n;
        }
        var interior = Enumerable.Range(0, noise.Width - 1).Average(x => Step(x, x + 1, true));
        // Columns 127 and 0 meet when the texture repeats. With an average inner step of 4, the
        // seam may reach 4 * 2.5 + 1 = 11 levels; the extra 1 leaves room when the noise is very
        // smooth.
        Assert.InRange(Step(noise.Width - 1, 0, true), 0, interior * 2.5 + 1);
        var interiorRows = Enumerable.Range(0, noise.Height - 1).Average(y => Step(y, y + 1, false));
        Assert.InRange(Step(noise.Height - 1, 0, false), 0, interiorRows * 2.5 + 1);
        // It uses the whole range and is not flat.
        var reds = Enumerable.Range(0, noise.Width * noise.Height).Select(i => noise.Rgba[i * 4]).ToArray();
        Assert.Equal(0, reds.Min());
        Assert.Equal(255, reds.Max());
    }

    [Fact]
    public void Noise_depends_on_the_seed_and_only_on_it()
    {
        var a = ProceduralTextures.SeamlessNoise(32, 32, seed: 1);
        Assert.Equal(a.Rgba, ProceduralTextures.SeamlessNoise(32, 32, seed: 1).Rgba);
        Assert.NotEqual(a.Rgba, ProceduralTextures.SeamlessNoise(32, 32, seed: 2).Rgba);
    }

    [Fact]
    public void Beam_core_is_bright_along_the_middle_and_clear_at_both_edges()
    {
        var beam = ProceduralTextures.BeamCore(64, 32);
        Assert.True(beam.Red(0, 16) > 200 && beam.Alpha(0, 16) > 200);
        Assert.True(beam.Alpha(10, 0) < 10 && beam.Alpha(10, 31) < 10);
        // Row 8 lies halfway between the edge and the middle row 16, so this checks the falloff
        // and not only its ends.
        Assert.True(beam.Red(10, 8) < beam.Red(10, 16));
    }

    [Fact]
    public void Wood_grain_stays_near_white_so_it_only_shades_the_colour_it_multiplies_and_tiles()
    {
        var wood = ProceduralTextures.WoodGrain(128);
        var reds = Enumerable.Range(0, 128 * 128).Select(i => (int)wood.Rgba[i * 4]).ToArray();
        // A multiplier of 180 out of 255 still keeps about 70% of the colour beneath it.
        Assert.InRange(reds.Min(), 180, 255);
        Assert.True(reds.Max() - reds.Min() > 20, "the grain should be visible");
        // The last row must run on into the first like any two neighbouring rows.
        var seam = Enumerable.Range(0, 128).Average(x => Math.Abs(wood.Red(x, 127) - wood.Red(x, 0)));
        var inner = Enumerable.Range(0, 127).Average(y => Enumerable.Range(0, 128).Average(x => Math.Abs(wood.Red(x, y) - wood.Red(x, y + 1))));
        Assert.InRange(seam, 0, inner * 2.5 + 1);
    }
}
