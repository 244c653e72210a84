/*
 * Checks the ladder, the daily challenge and replay downloads on a server whose PostgreSQL
 * database is created for the one test, because the assertions look at the whole ladder. Standings
 * arise in three ways: a ticket is fought, submitted and verified; rows are inserted directly; or
 * older verified battles are carried over by migration. BoardCalls makes the plain HTTP requests
 * with session tokens, while one test goes through the game's own client. Submitting is not enough
 * to appear on the ladder, so tests that fight battles run the verifiers before reading it.
 */
using System.Net;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Rules;
using Tarnholm.Simulation;

namespace Tarnholm.Server.Tests;

/// <summary>The ladder on a real server and PostgreSQL: what counts, in what order, page by page, and the replays behind it.</summary>
[Collection(PostgresCollection.Name)]
public sealed class LadderTests(PostgresFixture postgres)
{
    [SkippableFact]
    public async Task Only_verified_battles_put_a_player_on_the_ladder_and_each_entrys_battle_can_be_downloaded()
    {
        postgres.SkipUnlessAvailable();
        var database = await postgres.CreateDatabaseAsync();
        // As it ships: the record's game fields change only through the rules.
        await using var server = await TestServer.StartAsync(database, settings: new Dictionary<string, string?> { ["RulesOnServer"] = null });
        using var calls = new BoardCalls(server);
        // Three players for three outcomes: one battle verified, one refused and one still queued
        // when the ladder is read.
        var honest = await calls.SessionAsync();
        var forger = await calls.SessionAsync();
        var waiting = await calls.SessionAsync();
        await calls.SetNameAsync(honest, "Honest Hana");

        var ticket = await calls.RankedTicketAsync(honest);
        // The ticket dictates the seed and rank, so the battle has to be fought from exactly
        // these.
        var battle = BoardCalls.Fight(new BattleSetup(ticket.Seed, ticket.Rank));
        var fair = BoardCalls.Replay(battle, BattleMode.Ranked);
        var paid = await calls.SubmitAsync(honest, ticket.Id, fair);
        var forged = await calls.RankedTicketAsync(forger);
        var file = ReplayFile.Parse(BoardCalls.Replay(BoardCalls.Fight(new BattleSetup(forged.Seed, forged.Rank)), BattleMode.Ranked));
        // Everything is copied from a genuine replay except the winner, which is swapped, so the
        // placements no longer lead to the claimed result.
        var claim = new ReplayFile
        {
            GameVersion = file.GameVersion, Rules = file.Rules, Mode = file.Mode, Date = file.Date, Seed = file.Seed, Rank = file.Rank,
            Placements = file.Placements, Pauses = file.Pauses, Outcome = file.Outcome with { Winner = file.Outcome.Winner == "white" ? "black" : "white" },
            Hashes = file.Hashes, HashesSealed = true,
        }.ToBytes();
        var refused = await calls.SubmitAsync(forger, forged.Id, claim);
        // Both submissions above are judged here. The order matters: whatever is submitted
        // afterwards stays queued.
        await BoardCalls.VerifyAllAsync(database);
        // Queued after the verifiers ran: not judged, so not counted.
        var queuedTicket = await calls.RankedTicketAsync(waiting);
        var queued = await calls.SubmitAsync(waiting, queuedTicket.Id, BoardCalls.Replay(BoardCalls.Fight(new BattleSetup(queuedTicket.Seed, queuedTicket.Rank)), BattleMode.Ranked));
        // A record's CP raised by a plain write is refused, and would not count anyway.
        var write = new JsonObject { ["path"] = new JsonArray("users", await calls.UserIdAsync(forger), "rank", "cp"), ["value"] = 99 };
        Assert.Equal(HttpStatusCode.Forbidden, (await calls.SendAsync(HttpMethod.Post, "v1/db/set", forger, new StringContent(write.ToJsonString(), System.Text.Encoding.UTF8, "application/json"))).StatusCode);

        Assert.Equal("refused", (string?)(await calls.StateAsync(forger, refused))["state"]);
        // The expected CP is worked out from the battle fought locally. The player counts as
        // white, so a win for white earns the winning amount and anything else the losing amount;
        // both depend on the winner's remaining king health.
        var worth = battle.Winner == "white" ? BattleRules.WinCp(battle.WinnerKingHealth) : BattleRules.LoseCp(battle.WinnerKingHealth);
        // A new player starts at rank 0 with 0 CP, so this one battle makes up the whole standing.
        var standing = RankRules.Compute(0, 0, worth);
        var ladder = await calls.JsonAsync(HttpMethod.Get, "v1/ladder", forger);
        var entry = Assert.Single(ladder["entries"]!.AsArray())!.AsObject();
        Assert.Equal(1, (long)ladder["total"]!);
        // Nothing private: the name the player chose, the figures and the battle, and whether it is the caller.
        Assert.Equal(["place", "name", "rank", "cp", "battle", "you"], entry.Select(p => p.Key));
        // The forger is asking, so the flag for the caller's own entry is false, and the battle
        // number is the id returned when the replay was submitted.
        Assert.Equal((1L, "Honest Hana", standing.ToRank, standing.ToCp, paid, false),
            ((long)entry["place"]!, (string?)entry["name"], (int)entry["rank"]!, (int)entry["cp"]!, (long)entry["battle"]!, (bool)entry["you"]!));

        // Downloaded by another player than the one who fought it: a verified battle is open to
        // anyone signed in, and comes back byte for byte.
        var download = await calls.SendAsync(HttpMethod.Get, $"v1/battles/{paid}/replay", forger);
        Assert.Equal(fair, await download.Content.ReadAsByteArrayAsync());
        // A refused battle, a queued one and a number never handed out all get the same answer, so
        // it does not tell them apart.
        foreach (var unverified in new[] { refused, queued, 999999L })
        {
            Assert.Equal(HttpStatusCode.NotFound, (await calls.SendAsync(HttpMethod.Get, $"v1/battles/{unverified}/replay", honest)).StatusCode);
        }

        foreach (var path in new[] { "v1/ladder", "v1/ladder/me", $"v1/battles/{paid}/replay", "v1/daily", "v1/daily/board" })
        {
            // Sent without a session. Even the replay that exists and is verified is withheld.
            Assert.Equal(HttpStatusCode.Forbidden, (await calls.SendAsync(HttpMethod.Get, path, null)).StatusCode);
        }

        var mine = await calls.JsonAsync(HttpMethod.Get, "v1/ladder/me", forger);
        // A player with no verified battle has no place yet.
        Assert.Equal((null, 0), ((long?)mine["place"], mine["entries"]!.AsArray().Count));
    }

