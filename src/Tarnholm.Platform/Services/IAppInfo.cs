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

    /// <summary>Cheap enough to ask every frame.</summary>
    InternetReachability Reachability { get; }

    string OperatingSystem { get; }

    /// <summary>The machine's model where the system reports one, otherwise "Unknown".</summary>
    string DeviceModel { get; }
}
