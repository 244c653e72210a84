using Microsoft.AspNetCore.Builder;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;

namespace Tarnholm.Server.Tests;

/// <summary>A real server on 127.0.0.1 over the test database, with few hash iterations so sign-ups stay quick.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Public so that code outside this class can use the same count as the server's
    /// PasswordIterations setting.
    /// </summary>
    public const int FastIterations = 1000;

    private readonly WebApplication app;

    private TestServer(WebApplication app, Uri address, string outbox)
    {
        this.app = app;
        Address = address;
        OutboxFolder = outbox;
    }

    public Uri Address { get; }

    /// <summary>The server's own services, for a test that drives its housekeeping.</summary>
    public IServiceProvider Services => app.Services;

    public string OutboxFolder { get; }

    /// <summary>Starts a server; <paramref name="url"/> reuses an address (a restart), otherwise a free port is taken.</summary>
    public static async Task<TestServer> StartAsync(
        string connectionString, string? url = null, IReadOnlyDictionary<string, string?>? settings = null, string? outbox = null,
        Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? services = null)
    {
        outbox ??= Path.Combine(Path.GetTempPath(), "tarnholm-tests", "outbox-" + Guid.NewGuid().ToString("N"));
        var values = new Dictionary<string, string?>
        {
            ["ConnectionString"] = connectionString,
            ["Urls"] = url ?? "http://127.0.0.1:0",
            ["PasswordIterations"] = FastIterations.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["RateLimit:PermitLimit"] = "100000",
            ["OutboxFolder"] = outbox,
            ["Logging:LogLevel:Default"] = "Warning",
            ["WarmUpRequests"] = "16",
            // The store's own contract is about any write under the record; the tests of the rules turn them on.
            ["RulesOnServer"] = "false",
        };
        // A setting given as null is left to the server's own default, as it ships.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                values.Remove(key);
            }
            else
            {
                values[key] = value;
            }
        }

        var app = await ServerApp.StartAsync([], values, services);
        var address = new Uri(app.Urls.First().TrimEnd('/') + "/");
        return new TestServer(app, address, outbox);
    }

    public async Task StopAsync() => await app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        // The database's pool is handed to the container as an instance, which the container does not dispose: a
        // server stopped inside the test run would keep its connections open until the cluster has none left.
        var dataSource = app.Services.GetService(typeof(Npgsql.NpgsqlDataSource)) as Npgsql.NpgsqlDataSource;
        await app.StopAsync();
        await app.DisposeAsync();
        if (dataSource is not null) await dataSource.DisposeAsync();
    }

    /// <summary>A game's client of this server with its own data folder.</summary>
    public Task<HttpCloudClient> ConnectAsync(string folder, ILog? log = null) => HttpCloudClient.ConnectAsync(ClientOptions(Address, folder), log ?? new MemoryLog());

    public static HttpCloudOptions ClientOptions(Uri address, string folder, HttpMessageHandler? handler = null)
    {
        // The session and journal files live in this folder, so two clients given the same folder
        // use the same files, and separate clients need separate folders.
        Directory.CreateDirectory(folder);
        return new HttpCloudOptions
        {
            BaseAddress = address,
            SessionFile = Path.Combine(folder, "cloud-session.json"),
            JournalFile = Path.Combine(folder, "cloud-journal.jsonl"),
            RequestTimeout = TimeSpan.FromSeconds(5),
            FirstRetryDelay = TimeSpan.FromMilliseconds(50),
            MaximumRetryDelay = TimeSpan.FromMilliseconds(400),
            Handler = handler,
        };
    }
}
