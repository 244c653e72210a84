using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Contract;

namespace Tarnholm.Server;

/// <summary>
/// The JSON database: one document per user node, with a version the database raises at every change. The
/// session is checked in the same statements as the work: the node's owner must be the account the token was
/// issued to, and the token must be live.
/// <para>
/// A write usually takes one round trip: the new record is worked out before a connection is taken, from this
/// instance's copy of the record, and stored by one statement that applies only while the stored version is
/// still the copy's. Otherwise (no copy, another instance or a direct edit changed the record, the key was seen
/// before, the session is gone) the write takes the careful way: it locks the account and the record, reads it,
/// and writes it back. The copies are only a guess to save a read; nothing depends on them being current.
/// </para>
/// <para>
/// Locks, in the same order on every path: the account first (the careful way takes it for no-key update, so
/// writes of one account apply one after another; the quick way takes it for key share, which a deletion's lock
/// stops), then the record's row. A write for an account being deleted waits and then finds no account, so it
/// cannot bring the record back.
/// </para>
/// </summary>
internal sealed class RecordStore(NpgsqlDataSource db)
{
    // Enough for every player active on one instance; past it the copies are dropped and refilled by later writes.
    private const int MaximumCopies = 100_000;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (long Version, string Text)> copies = new(StringComparer.Ordinal);
    private int remembered;

