using System.Globalization;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Contract;
using Tarnholm.Rules;

namespace Tarnholm.Server;

/// <summary>
/// What the verified battles add up to, for signed-in players: the ladder (each player's standing from verified
/// ranked battles only), each day's board of verified challenge attempts, and the replay of any verified battle so
/// it can be watched. Entries show a player's name and figures and nothing private: no e-mail address, no account id.
/// </summary>
internal sealed class Boards(NpgsqlDataSource db, TimeProvider clock)
{
    /// <summary>The most entries one page holds.</summary>
    public const int PageSize = 100;

    /// <summary>The places shown above and below the caller's own.</summary>
    public const int Around = 5;

    public static void Map(WebApplication app)
    {
        app.MapGet("/v1/ladder", async (HttpContext http, Boards boards, CancellationToken ct) =>
        {
            var user = await boards.RequireUserAsync(http, ct);
            var (offset, limit) = Page(http);
            return Results.Json(await boards.LadderAsync(user, offset, limit, ct));
        });

        app.MapGet("/v1/ladder/me", async (HttpContext http, Boards boards, CancellationToken ct) =>
            Results.Json(await boards.LadderAroundAsync(await boards.RequireUserAsync(http, ct), ct)));

        app.MapGet("/v1/battles/{id:long}/replay", async (long id, HttpContext http, Boards boards, CancellationToken ct) =>
        {
            await boards.RequireUserAsync(http, ct);
            return await boards.ReplayAsync(id, ct) is { } replay ? Results.Bytes(replay, "application/octet-stream") : Results.NotFound();
        });

        app.MapGet("/v1/daily", async (HttpContext http, Boards boards, CancellationToken ct) =>
            Results.Json(await boards.TodayAsync(await boards.RequireUserAsync(http, ct), ct)));

        app.MapPost("/v1/daily/ticket", async (HttpContext http, Boards boards, CancellationToken ct) =>
        {
            var user = await boards.RequireUserAsync(http, ct);
            return await boards.DailyTicketAsync(user, Endpoints.IdempotencyKey(http), ct) is { } ticket
                ? Results.Json(ticket)
                : Results.Json(new ErrorReply("daily", "DailyTaken", "Today's scored attempt was already used."), statusCode: StatusCodes.Status409Conflict);
        });

        app.MapGet("/v1/daily/board", async (HttpContext http, Boards boards, CancellationToken ct) =>
        {
            var user = await boards.RequireUserAsync(http, ct);
            var dayText = http.Request.Query["day"].ToString();
            DateOnly day;
            if (dayText.Length == 0)
            {
                day = boards.Today;
            }
            else if (!DateOnly.TryParseExact(dayText, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day))
            {
                throw new DatabaseException(DatabaseError.InvalidValue, "A day is written yyyy-MM-dd.");
            }

            var (offset, limit) = Page(http);
            return Results.Json(await boards.DailyBoardAsync(user, day, offset, limit, ct));
        });
    }

    private DateOnly Today => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    private static (int Offset, int Limit) Page(HttpContext http)
    {
        static int Read(HttpContext http, string name, int fallback, int max)
        {
            var text = http.Request.Query[name].ToString();
            if (text.Length == 0) return fallback;
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= max
                ? n
                : throw new DatabaseException(DatabaseError.InvalidValue, $"'{name}' is a whole number from 0 to {max}.");
        }

        var limit = Read(http, "limit", PageSize, PageSize);
        return (Read(http, "offset", 0, int.MaxValue - PageSize), Math.Max(1, limit));
    }

    private async Task<string> RequireUserAsync(HttpContext http, CancellationToken ct)
    {
        var hash = Endpoints.RequireTokenHash(http);
        await using var command = db.CreateCommand("SELECT user_id FROM sessions WHERE token_hash = @hash AND expires_at > now();");
        command.Parameters.AddWithValue("hash", hash);
        return await command.ExecuteScalarAsync(ct) as string ?? throw RecordStore.Denied();
    }

    // A player's name is the record's; a record without one (or none yet) shows the default. It is read only for the
    // lines answered, not for every line a place is counted over.
    private const string NameOf = "COALESCE((SELECT r.document::jsonb ->> 'userName' FROM records r WHERE r.user_id = l.user_id), 'Guest')";

    // Every standing with its place: ties in rank and CP go to whoever reached them first, then by account, so
    // the order is the same at every asking.
    private const string Standings = $"""
        SELECT s.user_id, s.rank, s.rank_cp, s.submission_id,
               row_number() OVER (ORDER BY s.rank DESC, s.rank_cp DESC, s.reached_at, s.user_id) AS place
        FROM ladder_standings s
        """;

