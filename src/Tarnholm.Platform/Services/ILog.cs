namespace Tarnholm.Platform.Services;

/// <summary>
/// The game's log. Lines are plain text; callers must never pass a password, hash or token.
/// Implementations are safe to call from any thread.
/// </summary>
public interface ILog
{
    void Info(string message);

    void Warn(string message);

    void Error(string message);
}

public enum LogLevel
{
    Info,
    Warn,
    Error,
}
