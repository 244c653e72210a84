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

    private readonly Lock gate = new();
    private Task? opening;
    private bool closed;

    /// <summary>The opened store once the check has succeeded, so the host can dispose of it at exit.</summary>
    public SqliteCloudStore? Store { get; private set; }

    /// <summary>
    /// Lets the store finish its queued writes and closes it (the end of the application). A store still being
    /// opened is waited for and closed too, so a run ended during the start-up check leaves no open store behind.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Task? inFlight;
        lock (gate)
        {
            closed = true;
            inFlight = opening;
        }

        if (inFlight is not null)
        {
            try
            {
                await inFlight.ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The check reports its own failure; there is nothing to close.
            }
        }

        SqliteCloudStore? store;
        lock (gate)
        {
            store = Store;
            Store = null;
        }

        if (store is not null)
        {
            await store.DisposeAsync().ConfigureAwait(false);
        }
    }

    private SqliteCloudStore OpenAndKeep()
    {
        var store = SqliteCloudStore.Open(databaseFile, outboxFolder, log, options);
        lock (gate)
        {
            Store = store;
        }

        return store;
    }

    public async Task<CloudConnection> CheckAndConnectAsync(CancellationToken cancellationToken = default)
    {
        Task<SqliteCloudStore> open;
        lock (gate)
        {
            if (closed)
            {
                return CloudConnection.NotAvailable("The cloud store is closed: the game is ending.");
            }

            // Not cancelled with the check: a store once opened is kept in Store, where closing finds it.
            open = Task.Run(OpenAndKeep, CancellationToken.None);
            opening = open;
        }

        try
        {
            var store = await open.WaitAsync(cancellationToken).ConfigureAwait(false);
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
