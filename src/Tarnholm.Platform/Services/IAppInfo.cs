namespace Tarnholm.Platform.Services;

public enum InternetReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Application and device information.</summary>
public interface IAppInfo
{
    /// <summary>The version text, e.g. "1.0.0".</summary>
    string Version { get; }

    /// <summary>
    /// The version with the commit it was built from, as a player quotes it in a bug report:
    /// "0.1.0 (commit 1a2b3c4d5e)", or "0.1.0 (built without git, commit unknown)".
    /// </summary>
    string FullVersion => Version;

    /// <summary>Cheap enough to ask every frame.</summary>
    InternetReachability Reachability { get; }

    string OperatingSystem { get; }

    /// <summary>The machine's model where the system reports one, otherwise "Unknown".</summary>
    string DeviceModel { get; }
}
