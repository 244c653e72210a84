/*
 * Checks the two analytics sinks: JsonLinesAnalytics, which appends each event to a file as one
 * JSON object, and MemoryAnalytics, which keeps events in a list for tests. Both drop events while
 * CollectionEnabled is false. The file version reports a write failure to the log instead of
 * throwing it at the caller.
 */
using System.Text.Json.Nodes;
using Tarnholm.Platform.Services;

namespace Tarnholm.Platform.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void EachEventIsOneJsonLineWithTimeNameAndParameters()
    {
        using var temp = new TempFolder();
        var file = temp.File("analytics.jsonl");
        var analytics = new JsonLinesAnalytics(file, new MemoryLog());

        analytics.LogEvent(AnalyticsEvents.Login);
        // The level name contains quotes and a line break. Both must be escaped, since a raw line
        // break would split the event over two lines and break the line count below.
        analytics.LogEvent(
            AnalyticsEvents.LevelEnd,
            AnalyticsParameter.Of(AnalyticsParameterNames.LevelName, "Battle \"1\"\n"),
            AnalyticsParameter.Of(AnalyticsParameterNames.Level, 3),
            AnalyticsParameter.Of("ratio", 0.5));

        // Nothing is closed or flushed first, so each event must have reached the file by the time
        // LogEvent returns.
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        var first = JsonNode.Parse(lines[0])!;
        Assert.Equal("login", (string)first["name"]!);
        Assert.Empty(first["parameters"]!.AsObject());
        Assert.True(DateTimeOffset.TryParse((string)first["time"]!, out _));
        var second = JsonNode.Parse(lines[1])!;
        Assert.Equal("level_end", (string)second["name"]!);
        Assert.Equal("Battle \"1\"\n", (string)second["parameters"]!["level_name"]!);
        // Numbers must stay JSON numbers: these casts throw on a string node such as "3".
        Assert.Equal(3, (long)second["parameters"]!["level"]!);
        Assert.Equal(0.5, (double)second["parameters"]!["ratio"]!);
    }

    [Fact]
    public void NothingIsRecordedWhileCollectionIsOff()
    {
        using var temp = new TempFolder();
        var file = temp.File("analytics.jsonl");
        var analytics = new JsonLinesAnalytics(file, new MemoryLog()) { CollectionEnabled = false };
        var memory = new MemoryAnalytics { CollectionEnabled = false };

        analytics.LogEvent("Win");
        memory.LogEvent("Win");

        // The file must not even be created, not merely stay empty.
        Assert.False(File.Exists(file));
        Assert.Empty(memory.Events);
    }

    [Fact]
    public void TheMemoryDoubleKeepsEventsInOrder()
    {
        var memory = new MemoryAnalytics();

        memory.LogEvent("Guest Login");
        memory.LogEvent(AnalyticsEvents.ScreenView, AnalyticsParameter.Of(AnalyticsParameterNames.ScreenName, "Shop"));

        Assert.Equal(["Guest Login", "screen_view"], memory.Events.Select(e => e.Name));
        Assert.Equal("Shop", memory.Events[1].Parameters.Single().Value);
    }

    [Fact]
    public void AnUnwritableFileCostsOneLogLineNotTheGame()
    {
        using var temp = new TempFolder();
        var log = new MemoryLog();
        // The path is a folder, so writing events to it fails.
        var analytics = new JsonLinesAnalytics(temp.Path, log);

        analytics.LogEvent("Win");
        analytics.LogEvent("Lose");

        // Two events fail but only the first is logged, which keeps a broken disk from flooding
        // the log.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }
}
