/*
 * Checks how SqliteCloudSetup opens the store file in four states: empty, up to date, marked with
 * a higher schema version, and not a database at all. Each test builds DataPaths under its own
 * temporary folder, prepares the file, calls CheckAndConnectAsync and judges the returned status,
 * the log and the file itself. A store must be opened and closed once before a test can reopen it
 * or alter its version. Scalar looks into the file through a separate connection, outside the
 * store.
 */
using Microsoft.Data.Sqlite;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Tests.Cloud;

public class CloudSetupTests
{
    [Fact]
    public async Task AnEmptyFileIsMigratedFromVersionZeroIntoAWalStore()
    {
        using var temp = new TempFolder();
        var paths = DataPaths.UnderRoot(temp.Path);
        // SQLite takes a zero-length file for a valid empty database, so setup has to migrate it
        // and not reject it.
        File.WriteAllBytes(paths.CloudStoreFile, []);
        var log = new MemoryLog();
        var setup = new SqliteCloudSetup(paths, log, new SqliteCloudOptions { PasswordIterations = 1000 });

        var connection = await setup.CheckAndConnectAsync();

        Assert.Equal(CloudStatus.Available, connection.Status);
        Assert.NotNull(connection.Auth);
        Assert.Same(connection.Auth, connection.Database);
        var guest = await connection.Auth!.SignInAnonymouslyAsync();
        await connection.Database!.SetValueAsync($"users/{guest.UserId}/gold", 100);
        // The store is closed first, so the two file checks below see what it left on disk.
        await setup.Store!.DisposeAsync();
        Assert.Contains(log.Entries, e => e.Message.Contains("from schema version 0", StringComparison.Ordinal));
        // SQLite integers come back as boxed long values, so the expected version needs the cast
        // to compare equal.
        Assert.Equal((long)SqliteSchema.LatestVersion, Scalar(paths.CloudStoreFile, "SELECT version FROM schema_version;"));
        Assert.Equal("wal", Scalar(paths.CloudStoreFile, "PRAGMA journal_mode;"));
    }

    [Fact]
    public async Task AnUpToDateStoreIsOpenedWithoutMigrating()
    {
        using var temp = new TempFolder();
        var paths = DataPaths.UnderRoot(temp.Path);
        // The first pass creates and closes a current store under a log of its own, so its
        // migration message can't reach the log checked below.
        await (await SqliteCloudSetup(paths).CheckAndConnectAsync()).DisposeStoreAsync();
        var log = new MemoryLog();

        var setup = new SqliteCloudSetup(paths, log);
        var connection = await setup.CheckAndConnectAsync();

        Assert.Equal(CloudStatus.Available, connection.Status);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("migrated", StringComparison.Ordinal));
        await setup.Store!.DisposeAsync();
    }

    [Fact]
    public async Task AStoreFromANewerBuildIsNotAvailable()
    {
        using var temp = new TempFolder();
        var paths = DataPaths.UnderRoot(temp.Path);
        await (await SqliteCloudSetup(paths).CheckAndConnectAsync()).DisposeStoreAsync();
        // The stored number is raised to 99, and the same 99 must show up in the reported problem.
        Scalar(paths.CloudStoreFile, "UPDATE schema_version SET version = 99;");
        var log = new MemoryLog();

        var connection = await new SqliteCloudSetup(paths, log).CheckAndConnectAsync();

        Assert.Equal(CloudStatus.NotAvailable, connection.Status);
        Assert.Null(connection.Auth);
        Assert.Contains("99", connection.Problem, StringComparison.Ordinal);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public async Task AFileThatIsNoDatabaseIsNotAvailableAndLeftUntouched()
    {
        using var temp = new TempFolder();
        var paths = DataPaths.UnderRoot(temp.Path);
        var garbage = new byte[8192];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(8192).NextBytes(garbage);
        File.WriteAllBytes(paths.CloudStoreFile, garbage);

        var connection = await new SqliteCloudSetup(paths, new MemoryLog()).CheckAndConnectAsync();

        Assert.Equal(CloudStatus.NotAvailable, connection.Status);
        Assert.Equal(garbage, File.ReadAllBytes(paths.CloudStoreFile));
    }

    private static SqliteCloudSetup SqliteCloudSetup(DataPaths paths) => new(paths, new MemoryLog());

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file and keeps no handle
    /// on it in the temporary folder.
    /// </summary>
    private static object? Scalar(string file, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

internal static class CloudConnectionExtensions
{
    /// <summary>
    /// Auth and Database are the same object on an available connection, so disposing Auth closes
    /// the store; a null Auth completes at once.
    /// </summary>
    public static ValueTask DisposeStoreAsync(this CloudConnection connection) =>
        connection.Auth is IAsyncDisposable disposable ? disposable.DisposeAsync() : ValueTask.CompletedTask;
}