    public async Task<JsonObject> LadderAsync(string user, int offset, int limit, CancellationToken ct)
    {
        await using var command = db.CreateCommand(
            $"""
            SELECT user_id, rank, rank_cp, submission_id, {NameOf}, place FROM ({Standings}) l
            WHERE place > @offset AND place <= @end ORDER BY place;
            """);
        command.Parameters.AddWithValue("offset", (long)offset);
        command.Parameters.AddWithValue("end", (long)offset + limit);
        return new JsonObject
        {
            ["total"] = await CountAsync("SELECT count(*) FROM ladder_standings;", ct),
            ["offset"] = offset,
            ["entries"] = await LadderEntriesAsync(command, user, ct),
        };
    }

    public async Task<JsonObject> LadderAroundAsync(string user, CancellationToken ct)
    {
        await using var command = db.CreateCommand(
            $"""
            WITH l AS ({Standings})
            SELECT l.user_id, l.rank, l.rank_cp, l.submission_id, {NameOf}, l.place FROM l, (SELECT place FROM l WHERE user_id = @user) me
            WHERE l.place BETWEEN me.place - @around AND me.place + @around ORDER BY l.place;
            """);
        command.Parameters.AddWithValue("user", user);
        command.Parameters.AddWithValue("around", (long)Around);
        var entries = await LadderEntriesAsync(command, user, ct);
        JsonNode? place = null;
        foreach (var e in entries)
        {
            if (e!["you"]!.GetValue<bool>()) place = e["place"]!.GetValue<long>();
        }

        return new JsonObject
        {
            ["total"] = await CountAsync("SELECT count(*) FROM ladder_standings;", ct),
            ["place"] = place,
            ["entries"] = entries,
        };
    }

    private static async Task<JsonArray> LadderEntriesAsync(NpgsqlCommand command, string user, CancellationToken ct)
    {
        var entries = new JsonArray();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            entries.Add(new JsonObject
            {
                ["place"] = reader.GetInt64(5),
                ["name"] = reader.GetString(4),
                ["rank"] = reader.GetInt32(1),
                ["cp"] = reader.GetInt32(2),
                ["battle"] = reader.GetInt64(3),
                ["you"] = reader.GetString(0) == user,
            });
        }

