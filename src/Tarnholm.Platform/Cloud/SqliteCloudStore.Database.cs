/*
 * Reads and writes one JSON document per account, stored as a row of the records table and
 * addressed by a key path. The public methods check the path against the signed-in user on the
 * caller's thread, then enqueue the database work, so operations reach SQLite in issue order. A
 * write loads the whole document, changes the part at the path and stores the whole document again
 * in one transaction. Failures the checks raise as DatabaseException and failures inside the
 * queued work both arrive through the returned task.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Tarnholm.Platform.Cloud;

public sealed partial class SqliteCloudStore
{
    /// <summary>
    /// The method is not async, so a DatabaseException from parsing is turned into a faulted task
    /// here instead of being thrown at the call.
    /// </summary>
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
    /// A null path still throws ArgumentNullException directly, because only DatabaseException is
    /// caught below.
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
            // Each key below the own node is one object level of the record, so a path this long can never fit.
            if (keys.Length - 2 > DatabasePath.MaximumDepth)
            {
                throw new DatabaseException(
                    DatabaseError.InvalidValue,
                    $"The value would nest the record deeper than {DatabasePath.MaximumDepth} levels.");
            }

            copy = JsonTree.CopyForStorage(value);
        }
        catch (DatabaseException ex)
        {
            return Task.FromException(ex);
        }

        // Cancellation counts only up to this point. Once queued, the write runs whatever happens
        // to the token.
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
    /// The task yields JSON text, or null when there is no record or nothing at the path.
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
        // The checks and the queued work use this one copy, so what was authorized is exactly what
        // runs.
        var keys = path.ToArray();
        DatabasePath.Validate(keys);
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
        // A non-deferred transaction takes SQLite's write lock at the start, so the account check,
        // the load and the store see no other writer in between.
        using var transaction = connection.BeginTransaction(deferred: false);

        // Checked inside the transaction: a write issued before its account was deleted must not bring the record back.
        if (!AccountExists(connection, transaction, userId))
        {
            throw new DatabaseException(DatabaseError.PermissionDenied, "Permission denied: the account no longer exists.");
        }

        var document = LoadDocument(connection, transaction, userId);
        // The first two keys select the row, not a place in the document: for users/u1/a/b, the
        // row is u1 and the span holds a, b.
        var updated = JsonTree.Set(document, keys.AsSpan(2), value);
        // The earlier check counted only path keys; this one measures the merged document,
        // including the nesting inside the value. Throwing here disposes the uncommitted
        // transaction, which leaves the stored record as it was.
        if (JsonTree.Depth(updated) > DatabasePath.MaximumDepth)
        {
            throw new DatabaseException(
                DatabaseError.InvalidValue,
                $"The value would nest the record deeper than {DatabasePath.MaximumDepth} levels.");
        }

        // An empty result is kept as a missing row, which LoadDocument reads back as null.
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
                ("$document", updated.ToJsonString()));
            upsert.ExecuteNonQuery();
        }

        transaction.Commit();
        // The queue's operations must return a value; callers see only a plain Task.
        return 0;
    }

    private static string? ReadValue(SqliteConnection connection, string userId, string[] keys)
    {
        using var transaction = connection.BeginTransaction();
        var document = LoadDocument(connection, transaction, userId);
        return JsonTree.Get(document, keys.AsSpan(2))?.ToJsonString();
    }

    private static JsonNode? LoadDocument(SqliteConnection connection, SqliteTransaction transaction, string userId)
    {
        using var command = Command(connection, transaction, "SELECT document FROM records WHERE user_id = $id;", ("$id", userId));
        // ExecuteScalar gives null when the account has no row, which is the normal state before
        // its first write.
        if (command.ExecuteScalar() is not string text)
        {
            return null;
        }

        JsonNode? document;
        try
        {
            document = JsonNode.Parse(text, documentOptions: JsonTree.StoredDocument);
        }
        catch (JsonException ex)
        {
            throw new DatabaseException(DatabaseError.Internal, "The stored record is not valid JSON.", ex);
        }

        // The store never writes a JSON null (removing a record deletes its row), so a row holding one is damaged.
        // Reading it as "no record" would let the caller start a new one over it.
        return document ?? throw new DatabaseException(DatabaseError.Internal, "The stored record is JSON null.");
    }

    /// <summary>
    /// Enqueue passes ObjectDisposedException once the queue is closed, which becomes Unavailable.
    /// DatabaseExceptions thrown by an operation bypass this method and keep their own error code.
    /// </summary>
    private static Exception DatabaseFailure(Exception ex) => ex is ObjectDisposedException
        ? new DatabaseException(DatabaseError.Unavailable, "The database is closed.", ex)
        : new DatabaseException(DatabaseError.Internal, $"The database failed: {ex.Message}", ex);
}
