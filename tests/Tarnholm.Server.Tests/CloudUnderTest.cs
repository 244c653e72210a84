/*
 * Lets one test run against either the embedded SQLite store or an HTTP client talking to a real
 * server, through the same two interfaces. CreateAsync chooses by kind and gives each instance a
 * temporary folder of its own, which DisposeAsync removes once the store or client is closed.
 * StoredRecordAsync and AccountExistsAsync open their own database connection instead of asking
 * the implementation, so a test compares what was written with what the interfaces report.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;

namespace Tarnholm.Server.Tests;

/// <summary>One implementation of the cloud interfaces, with a look at what it really stored.</summary>
public abstract class CloudUnderTest : IAsyncDisposable
{
    protected CloudUnderTest(string folder) => Folder = folder;

    public abstract IAuthService Auth { get; }

    public abstract IJsonDatabase Database { get; }

    public abstract string OutboxFolder { get; }

    protected string Folder { get; }

    /// <summary>The stored document of a user, bypassing every access rule; null when there is none.</summary>
    public abstract Task<string?> StoredRecordAsync(string userId);

    public abstract Task<bool> AccountExistsAsync(string userId);

    /// <summary>
    /// The reset message sent to <paramref name="email"/>; the server sends it in the background, so it is
    /// waited for (10 s at most). Fails when there is none or more than one.
    /// </summary>
    public async Task<string> ResetMessageAsync(string email)
    {
        // Polls every 50 ms and returns at the first look that finds a match. At the deadline the
        // list is still empty, and Assert.Single is what fails the test.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            // A folder that does not exist yet counts as no messages. The server's outbox is
            // shared by the tests that use that server, so each test needs an address of its own,
            // spelled exactly as in the message because the match is case-sensitive.
            var found = Directory.Exists(OutboxFolder)
                ? Directory.GetFiles(OutboxFolder).Select(File.ReadAllText).Where(m => m.Contains(email, StringComparison.Ordinal)).ToList()
                : [];
            if (found.Count > 0 || watch.Elapsed > TimeSpan.FromSeconds(10))
            {
                return Assert.Single(found);
            }

            await Task.Delay(50);
        }
    }

    public static async Task<CloudUnderTest> CreateAsync(string kind, PostgresFixture postgres)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnholm-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Any kind other than "embedded" means the server. The embedded store returns before
        // PostgreSQL is asked for, so its tests run on a machine without one.
        if (kind == "embedded")
        {
            return new Embedded(folder);
        }

        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        // The server is shared between tests, while the client and its folder belong to this
        // instance alone.
        return new OverHttp(folder, server, await server.ConnectAsync(folder), postgres.ConnectionString);
    }

    /// <summary>
    /// Overrides must first close whatever keeps files in the folder open and call this last. A
    /// folder that still cannot be deleted is left behind, so that cleanup does not fail a test
    /// that passed.
    /// </summary>
    public virtual ValueTask DisposeAsync()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    private sealed class Embedded : CloudUnderTest
    {
        private readonly SqliteCloudStore store;
        private readonly string file;

        public Embedded(string folder)
            : base(folder)
        {
            file = Path.Combine(folder, "cloud.db");
            OutboxFolder = Path.Combine(folder, "outbox");
            // Takes the test server's iteration count, so creating accounts stays quick and both
            // kinds do the same password work.
            store = SqliteCloudStore.Open(file, OutboxFolder, new MemoryLog(), new SqliteCloudOptions { PasswordIterations = TestServer.FastIterations });
        }

        public override IAuthService Auth => store;

        public override IJsonDatabase Database => store;

        public override string OutboxFolder { get; }

        /// <summary>
        /// The cast gives null both for a missing row and for a database NULL, which is not a
        /// string.
        /// </summary>
        public override Task<string?> StoredRecordAsync(string userId) =>
            Task.FromResult(Scalar("SELECT document FROM records WHERE user_id = $id;", userId) as string);

        public override Task<bool> AccountExistsAsync(string userId) =>
            Task.FromResult(Scalar("SELECT 1 FROM accounts WHERE id = $id;", userId) is not null);

        public override async ValueTask DisposeAsync()
        {
            // The order matters: the store closes first, then the pooled SQLite connections are
            // dropped, because a pooled one can keep cloud.db open and make deleting the folder
            // fail on Windows.
            await store.DisposeAsync();
            SqliteConnection.ClearAllPools();
            await base.DisposeAsync();
        }

        private object? Scalar(string sql, string userId)
        {
            // Without pooling the file is released as soon as the connection is disposed, so this
            // look leaves no handle behind.
            using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$id", userId);
            return command.ExecuteScalar();
        }
    }

    private sealed class OverHttp(string folder, TestServer server, HttpCloudClient client, string connectionString) : CloudUnderTest(folder)
    {
        public override IAuthService Auth => client;

        public override IJsonDatabase Database => client;

        public override string OutboxFolder => server.OutboxFolder;

        public override async Task<string?> StoredRecordAsync(string userId) =>
            await ScalarAsync("SELECT document FROM records WHERE user_id = @id;", userId) as string;

        /// <summary>
        /// The query yields 1 for an existing account and no row otherwise, which
        /// ExecuteScalarAsync reports as null.
        /// </summary>
        public override async Task<bool> AccountExistsAsync(string userId) =>
            await ScalarAsync("SELECT 1 FROM accounts WHERE id = @id;", userId) is not null;

        public override async ValueTask DisposeAsync()
        {
            // Only the client is closed, before the folder it was connected with goes. The server
            // keeps running for the other tests that share it.
            await client.DisposeAsync();
            await base.DisposeAsync();
        }

        private async Task<object?> ScalarAsync(string sql, string userId)
        {
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            command.Parameters.AddWithValue("id", userId);
            return await command.ExecuteScalarAsync();
        }
    }
}
