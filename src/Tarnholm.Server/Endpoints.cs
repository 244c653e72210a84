/*
 * Maps the HTTP routes onto the stores and limits attempts per e-mail address. Account routes look
 * up the session first through RequireAccountAsync, while the set, get and action routes only hash
 * the bearer token and leave it to the store to judge. Handlers report refusals by throwing
 * AuthException or DatabaseException, which the ErrorHandling middleware turns into statuses, so
 * they need it around them. AccountLimiter.Check runs before the account work in sign-up, sign-in
 * and reset, on top of the policy named by AttemptPolicy.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Tarnholm.Contract;
using Tarnholm.Rules;

namespace Tarnholm.Server;

/// <summary>The HTTP protocol: accounts under /v1/auth, the JSON database and the record's actions under /v1/db, and /health.</summary>
internal static class Endpoints
{
    /// <summary>
    /// The middleware finds the policy by this name, so it must be registered under the same one.
    /// </summary>
    public const string AttemptPolicy = "attempts";
    public const string IdempotencyHeader = "Idempotency-Key";
    private const int MaximumIdempotencyKeyLength = 100;

    public static void Map(WebApplication app)
    {
        var auth = app.MapGroup("/v1/auth");
        auth.MapPost("/sign-up", async (CredentialsBody body, AccountStore accounts, AccountLimiter limiter, HttpContext http, CancellationToken ct) =>
        {
            // Checked before the store is called, so a refused attempt never reaches the account
            // work.
            limiter.Check(body.Email, http);
            var (user, token) = await accounts.CreateAsync(body.Email, body.Password, body.DisplayName, ct);
            return Results.Ok(new SessionReply(token, user));
        }).RequireRateLimiting(AttemptPolicy);

        auth.MapPost("/sign-in", async (CredentialsBody body, AccountStore accounts, AccountLimiter limiter, HttpContext http, CancellationToken ct) =>
        {
            limiter.Check(body.Email, http);
            var (user, token) = await accounts.SignInAsync(body.Email, body.Password, ct);
            return Results.Ok(new SessionReply(token, user));
        }).RequireRateLimiting(AttemptPolicy);

        auth.MapPost("/anonymous", async (AccountStore accounts, CancellationToken ct) =>
        {
            var (user, token) = await accounts.CreateAnonymousAsync(ct);
            return Results.Ok(new SessionReply(token, user));
        }).RequireRateLimiting(AttemptPolicy);

        auth.MapGet("/me", async (HttpContext http, AccountStore accounts, CancellationToken ct) =>
            Results.Ok((await RequireAccountAsync(http, accounts, ct)).User));

        auth.MapPost("/link", async (CredentialsBody body, HttpContext http, AccountStore accounts, CancellationToken ct) =>
        {
            var session = await RequireAccountAsync(http, accounts, ct);
            return Results.Ok(await accounts.LinkAsync(session, body.Email, body.Password, body.DisplayName, ct));
        });

        auth.MapPost("/sign-out", async (HttpContext http, AccountStore accounts, CancellationToken ct) =>
        {
            await accounts.SignOutAsync(await RequireAccountAsync(http, accounts, ct), ct);
            return Results.NoContent();
        });

        auth.MapDelete("/account", async (HttpContext http, AccountStore accounts, CancellationToken ct) =>
        {
            await accounts.DeleteAsync(await RequireAccountAsync(http, accounts, ct), ct);
            return Results.NoContent();
        });

        auth.MapPost("/reset", (EmailBody body, ResetMailer mailer, AccountLimiter limiter, HttpContext http) =>
        {
            // The attempt is counted before the address is validated, so malformed addresses use
            // up permits too.
            limiter.Check(body.Email, http);
            CredentialRules.CheckEmail(body.Email);
            // Nothing here looks up an account or waits for the mail: the answer is 204 as soon as
            // the request is queued.
            mailer.Queue(body.Email);
            return Results.NoContent();
        }).RequireRateLimiting(AttemptPolicy);

        auth.MapPost("/reset/confirm", async (ConfirmResetBody body, AccountStore accounts, CancellationToken ct) =>
        {
            await accounts.ConfirmResetAsync(body.Code, body.NewPassword, ct);
            return Results.NoContent();
        }).RequireRateLimiting(AttemptPolicy);

        var db = app.MapGroup("/v1/db");
        db.MapPost("/set", async (SetBody body, HttpContext http, RecordStore records, IOptions<ServerSettings> settings, CancellationToken ct) =>
        {
            // The token is only hashed here. SetAsync checks in its own SQL that the hash belongs
            // to a live session of the node's owner.
            var tokenHash = RequireTokenHash(http);
            if (settings.Value.RulesOnServer)
            {
                PlainWrites.Check(body.Path, body.Value);
            }

            // SetAsync returns false when the idempotency key was already used for the same
            // change. That result is dropped on purpose of the protocol: a repeat gets the same
            // 204 as the first request, so a client can resend after a lost answer.
            await records.SetAsync(tokenHash, body.Path, body.Value, IdempotencyKey(http), ct);
            return Results.NoContent();
        });

        db.MapPost("/action", async (HttpContext http, ActionStore actions, IOptions<ServerSettings> settings, CancellationToken ct) =>
        {
            var tokenHash = RequireTokenHash(http);
            JsonNode? action;
            try
            {
                // Parsed by hand instead of bound as a parameter, so that the StoredDocument
                // options apply and malformed or empty bodies become an InvalidValue error in the
                // database format.
                action = await JsonNode.ParseAsync(http.Request.Body, documentOptions: JsonTree.StoredDocument, cancellationToken: ct);
            }
            catch (JsonException)
            {
                throw new DatabaseException(DatabaseError.InvalidValue, "An action is a JSON object naming the action and its arguments.");
            }

            // A battle's claimed result pays nothing here: a battle is paid once its replay has been fought again.
            if (settings.Value.RulesOnServer && action is JsonObject claimed && RecordActions.Name(claimed) == RecordActions.FinishBattle)
            {
                throw new DatabaseException(
                    DatabaseError.PermissionDenied,
                    "A battle is paid only when its replay has been checked: send the replay to POST /v1/battles?ticket=ID instead of finishBattle.");
            }

            // Valid JSON that is not an object, such as [1], arrives at ApplyAsync as null.
            var answer = await actions.ApplyAsync(tokenHash, action as JsonObject, IdempotencyKey(http), ct);
            return Results.Text(answer, "application/json");
        });

        db.MapPost("/get", async (GetBody body, HttpContext http, RecordStore records, CancellationToken ct) =>
        {
            var json = await records.GetAsync(RequireTokenHash(http), body.Path, ct);
            // The store returns finished JSON text, so it is sent as it is; Results.Ok would
            // encode it a second time as a string. 204 means nothing is stored at the path.
            return json is null ? Results.NoContent() : Results.Text(json, "application/json");
        });

        app.MapGet("/health", async (Npgsql.NpgsqlDataSource dataSource, Readiness readiness, CancellationToken ct) =>
        {
            // Until startup is finished the database is not asked at all.
            if (!readiness.Ready)
            {
                return Results.Json(new { status = "starting" }, statusCode: StatusCodes.Status503ServiceUnavailable);
            }

            try
            {
                // Linked to the request, so the query ends when the caller leaves or after three
                // seconds, whichever comes first. A slow database then gives 503 instead of a
                // hanging probe.
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
                timeout.CancelAfter(TimeSpan.FromSeconds(3));
                await using var command = dataSource.CreateCommand("SELECT version FROM schema_version LIMIT 1;");
                var version = await command.ExecuteScalarAsync(timeout.Token);
                return Results.Ok(new { status = "ok", schema = version });
            }
            catch (Exception ex) when (ex is Npgsql.NpgsqlException or OperationCanceledException or InvalidOperationException)
            {
                return Results.Json(new { status = "unavailable" }, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });
    }

    /// <summary>
    /// Throws instead of returning null, so callers can use the session directly; the error becomes
    /// a 401.
    /// </summary>
    private static async Task<Session> RequireAccountAsync(HttpContext http, AccountStore accounts, CancellationToken ct) =>
        await FindSessionAsync(http, accounts, ct)
        ?? throw new AuthException(AuthError.NoSignedInUser, "No account is signed in (the session is missing, expired or revoked).");

    /// <summary>
    /// A missing or malformed token gets the same PermissionDenied, and so 403, that the record
    /// store gives for a dead session, unlike the 401 of the account routes.
    /// </summary>
    internal static byte[] RequireTokenHash(HttpContext http) =>
        BearerToken(http) is { } token ? Tokens.Hash(token) : throw RecordStore.Denied();

    private static Task<Session?> FindSessionAsync(HttpContext http, AccountStore accounts, CancellationToken ct) =>
        BearerToken(http) is { } token ? accounts.FindSessionAsync(token, ct) : Task.FromResult<Session?>(null);

    private static string? BearerToken(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string Scheme = "Bearer ";
        // The scheme takes 7 characters, so headers of 8 to 207 characters pass. The upper bound
        // keeps oversized values from being hashed. A missing header reads as empty text and fails
        // the prefix test.
        if (!header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase) || header.Length - Scheme.Length is < 1 or > 200)
        {
            return null;
        }

        return header[Scheme.Length..].Trim();
    }

    /// <summary>
    /// Null means the client sent no key, and the write then runs without protection against
    /// repeats.
    /// </summary>
    internal static string? IdempotencyKey(HttpContext http)
    {
        var key = http.Request.Headers[IdempotencyHeader].ToString();
        if (key.Length == 0)
        {
            return null;
        }

        // The range 0x21 to 0x7e leaves out spaces, control characters and everything beyond
        // ASCII.
        if (key.Length > MaximumIdempotencyKeyLength || key.Any(c => c < 0x21 || c > 0x7e))
        {
            throw new DatabaseException(DatabaseError.InvalidValue, "The idempotency key must be 1 to 100 visible ASCII characters.");
        }

        return key;
    }
}

/// <summary>
/// Attempts per e-mail address (sign-in, sign-up, reset), beside the per-address policy of the rate
/// limiting middleware: a guesser spreading over many addresses still meets this one.
/// </summary>
internal sealed class AccountLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> limiter;

    public AccountLimiter(Microsoft.Extensions.Options.IOptions<ServerSettings> options)
    {
        var limits = options.Value.RateLimit;
        // Each key gets its own fixed window, created on first use. With a queue limit of 0 an
        // attempt over the limit is refused at once instead of waiting.
        limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(
            key,
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = limits.PermitLimit,
                Window = TimeSpan.FromSeconds(limits.WindowSeconds),
                QueueLimit = 0,
            }));
    }

    public void Check(string? email, HttpContext http)
    {
        // Blank addresses take no permit; otherwise they would all draw on one shared partition.
        if (string.IsNullOrWhiteSpace(email))
        {
            return;
        }

        // Disposing a fixed-window lease does not give the permit back, so attempts that succeed
        // count as well until the window renews.
        using var lease = limiter.AttemptAcquire(CredentialRules.EmailKey(email));
        if (!lease.IsAcquired)
        {
            throw TooMany(lease, http);
        }
    }

    /// <summary>
    /// Sets the Retry-After header on the response and returns the exception for the caller to
    /// throw. The header must be set before the response starts.
    /// </summary>
    public static AuthException TooMany(RateLimitLease lease, HttpContext http)
    {
        // Rounded up and at least 1, so a client is not told to return too early: 12.3 s becomes
        // 13 and 0.2 s becomes 1. Without metadata it says 60.
        var seconds = lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)) : 60;
        http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return new AuthException(AuthError.TooManyRequests, $"Too many attempts; try again in {seconds} s.");
    }

    public void Dispose() => limiter.Dispose();
}
