using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Contract;
using Tarnholm.Rules;

namespace Tarnholm.Server;

/// <summary>
/// The meta-game's actions on a player's record. Each one runs in one transaction that locks the account row
/// (so one account's actions apply one after another): the stored record is read, the game's own rule is
/// applied with the server's clock and chance, and the new record is stored and sent back with what the action
/// gave. Under an idempotency key an action applies once; sent again, it gets its first answer again.
/// </summary>
internal sealed class ActionStore(NpgsqlDataSource db, TimeProvider clock, IRandomSource random, PromoList promos, ILogger<ActionStore> log)
{
    /// <summary>The answer as JSON text: {"refusal":…,"outcome":…,"record":…,"time":…}.</summary>
    public async Task<string> ApplyAsync(byte[] tokenHash, JsonObject? action, string? idempotencyKey, CancellationToken ct)
    {
        if (action is null)
        {
            throw new DatabaseException(DatabaseError.InvalidValue, "An action is a JSON object naming the action and its arguments.");
        }

        var requestHash = idempotencyKey is null ? null : SHA256.HashData(Encoding.UTF8.GetBytes("action\n" + action.ToJsonString()));
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var userId = await LockOwnAccountAsync(connection, transaction, tokenHash, ct);
        if (idempotencyKey is not null && await EarlierAnswerAsync(connection, transaction, userId, idempotencyKey, requestHash!, ct) is { } earlier)
        {
            await transaction.RollbackAsync(ct);
            return earlier;
        }

        var text = await ReadRecordAsync(connection, transaction, userId, ct);
        // Record dates carry no zone; the server keeps them in UTC, the same for every player.
        var now = DateTime.SpecifyKind(clock.GetUtcNow().UtcDateTime, DateTimeKind.Unspecified);
        var record = Load(text, now);
        var ruling = RecordActions.Apply(record, action, new ActionContext(now, random, ItemCatalogue.Standard, promos.Offers()));
        var changed = ruling.Accepted || text is null;
        var ticket = ruling.Accepted && RecordActions.Name(action) == RecordActions.SpendEnergy
            ? await IssueTicketAsync(connection, transaction, userId, record.rank.rankNumber, now, ct)
            : null;

        // The record goes through the store's own limits, as a write of it would.
        var documentText = changed ? JsonTree.Apply(null, [], RecordWriter.Document(record)) ?? "{}" : text!;
        var answer = new JsonObject
        {
            ["refusal"] = Camel(ruling.Refusal.ToString()),
            ["outcome"] = ruling.Value,
            ["record"] = JsonTree.ParseStored(documentText),
            // The clock the action was judged by, so a game can count energy and calendars on the same time.
            ["time"] = JsonValue.Create(now),
        };
        if (ticket is not null) answer["ticket"] = ticket;
        var answerText = answer.ToJsonString();

        await using var write = new NpgsqlBatch(connection, transaction);
        if (changed)
        {
            write.BatchCommands.Add(Command(
                """
                INSERT INTO records (user_id, document) VALUES (@id, @document)
                ON CONFLICT (user_id) DO UPDATE SET document = excluded.document;
                """,
                ("id", userId),
                ("document", documentText)));
        }

        if (idempotencyKey is not null)
        {
            write.BatchCommands.Add(Command(
                "INSERT INTO idempotency_keys (user_id, key, request_hash, answer) VALUES (@id, @key, @request, @answer);",
                ("id", userId),
                ("key", idempotencyKey),
                ("request", requestHash!),
                ("answer", answerText)));
        }

        write.BatchCommands.Add(Command("COMMIT;"));
        await write.ExecuteNonQueryAsync(ct);
        return answerText;
    }

    /// <summary>
    /// The battle that spent the energy gets its ticket: the seed (the server's chance, so no player can wait for a
    /// good one) and the rank it is fought at. Its replay names the ticket and is paid only if it matches it, once.
    /// </summary>
    private async Task<JsonObject> IssueTicketAsync(
        NpgsqlConnection connection, NpgsqlTransaction transaction, string userId, int rank, DateTime now, CancellationToken ct)
    {
        var seed = random.Range(0, int.MaxValue);
        await using var command = new NpgsqlCommand(
            "INSERT INTO battle_tickets (user_id, seed, rank, mode, issued_at) VALUES (@id, @seed, @rank, @mode, @at) RETURNING id;",
            connection,
            transaction);
        command.Parameters.AddWithValue("id", userId);
        command.Parameters.AddWithValue("seed", seed);
        command.Parameters.AddWithValue("rank", rank);
        command.Parameters.AddWithValue("mode", TicketMode);
        command.Parameters.AddWithValue("at", DateTime.SpecifyKind(now, DateTimeKind.Utc));
        var id = (long)(await command.ExecuteScalarAsync(ct))!;
        return new JsonObject { ["id"] = id, ["seed"] = seed, ["rank"] = rank, ["mode"] = TicketMode };
    }

    /// <summary>Energy is spent on ranked battles: the practice costs none.</summary>
    private const string TicketMode = "ranked";

    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    // The session names the account: an action always applies to the caller's own record.
    private static async Task<string> LockOwnAccountAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, byte[] tokenHash, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(
            """
            SELECT a.id FROM accounts a JOIN sessions s ON s.user_id = a.id
            WHERE s.token_hash = @hash AND s.expires_at > now()
            FOR UPDATE OF a;
            """,
            connection,
            transaction);
        command.Parameters.AddWithValue("hash", tokenHash);
        return await command.ExecuteScalarAsync(ct) as string ?? throw RecordStore.Denied();
    }

    private static async Task<string?> EarlierAnswerAsync(
        NpgsqlConnection connection, NpgsqlTransaction transaction, string userId, string key, byte[] requestHash, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(
            "SELECT request_hash, answer FROM idempotency_keys WHERE user_id = @id AND key = @key;", connection, transaction);
        command.Parameters.AddWithValue("id", userId);
        command.Parameters.AddWithValue("key", key);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }

        var first = reader.IsDBNull(0) ? null : reader.GetFieldValue<byte[]>(0);
        if (reader.IsDBNull(1) || first is null || !first.AsSpan().SequenceEqual(requestHash))
        {
            throw new DatabaseException(
                DatabaseError.IdempotencyKeyReused,
                "This idempotency key was already used for a different change; nothing was applied. Send each action under its own key.");
        }

        return reader.GetString(1);
    }

    private static async Task<string?> ReadRecordAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string userId, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand("SELECT document FROM records WHERE user_id = @id;", connection, transaction);
        command.Parameters.AddWithValue("id", userId);
        return await command.ExecuteScalarAsync(ct) as string;
    }

    // A stored record reads as the game reads it; none yet is a new player's record, as the game makes one.
    private UserData Load(string? text, DateTime now)
    {
        if (text is null)
        {
            return AccountRules.Adopt(new UserData(), RulesTuning.Record.DefaultUserName, now).Value;
        }

        if (!RecordReader.TryRead(text, new ServerRecordLog(log), out var record, out var problem))
        {
            log.LogError("A stored record cannot be read ({Problem}); no action applies to it", problem);
            throw new DatabaseException(DatabaseError.Internal, "The stored record cannot be read; nothing was applied.");
        }

        return record;
    }

    private static NpgsqlBatchCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    private sealed class ServerRecordLog(ILogger log) : IRecordLog
    {
        public void Info(string message) => log.LogDebug("{Message}", message);

        public void Warn(string message) => log.LogWarning("{Message}", message);
    }
}