        return entries;
    }

    private async Task<long> CountAsync(string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = db.CreateCommand(sql);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return (long)(await command.ExecuteScalarAsync(ct))!;
    }

    /// <summary>The file of a verified battle; a battle still queued or refused is nobody's to watch.</summary>
    public async Task<byte[]?> ReplayAsync(long id, CancellationToken ct)
    {
        await using var command = db.CreateCommand("SELECT replay FROM battle_submissions WHERE id = @id AND state = 'verified';");
        command.Parameters.AddWithValue("id", id);
        return await command.ExecuteScalarAsync(ct) as byte[];
    }

    /// <summary>Today's challenge, whether the caller has taken its ticket (and its battle waits to be judged), and the caller's verified attempt.</summary>
    public async Task<JsonObject> TodayAsync(string user, CancellationToken ct)
    {
        var challenge = DailyChallenge.For(Today);
        var answer = Challenge(challenge);
        await using var command = db.CreateCommand(
            """
            SELECT t.id, EXISTS (SELECT 1 FROM battle_submissions b WHERE b.ticket_id = t.id AND b.state = 'queued'),
                   d.won, d.seconds, d.white_health, d.submission_id
            FROM battle_tickets t LEFT JOIN daily_results d ON d.day = t.day AND d.user_id = t.user_id
            WHERE t.user_id = @user AND t.day = @day AND t.mode = 'daily';
            """);
        command.Parameters.AddWithValue("user", user);
        command.Parameters.AddWithValue("day", challenge.Day);
        await using var reader = await command.ExecuteReaderAsync(ct);
        answer["ticketTaken"] = false;
        answer["attempt"] = null;
        if (await reader.ReadAsync(ct))
        {
            answer["ticketTaken"] = true;
            answer["ticket"] = reader.GetInt64(0);
            // Its battle sent and not yet judged; taken and neither sent nor judged, the day's attempt is used all the same.
            answer["checking"] = reader.GetBoolean(1);
            if (!reader.IsDBNull(2))
            {
                answer["attempt"] = new JsonObject
                {
                    ["won"] = reader.GetBoolean(2),
                    ["seconds"] = reader.GetDouble(3),
                    ["whiteKingHealth"] = reader.GetFloat(4),
                    ["battle"] = reader.GetInt64(5),
                };
            }
        }

        return answer;
    }

    private static JsonObject Challenge(DailyChallenge c) => new()
    {
        ["day"] = c.DayText,
        ["seed"] = c.Seed,
        ["rank"] = c.Rank,
        ["modifier"] = c.Modifier,
    };

    /// <summary>
    /// The day's ticket, handed once per player and UTC day. Only the request that took it, sent again under its
    /// idempotency key (its answer lost on the way), gets it again, and only while no attempt under it was verified;
    /// any other request for the day gets none, whether the ticket's battle was fought, left or never came.
    /// </summary>
    public async Task<JsonObject?> DailyTicketAsync(string user, string? key, CancellationToken ct)
    {
        var challenge = DailyChallenge.For(Today);
        // A request that raced another for the same new ticket sees neither its own row nor the other's (made after
        // its snapshot): asked once more, it finds the other's.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (await TakeDailyTicketAsync(user, challenge, key, ct) is { } found)
            {
                var resent = found.Made || (key is not null && found.Key == key && found.PaidBy is null);
                return resent ? DailyTicket(challenge, found.Id) : null;
            }
        }

        throw new DatabaseException(DatabaseError.Unavailable, "The day's ticket could not be handed out; try again.");
    }

    private static JsonObject DailyTicket(DailyChallenge challenge, long id)
    {
        var answer = Challenge(challenge);
        answer["id"] = id;
        answer["mode"] = "daily";
        return answer;
    }

    private async Task<(long Id, long? PaidBy, string? Key, bool Made)?> TakeDailyTicketAsync(
        string user, DailyChallenge challenge, string? key, CancellationToken ct)
    {
        await using var command = db.CreateCommand(
            """
            WITH made AS (
                INSERT INTO battle_tickets (user_id, seed, rank, mode, modifier, day, issued_at, request_key)
                VALUES (@user, @seed, @rank, 'daily', @modifier, @day, now(), @key)
                ON CONFLICT (user_id, day) WHERE mode = 'daily' DO NOTHING
                RETURNING id, paid_by, request_key)
            SELECT id, paid_by, request_key, true FROM made
            UNION ALL
            SELECT id, paid_by, request_key, false FROM battle_tickets WHERE user_id = @user AND day = @day AND mode = 'daily'
            LIMIT 1;
            """);
        command.Parameters.AddWithValue("user", user);
        command.Parameters.AddWithValue("seed", challenge.Seed);
        command.Parameters.AddWithValue("rank", challenge.Rank);
        command.Parameters.AddWithValue("modifier", challenge.Modifier);
        command.Parameters.AddWithValue("day", challenge.Day);
        command.Parameters.AddWithValue("key", (object?)key ?? DBNull.Value);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }

        return (reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetBoolean(3));
    }

    /// <summary>A day's board: the verified attempts in which the black King fell, fastest first, and the caller's place.</summary>
    public async Task<JsonObject> DailyBoardAsync(string user, DateOnly day, int offset, int limit, CancellationToken ct)
    {
        await using var command = db.CreateCommand(
            $"""
            WITH b AS (
                SELECT s.user_id, s.seconds, s.white_health, s.submission_id,
                       row_number() OVER (ORDER BY s.seconds, s.white_health DESC, s.verified_at, s.user_id) AS place
                FROM daily_results s WHERE s.day = @day AND s.won)
            SELECT l.user_id, l.seconds, l.white_health, l.submission_id, {NameOf}, l.place FROM b l
            WHERE (place > @offset AND place <= @end) OR user_id = @user ORDER BY place;
            """);
        command.Parameters.AddWithValue("day", day);
        command.Parameters.AddWithValue("user", user);
        command.Parameters.AddWithValue("offset", (long)offset);
        command.Parameters.AddWithValue("end", (long)offset + limit);
        var entries = new JsonArray();
        JsonObject? me = null;
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                var place = reader.GetInt64(5);
                var you = reader.GetString(0) == user;
                var entry = new JsonObject
                {
                    ["place"] = place,
                    ["name"] = reader.GetString(4),
                    ["seconds"] = reader.GetDouble(1),
                    ["whiteKingHealth"] = reader.GetFloat(2),
                    ["battle"] = reader.GetInt64(3),
                    ["you"] = you,
                };
                if (you) me = (JsonObject)entry.DeepClone();
                if (place > offset && place <= (long)offset + limit) entries.Add(entry);
            }
        }

        return new JsonObject
        {
            ["day"] = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            ["total"] = await CountAsync("SELECT count(*) FROM daily_results WHERE day = @day AND won;", ct, ("day", day)),
            ["offset"] = offset,
            ["entries"] = entries,
            ["me"] = me,
        };
    }
}
