using System.Globalization;
using System.Text.RegularExpressions;

namespace Tarnholm.Tests.Host;

/// <summary>"replay FILE --seek S --seconds N": the frame figures of the shipped crowded battle, in the real window.</summary>
[Collection(GameProcessCollection.Name)]
public class CrowdedReplayMeasureTests
{
    private static readonly string Crowded = Path.Combine(AppContext.BaseDirectory, "replays", "crowded.replay");

    // The shipped battle has 22 pieces on the board at 283 s and only the two Kings in its first seconds, so a seek
    // that was skipped or measured from the wrong frame shows in the count.
    [SkippableTheory]
    [InlineData("high", false)]
    [InlineData("medium", true)]
    public void The_figures_start_at_the_first_frame_after_the_seek_and_count_the_pieces_there(string quality, bool boardOnly)
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run to include the windowed measure");
        var dir = GameProcess.TempDir();
        var trace = Path.Combine(dir, "frames.txt");
        List<string> args = ["replay", Crowded, "--seek", "283", "--seconds", "1.5", "--quality", quality, "--data-dir", dir, "--frame-trace", trace];
        if (boardOnly) args.Add("--board-only");
        var (code, output, err) = GameProcess.Run(TimeSpan.FromSeconds(120), [.. args]);
        Assert.True(code == 0, err);

        var line = output.Split('\n').Single(l => l.StartsWith("frames=", StringComparison.Ordinal));
        var m = Regex.Match(line, @"^frames=(\d+) p50_ms=[\d.]+ p95_ms=[\d.]+ max_ms=[\d.]+ max_after_1s_ms=[\d.]+ cpu_ms_per_frame=[\d.]+ startup_ms=\d+ rss_mb=\d+ pieces=(\d+) pieces_max=(\d+)$");
        Assert.True(m.Success, line);
        var frames = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(22, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.InRange(int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), 22, 32);

        // The trace has every frame; the seek's own frames come first and are left out of the figures.
        var rows = File.ReadLines(trace).Skip(1).Where(l => !l.StartsWith('#')).Select(l => l.Split(' ')).ToList();
        var measured = rows.Select(r => r[^1] == "1").ToList();
        Assert.False(measured[0]);
        Assert.Equal(frames, measured.Count(x => x));
        Assert.All(measured.Skip(measured.IndexOf(true)), Assert.True);
        Assert.All(rows.Where(r => r[^1] == "1"), r => Assert.True(int.Parse(r[^2], CultureInfo.InvariantCulture) >= 20, string.Join(' ', r)));
    }

    [SkippableFact]
    public void A_refused_file_is_measured_on_its_refusal_and_the_run_still_ends()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run to include the windowed measure");
        var dir = GameProcess.TempDir();
        var file = Path.Combine(dir, "damaged.replay");
        var bytes = File.ReadAllBytes(Crowded);
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(file, bytes);
        var (code, output, err) = GameProcess.Run(TimeSpan.FromSeconds(60), "replay", file, "--seek", "283", "--seconds", "1", "--data-dir", dir);
        Assert.True(code == 0, err);
        Assert.Matches(@"frames=[1-9]\d* .* pieces=0 pieces_max=0", output);
    }
}
