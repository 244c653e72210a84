using System.Globalization;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Simulation;

namespace Tarnholm.Verifier;

/// <summary>What the verifier made of one submission.</summary>
public readonly record struct Verdict(long Id, bool Verified, string? Reason);

/// <summary>
/// Takes the oldest queued submission no other verifier holds (FOR UPDATE SKIP LOCKED), fights its battle again
/// and stores the verdict in the same transaction, so a submission is judged exactly once however many verifiers
/// run; one that stops half-way leaves its submission queued for the next. A replay that is malformed, from other
/// battle rules, sent before, or whose battle differs from its file is refused with the reason.
/// </summary>
public sealed class BattleVerifier(NpgsqlDataSource db)
{
    /// <summary>Judges the next queued submission; null when none is waiting.</summary>
    public async Task<Verdict?> VerifyNextAsync(CancellationToken ct)
    {
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        long id;
        byte[] replay;
        bool sentBefore;
        await using (var take = new NpgsqlCommand(
            """
            SELECT b.id, b.replay,
                   EXISTS (SELECT 1 FROM battle_submissions e WHERE e.digest = b.digest AND e.id < b.id)
            FROM battle_submissions b WHERE b.state = 'queued' ORDER BY b.id LIMIT 1 FOR UPDATE SKIP LOCKED;
            """,
            connection,
            transaction))
        await using (var reader = await take.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct))
            {
                return null;
            }

            (id, replay, sentBefore) = (reader.GetInt64(0), reader.GetFieldValue<byte[]>(1), reader.GetBoolean(2));
        }

        var (reason, outcome) = sentBefore ? ("sent before", null) : Judge(replay);
        await using (var store = new NpgsqlCommand(
            "UPDATE battle_submissions SET state = @state, reason = @reason, outcome = @outcome, verified_at = now() WHERE id = @id;",
            connection,
            transaction))
        {
            store.Parameters.AddWithValue("state", reason is null ? "verified" : "refused");
            store.Parameters.AddWithValue("reason", (object?)reason ?? DBNull.Value);
            store.Parameters.AddWithValue("outcome", (object?)outcome ?? DBNull.Value);
            store.Parameters.AddWithValue("id", id);
            await store.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
        return new Verdict(id, reason is null, reason);
    }

    /// <summary>The reason a replay is refused (null when its battle is the one it records), and the battle's outcome.</summary>
    public static (string? Reason, string? Outcome) Judge(byte[] replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ReplayFile file;
        ReplayCheck check;
        try
        {
            file = ReplayFile.Parse(replay);
            check = new ReplayCheck(file);
        }
        catch (ReplayRefusedException ex)
        {
            return ("malformed: " + ex.Reason, null);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException)
        {
            // Whatever else a crafted file trips, it is refused: left queued, it would stop every verifier in turn.
            return ("malformed: " + ex.Message, null);
        }

        var line = check.PlayToEnd();
        if (check.Mismatch is { } mismatch)
        {
            return (string.Create(CultureInfo.InvariantCulture, $"differs from its battle at second {mismatch.GameSecond}: {mismatch.What}"), null);
        }

        var outcome = new JsonObject
        {
            ["winner"] = line.Winner,
            ["seed"] = file.Seed,
            ["rank"] = file.Rank,
            ["mode"] = ReplayFile.ModeName(file.Mode),
            ["frames"] = file.Outcome.Frames,
            ["kills"] = file.Outcome.Kills,
        };
        return (null, outcome.ToJsonString());
    }
}
