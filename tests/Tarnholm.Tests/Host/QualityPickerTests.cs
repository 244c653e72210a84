/*
 * Checks how QualityPicker settles on a graphics level from the player's choice, the renderer's
 * name and the observed frame times. A named level is kept as it is, while Auto takes its start
 * from the renderer and gives way to slow frames. The active level then decides the render scale
 * and real shadows.
 */
using Tarnholm.Game;
using Tarnholm.Host;

namespace Tarnholm.Tests.Host;

public class QualityPickerTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("unknown", false)]
    public void Software_rasterisers_are_told_from_their_names(string renderer, bool software) =>
        Assert.Equal(software, QualityPicker.IsSoftware(renderer));

    [Theory]
    [InlineData(GraphicsQuality.Low, 1280, 720, 0.75f)]
    [InlineData(GraphicsQuality.Low, 1920, 1080, 0.5f)]
    [InlineData(GraphicsQuality.Medium, 1280, 720, 1f)]
    [InlineData(GraphicsQuality.Medium, 1920, 1080, 0.6667f)]
    [InlineData(GraphicsQuality.Medium, 960, 540, 1f)]
    [InlineData(GraphicsQuality.High, 3840, 2160, 1f)]
    public void The_scene_is_drawn_at_the_levels_pixel_budget(GraphicsQuality level, int width, int height, float scale)
    {
        // The expected scales fit Low into 960x540 pixels and Medium into 1280x720: 1920 * 0.6667
        // is 1280. Smaller windows stay at 1, and High is not reduced even at 3840x2160.
        var picker = new QualityPicker(level, "llvmpipe");
        Assert.Equal(scale, picker.RenderScale(width, height), 3);
        Assert.Equal(level == GraphicsQuality.High, picker.RealShadows);
    }

    [Theory]
    [InlineData("llvmpipe", 30.0, GraphicsQuality.Low)]
    [InlineData("llvmpipe", 10.0, GraphicsQuality.Medium)]
    [InlineData("NVIDIA GeForce RTX 3060", 10.0, GraphicsQuality.High)]
    [InlineData("NVIDIA GeForce RTX 3060", 20.0, GraphicsQuality.Low)]
    public void Auto_starts_from_the_driver_and_steps_down_while_frames_miss_their_budget(string renderer, double frameMs, GraphicsQuality settled)
    {
        var picker = new QualityPicker(GraphicsQuality.Auto, renderer);
        // Enough frames for more than one step down: at 20 ms the hardware renderer has to end at
        // Low.
        for (var i = 0; i < 2000; i++) picker.Observe(frameMs);
        Assert.Equal(settled, picker.Active);
    }

    [Fact]
    public void A_chosen_level_is_kept_whatever_the_frame_times()
    {
        var picker = new QualityPicker(GraphicsQuality.High, "llvmpipe");
        for (var i = 0; i < 2000; i++) picker.Observe(50);
        Assert.Equal(GraphicsQuality.High, picker.Active);
        picker.Choose(GraphicsQuality.Auto);
        // The slow frames seen under High do not count against Auto, which begins at Medium for
        // this software renderer.
        Assert.Equal(GraphicsQuality.Medium, picker.Active);
    }
}
