/*
 * Defines the items of the client's queue: journaled changes, reads, account deletion and actions
 * that are not journaled. The worker takes the first item and RunOneAsync calls its RunAsync,
 * which sends the request and reports trouble by throwing. A ServerUnreachableException makes a
 * journaled change wait and go again but fails the other kinds; an AuthException or
 * DatabaseException ends the item for good. A JournalWork does not complete its own task:
 * RunOneAsync first marks the journal entry done and then calls Succeed, whereas the other kinds
 * complete theirs inside RunAsync.
 */
using System.Net;
using System.Text.Json;
using Tarnholm.Contract;

namespace Tarnholm.Platform.Cloud;

public sealed partial class HttpCloudClient
{
    /// <summary>One item of the ordered queue.</summary>
    private abstract class Work
    {
        /// <summary>
        /// Handed to the caller by Enqueue; it must end through success or Fail, or the caller
        /// waits on.
        /// </summary>
        public abstract Task Task { get; }

        /// <summary>
        /// An exception of another type than those RunOneAsync handles is logged by the worker and
        /// fails the item as Internal; a journaled change then stays on disk for the next start.
        /// </summary>
        public abstract Task RunAsync(HttpCloudClient client, CancellationToken ct);

        /// <summary>
        /// Implementations use TrySetException, so a call on an item that has already completed
        /// changes nothing.
        /// </summary>
        public abstract void Fail(Exception error);

        /// <summary>
        /// Builds the error for an outage or a closing client, in the type the item's caller
        /// expects.
        /// </summary>
        public virtual Exception Unavailable(string message) => new DatabaseException(DatabaseError.Unavailable, message);
    }

    /// <summary>A journaled change; its task (none for one replayed from an earlier run) completes on acknowledgement.</summary>
    private sealed class JournalWork(JournalEntry entry, string? bearer, TaskCompletionSource? completion) : Work
    {
        public JournalEntry Entry { get; } = entry;

        /// <summary>The server's answer to an action: the outcome and the record as it now stands.</summary>
        public string? Answer { get; private set; }

        public override Task Task => completion?.Task ?? Task.CompletedTask;

        public override async Task RunAsync(HttpCloudClient client, CancellationToken ct)
        {
            // TokenFor gives null when it finds no session for the entry's owner. The
            // AuthException makes RunOneAsync drop the change, where an outage would be retried.
            if (bearer is null)
            {
                throw new AuthException(AuthError.NoSignedInUser, "No session is kept for the account that made this change.");
            }

            // A header holding other characters makes a request that cannot be sent at all: it would be taken for
            // an outage and retried for ever, holding up every change behind it.
            if (!CloudJournal.IsValidKey(Entry.IdempotencyKey) || !IsSendableToken(bearer))
            {
                throw new DatabaseException(DatabaseError.InvalidValue, "The change cannot be sent: its idempotency key or session holds characters a request cannot carry.");
            }

            if (Entry.Operation == JournalOperation.SignOut)
            {
                // Goes without an idempotency key: if the first answer is lost, the repeat meets a
                // 401, which counts as done.
                var reply = await client.SendAsync(HttpMethod.Post, "v1/auth/sign-out", null, bearer, null, ct).ConfigureAwait(false);
                // 401: the session is already gone (expired or revoked), which is what signing out wants.
                if (reply.Status is HttpStatusCode.NoContent or HttpStatusCode.Unauthorized)
                {
                    return;
                }

                // Transient has to come first. ErrorOf would turn a 429 into an error that
                // RunOneAsync takes as final, and the change would be dropped from the journal.
                throw Transient(reply) ?? ErrorOf(reply, database: false);
            }

            if (Entry.Operation == JournalOperation.Battle)
            {
                // The value was made by BattleSubmission.Json at submission; the ticket goes into
                // the address and the replay becomes the binary body.
                BattleSubmission.TryRead(System.Text.Json.Nodes.JsonNode.Parse(Entry.ValueJson!), out var ticket, out var replay);
                var path = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"v1/battles?ticket={ticket}");
                var reply = await client.SendAsync(HttpMethod.Post, path, null, bearer, Entry.IdempotencyKey, ct, replay).ConfigureAwait(false);
                // AwaitVerdict needs the id to ask after the battle, so a 202 without a readable
                // one is handled as a refusal.
                if (reply.Status != HttpStatusCode.Accepted || !TryId(reply.Body, out var id))
                {
                    throw Transient(reply) ?? ErrorOf(reply, database: true);
                }

                (Bearer, SubmissionId) = (bearer, id);
                return;
            }

            if (Entry.Operation == JournalOperation.Action)
            {
                // The journaled value is already the action's JSON and is sent unchanged, under
                // the same key on each retry, so the server applies it once.
                var reply = await client.SendAsync(HttpMethod.Post, "v1/db/action", Entry.ValueJson, bearer, Entry.IdempotencyKey, ct).ConfigureAwait(false);
                if (reply.Status != HttpStatusCode.OK || reply.Body is null)
                {
                    throw Transient(reply) ?? ErrorOf(reply, database: true);
                }

                Answer = reply.Body;
                return;
            }

            // The path is serialized here, but the value is JSON already and goes in as it stands:
            // path users, u1, gold with value 5 gives {"path":["users","u1","gold"],"value":5}. A
            // missing value is sent as a JSON null.
            var body = $"{{\"path\":{JsonSerializer.Serialize(Entry.Path)},\"value\":{Entry.ValueJson ?? "null"}}}";
            var answer = await client.SendAsync(HttpMethod.Post, "v1/db/set", body, bearer, Entry.IdempotencyKey, ct).ConfigureAwait(false);
            if (answer.Status != HttpStatusCode.NoContent)
            {
                throw Transient(answer) ?? ErrorOf(answer, database: true);
            }
        }

