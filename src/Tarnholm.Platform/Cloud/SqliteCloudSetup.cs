using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Cloud;

/// <summary>The desktop start-up check: opening and migrating the local store is the dependency check.</summary>
public sealed class SqliteCloudSetup : ICloudSetup, IAsyncDisposable
{
    private readonly string databaseFile;
    private readonly string outboxFolder;
    private readonly ILog log;
    private readonly SqliteCloudOptions? options;

    public SqliteCloudSetup(DataPaths paths, ILog log, SqliteCloudOptions? options = null)
        : this(paths.CloudStoreFile, paths.OutboxFolder, log, options)
    {
    }

    public SqliteCloudSetup(string databaseFile, string outboxFolder, ILog log, SqliteCloudOptions? options = null)
    {
        this.databaseFile = databaseFile;
        this.outboxFolder = outboxFolder;
        this.log = log;
        this.options = options;
    }

    /// <summary>The opened store once the check has succeeded, so the host can dispose of it at exit.</summary>
    public SqliteCloudStore? Store { get; private set; }

    /// <summary>Lets the store finish its queued writes and closes it (the end of the application).</summary>
    public async ValueTask DisposeAsync()
    {
        if (Store is { } store)
        {
            Store = null;
            await store.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async Task<CloudConnection> CheckAndConnectAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            var store = await Task.Run(() => SqliteCloudStore.Open(databaseFile, outboxFolder, log, options), cancellationToken)
                .ConfigureAwait(false);
            Store = store;
            return new CloudConnection(CloudStatus.Available, store, store, null);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception ex)
        {
            // A store that cannot be opened is left as it is: it may hold the player's progress.
            var problem = $"The cloud store {databaseFile} could not be opened: {ex.Message}";
            log.Error(problem);
            return CloudConnection.NotAvailable(problem);
        }
    }
}
