/*
 * Checks what LoopGuard.Run does with the three ways a game loop can finish. A normal return
 * passes its exit code through, an unexpected exception becomes a crash report, a log entry, one
 * stderr line and exit code 1, and an UnknownSceneException is let through to the caller. The
 * crash reporter writes to a temporary folder, so its files can be inspected.
 */
using Tarnholm.Game;
using Tarnholm.Host;
using Tarnholm.Platform.Services;

namespace Tarnholm.Tests.Host;

public class LoopGuardTests
{
    [Fact]
    public void An_exception_out_of_the_loop_is_reported_logged_and_printed_once_with_exit_code_1()
    {
        var folder = GameProcess.TempDir();
        var log = new MemoryLog();
        using var crash = new FileCrashReporter(Path.Combine(folder, "crashes"), log, "test");
        var stderr = new StringWriter();

        var code = LoopGuard.Run(() => throw new InvalidOperationException("the loop broke"), crash, log, stderr);

        Assert.Equal(1, code);
        // Assert.Single also fails on a second report for the same exception.
        var report = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(folder, "crashes"))));
        Assert.Contains("InvalidOperationException: the loop broke", report);
        Assert.Contains("   at ", report);
        Assert.Contains("Fatal: yes", report);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("the loop broke", StringComparison.Ordinal));
        // The stack trace belongs in the report alone; stderr gets a single line.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tarnholm: ", line);
        Assert.Contains("the loop broke", line);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_loop_that_ends_keeps_its_exit_code_and_an_unknown_scene_stays_a_command_line_error()
    {
        var log = new MemoryLog();
        var folder = GameProcess.TempDir();
        using var crash = new FileCrashReporter(Path.Combine(folder, "crashes"), log, "test");

        Assert.Equal(0, LoopGuard.Run(() => 0, crash, log, TextWriter.Null));
        Assert.Throws<UnknownSceneException>(() => LoopGuard.Run(() => throw new UnknownSceneException("unknown scene 'X'"), crash, log, TextWriter.Null));
        // The folder must not even exist: a normal end and a mistyped scene name are not crashes,
        // and creating the reporter alone must leave nothing behind.
        Assert.False(Directory.Exists(Path.Combine(folder, "crashes")));
        Directory.Delete(folder, recursive: true);
    }
}