    [SkippableFact]
    public async Task The_ladder_orders_by_rank_then_cp_then_who_got_there_first_and_pages_and_centres_on_the_caller()
    {
        postgres.SkipUnlessAvailable();
        var database = await postgres.CreateDatabaseAsync();
        await using var server = await TestServer.StartAsync(database);
        using var calls = new BoardCalls(server);
        // 23 players' standings, as verified battles would have left them, with ties in rank and CP.
        var tokens = new List<string>();
        // Index i ties everything together: tokens[i], ids[i] and battle 1000 + i belong to the
        // same player.
        var ids = new List<string>();
        for (var i = 0; i < 23; i++)
        {
            tokens.Add(await calls.SessionAsync());
            ids.Add(await calls.UserIdAsync(tokens[^1]));
        }

        var reached = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        await using (var db = NpgsqlDataSource.Create(database))
        {
            for (var i = 0; i < ids.Count; i++)
            {
                await using var insert = db.CreateCommand(
                    "INSERT INTO ladder_standings (user_id, rank, rank_cp, submission_id, reached_at) VALUES (@id, @rank, @cp, @battle, @at);");
                insert.Parameters.AddWithValue("id", ids[i]);
                // Rank and CP together repeat every 12 players, so pairs 12 apart tie and time
                // decides. Players 3 and 15 both have rank 0 and 30 CP, but 15 is dated 15 minutes
                // before the base time and 3 is dated 3 minutes after it, so 15 comes first.
                insert.Parameters.AddWithValue("rank", i % 3);
                insert.Parameters.AddWithValue("cp", i % 4 * 10);
                // No battle is submitted in this test; the number only labels the player so that
                // the order can be read back.
                insert.Parameters.AddWithValue("battle", 1000L + i);
                // Every fifth reached its standing first; the rest in turn.
                insert.Parameters.AddWithValue("at", reached.AddMinutes(i % 5 == 0 ? -i : i));
                await insert.ExecuteNonQueryAsync();
            }
        }

        // The same formulas sorted in memory give the order the server must return. First comes
        // player 11, the only one with rank 2 and 30 CP, so the list starts with battle 1011.
        var expected = Enumerable.Range(0, ids.Count)
            .OrderByDescending(i => i % 3).ThenByDescending(i => i % 4 * 10).ThenBy(i => reached.AddMinutes(i % 5 == 0 ? -i : i))
            .Select(i => 1000L + i).ToList();
        var all = await calls.JsonAsync(HttpMethod.Get, "v1/ladder", tokens[0]);
        Assert.Equal(expected, Battles(all));
        var paged = new List<long>();
        // Offsets 0, 10 and 20 give pages of 10, 10 and 3. Joined, they must equal the full list,
        // so an entry skipped or repeated at a page edge would show.
        for (var offset = 0; offset < 30; offset += 10)
        {
            paged.AddRange(Battles(await calls.JsonAsync(HttpMethod.Get, $"v1/ladder?offset={offset}&limit=10", tokens[0])));
        }
        Assert.Equal(expected, paged);
        // Places run from 1 to 23 without gaps, so players tied on rank and CP still get places of
        // their own.
        Assert.Equal(Enumerable.Range(1, 23).Select(p => (long)p), all["entries"]!.AsArray().Select(e => (long)e!["place"]!));

        // The caller's place with five above and below, cut at the top and the bottom of the ladder.
        foreach (var place in new[] { 12, 2, 23 })
        {
            // Places start at 1 and the list at 0; taking 1000 off the battle number gives back
            // the index of the player's token.
            var who = (int)(expected[place - 1] - 1000);
            var around = await calls.JsonAsync(HttpMethod.Get, "v1/ladder/me", tokens[who]);
            Assert.Equal((long)place, (long)around["place"]!);
            // Place 12 skips 6 and takes 6 + 5, which is places 7 to 17. Place 2 skips none and
            // takes 2 + 5, places 1 to 7. Place 23 skips 17 and takes 6 + 0, places 18 to 23.
            var want = expected.Skip(Math.Max(0, place - 6)).Take(Math.Min(place, 6) + Math.Min(5, 23 - place)).ToList();
            Assert.Equal(want, Battles(around));
            // Exactly one entry may be marked as the caller's, and it must be the right one.
            Assert.Equal([expected[place - 1]], around["entries"]!.AsArray().Where(e => (bool)e!["you"]!).Select(e => (long)e!["battle"]!));
        }

        // Values out of range are rejected, not cut down to fit; the limit of 100 used elsewhere
        // is still accepted.
        foreach (var bad in new[] { "limit=101", "limit=-1", "offset=x" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await calls.SendAsync(HttpMethod.Get, "v1/ladder?" + bad, tokens[0])).StatusCode);
        }
    }

    [SkippableFact]
    public async Task The_games_client_reads_the_ladder_and_the_days_challenge_downloads_a_battle_and_takes_the_days_ticket_once()
    {
        postgres.SkipUnlessAvailable();
        var database = await postgres.CreateDatabaseAsync();
        var folder = Path.Combine(Path.GetTempPath(), "tarnholm-tests", "boards-" + Guid.NewGuid().ToString("N"));
        await using var server = await TestServer.StartAsync(database);
        using var calls = new BoardCalls(server);
        // The battle on the ladder belongs to this player, while the game's client signs in as a
        // different, anonymous one.
        var other = await calls.SessionAsync();
        await calls.SetNameAsync(other, "Ola");
        var ticket = await calls.RankedTicketAsync(other);
        var fair = BoardCalls.Replay(BoardCalls.Fight(new BattleSetup(ticket.Seed, ticket.Rank)), BattleMode.Ranked);
        var paid = await calls.SubmitAsync(other, ticket.Id, fair);
        await BoardCalls.VerifyAllAsync(database);

        await using (var client = await server.ConnectAsync(folder))
        {
            var boards = client;
            await client.SignInAnonymouslyAsync();
            // What the game's panel shows of the answers.
            var top = Game.Menu.Boards.BoardLines.Ladder(await boards.LadderAsync(0, 100));
            Assert.Equal([("Ola", false, (long?)paid)], top!.Select(r => (r.Name, r.You, r.Battle)));
            // The client's own player has fought nothing, so there is no place to centre on and
            // the answer is an empty list, not null.
            Assert.Empty(Game.Menu.Boards.BoardLines.Ladder(await boards.LadderAroundMeAsync())!);
            Assert.Equal(fair, await boards.ReplayAsync(paid));
            // A battle that does not exist comes back as null instead of an exception.
            Assert.Null(await boards.ReplayAsync(paid + 1000));

            var today = JsonNode.Parse(await boards.DailyAsync())!;
            var first = JsonNode.Parse((await boards.TakeDailyTicketAsync("ladder-test-ticket"))!)!;
            // The ticket must carry the seed already announced for the day.
            Assert.Equal(((int)today["seed"]!, "daily"), ((int)first["seed"]!, (string?)first["mode"]));
            // The request sent again (its answer lost) gets its ticket again; any other request for the day gets none.
            Assert.Equal((long)first["id"]!, (long)JsonNode.Parse((await boards.TakeDailyTicketAsync("ladder-test-ticket"))!)!["id"]!);
            Assert.Null(await boards.TakeDailyTicketAsync("another-request"));
            // Taking the ticket does not put a player on the day's board.
            Assert.Empty(Game.Menu.Boards.BoardLines.Daily(await boards.DailyBoardAsync((string)today["day"]!, 0, 100))!);
            await Assert.ThrowsAsync<ArgumentException>(() => boards.DailyBoardAsync("3 Jan", 0, 100));

            // Once the day's attempt is verified, not even the first request gets it again.
            await using (var db = NpgsqlDataSource.Create(database))
            {
                // Marks the ticket as used without fighting the battle. It needs no filter on the
                // player because this database holds a single daily ticket.
                await using var used = db.CreateCommand("UPDATE battle_tickets SET paid_by = 1 WHERE mode = 'daily';");
                await used.ExecuteNonQueryAsync();
            }

            Assert.Null(await boards.TakeDailyTicketAsync("ladder-test-ticket"));
            // Stopped while the client is still open, to see that the failed read is reported as
            // Unavailable.
            await server.StopAsync();
            var down = await Assert.ThrowsAsync<Contract.DatabaseException>(() => boards.LadderAsync(0, 100));
            Assert.Equal(Contract.DatabaseError.Unavailable, down.Error);
        }

        // Done after the block above has closed the client, which keeps its journal locked while
        // open.
        Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public async Task A_battle_verified_before_the_ladder_existed_starts_its_player_on_it_at_what_it_credited()
    {
        postgres.SkipUnlessAvailable();
        var database = await postgres.CreateDatabaseAsync();
        await using (var db = NpgsqlDataSource.Create(database))
        {
            // Stops at version 8 so that the rows below go in under the older schema; the later
            // steps are left for the server's start.
            await Schema.MigrateAsync(db, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, CancellationToken.None, upTo: 8);
            // Tickets 1 and 2 were paid by submissions 10 and 11 of one player; the other player's
            // only submission was refused and its ticket never paid.
            await using var seed = db.CreateCommand(
                """
                INSERT INTO accounts (id, is_anonymous) VALUES ('old', true), ('refused', true);
                INSERT INTO battle_tickets (id, user_id, seed, rank, mode, paid_by) VALUES (1, 'old', 5, 0, 'ranked', 10), (2, 'old', 6, 0, 'ranked', 11), (3, 'refused', 7, 0, 'ranked', NULL);
                INSERT INTO battle_submissions (id, user_id, ticket_id, replay, digest, state, credit, verified_at) VALUES
                    (10, 'old', 1, 'a', 'a', 'verified', '{"won":true,"cp":30,"rank":0,"rankCp":30,"gold":500,"levelUpPending":false}', now() - interval '2 days'),
                    (11, 'old', 2, 'b', 'b', 'verified', '{"won":true,"cp":40,"rank":0,"rankCp":70,"gold":500,"levelUpPending":false}', now() - interval '1 day'),
                    (12, 'refused', 3, 'c', 'c', 'refused', NULL, now());
                """);
            await seed.ExecuteNonQueryAsync();
        }

        await using var server = await TestServer.StartAsync(database);
        using var calls = new BoardCalls(server);
        var ladder = await calls.JsonAsync(HttpMethod.Get, "v1/ladder", await calls.SessionAsync());
        // A single entry means that the player with two verified battles is listed once and the
        // refused one not at all.
        var entry = Assert.Single(ladder["entries"]!.AsArray())!;
        // The newer battle decides: it added 40 CP to the 30 from the day before, so the standing
        // is rank 0 with 70 CP and points to battle 11.
        Assert.Equal((0, 70, 11L), ((int)entry["rank"]!, (int)entry["cp"]!, (long)entry["battle"]!));
    }

    /// <summary>
    /// Keeps the order of the page, so comparing two of these lists checks order as well as
    /// content.
    /// </summary>
    private static List<long> Battles(JsonNode page) => page["entries"]!.AsArray().Select(e => (long)e!["battle"]!).ToList();
}
