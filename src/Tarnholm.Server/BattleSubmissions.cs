using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Contract;

namespace Tarnholm.Server;

/// <summary>
/// Battles submitted as their replay files, kept in a queue that the verifiers (their own processes, with the
/// battle simulation; this server holds no game code) take from with FOR UPDATE SKIP LOCKED. A submission is kept
/// whatever its verdict, with the reason of a refusal, for review. A submission names the ticket its battle was
/// handed when its energy was spent; the verifier pays a battle that matches its ticket, once.
/// </summary>
internal sealed class BattleSubmissions(NpgsqlDataSource db, TimeProvider clock)
{
    /// <summary>The largest replay taken: a battle's file is a few KB.</summary>
    public const int MaxReplayBytes = 1 << 20;

    public static void Map(WebApplication app)
    {
        var battles = app.MapGroup("/v1/battles");
        battles.MapPost("", async (HttpContext http, BattleSubmissions submissions, CancellationToken ct) =>
        {
            var tokenHash = Endpoints.RequireTokenHash(http);
            if (!long.TryParse(http.Request.Query["ticket"], NumberStyles.None, CultureInfo.InvariantCulture, out var ticket))
            {
                throw new DatabaseException(DatabaseError.InvalidValue, "A submission names its battle's ticket: POST /v1/battles?ticket=ID.");
            }

            using var body = new MemoryStream();
            await http.Request.Body.CopyToAsync(body, ct);
            if (body.Length is 0 or > MaxReplayBytes)
            {
                throw new DatabaseException(DatabaseError.InvalidValue, "A submission is one replay file of 1 byte to 1 MiB.");
            }

            var id = await submissions.SubmitAsync(tokenHash, ticket, body.ToArray(), Endpoints.IdempotencyKey(http), ct);
            return Results.Json(new JsonObject { ["id"] = id, ["state"] = "queued" }, statusCode: StatusCodes.Status202Accepted);
        });

        battles.MapGet("/{id:long}", async (long id, HttpContext http, BattleSubmissions submissions, CancellationToken ct) =>
            await submissions.FindAsync(Endpoints.RequireTokenHash(http), id, ct) is { } found ? Results.Json(found) : Results.NotFound());
    }

    /// <summary>
    /// Queues a replay. Under an idempotency key a submission is queued once: the same replay for the same ticket sent
    /// again under its key (an answer lost on the way) gets the first one's id; something else under a used key is
    /// refused.
    /// </summary>
    public async Task<long> SubmitAsync(byte[] tokenHash, long ticket, byte[] replay, string? idempotencyKey, CancellationToken ct)
    {
        var digest = SHA256.HashData(replay);
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        string userId;
        await using (var owner = new NpgsqlCommand(
            "SELECT a.id FROM accounts a JOIN sessions s ON s.user_id = a.id WHERE s.token_hash = @hash AND s.expires_at > now() FOR UPDATE OF a;",
            connection,
            transaction))
        {
            owner.Parameters.AddWithValue("hash", tokenHash);
            userId = await owner.ExecuteScalarAsync(ct) as string ?? throw RecordStore.Denied();
        }

        var requestHash = SHA256.HashData([.. Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"battle\n{ticket}\n")), .. digest]);
        if (idempotencyKey is not null)
        {
            await using var earlier = new NpgsqlCommand(
                "SELECT request_hash, answer FROM idempotency_keys WHERE user_id = @id AND key = @key;", connection, transaction);
            earlier.Parameters.AddWithValue("id", userId);
            earlier.Parameters.AddWithValue("key", idempotencyKey);
            await using var reader = await earlier.ExecuteReaderAsync(ct);
            if (await reader.ReadAsync(ct))
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1) || !reader.GetFieldValue<byte[]>(0).AsSpan().SequenceEqual(requestHash)
                    || !long.TryParse(reader.GetString(1), NumberStyles.None, CultureInfo.InvariantCulture, out var first))
                {
                    throw new DatabaseException(
                        DatabaseError.IdempotencyKeyReused,
                        "This idempotency key was already used for a different submission; nothing was queued. Send each battle under its own key.");
                }

                return first;
            }
        }

        long id;
        await using (var insert = new NpgsqlCommand(
            "INSERT INTO battle_submissions (user_id, ticket_id, replay, digest) VALUES (@id, @ticket, @replay, @digest) RETURNING id;",
            connection,
            transaction))
        {
            insert.Parameters.AddWithValue("id", userId);
            insert.Parameters.AddWithValue("ticket", ticket);
            insert.Parameters.AddWithValue("replay", replay);
            insert.Parameters.AddWithValue("digest", digest);
            id = (long)(await insert.ExecuteScalarAsync(ct))!;
        }

        if (idempotencyKey is not null)
        {
            await using var keep = new NpgsqlCommand(
                "INSERT INTO idempotency_keys (user_id, key, request_hash, answer) VALUES (@id, @key, @request, @answer);", connection, transaction);
            keep.Parameters.AddWithValue("id", userId);
            keep.Parameters.AddWithValue("key", idempotencyKey);
            keep.Parameters.AddWithValue("request", requestHash);
            keep.Parameters.AddWithValue("answer", id.ToString(CultureInfo.InvariantCulture));
            await keep.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
        return id;
    }

    /// <summary>
    /// The caller's own submission: its state and, once judged, the reason of a refusal or what it paid, with the
    /// player's record as it then stands and the server's time, so a game can take the record as it takes an
    /// action's answer.
    /// </summary>
    public async Task<JsonObject?> FindAsync(byte[] tokenHash, long id, CancellationToken ct)
    {
        await using var command = db.CreateCommand(
            """
            SELECT b.state, b.reason, b.credit, CASE WHEN b.state <> 'queued' THEN r.document END
            FROM battle_submissions b JOIN sessions s ON s.user_id = b.user_id
            LEFT JOIN records r ON r.user_id = b.user_id
            WHERE b.id = @id AND s.token_hash = @hash AND s.expires_at > now();
            """);
        command.Parameters.AddWithValue("id", id);
        command.Parameters.AddWithValue("hash", tokenHash);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }

        return new JsonObject
        {
            ["id"] = id,
            ["state"] = reader.GetString(0),
            ["reason"] = reader.IsDBNull(1) ? null : reader.GetString(1),
            ["credit"] = reader.IsDBNull(2) ? null : JsonNode.Parse(reader.GetString(2)),
            ["record"] = reader.IsDBNull(3) ? null : JsonTree.ParseStored(reader.GetString(3)),
            // Record dates carry no zone; the server's are UTC, as an action's answer gives them.
            ["time"] = JsonValue.Create(DateTime.SpecifyKind(clock.GetUtcNow().UtcDateTime, DateTimeKind.Unspecified)),
        };
    }
}
