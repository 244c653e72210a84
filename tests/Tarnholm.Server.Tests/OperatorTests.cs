/*
 * Runs the server the way an operator does and checks three promises: where the database password
 * may come from, whose address the rate limit counts, and that a stopped cluster comes back on its
 * port. The password cases start a real process through ServerProcessRun, because the command line
 * and the exit code matter there; the proxy cases use TestServer and raw HTTP; the cluster case
 * calls the script through PostgresFixture. Each test first asks the fixture whether PostgreSQL is
 * available, since the connection string stays empty when it is not.
 */
using System.Net;
using System.Net.Http.Json;
using Npgsql;

namespace Tarnholm.Server.Tests;

/// <summary>The operator's steps: the database password kept out of the process list, proxies, the cluster script.</summary>
[Collection(PostgresCollection.Name)]
public sealed class OperatorTests(PostgresFixture postgres) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own path. Nothing is created
    /// here; only the password test makes the folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnholm-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The flag says whether the server must start. The names also steer the test: the first two
    /// are matched whole, and the two file cases share one branch.
    /// </summary>
    public static TheoryData<string, bool> PasswordWays() => new()
    {
        { "in --db", false },
        { "in the environment", true },
        { "in an owner-only file", true },
        { "in a file others can read", false },
    };

    [SkippableTheory]
    [MemberData(nameof(PasswordWays))]
    public async Task TheDatabasePasswordComesFromTheEnvironmentOrAnOwnerOnlyFileNeverTheCommandLine(string way, bool starts)
    {
        postgres.SkipUnlessAvailable();
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        Directory.CreateDirectory(folder);
        var full = new NpgsqlConnectionStringBuilder(postgres.ConnectionString);
        var password = full.Password!;
        // A null Password drops the keyword from the string, so the server can connect only if it
        // finds the password elsewhere.
        var withoutPassword = new NpgsqlConnectionStringBuilder(postgres.ConnectionString) { Password = null }.ConnectionString;
        var environment = new Dictionary<string, string>();
        var db = withoutPassword;
        switch (way)
        {
            case "in --db":
                db = postgres.ConnectionString;
                break;
            case "in the environment":
                environment["TARNHOLM_SERVER_DatabasePassword"] = password;
                break;
            default:
                var file = Path.Combine(folder, "db-password");
                // The trailing line end is deliberate: the owner-only case starts only if it is
                // not taken as part of the password.
                File.WriteAllText(file, password + "\n");
#pragma warning disable CA1416 // skipped on Windows above
                // The two file cases differ in mode alone: 600 must be accepted, 644 must be
                // refused.
                File.SetUnixFileMode(file, way.Contains("owner-only", StringComparison.Ordinal)
                    ? UnixFileMode.UserRead | UnixFileMode.UserWrite
                    : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
#pragma warning restore CA1416
                environment["TARNHOLM_SERVER_DatabasePasswordFile"] = file;
                break;
        }

        var run = await ServerProcessRun.RunAsync(environment, "Listening on", "--db", db);

        // A null exit code means the process was still running when the wait ended; a refused
        // start must end by itself with 1.
        Assert.Equal(starts ? null : 1, run.ExitCode);
        if (!starts)
        {
            var line = Assert.Single(run.Errors);
            Assert.StartsWith("tarnholm-server: ", line, StringComparison.Ordinal);
            Assert.DoesNotContain(password, line, StringComparison.Ordinal);
        }

        // Covers both streams and the successful starts too, where the password was really used.
        Assert.DoesNotContain(run.Output.Concat(run.Errors), l => l.Contains(password, StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ForwardedAddressesAreCountedOnlyFromATrustedProxy(bool trusted)
    {
        postgres.SkipUnlessAvailable();
        // No warm-up: its guest sign-up would be one attempt from 127.0.0.1 already.
        var settings = new Dictionary<string, string?> { ["RateLimit:PermitLimit"] = "2", ["RateLimit:WindowSeconds"] = "60", ["WarmUpRequests"] = "0" };
        if (trusted)
        {
            // The test's own client connects over loopback, so this makes it the trusted proxy.
            settings["ForwardedHeaders:KnownNetworks:0"] = "127.0.0.0/8";
        }

        await using var server = await TestServer.StartAsync(postgres.ConnectionString, settings: settings);
        using var http = new HttpClient();
        // Every call uses a new email, so repeated calls have only the connection and the header
        // in common.
        async Task<HttpStatusCode> ResetFrom(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/auth/reset"))
            {
                Content = JsonContent.Create(new { email = $"nobody-{Guid.NewGuid():N}@example.com" }),
            };
            request.Headers.Add("X-Forwarded-For", client);
            return (await http.SendAsync(request)).StatusCode;
        }

        // With two permits the third call is refused in both cases, whether the count goes by the
        // header or by the connection.
        Assert.Equal(HttpStatusCode.NoContent, await ResetFrom("203.0.113.1"));
        Assert.Equal(HttpStatusCode.NoContent, await ResetFrom("203.0.113.1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await ResetFrom("203.0.113.1"));

        // Behind a trusted proxy another player has attempts of their own; untrusted, the header changes nothing.
        Assert.Equal(trusted ? HttpStatusCode.NoContent : HttpStatusCode.TooManyRequests, await ResetFrom("203.0.113.2"));
    }

    [SkippableFact]
    public async Task AClusterKeepsItsPortAcrossStopAndStart()
    {
        postgres.SkipUnlessAvailable();
        // A cluster of its own, so that stopping it does not take the fixture's database away from
        // other tests.
        var cluster = Path.Combine(Path.GetTempPath(), "tarnholm-pg-port-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(cluster);
        try
        {
            var first = await PostgresFixture.RunScriptAsync("start", cluster);
            Assert.True(first.Code == 0, first.Error);
            Assert.Equal(0, (await PostgresFixture.RunScriptAsync("stop", cluster)).Code);
            var second = await PostgresFixture.RunScriptAsync("start", cluster);

            Assert.True(second.Code == 0, second.Error);
            // The last line printed is the connection string, port included. Trimming comes first,
            // or a final line end would make the last piece empty.
            Assert.Equal(first.Output.Trim().Split('\n')[^1], second.Output.Trim().Split('\n')[^1]);
        }
        finally
        {
            // Also reached after a failed assertion. The cluster must be down before its folder is
            // deleted.
            await PostgresFixture.RunScriptAsync("stop", cluster);
            Directory.Delete(cluster, recursive: true);
        }
    }

    public void Dispose()
    {
        // Deleting a missing folder throws, and the tests without a password file never create it.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
