/*
 * Checks the two logs: FileLog, which appends lines with a level to a file and survives a file it
 * cannot open, and MemoryLog, which keeps entries for other tests to inspect.
 */
using Tarnholm.Platform.Services;

namespace Tarnholm.Platform.Tests.Services;

public class LogTests
{
    [Fact]
    public void TheFileLogAppendsLevelledLinesAcrossInstances()
    {
        using var temp = new TempFolder();
        var file = temp.File(Path.Combine("logs", "tarnholm.log"));
        using (var log = new FileLog(file, echoToConsole: false))
        {
            log.Info("UserData Loaded");
            log.Warn("careful");
        }

        // The first log is disposed by now, so its lines are on disk. The second instance must
        // append to them, not start the file afresh.
        using (var log = new FileLog(file, echoToConsole: false))
        {
            log.Error("Şifre sıfırlama hatası: x");
        }

        var lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        // Only the end is compared, because the start of a line varies. Levels are padded to five
        // characters, hence two spaces after INFO and WARN but one after ERROR.
        Assert.EndsWith("INFO  UserData Loaded", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("WARN  careful", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("ERROR Şifre sıfırlama hatası: x", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void AFileLogThatCannotOpenItsFileStillWorks()
    {
        using var temp = new TempFolder();
        // The path is a folder, so the file cannot be opened.
        using var log = new FileLog(temp.Path, echoToConsole: false);

        // Opening has already failed in the constructor, and later writes must be just as quiet.
        Assert.Null(Record.Exception(() => log.Error("still fine")));
    }

    [Fact]
    public void TheMemoryLogRecordsLinesWithTheirLevels()
    {
        var log = new MemoryLog();

        log.Info("a");
        log.Error("b");

        Assert.Equal([new LogEntry(LogLevel.Info, "a"), new LogEntry(LogLevel.Error, "b")], log.Entries);
        Assert.True(log.Contains("b"));
        log.Clear();
        Assert.Empty(log.Entries);
    }
}
