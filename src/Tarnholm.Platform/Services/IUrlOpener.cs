namespace Tarnholm.Platform.Services;

/// <summary>Hands web and mail links to the system's opener.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an http, https or mailto address; false (and a log line) when refused or failed.</summary>
    bool Open(string url);
}