        /// <summary>A battle's submission, once the server has queued it, and the session it went under.</summary>
        public long SubmissionId { get; private set; }

        /// <summary>
        /// The polls use this session, so another account signing in meanwhile does not change who
        /// asks for the verdict.
        /// </summary>
        public string? Bearer { get; private set; }

        /// <summary>A battle's verdict, once judged (or the last state seen when the wait ran out).</summary>
        public TaskCompletionSource<string> Verdict { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Leaves Verdict open, because an accepted battle is not judged yet. Does nothing for an
        /// entry replayed from an earlier run, which has no completion.
        /// </summary>
        public void Succeed() => completion?.TrySetResult();

        /// <summary>
        /// Reads a numeric id that fits a long: {"id":7} gives 7, while {"id":"7"}, a missing id or
        /// text that is not JSON gives false.
        /// </summary>
        private static bool TryId(string body, out long id)
        {
            id = 0;
            try
            {
                return System.Text.Json.Nodes.JsonNode.Parse(body)?["id"] is System.Text.Json.Nodes.JsonValue value && value.TryGetValue(out id);
            }
            catch (JsonException)
            {
                return false;
            }
        }

        /// <summary>
        /// Both are failed because SubmitBattleAsync awaits Verdict, not Task; with completion
        /// alone, a refused battle would leave its caller waiting.
        /// </summary>
        public override void Fail(Exception error)
        {
            completion?.TrySetException(error);
            Verdict.TrySetException(error);
        }

        // A limit reached is waited out like an outage; the change is not given up.
        private static ServerUnreachableException? Transient(RawReply reply) => reply.Status == HttpStatusCode.TooManyRequests
            ? new ServerUnreachableException("the server asked to wait", reply.RetryAfter ?? TimeSpan.FromSeconds(1), null)
            : null;
    }

    /// <summary>
    /// A queued read, sent after the changes issued before it so that its answer includes them. It
    /// is not kept over an outage.
    /// </summary>
    private sealed class ReadWork(string bearer, string[] keys) : Work
    {
        private readonly TaskCompletionSource<string?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override Task Task => completion.Task;

        public Task<string?> Result => completion.Task;

        public override async Task RunAsync(HttpCloudClient client, CancellationToken ct)
        {
            var body = $"{{\"path\":{JsonSerializer.Serialize(keys)}}}";
            var reply = await client.SendAsync(HttpMethod.Post, "v1/db/get", body, bearer, null, ct).ConfigureAwait(false);
            switch (reply.Status)
            {
                case HttpStatusCode.OK:
                    completion.TrySetResult(reply.Body);
                    break;
                case HttpStatusCode.NoContent:
                    // 204 is a successful read with no value, so the caller gets null and not an
                    // error.
                    completion.TrySetResult(null);
                    break;
                default:
                    // A 429 ends up here as well: a read is refused at a limit and not sent again.
                    throw ErrorOf(reply, database: true);
            }
        }

        public override void Fail(Exception error) => completion.TrySetException(error);
    }

    /// <summary>
    /// Deletes the account in queue order, behind changes issued earlier. It is not journaled, so
    /// an outage or a closing client fails it and nothing is sent at the next start.
    /// </summary>
    private sealed class DeleteWork(string bearer) : Work
    {
        private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override Task Task => completion.Task;

        public override async Task RunAsync(HttpCloudClient client, CancellationToken ct)
        {
            var reply = await client.SendAsync(HttpMethod.Delete, "v1/auth/account", null, bearer, null, ct).ConfigureAwait(false);
            if (reply.Status != HttpStatusCode.NoContent)
            {
                throw ErrorOf(reply, database: false);
            }

            completion.TrySetResult();
        }

        public override void Fail(Exception error) => completion.TrySetException(error);

        /// <summary>
        /// Callers of account operations get an AuthException for an outage, in line with what
        /// ErrorOf falls back to when database is false.
        /// </summary>
        public override Exception Unavailable(string message) => new AuthException(AuthError.NetworkRequestFailed, message);
    }

    /// <summary>An action sent at once under its key and never journaled: it fails while the server cannot be reached.</summary>
    private sealed class ActionNowWork(string bearer, string actionJson, string idempotencyKey) : Work
    {
        private readonly TaskCompletionSource<string> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override Task Task => completion.Task;

        public Task<string> Result => completion.Task;

        public override async Task RunAsync(HttpCloudClient client, CancellationToken ct)
        {
            // Refused as a DatabaseException before sending, so a bad header value fails this one
            // action and does not mark the server unreachable.
            if (!CloudJournal.IsValidKey(idempotencyKey) || !IsSendableToken(bearer))
            {
                throw new DatabaseException(DatabaseError.InvalidValue, "The action cannot be sent: its idempotency key or session holds characters a request cannot carry.");
            }

            var reply = await client.SendAsync(HttpMethod.Post, "v1/db/action", actionJson, bearer, idempotencyKey, ct).ConfigureAwait(false);
            if (reply.Status == HttpStatusCode.TooManyRequests)
            {
                // Treated as an outage: RunOneAsync sets unreachable and the caller gets
                // Unavailable. Nothing is retried here, so the caller decides whether to try
                // again.
                throw new ServerUnreachableException("the server asked to wait", reply.RetryAfter, null);
            }

            if (reply.Status != HttpStatusCode.OK || reply.Body is null)
            {
                throw ErrorOf(reply, database: true);
            }

            // Task and Result are the same task, so this releases both waits in
            // ApplyActionNowAsync.
            completion.TrySetResult(reply.Body);
        }

        public override void Fail(Exception error) => completion.TrySetException(error);
    }
}
