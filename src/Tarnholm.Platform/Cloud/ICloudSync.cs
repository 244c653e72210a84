namespace Tarnholm.Platform.Cloud;

/// <summary>How far the game's changes have reached a cloud server (server mode only).</summary>
public interface ICloudSync
{
    /// <summary>True while changes are kept locally because the server could not be reached.</summary>
    bool WritesWaiting { get; }

    /// <summary>Changes issued and not yet acknowledged, whether or not the server is reachable.</summary>
    int PendingWrites { get; }
}
