/*
 * Formats each message into one line and sends it to the console, the file or both. The three
 * public methods differ only in the level they hand to Write, which does the output under a lock
 * shared with Dispose. A null file means the file side is off, whether opening failed, a write
 * failed or the log was disposed; the console echo goes on regardless.
 */
using System.Globalization;
using System.Text;

namespace Tarnholm.Platform.Services;

/// <summary>
/// Appends timestamped lines to a log file and echoes them to the console.
/// A log that cannot be written must never take the game down, so file errors only
/// silence the file side.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly Lock gate = new();
    private readonly TextWriter? console;
    private StreamWriter? file;

    public FileLog(string logFile, bool echoToConsole = true)
    {
        LogFile = logFile;
        console = echoToConsole ? Console.Out : null;
        try
        {
            // The full path is taken first so that a bare name such as "game.log" yields the
            // working directory instead of an empty folder name; a root path yields null and needs
            // no folder.
            var folder = Path.GetDirectoryName(Path.GetFullPath(logFile));
            if (folder is not null)
            {
                Storage.OwnerOnly.CreateFolder(folder);
            }

            var stream = Storage.OwnerOnly.OpenAppend(logFile);
            // AutoFlush hands each line to the stream at once, so lines do not wait in the
            // writer's buffer if the process dies.
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            console?.WriteLine($"Log file {logFile} could not be opened: {ex.Message}");
        }
    }

    public string LogFile { get; }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warn, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private void Write(LogLevel level, string message)
    {
#pragma warning disable RS0030 // A log line carries the wall-clock time it was written, whatever the game's clocks say.
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {LevelText(level)} {message}");
#pragma warning restore RS0030
        lock (gate)
        {
            console?.WriteLine(line);
            if (file is null)
            {
                return;
            }

            try
            {
                file.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // Dropping the writer makes the failure final: later lines skip the file, and this
                // notice appears once.
                file.Dispose();
                file = null;
                console?.WriteLine($"Log file {LogFile} stopped: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Each text is five characters wide, so messages start in the same column.
    /// </summary>
    private static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Warn => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
