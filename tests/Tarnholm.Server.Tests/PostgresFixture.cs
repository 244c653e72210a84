using System.Diagnostics;
using Npgsql;

namespace Tarnholm.Server.Tests;

/// <summary>
/// A real PostgreSQL for the server tests. CI starts one with tools/postgres.sh and passes its connection
/// string in TARNHOLM_TEST_POSTGRES; without it (a developer's plain dotnet test) the fixture runs the
/// script itself and stops the cluster afterwards. Every run gets a database of its own, dropped at the end.
/// </summary>
public sealed class PostgresFixture : IAsyncLifetime
{
    public const string EnvironmentVariable = "TARNHOLM_TEST_POSTGRES";
    private string? clusterFolder;
    private string? adminConnection;
    private string? databaseName;

    /// <summary>Connection string of this run's own database.</summary>
    public string ConnectionString { get; private set; } = string.Empty;

    /// <summary>Why the server tests cannot run here, or null when they can.</summary>
    public string? SkipReason { get; private set; }

    public async Task InitializeAsync()
    {
        adminConnection = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(adminConnection))
        {
            (adminConnection, SkipReason) = await StartClusterAsync();
            if (adminConnection is null)
            {
                return;
            }
        }

        databaseName = "tarnholm_test_" + Guid.NewGuid().ToString("N")[..12];
        try
        {
            await using var connection = new NpgsqlConnection(adminConnection);
            await connection.OpenAsync();
            // The name is made here from a GUID, never from input, and identifiers cannot be parameters.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {databaseName};", connection);
            await create.ExecuteNonQueryAsync();
            // Test classes run side by side, each with its own database and servers: idle pooled connections are
            // let go within seconds so that together they stay under the cluster's connection limit.
            ConnectionString = new NpgsqlConnectionStringBuilder(adminConnection) { Database = databaseName, MaxPoolSize = 200, ConnectionIdleLifetime = 2, ConnectionPruningInterval = 1 }.ConnectionString;
        }
        catch (NpgsqlException ex)
        {
            SkipReason = $"PostgreSQL given in {EnvironmentVariable} or started by tools/postgres.sh does not answer: {ex.Message}";
        }
    }

    public async Task DisposeAsync()
    {
        if (shared is not null)
        {
            await shared.DisposeAsync();
        }

        NpgsqlConnection.ClearAllPools();
        if (adminConnection is not null && databaseName is not null && SkipReason is null)
        {
            try
            {
                await using var connection = new NpgsqlConnection(adminConnection);
                await connection.OpenAsync();
                foreach (var name in extraDatabases.Append(databaseName))
                {
                    await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", connection);
                    await drop.ExecuteNonQueryAsync();
                }
            }
            catch (NpgsqlException)
            {
            }
        }

        if (clusterFolder is not null)
        {
            await RunScriptAsync("stop", clusterFolder);
            try
            {
                Directory.Delete(clusterFolder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private TestServer? shared;
    private readonly List<string> extraDatabases = [];

    /// <summary>A further empty database of its own (dropped at the end), for a test that needs one from scratch.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = "tarnholm_test_" + Guid.NewGuid().ToString("N")[..12];
        await using var connection = new NpgsqlConnection(adminConnection);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
        await create.ExecuteNonQueryAsync();
        lock (extraDatabases)
        {
            extraDatabases.Add(name);
        }

        return new NpgsqlConnectionStringBuilder(adminConnection) { Database = name }.ConnectionString;
    }


    /// <summary>One server for the tests that need nothing special of it, started on first use.</summary>
    public async Task<TestServer> SharedServerAsync() => shared ??= await TestServer.StartAsync(ConnectionString);

    public void SkipUnlessAvailable() => Skip.If(SkipReason is not null, SkipReason);

    private async Task<(string? Connection, string? Problem)> StartClusterAsync()
    {
        var script = FindScript();
        if (script is null)
        {
            return (null, "tools/postgres.sh is not found above the test folder.");
        }

        clusterFolder = Path.Combine(Path.GetTempPath(), "tarnholm-pg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(clusterFolder);
        var (code, output, error) = await RunScriptAsync("start", clusterFolder, script);
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        if (code != 0 || last is null || !last.StartsWith("Host=", StringComparison.Ordinal))
        {
            var tail = string.Join(" | ", error.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(3));
            return (null, $"PostgreSQL could not be started or installed by tools/postgres.sh (exit {code}): {tail}");
        }

        // The script prints the string without its password; the whole one is in the cluster's owner-only file.
        var whole = Path.Combine(clusterFolder, "connection-string");
        return File.Exists(whole) ? (File.ReadAllText(whole).Trim(), null) : (null, "tools/postgres.sh left no connection-string file");
    }

    internal static async Task<(int Code, string Output, string Error)> RunScriptAsync(string action, string folder, string? script = null)
    {
        script ??= FindScript();
        if (script is null)
        {
            return (-1, string.Empty, "no script");
        }

        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(action);
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // An install from the Debian packages may take a few minutes on a clean machine.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return (-1, await output, "tools/postgres.sh took longer than 5 minutes");
        }

        return (process.ExitCode, await output, await error);
    }

    private static string? FindScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tools", "postgres.sh");
            if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Tarnholm.sln")))
            {
                return candidate;
            }
        }

        return null;
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>
{
    public const string Name = "postgres";
}
