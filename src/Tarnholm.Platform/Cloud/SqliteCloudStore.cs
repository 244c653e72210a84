using Microsoft.Data.Sqlite;
using Tarnholm.Contract;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Cloud;

/// <summary>
/// The embedded cloud: accounts and the JSON database in one SQLite file (WAL, full sync), behind
/// one connection and one ordered queue. Every statement is parameterized.
/// </summary>
public sealed partial class SqliteCloudStore : IAuthService, IJsonDatabase, ILocalOutbox, IAsyncDisposable, IDisposable
{
    private readonly StoreQueue queue;
    private readonly ILog log;
    private readonly SqliteCloudOptions options;
    private readonly string outboxFolder;
    private readonly Lock userGate = new();
    private AuthUser? currentUser;

    private SqliteCloudStore(SqliteConnection connection, string outboxFolder, ILog log, SqliteCloudOptions options)
    {
        this.outboxFolder = outboxFolder;
        this.log = log;
        this.options = options;
        currentUser = ReadSession(connection);
        queue = new StoreQueue(connection);
    }

    public string DatabaseFile { get; private init; } = string.Empty;

    /// <summary>Opens (creating and migrating as needed) the store. Throws when the file cannot serve as one.</summary>
    public static SqliteCloudStore Open(DataPaths paths, ILog log, SqliteCloudOptions? options = null) =>
        Open(paths.CloudStoreFile, paths.OutboxFolder, log, options);

    /// <inheritdoc cref="Open(DataPaths, ILog, SqliteCloudOptions?)"/>
    public static SqliteCloudStore Open(string databaseFile, string outboxFolder, ILog log, SqliteCloudOptions? options = null)
    {
        options ??= new SqliteCloudOptions();
        ArgumentOutOfRangeException.ThrowIfLessThan(options.PasswordIterations, 1);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        };
        // SQLite creates its -wal and -shm files with the database file's mode, so an owner-only database
        // file made here, before SQLite sees it, keeps all three from other users.
        var folder = Path.GetDirectoryName(Path.GetFullPath(databaseFile));
        if (folder is not null)
        {
            OwnerOnly.CreateFolder(folder);
        }

        OwnerOnly.PrepareDatabaseFile(databaseFile);
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL;") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException($"The cloud store could not switch to WAL mode (got {mode}).");
            }

            // FULL: in WAL mode every commit is synced, so a completed write survives a crash or power loss.
            Scalar(connection, "PRAGMA synchronous = FULL;");
            Scalar(connection, "PRAGMA foreign_keys = ON;");
            Scalar(connection, "PRAGMA busy_timeout = 5000;");
            var from = SqliteSchema.Migrate(connection, log);
            if (from != SqliteSchema.LatestVersion)
            {
                log.Info($"Cloud store migrated from schema version {from} to {SqliteSchema.LatestVersion}.");
            }

            return new SqliteCloudStore(connection, outboxFolder, log, options) { DatabaseFile = databaseFile };
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync() => await queue.DisposeAsync().ConfigureAwait(false);

    /// <summary>Waits for the queued writes (at most <see cref="SqliteCloudOptions.CloseTimeout"/>) and closes the store.</summary>
    public void Dispose()
    {
        if (!queue.Dispose(options.CloseTimeout))
        {
            log.Error($"The cloud store's queued writes did not finish within {options.CloseTimeout.TotalSeconds:0} s; the store is left open for them.");
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static SqliteCommand Command(
        SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    private static bool AccountExists(SqliteConnection connection, SqliteTransaction? transaction, string userId)
    {
        using var command = Command(connection, transaction, "SELECT 1 FROM accounts WHERE id = $id;", ("$id", userId));
        return command.ExecuteScalar() is not null;
    }
}
