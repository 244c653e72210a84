/*
 * Starts the server as a process against databases prepared to provoke a certain start, then
 * judges it by exit code, output lines and stored rows. Tests that alter a schema or need an old
 * one take a fresh database from the fixture, so the shared one stays usable; ExecuteAsync puts
 * the prepared rows and tables in. ServerProcessRun waits for the listening line: a null exit code
 * afterwards means the server was still up, and 1 means it gave up by itself.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Contract;

namespace Tarnholm.Server.Tests;

/// <summary>What the operator sees when the server starts: its log lines, its migrations and its start failures.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ServerStartTests(PostgresFixture postgres)
{
    public static TheoryData<string> Failures() => ["newer schema", "wrong password", "refused migration"];

    [SkippableTheory]
    [MemberData(nameof(Failures))]
    public async Task AStartFailureEndsWithOneLineAndExitCodeOne(string failure)
    {
        postgres.SkipUnlessAvailable();
        var database = await postgres.CreateDatabaseAsync();
        if (failure == "newer schema")
        {
            // Version 99 stands for a database written by a later build; the server must name that
            // version and stop, not migrate.
            await ExecuteAsync(database, "CREATE TABLE schema_version (version integer NOT NULL); INSERT INTO schema_version VALUES (99);");
        }
        else if (failure == "refused migration")
        {
            // A table in the way of the first migration, as a hand-made one would be.
            await ExecuteAsync(database, "CREATE TABLE accounts (id text);");
        }
        else
        {
            // Only the connection string changes here; the database itself is fine and empty.
            database = new NpgsqlConnectionStringBuilder(database) { Password = "not-the-password" }.ConnectionString;
        }

        // Waiting for the listening line keeps a wrongly successful start short: the process is
        // then killed and the null exit code fails the test.
        var run = await ServerProcessRun.RunAsync(new Dictionary<string, string> { ["TARNHOLM_SERVER_ConnectionString"] = database }, until: "Listening on");

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors);
        Assert.StartsWith("tarnholm-server: ", line, StringComparison.Ordinal);
        // Each failure must be told apart in its single line. 42P07 is PostgreSQL's code for a
        // table that already exists, here the accounts table made above.
        Assert.Contains(
            failure switch { "newer schema" => "schema version 99", "wrong password" => "check the user name and password", _ => "42P07" },
            line,
            StringComparison.Ordinal);
        Assert.DoesNotContain("not-the-password", line, StringComparison.Ordinal);
        // None of these is an outage: nothing was tried again.
        Assert.DoesNotContain(run.Output, l => l.Contains("not reachable", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task LogLinesAreStampedInUtcWhateverTheMachinesTimeZone()
    {
        postgres.SkipUnlessAvailable();
        // That zone is 14 hours ahead of UTC, so local time written with a Z would miss the
        // five-minute range below by far.
        var run = await ServerProcessRun.RunAsync(
            new Dictionary<string, string> { ["TARNHOLM_SERVER_ConnectionString"] = postgres.ConnectionString, ["TZ"] = "Pacific/Kiritimati" },
            until: "Listening on");

        Assert.Null(run.ExitCode);
        // Every output line has to be JSON, as Parse throws on anything else. A line without a
        // Timestamp gives null and fails the pattern check.
        var stamps = run.Output.Select(l => (string?)JsonNode.Parse(l)?["Timestamp"]).ToList();
        Assert.NotEmpty(stamps);
        var now = TimeProvider.System.GetUtcNow();
        foreach (var stamp in stamps)
        {
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", stamp);
            var when = DateTimeOffset.Parse(stamp!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            Assert.InRange((now - when).Duration(), TimeSpan.Zero, TimeSpan.FromMinutes(5));
        }
    }

    [SkippableFact]
    public async Task AddressesAreNormalizedAtStartAndTwinsAreLeftApartForTheOperator()
    {
        postgres.SkipUnlessAvailable();
        var database = await postgres.CreateDatabaseAsync();
        var settings = new Dictionary<string, string> { ["TARNHOLM_SERVER_ConnectionString"] = database };
        await using (var dataSource = NpgsqlDataSource.Create(database))
        {
            // Stops the schema at step 2, so the rows below go in before the server process brings
            // the database up to date at its start.
            await Schema.MigrateAsync(dataSource, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, CancellationToken.None, upTo: 2);
        }

        // Rows as the build before the rule stored them: trimmed and lower-cased only.
        const string Composed = "jos\u00e9@example.com";
        // Both look the same on screen: the first has one code point for the accented letter, this
        // one a plain e followed by a combining accent. They differ as strings but are equal once
        // normalized.
        const string Decomposed = "jose\u0301@example.com";
        // The first account has no counterpart and can be normalized; the other two would end up
        // with the same key.
        await ExecuteAsync(
            database,
            """
            INSERT INTO accounts (id, email, email_key, is_anonymous) VALUES
                ('single', @single, lower(@single), false),
                ('twin-composed', @composed, @composed, false),
                ('twin-decomposed', @decomposed, @decomposed, false);
            """,
            ("single", "Rene\u0301e@Example.com"),
            ("composed", Composed),
            ("decomposed", Decomposed));

        var run = await ServerProcessRun.RunAsync(settings, until: "Listening on");

        Assert.Null(run.ExitCode);
        // Exactly one line may name the first twin, and the same line must name the second, so the
        // operator sees the pair together.
        var warning = Assert.Single(run.Output, l => l.Contains("twin-composed", StringComparison.Ordinal));
        Assert.Contains("twin-decomposed", warning, StringComparison.Ordinal);
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var read = new NpgsqlCommand("SELECT id, email, email_key FROM accounts WHERE NOT is_anonymous ORDER BY id;", connection);
        await using var reader = await read.ExecuteReaderAsync();
        var rows = new List<(string, string, string)>();
        while (await reader.ReadAsync())
        {
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        }

        // The single address is composed but keeps its capitals, while its key follows the shared
        // rule. The twins keep both columns unchanged. Tuples compare by value, and the query's
        // order by id fixes the sequence.
        Assert.Equal(
            [
                ("single", "Ren\u00e9e@Example.com", CredentialRules.EmailKey("Ren\u00e9e@Example.com")),
                ("twin-composed", Composed, Composed),
                ("twin-decomposed", Decomposed, Decomposed),
            ],
            rows);
    }

    /// <summary>
    /// Runs prepared SQL on a connection of its own. Values are bound by name, so the accented
    /// texts arrive code point for code point.
    /// </summary>
    private static async Task ExecuteAsync(string database, string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        await command.ExecuteNonQueryAsync();
    }
}
