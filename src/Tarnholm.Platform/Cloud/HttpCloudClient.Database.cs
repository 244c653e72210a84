/*
 * Writes, reads and actions on the signed-in account's own record. Each call passes Authorize,
 * which copies the path and takes the session, and then queues an item for the worker to send.
 * Sets and actions are appended to the journal inside the Enqueue factory and wait out an outage;
 * reads are not journaled and fail in one. A set completes when the server acknowledges it, while
 * an action also hands back the answer stored on its JournalWork.
 */
using System.Text.Json.Nodes;
using Tarnholm.Contract;

namespace Tarnholm.Platform.Cloud;

public sealed partial class HttpCloudClient
{
    public Task SetValueAsync(string path, JsonNode? value, CancellationToken cancellationToken = default)
    {
        try
        {
            return SetValueAsync(DatabasePath.Parse(path), value, cancellationToken);
        }
        catch (DatabaseException ex)
        {
            // A path that does not parse fails the task, as a refused path does in the other
            // overload.
            return Task.FromException(ex);
        }
    }

    public Task SetValueAsync(IReadOnlyList<string> path, JsonNode? value, CancellationToken cancellationToken = default)
    {
        try
        {
            // Everything the write depends on is taken now, so a later change by the caller cannot alter it.
            var (bearer, keys) = Authorize(path);
            // Authorize has accepted the path as lying in the account's own node, so the second
            // key is the user id. The journal keeps it so that TokenFor can pick the right session
            // after a restart.
            var owner = keys[1];
            var valueJson = JsonTree.CopyForStorage(value)?.ToJsonString();
            // Cancelling counts up to here; once journaled, the change is sent whatever the token
            // does.
            if (cancellationToken.IsCancellationRequested)
            {
                return Task.FromCanceled(cancellationToken);
            }

            // While the server answers, the append is not forced to disk; MarkUnreachable syncs
            // the journal before it sets the flag, which covers those earlier entries. If the
            // append throws, nothing has been queued.
            return Enqueue(() => new JournalWork(
                journal.Append(JournalOperation.Set, owner, keys, valueJson, durable: unreachable),
                bearer,
                new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)));
        }
        catch (DatabaseException ex)
        {
            return Task.FromException(ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return Task.FromException(new DatabaseException(DatabaseError.Unavailable, $"The change could not be kept in the journal: {ex.Message}", ex));
        }
    }

    /// <summary>
    /// Waits through an outage for as long as it lasts, unlike ApplyActionNowAsync. Cancelling
    /// after the action is queued ends the wait but does not withdraw the action.
    /// </summary>
    public async Task<string> ApplyActionAsync(JsonObject action, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(action);
        JournalWork? work = null;
        Task sent;
        try
        {
            string? userId;
            lock (gate)
            {
                userId = currentUser?.UserId;
            }

            var (bearer, keys) = Authorize(userId is null ? [DatabasePath.UsersKey] : [DatabasePath.UsersKey, userId]);
            var actionJson = action.ToJsonString();
            cancellationToken.ThrowIfCancellationRequested();
            sent = Enqueue(() => work = new JournalWork(
                journal.Append(JournalOperation.Action, keys[1], keys, actionJson, durable: unreachable),
                bearer,
                new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            throw new DatabaseException(DatabaseError.Unavailable, $"The action could not be kept in the journal: {ex.Message}", ex);
        }

        await sent.WaitAsync(cancellationToken).ConfigureAwait(false);
        // RunAsync stores Answer before the worker calls Succeed, so it is in place when the
        // awaited task completes.
        return work!.Answer ?? throw new DatabaseException(DatabaseError.Internal, "The server acknowledged the action without an answer.");
    }

    public Task<string?> GetJsonAsync(string path, CancellationToken cancellationToken = default)
    {
        try
        {
            return GetJsonAsync(DatabasePath.Parse(path), cancellationToken);
        }
        catch (DatabaseException ex)
        {
            return Task.FromException<string?>(ex);
        }
    }

    public Task<string?> GetJsonAsync(IReadOnlyList<string> path, CancellationToken cancellationToken = default)
    {
        ReadWork read;
        try
        {
            var (bearer, keys) = Authorize(path);
            var owner = keys[1];
            if (cancellationToken.IsCancellationRequested)
            {
                return Task.FromCanceled<string?>(cancellationToken);
            }

            // Behind writes that wait for the server, the answer would be stale: there is none to give.
            if (unreachable && HasJournaledWork())
            {
                throw new DatabaseException(DatabaseError.Unavailable, "The cloud server could not be reached.");
            }

            // With no journaled change queued, a read goes out even while unreachable is set, and
            // its success clears the flag. If a change gets in ahead of it and meets an outage,
            // FailWaitingUnjournaled ends the read.
            read = new ReadWork(bearer, keys);
            Enqueue(read);
        }
        catch (DatabaseException ex)
        {
            return Task.FromException<string?>(ex);
        }
        catch (ObjectDisposedException ex)
        {
            return Task.FromException<string?>(new DatabaseException(DatabaseError.Unavailable, "The cloud client is closed.", ex));
        }

        // The same task that Enqueue returned, but typed; null means the server answered 204.
        return read.Result;
    }

    // The server checks the same again with the session it knows; this only saves a round trip.
    private (string Token, string[] Keys) Authorize(IReadOnlyList<string> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Copied before the checks, so the keys checked are the keys sent even if the caller
        // changes the list meanwhile.
        var keys = path.ToArray();
        DatabasePath.Validate(keys);
        string? userId;
        string? bearer;
        // Both are read under one lock, so the token belongs with the user id it is checked
        // against.
        lock (gate)
        {
            userId = currentUser?.UserId;
            bearer = token;
        }

        if (userId is null || bearer is null)
        {
            throw new DatabaseException(DatabaseError.PermissionDenied, "Permission denied: no account is signed in.");
        }

        if (!DatabasePath.IsOwnNode(keys, userId))
        {
            throw new DatabaseException(
                DatabaseError.PermissionDenied, "Permission denied: an account may reach only its own node under \"users\".");
        }

        return (bearer, keys);
    }
}
