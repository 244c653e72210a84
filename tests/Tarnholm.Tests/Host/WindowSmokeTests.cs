namespace Tarnholm.Tests.Host;

[Collection(GameProcessCollection.Name)]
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

    [SkippableFact]
    public void Without_a_sound_device_the_sound_library_s_complaints_become_one_log_line()
    {
        Skip.IfNot(GameProcess.HasDisplay && OperatingSystem.IsLinux(), "no display, or no ALSA: run under xvfb-run on Linux");
        var dir = GameProcess.TempDir();
        var config = Path.Combine(dir, "no-device.conf");
        File.WriteAllText(config, "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(120),
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config, ["PULSE_SERVER"] = "unix:/nonexistent/tarnholm-no-pulse" },
            "--screenshot", Path.Combine(dir, "shot.png"), "--after", "0.5", "--data-dir", dir, "--seed", "1");
        Assert.True(code == 0, err);

        Assert.DoesNotContain("ALSA lib", err, StringComparison.Ordinal);
        Assert.DoesNotContain("Failed to initialize playback device", err, StringComparison.Ordinal);
        var lines = Directory.EnumerateFiles(dir, "*.log", SearchOption.AllDirectories)
            .SelectMany(File.ReadLines)
            .Where(l => l.Contains("no audio device could be opened", StringComparison.Ordinal))
            .ToList();
        Assert.Contains("reports from the sound library", Assert.Single(lines), StringComparison.Ordinal);
    }
}
