using System.Text.Json;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Platform.Cloud;

namespace Tarnholm.Server;

/// <summary>
/// The JSON database: one document per user node. A write locks its account row, so the writes of
/// one account apply one after another, and a write for a deleted account cannot bring its record back.
/// </summary>
internal sealed class RecordStore(NpgsqlDataSource db)
{
    /// <summary>
    /// Sets <paramref name="value"/> at <paramref name="keys"/> (checked against the session's own node).
    /// With an idempotency key, a second write under the same key is acknowledged without being applied again.
    /// Returns false when the key had already been used.
    /// </summary>
    public async Task<bool> SetAsync(Session session, IReadOnlyList<string>? keys, JsonNode? value, string? idempotencyKey, CancellationToken ct)
    {
        var (userId, path) = Authorize(session, keys);
        var stored = JsonTree.CopyForStorage(value);
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var batch = new NpgsqlBatch(connection, transaction))
        {
            batch.BatchCommands.Add(BatchCommand("SELECT 1 FROM accounts WHERE id = @id FOR UPDATE;", ("id", userId)));
            batch.BatchCommands.Add(idempotencyKey is null
                ? BatchCommand("SELECT 1;")
                : BatchCommand(
                    "INSERT INTO idempotency_keys (user_id, key) VALUES (@id, @key) ON CONFLICT DO NOTHING RETURNING 1;",
                    ("id", userId),
                    ("key", idempotencyKey)));
            batch.BatchCommands.Add(BatchCommand("SELECT document FROM records WHERE user_id = @id;", ("id", userId)));
            await using var reader = await batch.ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct))
            {
                throw new DatabaseException(DatabaseError.PermissionDenied, "Permission denied: the account no longer exists.");
            }

            await reader.NextResultAsync(ct);
            var fresh = await reader.ReadAsync(ct);
            await reader.NextResultAsync(ct);
            var text = await reader.ReadAsync(ct) ? reader.GetString(0) : null;
            await reader.CloseAsync();
            if (!fresh)
            {
                await transaction.CommitAsync(ct);
                return false;
            }

            var updated = JsonTree.Set(Parse(text), path.AsSpan(2), stored);
            await using var write = updated is null
                ? AccountStore.Command(connection, "DELETE FROM records WHERE user_id = @id;", ("id", userId))
                : AccountStore.Command(
                    connection,
                    """
                    INSERT INTO records (user_id, document) VALUES (@id, @document)
                    ON CONFLICT (user_id) DO UPDATE SET document = excluded.document;
                    """,
                    ("id", userId),
                    ("document", updated.ToJsonString()));
            write.Transaction = transaction;
            await write.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
        return true;
    }

    /// <summary>The subtree at <paramref name="keys"/> as JSON text, or null when nothing is stored there.</summary>
    public async Task<string?> GetAsync(Session session, IReadOnlyList<string>? keys, CancellationToken ct)
    {
        var (userId, path) = Authorize(session, keys);
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var command = AccountStore.Command(connection, "SELECT document FROM records WHERE user_id = @id;", ("id", userId));
        var text = await command.ExecuteScalarAsync(ct) as string;
        return JsonTree.Get(Parse(text), path.AsSpan(2))?.ToJsonString();
    }

    // The owner comes from the session the token proved, never from anything else the client sends.
    private static (string UserId, string[] Keys) Authorize(Session session, IReadOnlyList<string>? keys)
    {
        if (keys is null)
        {
            throw new DatabaseException(DatabaseError.InvalidPath, "A path is required.");
        }

        var path = keys.ToArray();
        DatabasePath.Validate(path);
        if (!DatabasePath.IsOwnNode(path, session.User.UserId))
        {
            throw new DatabaseException(
                DatabaseError.PermissionDenied, "Permission denied: an account may reach only its own node under \"users\".");
        }

        return (session.User.UserId, path);
    }

    private static JsonNode? Parse(string? text)
    {
        if (text is null)
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new DatabaseException(DatabaseError.Internal, "The stored record is not valid JSON.", ex);
        }
    }

    private static NpgsqlBatchCommand BatchCommand(string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }
}
