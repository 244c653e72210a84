using Tarnholm.Platform.Services;

namespace Tarnholm.Host;

/// <summary>The game's log: every line to the log file, warnings and errors also to standard error.</summary>
internal sealed class ConsoleLog(ILog file) : ILog
{
    public void Info(string message) => file.Info(message);

    public void Warn(string message)
    {
        file.Warn(message);
        Console.Error.WriteLine($"warning: {message}");
    }

    public void Error(string message)
    {
        file.Error(message);
        Console.Error.WriteLine($"error: {message}");
    }
}
