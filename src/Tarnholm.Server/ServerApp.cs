/*
 * Starts the whole server process and turns a failed start into an exit code. RunAsync wraps
 * StartAsync, which works in a fixed order: it gathers and checks settings, registers services,
 * migrates the database, then opens the port, warms up and marks the server ready. Settings are
 * refused before any connection is opened, and the schema is current before the first request can
 * arrive. Failures the operator can act on travel as ServerStartException from the helpers here,
 * and from Schema, up to RunAsync; other exceptions pass through it.
 */
using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Npgsql;

namespace Tarnholm.Server;

/// <summary>Builds and runs the server: settings, PostgreSQL, the limiter, the endpoints.</summary>
public static class ServerApp
{
    /// <summary>
    /// Handed to both command-line readers in StartAsync, so that --db fills ConnectionString in
    /// the full configuration and in the one holding the arguments alone.
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--db"] = nameof(ServerSettings.ConnectionString),
    };

    public static async Task<int> RunAsync(string[] args)
    {
        // Declared outside the try so that the catch covers the start alone: an exception after
        // start-up is not reported as a failed start.
        WebApplication app;
        try
        {
            app = await StartAsync(args);
        }
        catch (ServerStartException ex)
        {
            await Console.Error.WriteLineAsync($"tarnholm-server: {ex.Message}");
            return 1;
        }

        // Returns once shutdown is asked for and the hosted services have stopped, which gives
        // ResetMailer its few seconds to send waiting messages before the app is disposed.
        await app.WaitForShutdownAsync();
        await app.DisposeAsync();
        return 0;
    }

    /// <summary>
    /// Builds the server, migrates the database and starts listening. <paramref name="overrides"/> are
    /// settings laid over everything else (tests and the load benchmark use them); <paramref name="services"/>
    /// replaces services after the server's own are added (tests give it a fixed clock and chance).
    /// </summary>
    public static async Task<WebApplication> StartAsync(
        string[] args, IReadOnlyDictionary<string, string?>? overrides = null, Action<IServiceCollection>? services = null)
    {
        // With the content root at the program's own folder, appsettings.json is found beside the
        // binaries, whatever directory the server is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // The prefix is cut off and a double underscore stands for a colon, so
        // TARNHOLM_SERVER_Smtp__Host sets Smtp:Host.
        builder.Configuration.AddEnvironmentVariables("TARNHOLM_SERVER_");
        // The builder has already read args, but a later source wins: without this second reading
        // the environment would override the command line, and --db would not reach
        // ConnectionString. Precedence rises from appsettings.json through environment and command
        // line to overrides.
        builder.Configuration.AddCommandLine(args, Switches);
        if (overrides is not null)
        {
            builder.Configuration.AddInMemoryCollection(overrides);
        }

        var settings = new ServerSettings();
        builder.Configuration.Bind(settings);
        if (string.IsNullOrWhiteSpace(settings.ConnectionString))
        {
            throw new ServerStartException(
                "No database: give --db \"<connection string>\" or set TARNHOLM_SERVER_ConnectionString (tools/postgres.sh start DIR prints one).");
        }

        // Checked here because the fixed-window limiter throws on a zero limit or window only when
        // it is built, which is at a client's first limited request. A MaxRequestBytes of 1024
        // passes, 1023 does not.
        if (settings.PasswordIterations < 1 || settings.RateLimit.PermitLimit < 1 || settings.RateLimit.WindowSeconds < 1 || settings.MaxRequestBytes < 1024)
        {
            throw new ServerStartException("PasswordIterations, RateLimit:PermitLimit and RateLimit:WindowSeconds must be positive, MaxRequestBytes at least 1024.");
        }

        // Binds the same configuration again for classes that take IOptions, such as ResetMailer;
        // the local settings object serves this method only.
        builder.Services.Configure<ServerSettings>(builder.Configuration);
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o =>
        {
            // UTC, ISO 8601: lines from several machines and time zones sort and compare as they are.
            o.UseUtcTimestamp = true;
            // The quoted Z is literal text, true only while UseUtcTimestamp stays on.
            o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxRequestBytes;
        });

        var connection = DatabaseConnection.Resolve(settings, new ConfigurationBuilder().AddCommandLine(args, Switches).Build());
        // The same few statements run on every request: prepared once per connection, and no session state to reset.
        if (!settings.ConnectionString.Contains("Auto Prepare", StringComparison.OrdinalIgnoreCase))
        {
            // Set only when the operator's string does not mention the option, so an explicit "Max
            // Auto Prepare=0" still turns it off.
            connection.MaxAutoPrepare = 32;
        }

        if (!settings.ConnectionString.Contains("Reset On Close", StringComparison.OrdinalIgnoreCase))
        {
            // Pooled connections now go back without a reset, so a session-level SET, temporary
            // table or advisory lock would leak into a later request. Keep such state inside a
            // transaction, as Schema does with its transaction-level lock.
            connection.NoResetOnClose = true;
        }

        // Worked out before the data source exists, so a mistyped proxy stops the start before the
        // database is touched.
        var forwarded = ForwardedOptions(settings.ForwardedHeaders);
        var dataSource = NpgsqlDataSource.Create(connection.ConnectionString);

        builder.Services.AddSingleton(dataSource);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<Readiness>();
        builder.Services.AddSingleton<ResetMailer>();
        // Hands the host the singleton registered above. Registering the type a second time would
        // create another mailer with its own channel, and messages queued on one would not be read
        // by the other.
        builder.Services.AddHostedService(services => services.GetRequiredService<ResetMailer>());
        builder.Services.AddSingleton<AccountStore>();
        builder.Services.AddSingleton<RecordStore>();
        builder.Services.AddSingleton<Tarnholm.Rules.IRandomSource, ServerRandom>();
        builder.Services.AddSingleton<PromoList>();
        builder.Services.AddSingleton<ActionStore>();
        builder.Services.AddSingleton<BattleSubmissions>();
        builder.Services.AddSingleton<Boards>();
        // When a single service is resolved the last registration wins, so a clock added here
        // displaces TimeProvider.System above.
        services?.Invoke(builder.Services);
        builder.Services.AddSingleton<AccountLimiter>();
        builder.Services.AddHostedService<Housekeeping>();
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Counts per client address, in this process's memory; requests without an address
            // share the "unknown" partition. With a limit of 10 and a window of 60 seconds, the
            // eleventh request in a window is rejected at once, since QueueLimit 0 lets none wait.
            limiter.AddPolicy(Endpoints.AttemptPolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = settings.RateLimit.PermitLimit,
                    Window = TimeSpan.FromSeconds(settings.RateLimit.WindowSeconds),
                    QueueLimit = 0,
                }));
            limiter.OnRejected = async (context, ct) =>
            {
                var error = AccountLimiter.TooMany(context.Lease, context.HttpContext);
                await ErrorHandling.WriteAsync(
                    context.HttpContext, StatusCodes.Status429TooManyRequests, new ErrorReply("auth", error.Error.ToString(), error.Message));
            };
        });

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tarnholm.Server");
        var where = connection;
        var from = await MigrateWithRetriesAsync(dataSource, log, app.Lifetime.ApplicationStopping);
        // Logs chosen fields rather than the connection string, which can hold the password.
        log.LogInformation(
            "Database {Host}:{Port}/{Database} ready at schema version {Version} (was {From})",
            where.Host, where.Port, where.Database, Schema.LatestVersion, from);
        // The same test as in ResetMailer.SendAsync. Making the folder now turns a bad path into a
        // failed start instead of an error at the first reset.
        if (string.IsNullOrWhiteSpace(settings.Smtp.Host))
        {
            string outbox;
            try
            {
                outbox = ResetMailer.PrepareOutbox(settings.ResolvedOutboxFolder());
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new ServerStartException($"The outbox folder for reset messages cannot be made: {ex.Message}");
            }

            log.LogInformation("No SMTP server configured: reset messages go to {Outbox}", outbox);
        }

        if (forwarded is not null)
        {
            // First, so the rate limits and the logs see the client behind the proxy.
            app.UseForwardedHeaders(forwarded);
            log.LogInformation(
                "Client addresses taken from X-Forwarded-For when the request comes from {Proxies}",
                string.Join(", ", settings.ForwardedHeaders.KnownProxies.Concat(settings.ForwardedHeaders.KnownNetworks)));
        }

        // Placed outside the limiter and the endpoints, so their exceptions pass through it.
        app.UseMiddleware<ErrorHandling>();
        app.UseRateLimiter();
        Endpoints.Map(app);
        BattleSubmissions.Map(app);
        Boards.Map(app);
        await app.StartAsync();
        // Has to follow StartAsync: only then does Urls hold the bound addresses, with a real port
        // where 0 was configured. Ready is set afterwards, so the server listens for a while
        // before it counts as ready.
        await WarmUp.RunAsync(new Uri(app.Urls.First()), settings.WarmUpRequests, log, app.Lifetime.ApplicationStopping);
        app.Services.GetRequiredService<Readiness>().Ready = true;
        log.LogInformation("Listening on {Urls}", string.Join(", ", app.Urls));
        return app;
    }

    // Errors a database gives while it starts, stops or is full: worth waiting out, unlike an answer about the work itself.
    private static bool IsTransient(PostgresException ex) =>
        ex.SqlState.StartsWith("08", StringComparison.Ordinal) || ex.SqlState is "57P01" or "57P02" or "57P03" or "53300" or "40001" or "40P01";

    /// <summary>
    /// Null means forwarding is off and the middleware is not added; the first entry that does not
    /// parse ends the start.
    /// </summary>
    private static ForwardedHeadersOptions? ForwardedOptions(ForwardedHeadersSettings trusted)
    {
        if (!trusted.Enabled)
        {
            return null;
        }

        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            // Only the address the nearest trusted proxy saw: anything further along the header is the client's own say.
            ForwardLimit = 1,
        };
        // The options come with loopback entries; clearing both lists leaves just what the
        // settings name.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in trusted.KnownProxies)
        {
            options.KnownProxies.Add(IPAddress.TryParse(proxy, out var address)
                ? address
                : throw new ServerStartException($"ForwardedHeaders:KnownProxies holds \"{proxy}\", which is not an IP address."));
        }

        foreach (var network in trusted.KnownNetworks)
        {
            options.KnownIPNetworks.Add(System.Net.IPNetwork.TryParse(network, out var parsed)
                ? parsed
                : throw new ServerStartException($"ForwardedHeaders:KnownNetworks holds \"{network}\", which is not a network such as 10.0.0.0/8."));
        }

        return options;
    }

    /// <summary>
    /// Repeating is possible because Schema.MigrateAsync does its work in one transaction: a failed
    /// attempt rolls back and the next reads the stored version afresh. The catch order matters,
    /// since PostgresException derives from NpgsqlException. SQLSTATE 42P07 (duplicate table) stops
    /// at once, while 57P03 (still starting) falls through to the retry.
    /// </summary>
    private static async Task<int> MigrateWithRetriesAsync(NpgsqlDataSource dataSource, ILogger log, CancellationToken ct)
    {
        const int Attempts = 15;
        // Ends only by return or throw. Attempts 1 to 14 are each followed by a one-second pause;
        // on the fifteenth the retry filter is false and the last catch gives up.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await Schema.MigrateAsync(dataSource, log, ct);
            }
            catch (PostgresException ex) when (ex.SqlState.StartsWith("28", StringComparison.Ordinal))
            {
                // A wrong user name or password stays wrong: waiting and trying again cannot help.
                throw new ServerStartException(string.Create(
                    CultureInfo.InvariantCulture,
                    $"The database refused the server's sign-in ({ex.SqlState}: {ex.MessageText}); check the user name and password."));
            }
            catch (PostgresException ex) when (!IsTransient(ex))
            {
                // The database answered and refused the migration: trying again would only refuse again.
                throw new ServerStartException(string.Create(
                    CultureInfo.InvariantCulture,
                    $"The database could not be brought to schema version {Schema.LatestVersion} ({ex.SqlState}: {ex.MessageText})."));
            }
            catch (NpgsqlException ex) when (attempt < Attempts)
            {
                log.LogWarning("Database not reachable (attempt {Attempt} of {Attempts}): {Error}", attempt, Attempts, ex.Message);
                await Task.Delay(TimeSpan.FromSeconds(1), ct);
            }
            catch (NpgsqlException ex)
            {
                throw new ServerStartException(string.Create(CultureInfo.InvariantCulture, $"The database is not reachable: {ex.Message}"));
            }
        }
    }
}

/// <summary>A start-up failure with a message fit for the operator (never the connection string).</summary>
public sealed class ServerStartException(string message) : Exception(message);
