/*
 * Answers what the program and its machine are and whether a network is up. Version, operating
 * system and model are read once, in the constructor; reachability is probed on demand and cached
 * under a lock. The public constructor also subscribes to the static network events, whose handler
 * only expires the cached answer, so the probe runs on the next read of Reachability and not on
 * the event's thread. Dispose ends those subscriptions.
 */
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Tarnholm.Platform.Services;

/// <summary>
/// Version from the entry assembly's informational version; reachability from the network interfaces
/// (any interface that is up and not a loopback or tunnel), re-read at most once a second because the
/// menu asks every frame.
/// </summary>
public sealed class AppInfo : IAppInfo, IDisposable
{
    private const string DmiProductName = "/sys/devices/virtual/dmi/id/product_name";
    private const long RefreshMilliseconds = 1000;

    private readonly Func<InternetReachability> probe;
    private readonly Lock gate = new();
    /// <summary>
    /// Tick count of the last probe; long.MinValue marks that no valid answer is held, at the start
    /// and after a network change.
    /// </summary>
    private long checkedAt = long.MinValue;
    private InternetReachability reachability;

    public AppInfo(Assembly? assembly = null)
        : this(assembly, ProbeInterfaces)
    {
        NetworkChange.NetworkAddressChanged += OnNetworkChanged;
        NetworkChange.NetworkAvailabilityChanged += OnNetworkChanged;
    }

    /// <summary>
    /// Takes the probe from the caller and subscribes to no events, so an answer cached through
    /// this constructor expires by age alone.
    /// </summary>
    internal AppInfo(Assembly? assembly, Func<InternetReachability> probe)
    {
        this.probe = probe;
        Version = VersionOf(assembly ?? Assembly.GetEntryAssembly());
        OperatingSystem = RuntimeInformation.OSDescription;
        DeviceModel = ReadDeviceModel();
    }

    public string Version { get; }

    public string OperatingSystem { get; }

    public string DeviceModel { get; }

    public InternetReachability Reachability
    {
        get
        {
            var now = Environment.TickCount64;
            lock (gate)
            {
                // The second test is needed because subtracting long.MinValue wraps around: with
                // now at 5000 the difference is a huge negative number, so the age test alone
                // would be false and the first probe would not run.
                if (now - checkedAt >= RefreshMilliseconds || checkedAt == long.MinValue)
                {
                    reachability = probe();
                    checkedAt = now;
                }

                return reachability;
            }
        }
    }

    /// <summary>
    /// The events are static and would otherwise keep this object alive through its handlers.
    /// </summary>
    public void Dispose()
    {
        NetworkChange.NetworkAddressChanged -= OnNetworkChanged;
        NetworkChange.NetworkAvailabilityChanged -= OnNetworkChanged;
    }

    /// <summary>The informational version without a "+build" suffix; "0.0.0" when there is none.</summary>
    internal static string VersionOf(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString();
        if (string.IsNullOrWhiteSpace(text))
        {
            return "0.0.0";
        }

        // "1.2.0+abc" has its plus at 5 and gives "1.2.0"; a text that starts with a plus is kept
        // whole, since cutting at 0 would leave nothing.
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? text[..plus] : text;
    }

    private void OnNetworkChanged(object? sender, EventArgs e)
    {
        lock (gate)
        {
            checkedAt = long.MinValue;
        }
    }

    private static InternetReachability ProbeInterfaces()
    {
        try
        {
            var found = InternetReachability.NotReachable;
            foreach (var network in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (network.OperationalStatus != OperationalStatus.Up
                    || network.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                {
                    continue;
                }

                if (network.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                {
                    // Only remembered, not returned, because a local network found later in the
                    // list takes precedence over a carrier one.
                    found = InternetReachability.ReachableViaCarrierDataNetwork;
                    continue;
                }

                return InternetReachability.ReachableViaLocalAreaNetwork;
            }

            return found;
        }
        catch (NetworkInformationException)
        {
            return InternetReachability.NotReachable;
        }
    }

    private static string ReadDeviceModel()
    {
        try
        {
            if (System.OperatingSystem.IsLinux() && File.Exists(DmiProductName))
            {
                var model = File.ReadAllText(DmiProductName).Trim();
                if (model.Length > 0)
                {
                    return model;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Some systems restrict the DMI files; the model is only informational.
        }

        return "Unknown";
    }
}
