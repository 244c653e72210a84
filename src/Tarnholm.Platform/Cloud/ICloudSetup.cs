namespace Tarnholm.Platform.Cloud;

public enum CloudStatus
{
    Available,
    NotAvailable,
}

/// <summary>The result of the start-up check: the services when available, otherwise why not.</summary>
public sealed record CloudConnection(CloudStatus Status, IAuthService? Auth, IJsonDatabase? Database, string? Problem)
{
    /// <summary>The sync state of a cloud server's client; null for the embedded store, which never waits.</summary>
    public ICloudSync? Sync { get; init; }

    public static CloudConnection NotAvailable(string problem) => new(CloudStatus.NotAvailable, null, null, problem);
}

/// <summary>The start-up dependency check: opens the cloud services or reports them not available.</summary>
public interface ICloudSetup
{
    Task<CloudConnection> CheckAndConnectAsync(CancellationToken cancellationToken = default);
}
