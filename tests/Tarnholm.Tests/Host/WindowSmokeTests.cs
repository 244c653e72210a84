/*
 * Runs the game as a separate process that saves a screenshot, then judges the picture by its size
 * and by rough colour statistics, so no reference image is needed.
 */
namespace Tarnholm.Tests.Host;

public class WindowSmokeTests
{
    [SkippableFact]
    public void Screenshot_is_the_window_size_and_shows_a_lit_scene()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run to include the windowed smoke test");
        var dir = GameProcess.TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(120),
            "--screenshot", shot, "--after", "1", "--scene", "Game", "--data-dir", dir, "--seed", "1", "--width", "1280", "--height", "720");
        Assert.True(code == 0, err);
        var png = PngReader.Read(shot);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);

        // Not blank: many distinct colours, and both bright and dark areas (lit board, dark background).
        var colours = new HashSet<int>();
        // Sampling each fourth pixel both ways gives 320 × 180 = 57600 samples, so the 1000 wanted
        // of bright and of dark are under 2% each.
        int bright = 0, dark = 0;
        for (var y = 0; y < png.Height; y += 4)
        for (var x = 0; x < png.Width; x += 4)
        {
            var (r, g, b) = png.At(x, y);
            colours.Add(r << 16 | g << 8 | b);
            // Plain average of the channels; samples from 40 to 150 count as neither bright nor
            // dark.
            var l = (r + g + b) / 3;
            if (l > 150) bright++;
            if (l < 40) dark++;
        }
        Assert.True(colours.Count > 500, $"only {colours.Count} colours");
        Assert.True(bright > 1000, $"only {bright} bright samples");
        Assert.True(dark > 1000, $"only {dark} dark samples");
    }
}
