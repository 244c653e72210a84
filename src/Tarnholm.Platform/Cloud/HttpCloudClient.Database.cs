using System.Text.Json.Nodes;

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
            return Task.FromException(ex);
        }
    }

    public Task SetValueAsync(IReadOnlyList<string> path, JsonNode? value, CancellationToken cancellationToken = default)
    {
        JournalEntry entry;
        try
        {
            // Everything the write depends on is taken now, so a later change by the caller cannot alter it.
            var (bearer, keys) = Authorize(path);
            var valueJson = JsonTree.CopyForStorage(value)?.ToJsonString();
            if (cancellationToken.IsCancellationRequested)
            {
                return Task.FromCanceled(cancellationToken);
            }

            try
            {
                entry = journal.Append(JournalOperation.Set, bearer, keys, valueJson, durable: unreachable);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                throw new DatabaseException(DatabaseError.Unavailable, $"The change could not be kept in the journal: {ex.Message}", ex);
            }
        }
        catch (DatabaseException ex)
        {
            return Task.FromException(ex);
        }

        return Enqueue(new JournalWork(entry, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)));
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
            if (cancellationToken.IsCancellationRequested)
            {
                return Task.FromCanceled<string?>(cancellationToken);
            }

            // Behind writes that wait for the server, the answer would be stale: there is none to give.
            if (unreachable && HasJournaledWork())
            {
                throw new DatabaseException(DatabaseError.Unavailable, "The cloud server could not be reached.");
            }

            read = new ReadWork(bearer, keys);
        }
        catch (DatabaseException ex)
        {
            return Task.FromException<string?>(ex);
        }

        Enqueue(read);
        return read.Result;
    }

    // The server checks the same again with the session it knows; this only saves a round trip.
    private (string Token, string[] Keys) Authorize(IReadOnlyList<string> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var keys = path.ToArray();
        DatabasePath.Validate(keys);
        string? userId;
        string? bearer;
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
