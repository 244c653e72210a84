using System.Globalization;
using System.Security.Cryptography;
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
internal sealed class BattleSubmissions(NpgsqlDataSource db)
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

            var id = await submissions.SubmitAsync(tokenHash, ticket, body.ToArray(), ct);
            return Results.Json(new JsonObject { ["id"] = id, ["state"] = "queued" }, statusCode: StatusCodes.Status202Accepted);
        });

        battles.MapGet("/{id:long}", async (long id, HttpContext http, BattleSubmissions submissions, CancellationToken ct) =>
            await submissions.FindAsync(Endpoints.RequireTokenHash(http), id, ct) is { } found ? Results.Json(found) : Results.NotFound());
    }

    public async Task<long> SubmitAsync(byte[] tokenHash, long ticket, byte[] replay, CancellationToken ct)
    {
        await using var command = db.CreateCommand(
            """
            INSERT INTO battle_submissions (user_id, ticket_id, replay, digest)
            SELECT s.user_id, @ticket, @replay, @digest FROM sessions s WHERE s.token_hash = @hash AND s.expires_at > now()
            RETURNING id;
            """);
        command.Parameters.AddWithValue("ticket", ticket);
        command.Parameters.AddWithValue("replay", replay);
        command.Parameters.AddWithValue("digest", SHA256.HashData(replay));
        command.Parameters.AddWithValue("hash", tokenHash);
        return await command.ExecuteScalarAsync(ct) as long? ?? throw RecordStore.Denied();
    }

    /// <summary>The caller's own submission: its state and, once judged, the reason of a refusal or what it paid.</summary>
    public async Task<JsonObject?> FindAsync(byte[] tokenHash, long id, CancellationToken ct)
    {
        await using var command = db.CreateCommand(
            """
            SELECT b.state, b.reason, b.credit FROM battle_submissions b JOIN sessions s ON s.user_id = b.user_id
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
        };
    }
}
