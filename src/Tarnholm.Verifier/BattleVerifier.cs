using System.Globalization;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Contract;
using Tarnholm.Rules;
using Tarnholm.Simulation;

namespace Tarnholm.Verifier;

/// <summary>What the verifier made of one submission; a verified one was paid.</summary>
public readonly record struct Verdict(long Id, bool Verified, string? Reason);

/// <summary>
/// Takes the oldest queued submission no other verifier holds (FOR UPDATE SKIP LOCKED), fights its battle again
/// and stores the verdict in the same transaction, so a submission is judged exactly once however many verifiers
/// run; one that stops half-way leaves its submission queued for the next. A replay that is malformed, sent before,
/// not for its ticket (another player's, one already paid, another seed, rank or mode) or whose battle differs from
/// its file is refused with the reason. One that matches is paid from the battle fought here, never from what the
/// file claims: the CP from the surviving King's health, the gold, the XP and the history entry, by the game's own
/// rules, in the same transaction that marks its ticket paid.
/// </summary>
public sealed class BattleVerifier(NpgsqlDataSource db, TimeProvider? clock = null)
{
    private readonly TimeProvider time = clock ?? TimeProvider.System;

    /// <summary>Judges the next queued submission; null when none is waiting.</summary>
    public async Task<Verdict?> VerifyNextAsync(CancellationToken ct)
    {
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        long id;
        string userId;
        long? ticketId;
        byte[] replay;
        bool sentBefore;
        await using (var take = new NpgsqlCommand(
            """
            SELECT b.id, b.user_id, b.ticket_id, b.replay,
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

            (id, userId, ticketId, replay, sentBefore) = (
                reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetInt64(2),
                reader.GetFieldValue<byte[]>(3), reader.GetBoolean(4));
        }

        string? reason, outcome, credit;
        // Whatever judging or paying trips over that is not the database, the submission is refused with the error
        // as its reason and its ticket left unpaid: left queued, it would be taken again first and stop every
        // verifier in turn. The savepoint drops anything half-written for it, such as a record paid before the throw.
        await transaction.SaveAsync("judging", ct);
        try
        {
            (reason, outcome, credit) = await JudgeAsync(connection, transaction, id, userId, ticketId, replay, sentBefore, ct);
        }
        catch (Exception ex) when (ex is not NpgsqlException and not OperationCanceledException)
        {
            await transaction.RollbackAsync("judging", ct);
            (reason, outcome, credit) = ("verifier error: " + ex.GetType().Name + ": " + ex.Message, null, null);
        }

        await ExecuteAsync(
            connection,
            transaction,
            "UPDATE battle_submissions SET state = @state, reason = @reason, outcome = @outcome, credit = @credit, verified_at = now() WHERE id = @id;",
            ct,
            ("state", reason is null ? "verified" : "refused"),
            ("reason", (object?)reason ?? DBNull.Value),
            ("outcome", (object?)outcome ?? DBNull.Value),
            ("credit", (object?)credit ?? DBNull.Value),
            ("id", id));
        await transaction.CommitAsync(ct);
        return new Verdict(id, reason is null, reason);
    }

    private async Task<(string? Reason, string? Outcome, string? Credit)> JudgeAsync(
        NpgsqlConnection connection, NpgsqlTransaction transaction, long id, string userId, long? ticketId, byte[] replay, bool sentBefore,
        CancellationToken ct)
    {
        string? reason;
        string? outcome = null, credit = null;
        if (sentBefore)
        {
            reason = "sent before";
        }
        else if (Open(replay, out var file, out var check) is { } malformed)
        {
            reason = malformed;
        }
        else if (await TicketRefusalAsync(connection, transaction, id, ticketId, userId, file!, ct) is { Reason: { } wrongTicket })
        {
            reason = wrongTicket;
        }
        else
        {
            (reason, outcome, var battle) = Refight(file!, check!);
            if (reason is null)
            {
                (reason, credit) = file!.Mode == BattleMode.Daily
                    ? await RecordDailyAsync(connection, transaction, id, userId, file, battle!, check!.Battle.WinnerKingHealth, ct)
                    : await PayAsync(connection, transaction, id, userId, battle!, ct);
                if (reason is null)
                {
                    await ExecuteAsync(connection, transaction, "UPDATE battle_tickets SET paid_by = @id WHERE id = @ticket;", ct, ("id", id), ("ticket", ticketId!.Value));
                }
            }
        }

        return (reason, outcome, credit);
    }

    /// <summary>The reason a replay is refused (null when its battle is the one it records), and the battle's outcome.</summary>
    public static (string? Reason, string? Outcome) Judge(byte[] replay)
    {
        if (Open(replay, out var file, out var check) is { } malformed)
        {
            return (malformed, null);
        }

        var (reason, outcome, _) = Refight(file!, check!);
        return (reason, outcome);
    }

    private static string? Open(byte[] replay, out ReplayFile? file, out ReplayCheck? check)
    {
        ArgumentNullException.ThrowIfNull(replay);
        (file, check) = (null, null);
        try
        {
            file = ReplayFile.Parse(replay);
            check = new ReplayCheck(file);
            return null;
        }
        catch (ReplayRefusedException ex)
        {
            return "malformed: " + ex.Reason;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException)
        {
            // Whatever else a crafted file trips, it is refused: left queued, it would stop every verifier in turn.
            return "malformed: " + ex.Message;
        }
    }

    // The battle fought again to its recorded end: a difference from the file refuses it, and so does a ranked battle
    // no King's fall ended (a ranked battle is paid for its end; a player who leaves it sends no replay).
    private static (string? Reason, string? Outcome, BattleResult? Result) Refight(ReplayFile file, ReplayCheck check)
    {
        var line = check.PlayToEnd();
        if (check.Mismatch is { } mismatch)
        {
            return (string.Create(CultureInfo.InvariantCulture, $"differs from its battle at second {mismatch.GameSecond}: {mismatch.What}"), null, null);
        }

        var outcome = new JsonObject
        {
            ["winner"] = line.Winner,
            ["seed"] = file.Seed,
            ["rank"] = file.Rank,
            ["mode"] = ReplayFile.ModeName(file.Mode),
            ["frames"] = file.Outcome.Frames,
            ["kills"] = file.Outcome.Kills,
        }.ToJsonString();
        var battle = check.Battle;
        var cp = line.Winner switch
        {
            "white" => BattleRules.WinCp(battle.WinnerKingHealth),
            "black" => BattleRules.LoseCp(battle.WinnerKingHealth),
            _ => (int?)null,
        };
        if (cp is null)
        {
            // A day's scored attempt left before a King fell is sent as it stood: it counts as the day's attempt, lost.
            if (file.Mode != BattleMode.Daily)
            {
                return ("ended before a King fell", outcome, null);
            }

            cp = 0;
        }

        var result = new BattleResult(line.Winner == "white", cp.Value, file.Mode == BattleMode.Practice ? BattleKind.Practice : BattleKind.Ranked, default)
        {
            Seconds = battle.Stats.Over ? battle.Stats.EndTime : battle.Time,
            Placed = battle.Stats.White.PlacedTotal,
            Kills = battle.Stats.White.Kills,
            // The name the player's game keeps this very file under, so its History can play it back.
            Replay = ReplayFile.NameFor(file.Date, file.Mode, file.Seed),
        };
        return (null, outcome, result);
    }

    // A replay is paid against the ticket its battle was handed: the player's own, not yet paid, for its seed, rank,
    // mode and modifier. A day's challenge is public, so its battle can be fought before its ticket is taken; one
    // sent sooner after its ticket than it lasts was not fought under it.
    private static async Task<(string? Reason, string? Mode)> TicketRefusalAsync(
        NpgsqlConnection connection, NpgsqlTransaction transaction, long id, long? ticketId, string userId, ReplayFile file, CancellationToken ct)
    {
        if (ticketId is null)
        {
            return ("names no ticket", null);
        }

        await using var command = new NpgsqlCommand(
            """
            SELECT t.user_id, t.seed, t.rank, t.mode, t.paid_by, t.modifier,
                   extract(epoch FROM (b.submitted_at - t.issued_at))::double precision
            FROM battle_tickets t, battle_submissions b WHERE t.id = @ticket AND b.id = @id FOR UPDATE OF t;
            """,
            connection,
            transaction);
        command.Parameters.AddWithValue("ticket", ticketId.Value);
        command.Parameters.AddWithValue("id", id);
        await using var reader = await command.ExecuteReaderAsync(ct);
        // Someone else's ticket and one never handed out read alike: the answer tells nobody which tickets exist.
        if (!await reader.ReadAsync(ct) || reader.GetString(0) != userId)
        {
            return ("not a ticket of this player", null);
        }

        var (seed, rank, mode, modifier, sentAfter) = (reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(5), reader.GetDouble(6));
        var c = CultureInfo.InvariantCulture;
        if (!reader.IsDBNull(4))
        {
            return (string.Create(c, $"ticket already used: paid for submission {reader.GetInt64(4)}"), mode);
        }

        if (file.Seed != seed)
        {
            return (string.Create(c, $"seed {file.Seed} is not its ticket's {seed}"), mode);
        }

        if (file.Rank != rank)
        {
            return (string.Create(c, $"rank {file.Rank} is not its ticket's {rank}"), mode);
        }

        var fileMode = ReplayFile.ModeName(file.Mode);
        if (fileMode != mode)
        {
            return ($"mode {fileMode} is not its ticket's {mode}", mode);
        }

        var fileModifier = BattleModifiers.Name(file.Modifier);
        if (fileModifier != modifier)
        {
            return ($"modifier {fileModifier} is not its ticket's {modifier}", mode);
        }

        var lasted = file.Outcome.GameSeconds(file.PausedFrames);
        return file.Mode == BattleMode.Daily && sentAfter < lasted
            ? (string.Create(c, $"sent {sentAfter:0} s after its ticket, but its battle lasts {lasted:0} s"), mode)
            : (null, mode);
    }

    // The player's record is locked as an action locks it, so a battle's pay and the player's own actions apply one
    // after another; the credit is the rules' own, as the game applies it to a battle it fought.
    private async Task<(string? Reason, string? Credit)> PayAsync(
        NpgsqlConnection connection, NpgsqlTransaction transaction, long id, string userId, BattleResult battle, CancellationToken ct)
    {
        await ExecuteAsync(connection, transaction, "SELECT id FROM accounts WHERE id = @id FOR UPDATE;", ct, ("id", userId));
        string? text;
        await using (var read = new NpgsqlCommand("SELECT document FROM records WHERE user_id = @id;", connection, transaction))
        {
            read.Parameters.AddWithValue("id", userId);
            text = await read.ExecuteScalarAsync(ct) as string;
        }

        var now = DateTime.SpecifyKind(time.GetUtcNow().UtcDateTime, DateTimeKind.Unspecified);
        UserData record;
        if (text is null)
        {
            record = AccountRules.Adopt(new UserData(), RulesTuning.Record.DefaultUserName, now).Value;
        }
        else if (!RecordReader.TryRead(text, null, out record, out var problem))
        {
            // Kept for review with its ticket unpaid: once the record is mended the submission can be queued again.
            return ("the player's record cannot be read: " + problem, null);
        }

        var (gold, xp) = (record.gold, record.level.xp);
        var ruling = BattleRules.Finish(record, battle with { Date = now });
        if (!ruling.Accepted)
        {
            return ("pays nothing: " + ruling.Refusal, null);
        }

        var document = JsonTree.Apply(null, [], RecordWriter.Document(record)) ?? "{}";
        await ExecuteAsync(
            connection,
            transaction,
            """
            INSERT INTO records (user_id, document) VALUES (@id, @document)
            ON CONFLICT (user_id) DO UPDATE SET document = excluded.document;
            """,
            ct,
            ("id", userId),
            ("document", document));
        var credit = ruling.Value;
        await LadderStandings.AdvanceAsync(connection, transaction, userId, id, battle.Cp, ct);
        return (null, new JsonObject
        {
            ["won"] = battle.Won,
            ["cp"] = credit.Rank.Applied,
            ["rank"] = credit.Rank.ToRank,
            ["rankCp"] = credit.Rank.ToCp,
            ["gold"] = record.gold - gold,
            ["xp"] = record.level.xp - xp,
            ["levelUpPending"] = credit.LevelUpPending,
            // Where the rank stood before, and how the change ended, so the game can show the rank bar move.
            ["fromRank"] = credit.Rank.FromRank,
            ["fromCp"] = credit.Rank.FromCp,
            ["step"] = char.ToLowerInvariant(credit.Rank.Step.ToString()[0]) + credit.Rank.Step.ToString()[1..],
        }.ToJsonString());
    }

    // A day's attempt pays nothing: it is kept as the player's result of the day, on its board if the black King fell.
    private static async Task<(string? Reason, string? Credit)> RecordDailyAsync(
        NpgsqlConnection connection, NpgsqlTransaction transaction, long id, string userId, ReplayFile file, BattleResult battle,
        float winnerKingHealth, CancellationToken ct)
    {
        var health = battle.Won ? winnerKingHealth : 0f;
        await using var command = new NpgsqlCommand(
            """
            INSERT INTO daily_results (day, user_id, submission_id, won, seconds, white_health, verified_at)
            SELECT t.day, @user, @id, @won, @seconds, @health, now() FROM battle_tickets t JOIN battle_submissions b ON b.ticket_id = t.id
            WHERE b.id = @id
            ON CONFLICT (day, user_id) DO NOTHING
            RETURNING to_char(day, 'YYYY-MM-DD');
            """,
            connection,
            transaction);
        command.Parameters.AddWithValue("user", userId);
        command.Parameters.AddWithValue("id", id);
        command.Parameters.AddWithValue("won", battle.Won);
        command.Parameters.AddWithValue("seconds", battle.Seconds);
        command.Parameters.AddWithValue("health", health);
        if (await command.ExecuteScalarAsync(ct) is not string day)
        {
            return ("the day's scored attempt was already made", null);
        }

        return (null, new JsonObject
        {
            ["daily"] = day,
            ["won"] = battle.Won,
            ["seconds"] = battle.Seconds,
            ["whiteKingHealth"] = health,
            ["modifier"] = BattleModifiers.Name(file.Modifier),
        }.ToJsonString());
    }

    private static async Task ExecuteAsync(
        NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        await command.ExecuteNonQueryAsync(ct);
    }
}
