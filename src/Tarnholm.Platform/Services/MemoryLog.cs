namespace Tarnholm.Platform.Services;

/// <summary>Records log lines in memory, so tests of any layer can check what was logged.</summary>
public sealed class MemoryLog : ILog
{
    private readonly Lock gate = new();
    private readonly List<LogEntry> entries = [];

    /// <summary>A snapshot of the lines logged so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public void Info(string message) => Add(LogLevel.Info, message);

    public void Warn(string message) => Add(LogLevel.Warn, message);

    public void Error(string message) => Add(LogLevel.Error, message);

    /// <summary>True when some line contains <paramref name="text"/> (ordinal comparison).</summary>
    public bool Contains(string text)
    {
        lock (gate)
        {
            foreach (var entry in entries)
            {
                if (entry.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    private void Add(LogLevel level, string message)
    {
        lock (gate)
        {
            entries.Add(new LogEntry(level, message));
        }
    }
}

public readonly record struct LogEntry(LogLevel Level, string Message);
