using System.Globalization;
using System.Text.RegularExpressions;
using Tarnholm.Host;

namespace Tarnholm.Tests.Host;

public class FrameStatsTests
{
    private static double Field(string summary, string name) =>
        double.Parse(Regex.Match(summary, $@"\b{name}=([\d.]+)").Groups[1].Value, CultureInfo.InvariantCulture);

    // Frames are paced to 60 a second, so the frames of the first second are far fewer milliseconds of work than a
    // second: the first second is told by the clock, not by adding frame times up.
    [Theory]
    [InlineData(new[] { 40.0, 3.0, 3.0, 9.0 }, new[] { 0.0, 0.4, 0.99, 1.0 }, 40.0, 9.0)]
    [InlineData(new[] { 40.0, 3.0, 3.0, 3.0 }, new[] { 0.0, 0.5, 0.9, 0.95 }, 40.0, 0.0)]
    [InlineData(new[] { 2.0, 2.0, 5.0, 3.0 }, new[] { 0.0, 1.2, 1.4, 1.6 }, 5.0, 5.0)]
    public void The_late_maximum_leaves_out_the_frames_of_the_first_second_only(double[] ms, double[] startSeconds, double max, double lateMax)
    {
        var stats = new FrameStats();
        for (var i = 0; i < ms.Length; i++) stats.Add(ms[i], TimeSpan.FromSeconds(startSeconds[i]));
        var summary = stats.Summary();
        Assert.Equal(max, Field(summary, "max_ms"));
        Assert.Equal(lateMax, Field(summary, "max_after_1s_ms"));
        Assert.Equal(ms.Length, Field(summary, "frames"));
    }
}