    /// <summary>
    /// Sets <paramref name="value"/> at <paramref name="keys"/> (checked against the session's own node).
    /// With an idempotency key, the same change sent again under it is acknowledged without being applied again;
    /// a different change under a key already used is refused. Returns false when the key had already been used.
    /// </summary>
    public async Task<bool> SetAsync(byte[] tokenHash, IReadOnlyList<string>? keys, JsonNode? value, string? idempotencyKey, CancellationToken ct)
    {
        var (userId, path) = OwnNode(keys);
        var stored = JsonTree.CopyForStorage(value);
        var requestHash = idempotencyKey is null ? null : RequestHash(path, stored);
        if (await TrySetFromCopyAsync(tokenHash, userId, path, stored, idempotencyKey, requestHash, ct))
        {
            return true;
        }

        await using var connection = await db.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var batch = new NpgsqlBatch(connection, transaction))
        {
            batch.BatchCommands.Add(BatchCommand(
                """
                SELECT 1 FROM accounts a JOIN sessions s ON s.user_id = a.id
                WHERE a.id = @id AND s.token_hash = @hash AND s.expires_at > now()
                FOR NO KEY UPDATE OF a;
                """,
                ("id", userId),
                ("hash", tokenHash)));
            batch.BatchCommands.Add(idempotencyKey is null
                ? BatchCommand("SELECT NULL::bytea;")
                : BatchCommand(
                    // The change a key was first used for: this one when the key is new, otherwise the earlier one.
                    """
                    WITH fresh AS (
                        INSERT INTO idempotency_keys (user_id, key, request_hash) VALUES (@id, @key, @request)
                        ON CONFLICT DO NOTHING RETURNING request_hash)
                    SELECT request_hash, true FROM fresh
                    UNION ALL
                    SELECT request_hash, false FROM idempotency_keys WHERE user_id = @id AND key = @key AND NOT EXISTS (SELECT 1 FROM fresh);
                    """,
                    ("id", userId),
                    ("key", idempotencyKey),
                    ("request", requestHash!)));
            batch.BatchCommands.Add(BatchCommand("SELECT document FROM records WHERE user_id = @id FOR UPDATE;", ("id", userId)));
            await using var reader = await batch.ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct))
            {
                throw Denied();
            }

            await reader.NextResultAsync(ct);
            var seen = await reader.ReadAsync(ct) && idempotencyKey is not null && !reader.GetBoolean(1);
            var firstRequest = seen && !reader.IsDBNull(0) ? reader.GetFieldValue<byte[]>(0) : null;
            await reader.NextResultAsync(ct);
            var text = await reader.ReadAsync(ct) ? reader.GetString(0) : null;
            await reader.CloseAsync();
            if (seen)
            {
                await transaction.RollbackAsync(ct);
                // A key kept from before changes were fingerprinted has none; it is taken to be the same change.
                if (firstRequest is not null && !firstRequest.AsSpan().SequenceEqual(requestHash))
                {
                    throw new DatabaseException(
                        DatabaseError.IdempotencyKeyReused,
                        "This idempotency key was already used for a different change; nothing was stored. Send each change under its own key.");
                }

                return false;
            }

            // Depth and size are checked on the whole record as it would be after the write; a refused write leaves it as it was.
            var updated = JsonTree.Apply(JsonTree.ParseStored(text), path.AsSpan(2), stored);
            await using var write = new NpgsqlBatch(connection, transaction);
            write.BatchCommands.Add(updated is null
                ? BatchCommand("DELETE FROM records WHERE user_id = @id RETURNING -1::bigint;", ("id", userId))
                : BatchCommand(
                    """
                    INSERT INTO records (user_id, document) VALUES (@id, @document)
                    ON CONFLICT (user_id) DO UPDATE SET document = excluded.document
                    RETURNING version;
                    """,
                    ("id", userId),
                    ("document", updated)));
            // The commit rides in the same round trip as the write: one wait for the database less per change.
            write.BatchCommands.Add(BatchCommand("COMMIT;"));
            var version = await write.ExecuteScalarAsync(ct) as long?;
            Remember(userId, updated is null ? null : version, updated);
        }

        return true;
    }

    // The one-statement write from this instance's copy; false when it did not apply and the careful way must run.
    private async Task<bool> TrySetFromCopyAsync(
        byte[] tokenHash, string userId, string[] path, JsonNode? stored, string? idempotencyKey, byte[]? requestHash, CancellationToken ct)
    {
        if (!copies.TryGetValue(userId, out var copy))
        {
            return false;
        }

        string? updated;
        try
        {
            // The copy is parsed afresh: the tree is changed in place, and the copy must stay as it was stored.
            updated = JsonTree.Apply(JsonTree.ParseStored(copy.Text), path.AsSpan(2), stored?.DeepClone());
        }
        catch (DatabaseException)
        {
            // A refusal is decided on the stored record, not on a copy that may be old.
            return false;
        }

        if (updated is null)
        {
            return false;
        }

        await using var connection = await db.OpenConnectionAsync(ct);
        await using var command = AccountStore.Command(
            connection,
            idempotencyKey is null
                ? """
                  UPDATE records SET document = @document
                  WHERE user_id = @id AND version = @version
                    AND EXISTS (SELECT 1 FROM accounts WHERE id = @id FOR KEY SHARE)
                    AND EXISTS (SELECT 1 FROM sessions WHERE token_hash = @hash AND user_id = @id AND expires_at > now())
                  RETURNING version;
                  """
                : """
                  WITH applied AS (
                      UPDATE records SET document = @document
                      WHERE user_id = @id AND version = @version
                        AND EXISTS (SELECT 1 FROM accounts WHERE id = @id FOR KEY SHARE)
                        AND EXISTS (SELECT 1 FROM sessions WHERE token_hash = @hash AND user_id = @id AND expires_at > now())
                        AND NOT EXISTS (SELECT 1 FROM idempotency_keys WHERE user_id = @id AND key = @key)
                      RETURNING version),
                  kept AS (
                      INSERT INTO idempotency_keys (user_id, key, request_hash) SELECT @id, @key, @request FROM applied
                      ON CONFLICT DO NOTHING)
                  SELECT version FROM applied;
                  """,
            ("document", updated),
            ("id", userId),
            ("version", copy.Version),
            ("hash", tokenHash));
        if (idempotencyKey is not null)
        {
            command.Parameters.AddWithValue("key", idempotencyKey);
            command.Parameters.AddWithValue("request", requestHash!);
        }

        if (await command.ExecuteScalarAsync(ct) is not long version)
        {
            copies.TryRemove(userId, out _);
            return false;
        }

        Remember(userId, version, updated);
        return true;
    }

    private void Remember(string userId, long? version, string? text)
    {
        if (version is null || text is null)
        {
            copies.TryRemove(userId, out _);
            return;
        }

        // Counting the copies takes every lock of the dictionary, so it is done once in a while, not per write.
        if ((Interlocked.Increment(ref remembered) & 1023) == 0 && copies.Count >= MaximumCopies)
        {
            copies.Clear();
        }

        copies[userId] = (version.Value, text);
    }

    /// <summary>The subtree at <paramref name="keys"/> as JSON text, or null when nothing is stored there.</summary>
    public async Task<string?> GetAsync(byte[] tokenHash, IReadOnlyList<string>? keys, CancellationToken ct)
    {
        var (userId, path) = OwnNode(keys);
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var command = AccountStore.Command(
            connection,
            """
            SELECT r.document, r.version FROM sessions s LEFT JOIN records r ON r.user_id = s.user_id
            WHERE s.user_id = @id AND s.token_hash = @hash AND s.expires_at > now();
            """,
            ("id", userId),
            ("hash", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            throw Denied();
        }

        var text = reader.IsDBNull(0) ? null : reader.GetString(0);
        Remember(userId, reader.IsDBNull(1) ? null : reader.GetInt64(1), text);
        return JsonTree.Get(JsonTree.ParseStored(text), path.AsSpan(2))?.ToJsonString();
    }

    public static DatabaseException Denied() => new(
        DatabaseError.PermissionDenied,
        "Permission denied: an account may reach only its own node under \"users\", with a live session (not signed out, expired or revoked).");

    // The node names its owner; the statements then demand that the token belongs to that owner.
    private static (string UserId, string[] Keys) OwnNode(IReadOnlyList<string>? keys)
    {
        if (keys is null)
        {
            throw new DatabaseException(DatabaseError.InvalidPath, "A path is required.");
        }

        var path = keys.ToArray();
        DatabasePath.Validate(path);
        if (path.Length < 2 || !DatabasePath.IsOwnNode(path, path[1]))
        {
            throw Denied();
        }

        return (path[1], path);
    }

    // What a change is: its path and its value as stored, so the same change sent again gives the same hash.
    private static byte[] RequestHash(string[] path, JsonNode? value) =>
        SHA256.HashData(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(path) + "\n" + (value?.ToJsonString() ?? "null")));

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
