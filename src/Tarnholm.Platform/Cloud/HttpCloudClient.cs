using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnholm.Contract;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Cloud;

/// <summary>
/// The game's side of server mode: both cloud interfaces over HTTP. Record writes, reads, sign-out and
/// deletion go out one at a time in the order issued. A write is journaled before it is sent and its
/// task completes when the server has committed it; while the server cannot be reached the writes wait
/// in the journal, forced to disk (also across restarts), and are sent again, each under its own
/// idempotency key so the server applies it exactly once.
/// </summary>
public sealed partial class HttpCloudClient : IAuthService, IJsonDatabase, IRecordActions, ICloudSync, IAsyncDisposable, IDisposable
{
    private const string JsonMedia = "application/json";
    private readonly HttpClient http;
    private readonly HttpCloudOptions options;
    private readonly ILog log;
    private readonly CloudJournal journal;
    private readonly ICredentialStore credentials;
    private readonly Lock gate = new();
    private readonly LinkedList<Work> queue = new();
    private readonly SemaphoreSlim signal = new(0);
    private readonly CancellationTokenSource stopping = new();
    private readonly Task worker;
    private AuthUser? currentUser;
    private string? token;
    private volatile bool unreachable;
    private bool disposed;

    private HttpCloudClient(
        HttpClient http, HttpCloudOptions options, ILog log, CloudJournal journal, ICredentialStore credentials, AuthUser? user, string? token)
    {
        this.http = http;
        this.options = options;
        this.log = log;
        this.journal = journal;
        this.credentials = credentials;
        currentUser = user;
        this.token = token;
        var pending = journal.Pending;
        for (var i = 0; i < pending.Count; i++)
        {
            queue.AddLast(new JournalWork(pending[i], TokenFor(pending, i), null));
        }

        if (pending.Any(e => e.PlainToken is not null))
        {
            // A journal from an older game carried session tokens in the clear: they now live in the credential store.
            journal.RewritePending();
            log.Info("The cloud journal was rewritten without session tokens.");
        }
        else if (journal.SkippedLines > 0)
        {
            journal.RewritePending();
            log.Info($"The cloud journal was rewritten without the {journal.SkippedLines} line(s) it could not read.");
        }

        if (journal.Pending.Count > 0)
        {
            log.Info($"Cloud journal: {journal.Pending.Count} change(s) from an earlier run will be sent to the server.");
            signal.Release(journal.Pending.Count);
        }

        worker = Task.Run(RunAsync);
    }

    public event EventHandler<AuthUser?>? CurrentUserChanged;

    public AuthUser? CurrentUser
    {
        get
        {
            lock (gate)
            {
                return currentUser;
            }
        }
    }

    public bool WritesWaiting => unreachable && journal.WaitingCount > 0;

    public int PendingWrites => journal.WaitingCount;

