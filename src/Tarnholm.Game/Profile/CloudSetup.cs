using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Profile;

/// <summary>
/// Runs the start-up check of the cloud services and hands their clients to the account and record owners.
/// When the check fails nothing is handed over: the sign-in screen still comes, and its flows end in their
/// failure texts.
/// </summary>
public sealed class CloudSetup : Component
{
    public const string DependencyError = "Bulut platformunun bağımlılıkları yüklenirken bir hata oluştu: ";
    public const string AwaitDone = "Await bitti";

    /// <summary>The outcome of the last check, for the start-up sequence and the tests.</summary>
    public CloudStatus? Status { get; private set; }

    /// <summary>Completes once the check's continuation has run on the game thread.</summary>
    public async Task Setup()
    {
        var services = Require<GameServices>();
        var log = services.Log;
        CloudConnection connection;
        try
        {
            connection = services.CloudSetup is { } check
                ? await check.CheckAndConnectAsync()
                : CloudConnection.NotAvailable("no cloud service is wired");
        }
        catch (Exception ex)
        {
            // A check that throws is a check that failed; the start-up must still reach the sign-in screen.
            connection = CloudConnection.NotAvailable(ex.Message);
        }

        Status = connection.Status;
        if (connection.Status != CloudStatus.Available || connection.Auth is null || connection.Database is null)
        {
            Status = CloudStatus.NotAvailable;
            log?.Error(DependencyError + (connection.Problem ?? connection.Status.ToString()));
        }
        else
        {
            Require<AuthenticationManager>().Auth = connection.Auth;
            Require<DatabaseManager>().Database = connection.Database;
            if (connection.Sync is { } sync) World.Register(sync);
            if (services is not null)
            {
                services.Analytics.CollectionEnabled = true;
                if (services.CrashReporter is { } crash) crash.ReportUncaughtAsFatal = true;
            }
        }

        log?.Info(AwaitDone);
    }
}
