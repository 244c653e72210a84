using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Cloud;

/// <summary>The start-up check in server mode: the server must answer; then its client serves both interfaces.</summary>
public sealed class HttpCloudSetup(HttpCloudOptions options, ILog log) : ICloudSetup
{
    public HttpCloudSetup(Uri server, DataPaths paths, ICredentialStore credentials, ILog log)
        : this(new HttpCloudOptions
        {
            BaseAddress = server,
            SessionFile = paths.CloudSessionFile,
            JournalFile = paths.CloudJournalFile,
            Credentials = credentials,
        }, log)
    {
    }

    /// <summary>The connected client once the check has succeeded, so the host can dispose of it at exit.</summary>
    public HttpCloudClient? Client { get; private set; }

    public async Task<CloudConnection> CheckAndConnectAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            var client = await HttpCloudClient.ConnectAsync(options, log, cancellationToken).ConfigureAwait(false);
            Client = client;
            log.Info($"Cloud server {options.BaseAddress} connected.");
            return new CloudConnection(CloudStatus.Available, client, client, null) { Sync = client };
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception ex)
        {
            // Waiting changes stay in the journal for the next start.
            var problem = $"The cloud server {options.BaseAddress} is not available: {ex.Message}";
            log.Error(problem);
            return CloudConnection.NotAvailable(problem);
        }
    }
}
