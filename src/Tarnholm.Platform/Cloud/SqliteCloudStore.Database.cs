/*
 * Reads and writes JSON values by path inside the signed-in account's own record. Each call first
 * goes through Authorize, which fixes the user and the path, and then queues a job that works on
 * the whole document stored for that user. A write loads the document, applies the change and
 * stores it again in one transaction; a read picks the value out of the loaded document. Path and
 * permission errors come back as failed tasks, not as exceptions thrown at the call.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Tarnholm.Contract;

namespace Tarnholm.Platform.Cloud;

public sealed partial class SqliteCloudStore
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

    /// <summary>
    /// The write belongs to the account signed in at the time of the call. Signing out afterwards
    /// does not stop it, because the job uses the captured id. A cancelled token is looked at after
    /// the permission check and has no effect once the job is queued.
    /// </summary>
    public Task SetValueAsync(IReadOnlyList<string> path, JsonNode? value, CancellationToken cancellationToken = default)
    {
        string userId;
        string[] keys;
        JsonNode? copy;
        try
        {
            // Everything the write depends on is taken now, so a later change by the caller cannot alter it.
            (userId, keys) = Authorize(path);
            copy = JsonTree.CopyForStorage(value);
        }
        catch (DatabaseException ex)
        {
            return Task.FromException(ex);
        }

        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        return queue.Enqueue(connection => WriteValue(connection, userId, keys, copy), DatabaseFailure);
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

    /// <summary>
    /// Gives the value as JSON text, so a stored string comes back with its quotes, or null when
    /// there is nothing at the path.
    /// </summary>
    public Task<string?> GetJsonAsync(IReadOnlyList<string> path, CancellationToken cancellationToken = default)
    {
        string userId;
        string[] keys;
        try
        {
            (userId, keys) = Authorize(path);
        }
        catch (DatabaseException ex)
        {
            return Task.FromException<string?>(ex);
        }

        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled<string?>(cancellationToken);
        }

        return queue.Enqueue(connection => ReadValue(connection, userId, keys), DatabaseFailure);
    }

    private (string UserId, string[] Keys) Authorize(IReadOnlyList<string> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Copied before validation, so the keys that were checked are the very keys the job uses,
        // even if the caller changes its list later.
        var keys = path.ToArray();
        DatabasePath.Validate(keys);
        // Read once, so the ownership check and the returned id concern the same user. A malformed
        // path is reported first, even when nobody is signed in.
        var userId = CurrentUser?.UserId;
        if (userId is null)
        {
            throw new DatabaseException(DatabaseError.PermissionDenied, "Permission denied: no account is signed in.");
        }

        if (!DatabasePath.IsOwnNode(keys, userId))
        {
            throw new DatabaseException(
                DatabaseError.PermissionDenied, "Permission denied: an account may reach only its own node under \"users\".");
        }

        return (userId, keys);
    }

    private static int WriteValue(SqliteConnection connection, string userId, string[] keys, JsonNode? value)
    {
        // Takes the write lock before the document is loaded. Otherwise another connection could
        // change the record between the load and the upsert, and its change would be overwritten.
        using var transaction = connection.BeginTransaction(deferred: false);

        // Checked inside the transaction: a write issued before its account was deleted must not bring the record back.
        if (!AccountExists(connection, transaction, userId))
        {
            throw new DatabaseException(DatabaseError.PermissionDenied, "Permission denied: the account no longer exists.");
        }

        // The record's limits (depth and size) are checked on the whole record as it would be after the write.
        var updated = JsonTree.Apply(LoadDocument(connection, transaction, userId), keys.AsSpan(2), value);
        // When nothing is left of the record, its row is removed, and a later read finds no
        // document.
        if (updated is null)
        {
            using var delete = Command(connection, transaction, "DELETE FROM records WHERE user_id = $id;", ("$id", userId));
            delete.ExecuteNonQuery();
        }
        else
        {
            using var upsert = Command(
                connection,
                transaction,
                """
                INSERT INTO records (user_id, document) VALUES ($id, $document)
                ON CONFLICT (user_id) DO UPDATE SET document = excluded.document;
                """,
                ("$id", userId),
                ("$document", updated));
            upsert.ExecuteNonQuery();
        }

        transaction.Commit();
        return 0;
    }

    private static string? ReadValue(SqliteConnection connection, string userId, string[] keys)
    {
        using var transaction = connection.BeginTransaction();
        var document = LoadDocument(connection, transaction, userId);
        // The first two keys, "users" and the id, only select the row. For users/abc/stats/gold
        // the lookup in the document is stats/gold; for users/abc no keys are left and the whole
        // record is meant.
        return JsonTree.Get(document, keys.AsSpan(2))?.ToJsonString();
    }

    private static JsonNode? LoadDocument(SqliteConnection connection, SqliteTransaction transaction, string userId)
    {
        using var command = Command(connection, transaction, "SELECT document FROM records WHERE user_id = $id;", ("$id", userId));
        // A user without a record gives null here instead of an error, so a first write starts
        // from no document.
        return JsonTree.ParseStored(command.ExecuteScalar() as string);
    }

    /// <summary>
    /// The counterpart of AuthFailure for database calls: a disposed object becomes Unavailable,
    /// other failures become Internal, and the cause is kept as inner exception.
    /// </summary>
    private static Exception DatabaseFailure(Exception ex) => ex is ObjectDisposedException
        ? new DatabaseException(DatabaseError.Unavailable, "The database is closed.", ex)
        : new DatabaseException(DatabaseError.Internal, $"The database failed: {ex.Message}", ex);
}