    /// <summary>
    /// The start-up check: the server must answer its health check; a saved session is confirmed with
    /// it (an expired or revoked one is dropped). Throws <see cref="HttpRequestException"/> or
    /// <see cref="TimeoutException"/> when the server is not available.
    /// </summary>
    public static async Task<HttpCloudClient> ConnectAsync(HttpCloudOptions options, ILog log, CancellationToken cancellationToken = default)
    {
        var http = options.Handler is null
            ? new HttpClient()
            : new HttpClient(options.Handler, disposeHandler: false);
        http.BaseAddress = options.BaseAddress;
        http.Timeout = Timeout.InfiniteTimeSpan;
        CloudJournal? journal = null;
        try
        {
            var health = await SendRawAsync(http, options, HttpMethod.Get, "health", null, null, null, cancellationToken).ConfigureAwait(false);
            if (health.Status != HttpStatusCode.OK)
            {
                throw new HttpRequestException($"The server's health check answered {(int)health.Status}.");
            }

            var credentials = options.Credentials ?? new FileCredentialStore(
                Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.SessionFile))!, "credentials.bin"),
                Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.SessionFile))!, "credentials.key"),
                log);
            var (user, savedToken) = ReadSession(options.SessionFile, credentials, log);
            if (savedToken is not null && !IsSendableToken(savedToken))
            {
                // No request can carry it, so the server could never confirm it: one damaged stored value costs
                // the sign-in it held, not server mode. The token itself is never logged.
                log.Warn("The saved cloud session is damaged (its token cannot be sent); it is dropped and the player is signed out.");
                (user, savedToken) = (null, null);
                ForgetSession(options.SessionFile, credentials);
            }

            if (savedToken is not null)
            {
                var me = await SendRawAsync(http, options, HttpMethod.Get, "v1/auth/me", null, savedToken, null, cancellationToken).ConfigureAwait(false);
                if (me.Status == HttpStatusCode.OK)
                {
                    user = JsonSerializer.Deserialize<AuthUser>(me.Body, JsonSerializerOptions.Web);
                }
                else if (me.Status == HttpStatusCode.Unauthorized)
                {
                    log.Info("The saved cloud session has expired or was revoked; signed out.");
                    (user, savedToken) = (null, null);
                    ForgetSession(options.SessionFile, credentials);
                }
                else
                {
                    throw new HttpRequestException($"The server answered {(int)me.Status} when the saved session was checked.");
                }
            }

            journal = CloudJournal.Open(options.JournalFile, log);
            return new HttpCloudClient(http, options, log, journal, credentials, user, savedToken);
        }
        catch (ServerUnreachableException ex)
        {
            http.Dispose();
            journal?.Dispose();
            throw new HttpRequestException(ex.Message, ex.InnerException);
        }
        catch
        {
            http.Dispose();
            journal?.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
        }

        await stopping.CancelAsync().ConfigureAwait(false);
        try
        {
            await worker.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }

        Task[] waits;
        lock (gate)
        {
            waits = [.. verdictWaits];
        }

        // Each ends at the cancellation; a battle still unjudged is paid by the server all the same.
        await Task.WhenAll(waits).ConfigureAwait(false);

        List<Work> left;
        lock (gate)
        {
            left = [.. queue];
            queue.Clear();
        }

        foreach (var work in left)
        {
            work.Fail(work.Unavailable("The cloud client is closed; a waiting record change stays in the journal for the next start."));
        }

        journal.Dispose();
        http.Dispose();
        stopping.Dispose();
        signal.Dispose();
    }

    public void Dispose()
    {
        // A request in flight is cancelled at once, so this returns quickly; waiting changes stay in the journal.
        if (!DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10)))
        {
            log.Warn("The cloud client did not close within 10 s.");
        }
    }

    private Task Enqueue(Work work) => Enqueue(() => work);

    /// <summary>
    /// Makes the item (journaling it, for a change) and queues it under one lock, so the journal's order and the
    /// queue's order are the same whichever threads issue changes at once.
    /// </summary>
    private Task Enqueue(Func<Work> make)
    {
        Work work;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            work = make();
            queue.AddLast(work);
        }

        signal.Release();
        return work.Task;
    }

    private bool HasJournaledWork()
    {
        lock (gate)
        {
            return queue.Any(w => w is JournalWork);
        }
    }

    private async Task RunAsync()
    {
        var ct = stopping.Token;
        while (!ct.IsCancellationRequested)
        {
            await signal.WaitAsync(ct).ConfigureAwait(false);
            Work? work;
            lock (gate)
            {
                work = queue.First?.Value;
            }

            if (work is null)
            {
                continue;
            }

            try
            {
                await RunOneAsync(work, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                // Closing: the item stays queued for DisposeAsync to answer, and a journaled one stays on disk.
                return;
            }
            catch (Exception ex)
            {
                // Never let one item stop the queue; a journaled change stays on disk and goes again at the next start.
                log.Error($"The cloud client failed on a queued change: {ex.Message}");
                work.Fail(new DatabaseException(DatabaseError.Internal, $"The cloud client failed: {ex.Message}", ex));
            }

            lock (gate)
            {
                if (queue.First?.Value == work)
                {
                    queue.RemoveFirst();
                }
            }
        }
    }

    private async Task RunOneAsync(Work work, CancellationToken ct)
    {
        if (work is not JournalWork journaled)
        {
            try
            {
                await work.RunAsync(this, ct).ConfigureAwait(false);
                unreachable = false;
            }
            catch (ServerUnreachableException ex)
            {
                MarkUnreachable(ex);
                work.Fail(work.Unavailable("The cloud server could not be reached."));
            }
            catch (Exception ex) when (ex is AuthException or DatabaseException)
            {
                work.Fail(ex);
            }

            return;
        }

        var delay = options.FirstRetryDelay;
        while (true)
        {
            try
            {
                await journaled.RunAsync(this, ct).ConfigureAwait(false);
                Complete(journaled.Entry);
                if (journaled.Entry.Operation == JournalOperation.Battle)
                {
                    AwaitVerdict(journaled);
                }

                if (unreachable)
                {
                    unreachable = false;
                    log.Info("The cloud server answers again; waiting changes are being sent.");
                }

                journaled.Succeed();
                return;
            }
            catch (ServerUnreachableException ex)
            {
                MarkUnreachable(ex);
                FailWaitingUnjournaled();
                await Task.Delay(ex.RetryAfter ?? delay, ct).ConfigureAwait(false);
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, options.MaximumRetryDelay.Ticks));
            }
            catch (Exception ex) when (ex is AuthException or DatabaseException)
            {
                // Refused for good (a revoked session, a deleted account, a bad value): sending it again cannot help.
                Complete(journaled.Entry);
                log.Warn($"A waiting change was refused for good and dropped: {ex.Message}");
                journaled.Fail(ex);
                return;
            }
        }
    }

    private void Complete(JournalEntry entry)
    {
        journal.Complete(entry.Sequence);
        if (entry.Operation == JournalOperation.SignOut)
        {
            credentials.Delete(SignOutSecret(entry.IdempotencyKey));
        }
    }

    private void MarkUnreachable(ServerUnreachableException ex)
    {
        if (!unreachable)
        {
            // What waits for the server now has to survive a power cut as well as a crash of the game.
            try
            {
                journal.Sync();
            }
            catch (Exception syncError) when (syncError is IOException or ObjectDisposedException)
            {
                log.Error($"The cloud journal could not be forced to disk: {syncError.Message}");
            }

            unreachable = true;
            log.Warn($"The cloud server cannot be reached ({ex.Message}); changes are kept and sent when it answers.");
        }
    }

    // Reads and deletions behind a waiting write cannot be answered until it is through: they fail now.
    private void FailWaitingUnjournaled()
    {
        List<Work> failed = [];
        lock (gate)
        {
            var node = queue.First?.Next;
            while (node is not null)
            {
                var next = node.Next;
                if (node.Value is not JournalWork)
                {
                    failed.Add(node.Value);
                    queue.Remove(node);
                }

                node = next;
            }
        }

        foreach (var work in failed)
        {
            work.Fail(work.Unavailable("The cloud server could not be reached."));
        }
    }

    private async Task<RawReply> SendAsync(
        HttpMethod method, string path, string? body, string? bearer, string? idempotencyKey, CancellationToken ct, byte[]? file = null)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, stopping.Token);
        return await SendRawAsync(http, options, method, path, body, bearer, idempotencyKey, linked.Token, file).ConfigureAwait(false);
    }

    private static async Task<RawReply> SendRawAsync(
        HttpClient http, HttpCloudOptions options, HttpMethod method, string path, string? body, string? bearer,
        string? idempotencyKey, CancellationToken ct, byte[]? file = null)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(options.RequestTimeout);
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, JsonMedia);
        }
        else if (file is not null)
        {
            request.Content = new ByteArrayContent(file);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        }

        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }

        if (idempotencyKey is not null)
        {
            request.Headers.Add("Idempotency-Key", idempotencyKey);
        }

        try
        {
            using var response = await http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            var status = response.StatusCode;
            if (status is HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable or HttpStatusCode.GatewayTimeout)
            {
                throw new ServerUnreachableException($"the server answered {(int)status}", RetryAfter(response), null);
            }

            return new RawReply(status, text, RetryAfter(response));
        }
        catch (HttpRequestException ex)
        {
            throw new ServerUnreachableException(ex.Message, null, ex);
        }
        catch (OperationCanceledException ex) when (!ct.IsCancellationRequested)
        {
            throw new ServerUnreachableException("the server did not answer in time", null, ex);
        }
    }

    private static TimeSpan? RetryAfter(HttpResponseMessage response) =>
        response.Headers.RetryAfter?.Delta is { } delta ? TimeSpan.FromSeconds(Math.Clamp(delta.TotalSeconds, 0.1, 300)) : null;

    /// <summary>The typed error of a refused request, as the server named it.</summary>
    private static Exception ErrorOf(RawReply reply, bool database)
    {
        string? kind = null;
        string? name = null;
        var message = $"The cloud server answered {(int)reply.Status}.";
        try
        {
            if (JsonNode.Parse(reply.Body) is JsonObject obj)
            {
                kind = obj["kind"]?.GetValue<string>();
                name = obj["error"]?.GetValue<string>();
                message = obj["message"]?.GetValue<string>() ?? message;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
        }

        if (kind == "auth" && Enum.TryParse<AuthError>(name, out var authError))
        {
            return database && authError == AuthError.NoSignedInUser
                ? new DatabaseException(DatabaseError.PermissionDenied, message)
                : new AuthException(authError, message);
        }

        if (kind == "database" && Enum.TryParse<DatabaseError>(name, out var databaseError))
        {
            return new DatabaseException(databaseError, message);
        }

        if (reply.Status == HttpStatusCode.TooManyRequests)
        {
            return new AuthException(AuthError.TooManyRequests, message);
        }

        var request = reply.Status is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge;
        return database
            ? new DatabaseException(request ? DatabaseError.InvalidValue : DatabaseError.Internal, message)
            : new AuthException(AuthError.Internal, message);
    }

    /// <summary>
    /// The saved session: the account from the session file, its token from the credential store. A session
    /// file from an older game holds the token in the clear; it is moved into the store and the file rewritten
    /// without it.
    /// </summary>
    private static (AuthUser? User, string? Token) ReadSession(string file, ICredentialStore credentials, ILog log)
    {
        if (!File.Exists(file))
        {
            return (null, null);
        }

        try
        {
            var node = JsonNode.Parse(File.ReadAllText(file));
            var user = node?["user"]?.Deserialize<AuthUser>(JsonSerializerOptions.Web);
            if (node?["token"]?.GetValue<string>() is { } plain)
            {
                if (user is not null)
                {
                    credentials.Set(SessionSecret, plain);
                    WriteSessionFile(file, user);
                }
                else
                {
                    File.Delete(file);
                }

                log.Info("The saved cloud session was moved into the credential store.");
            }

            var saved = user is null ? null : credentials.Get(SessionSecret);
            return saved is null || user is null ? (null, null) : (user, saved);
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            log.Warn($"The saved cloud session could not be read and is ignored: {ex.Message}");
            TryDelete(file);
            return (null, null);
        }
    }

    private void SaveSession(AuthUser user, string sessionToken)
    {
        credentials.Set(SessionSecret, sessionToken);
        try
        {
            WriteSessionFile(options.SessionFile, user);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The cloud session could not be saved; the next start asks to sign in again: {ex.Message}");
        }
    }

    private static void WriteSessionFile(string file, AuthUser user)
    {
        var json = new JsonObject { ["user"] = JsonSerializer.SerializeToNode(user, JsonSerializerOptions.Web) };
        AtomicFile.Write(file, Encoding.UTF8.GetBytes(json.ToJsonString()), ownerOnly: true);
    }

    private static void ForgetSession(string file, ICredentialStore credentials)
    {
        TryDelete(file);
        credentials.Delete(SessionSecret);
    }

    /// <summary>
    /// The session a waiting entry goes under. A write goes under the current session when it is its owner's;
    /// otherwise (its owner signed out since) under the session its owner's later sign-out ends, kept in the
    /// credential store until that sign-out is through. None found: the server refuses it and it is dropped.
    /// </summary>
    private string? TokenFor(IReadOnlyList<JournalEntry> pending, int index)
    {
        var entry = pending[index];
        if (entry.Operation == JournalOperation.SignOut)
        {
            var kept = credentials.Get(SignOutSecret(entry.IdempotencyKey));
            if (kept is null && entry.PlainToken is not null)
            {
                credentials.Set(SignOutSecret(entry.IdempotencyKey), entry.PlainToken);
                kept = entry.PlainToken;
            }

            return kept;
        }

        for (var i = index + 1; i < pending.Count; i++)
        {
            if (pending[i].Operation == JournalOperation.SignOut && pending[i].Owner == entry.Owner && entry.Owner.Length > 0)
            {
                return credentials.Get(SignOutSecret(pending[i].IdempotencyKey)) ?? pending[i].PlainToken ?? entry.PlainToken;
            }
        }

        return currentUser?.UserId == entry.Owner ? token : entry.PlainToken;
    }

    private const string SessionSecret = "cloud.session";

    /// <summary>
    /// Longer than any session a server hands out by far, and short enough for every server and proxy to read as a
    /// header; a longer one is refused before it is looked at.
    /// </summary>
    private const int MaximumTokenLength = 4096;

    /// <summary>Whether a session token can go in a request's Authorization header: visible ASCII only, not empty, not huge.</summary>
    private static bool IsSendableToken(string value)
    {
        if (value.Length is 0 or > MaximumTokenLength)
        {
            return false;
        }

        foreach (var c in value)
        {
            if (c is < '!' or > '~')
            {
                return false;
            }
        }

        return true;
    }

    private static string SignOutSecret(string idempotencyKey) => "cloud.signout." + idempotencyKey;

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private readonly record struct RawReply(HttpStatusCode Status, string Body, TimeSpan? RetryAfter);

    private sealed class ServerUnreachableException(string message, TimeSpan? retryAfter, Exception? inner) : Exception(message, inner)
    {
        public TimeSpan? RetryAfter { get; } = retryAfter;
    }
}
