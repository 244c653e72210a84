/*
 * Reads the ladder, the daily boards and battle replays, and takes the daily ticket. Each public
 * method builds an address and ends in BoardReplyAsync, which takes the session under gate, sends
 * the request and turns an outage into a DatabaseException. Checked then passes on the body of a
 * 200 and throws the typed error for other answers; the ticket and replay methods look at the
 * status first, because one refusal there means null.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Tarnholm.Contract;

namespace Tarnholm.Platform.Cloud;

// The boards are read straight from the server, beside the record's ordered queue: they change nothing of the
// record, and a board behind a write that waits for the server would only be older.
public sealed partial class HttpCloudClient : IBattleBoards
{
    /// <summary>
    /// Both numbers go out as given; if the server refuses them, the error comes from Checked.
    /// </summary>
    public Task<string> LadderAsync(int offset, int limit, CancellationToken cancellationToken = default) =>
        BoardAsync(HttpMethod.Get, string.Create(CultureInfo.InvariantCulture, $"v1/ladder?offset={offset}&limit={limit}"), null, cancellationToken);

    public Task<string> LadderAroundMeAsync(CancellationToken cancellationToken = default) =>
        BoardAsync(HttpMethod.Get, "v1/ladder/me", null, cancellationToken);

    public Task<string> DailyAsync(CancellationToken cancellationToken = default) =>
        BoardAsync(HttpMethod.Get, "v1/daily", null, cancellationToken);

    public Task<string> DailyBoardAsync(string day, int offset, int limit, CancellationToken cancellationToken = default)
    {
        // The day goes into the address: only the form the server reads is sent.
        if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
        {
            // Comes back as a failed task, like the other failures of this method; a null day ends
            // here too.
            return Task.FromException<string>(new ArgumentException("a day is written yyyy-MM-dd", nameof(day)));
        }

        // Written from the parsed date, not from the caller's text, so nothing else can slip into
        // the query.
        var path = string.Create(CultureInfo.InvariantCulture, $"v1/daily/board?day={parsed:yyyy-MM-dd}&offset={offset}&limit={limit}");
        return BoardAsync(HttpMethod.Get, path, null, cancellationToken);
    }

    public async Task<string?> TakeDailyTicketAsync(string idempotencyKey, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(idempotencyKey);
        var reply = await BoardReplyAsync(HttpMethod.Post, "v1/daily/ticket", null, cancellationToken, idempotencyKey).ConfigureAwait(false);
        // 409 Conflict is an expected answer here and becomes null, so it must be tested before
        // Checked, which would throw.
        return reply.Status == HttpStatusCode.Conflict ? null : Checked(reply);
    }

    public async Task<byte[]?> ReplayAsync(long battle, CancellationToken cancellationToken = default)
    {
        var reply = await BoardReplyAsync(HttpMethod.Get, string.Create(CultureInfo.InvariantCulture, $"v1/battles/{battle}/replay"), null, cancellationToken)
            .ConfigureAwait(false);
        // The reply's body was read as text, so it is encoded again to give bytes.
        return reply.Status == HttpStatusCode.NotFound ? null : Encoding.UTF8.GetBytes(Checked(reply));
    }

    private async Task<string> BoardAsync(HttpMethod method, string path, string? body, CancellationToken ct) =>
        Checked(await BoardReplyAsync(method, path, body, ct).ConfigureAwait(false));

    /// <summary>
    /// With database: true, a NoSignedInUser error named by the server becomes a PermissionDenied
    /// DatabaseException. A 429 that names no known error still comes out as an AuthException.
    /// </summary>
    private static string Checked(RawReply reply) => reply.Status == HttpStatusCode.OK ? reply.Body : throw ErrorOf(reply, database: true);

    private async Task<RawReply> BoardReplyAsync(HttpMethod method, string path, string? body, CancellationToken ct, string? idempotencyKey = null)
    {
        string? bearer;
        lock (gate)
        {
            bearer = currentUser is null ? null : token;
        }

        if (bearer is null)
        {
            throw new DatabaseException(DatabaseError.PermissionDenied, "Permission denied: no account is signed in.");
        }

        try
        {
            // An outage met here does not set unreachable, so it has no effect on the queue.
            return await SendAsync(method, path, body, bearer, idempotencyKey, ct).ConfigureAwait(false);
        }
        catch (ServerUnreachableException ex)
        {
            throw new DatabaseException(DatabaseError.Unavailable, "The cloud server could not be reached: " + ex.Message, ex);
        }
    }
}
