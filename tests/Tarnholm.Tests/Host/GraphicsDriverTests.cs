/*
 * Checks how GraphicsDriver.LikelySoftware guesses at a software renderer from the platform, two
 * Mesa variables and the presence of a render node.
 */
using Tarnholm.Host;

namespace Tarnholm.Tests.Host;

public class GraphicsDriverTests
{
    /// <summary>
    /// Outside Linux the answer is false whatever the other inputs say, as the last row shows; "0"
    /// counts as not forced.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, true, false)]
    [InlineData(true, null, null, false, true)]
    [InlineData(true, "1", null, true, true)]
    [InlineData(true, "true", null, true, true)]
    [InlineData(true, "0", null, true, false)]
    [InlineData(true, null, "llvmpipe", true, true)]
    [InlineData(true, null, "iris", true, false)]
    [InlineData(false, "1", "llvmpipe", false, false)]
    public void A_software_renderer_is_expected_before_the_window_opens_when_mesa_is_told_so_or_there_is_no_render_node(
        bool linux, string? alwaysSoftware, string? gallium, bool renderNode, bool software)
    {
        // Stands in for the real environment, so the machine's own settings cannot affect the
        // result.
        string? Env(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware,
            "GALLIUM_DRIVER" => gallium,
            _ => null,
        };
        Assert.Equal(software, GraphicsDriver.LikelySoftware(linux, Env, renderNode));
    }
}
