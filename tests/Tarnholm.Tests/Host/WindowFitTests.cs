using Tarnholm.Host;

namespace Tarnholm.Tests.Host;

public class WindowFitTests
{
    /// <summary>A size remembered on one screen, opened on another.</summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720, 1159, 652)]
    [InlineData(1920, 1080, 1366, 768, 1239, 697)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 2560, 1440, 1920, 1080)]
    [InlineData(1600, 1200, 1024, 768, 960, 540)]
    [InlineData(1280, 720, 800, 600, 800, 540)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void A_remembered_window_is_fitted_to_the_monitor_it_opens_on(int width, int height, int monitorWidth, int monitorHeight, int fittedWidth, int fittedHeight)
    {
        Assert.Equal((fittedWidth, fittedHeight), WindowControl.Fit(width, height, monitorWidth, monitorHeight));
    }
}
