namespace Tarnholm.Rules;

/// <summary>Where reading a stored record reports what it read as a default or mended: the game's log, the server's.</summary>
public interface IRecordLog
{
    void Info(string message);

    void Warn(string message);
}
