/*
 * Plays the daily challenge through a real server whose clock the test holds, from the ticket
 * through submission and verification to the day's board. Each test creates a database, starts a
 * server on a FakeTimeProvider set to a chosen day, and acts through BoardCalls. Battles are
 * simulated locally from the same DailyChallenge the server should arrive at, so seeds, times and
 * health can be compared exactly. Verification runs only when a test calls VerifyAllAsync, which
 * lets it look at the state before and after.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Npgsql;
using Tarnholm.Game.Battle.Daily;
using Tarnholm.Rules;
using Tarnholm.Simulation;

namespace Tarnholm.Server.Tests;

/// <summary>The daily challenge on a real server and PostgreSQL, against the game's own idea of the day's battle.</summary>
[Collection(PostgresCollection.Name)]
public sealed class DailyTests(PostgresFixture postgres)
{
    [Fact]
    public void Every_modifier_the_days_take_is_one_the_battle_knows()
    {
        foreach (var name in RulesTuning.Daily.Modifiers)
        {
            // A name that parses to None fails as well, since a day's modifier has to change
            // something.
            Assert.True(BattleModifiers.TryParse(name, out var modifier) && modifier != BattleModifier.None, name);
        }
    }

    // A day on which the game's own bot wins the day's battle, so the day's board has an entry to show.
    private static (DateOnly Day, BattleSim Battle) WonDay()
    {
        // Tries the days from 1 January to 28 February in order and takes the first one won. The
        // setup depends only on the date, so each run settles on the same day until the rules or
        // the bot change.
        for (var day = new DateOnly(2027, 1, 1); day < new DateOnly(2027, 3, 1); day = day.AddDays(1))
        {
            var battle = BoardCalls.Fight(DailyBattle.Setup(DailyChallenge.For(day)));
            if (battle.Winner == "white") return (day, battle);
        }

        // Throws instead of skipping, so a change in balance that leaves the bot without a win is
        // noticed.
        throw new InvalidOperationException("the bot won no day's battle");
    }

    // The same battle in a new file (another date), so it is not the file sent before.
    private static byte[] Redated(byte[] replay, int minutes) => Rewritten(replay, f => new ReplayFile
    {
        GameVersion = f.GameVersion, Rules = f.Rules, Mode = f.Mode, Date = f.Date.AddMinutes(minutes), Seed = f.Seed, Rank = f.Rank, Modifier = f.Modifier,
        Placements = f.Placements, Pauses = f.Pauses, Outcome = f.Outcome, Hashes = f.Hashes, HashesSealed = true,
    });

    /// <summary>
    /// An edit builds a whole new ReplayFile, so it has to copy each property it means to keep.
    /// </summary>
    private static byte[] Rewritten(byte[] replay, Func<ReplayFile, ReplayFile> edit) => edit(ReplayFile.Parse(replay)).ToBytes();

    /// <summary>
    /// The steps build on each other: the ticket is refused a second time, survives several bad
    /// replays, is used up by one good replay, and is then refused to another. Reordering them
    /// changes the expected verdicts.
    /// </summary>
    [SkippableFact]
    public async Task A_day_hands_one_scored_ticket_per_player_and_only_its_own_fair_battle_is_verified_onto_the_days_board()
    {
        postgres.SkipUnlessAvailable();
        var database = await postgres.CreateDatabaseAsync();
        var (day, battle) = WonDay();
        // The server's today is the day just won, at 10:00 UTC. This clock stands still until the
        // test advances it, so no time passes between taking a ticket and sending a battle.
        var clock = new FakeTimeProvider(new DateTimeOffset(day.ToDateTime(new TimeOnly(10, 0)), TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(database, services: s => s.AddSingleton<TimeProvider>(clock));
        using var calls = new BoardCalls(server);
        var player = await calls.SessionAsync();
        await calls.SetNameAsync(player, "Daily Dana");

        // The server's challenge of its day is the one the game works out for the same date.
        var challenge = DailyChallenge.For(day);
        var today = await calls.JsonAsync(HttpMethod.Get, "v1/daily", player);
        Assert.Equal((challenge.DayText, challenge.Seed, challenge.Rank, challenge.Modifier, false),
            ((string?)today["day"], (int)today["seed"]!, (int)today["rank"]!, (string?)today["modifier"], (bool)today["ticketTaken"]!));
        // Ties the local battle to the values the server has just reported, so a later refusal
        // cannot come from a different setup.
        Assert.Equal(new BattleSetup(challenge.Seed, challenge.Rank, Modifier: DailyBattle.Modifier(challenge)), battle.Setup);

        var ticket = await calls.DailyTicketAsync(player, "first-request");
        Assert.Equal(("daily", challenge.Seed, challenge.Modifier), ((string?)ticket["mode"], (int)ticket["seed"]!, (string?)ticket["modifier"]));
        var id = (long)ticket["id"]!;
        // The same request sent again (its answer lost) gets the same ticket; any other request for the day gets none.
        Assert.Equal(id, (long)(await calls.DailyTicketAsync(player, "first-request"))["id"]!);
        Assert.Equal("DailyTaken", (string?)(await calls.DailyTicketAsync(player, "second-request", HttpStatusCode.Conflict))["error"]);
        Assert.Equal("DailyTaken", (string?)(await calls.DailyTicketAsync(player, null, HttpStatusCode.Conflict))["error"]);

        var fair = BoardCalls.Replay(battle, BattleMode.Daily);
        // Neither none nor the day's own, so the battle fought with it has the right seed and rank
        // and only the modifier is wrong.
        var other = BattleModifiers.All.First(m => m != BattleModifier.None && m != DailyBattle.Modifier(challenge));
        var elsewhere = BoardCalls.Replay(BoardCalls.Fight(new BattleSetup(challenge.Seed, challenge.Rank, Modifier: other)), BattleMode.Daily);
        // Whole seconds, as the refusal's text is expected to print them.
        var lasted = (int)Math.Round(ReplayFile.Parse(fair).Outcome.GameSeconds(0));
        // Sent while the clock still shows the moment the ticket was issued, so 0 s have passed.
        // This refusal must not use up the ticket, because the same one is verified further down.
        var tooSoon = await calls.SubmitAsync(player, id, fair);
        await BoardCalls.VerifyAllAsync(database);
        // As if the ticket had been taken an hour ago, long enough for any battle to have been fought under it.
        await using (var db = NpgsqlDataSource.Create(database))
        {
            await using var backdate = db.CreateCommand("UPDATE battle_tickets SET issued_at = issued_at - interval '1 hour';");
            await backdate.ExecuteNonQueryAsync();
        }

        // Taken after the update above, so this ticket is not backdated. Its case must still be
        // refused for its seed.
        var rankedTicket = await calls.RankedTicketAsync(player);
        // Reason is the start of the expected refusal, or null for a replay to be verified. The
        // order counts: the replay at index 5 is the only good one, those before it must leave the
        // ticket usable, and the one after it finds the ticket used. The replay at index 2 keeps
        // its placements but claims to end 60 frames sooner, with its last hash dropped, so it
        // disagrees with the battle those placements give. Later lines use index 5, so a new case
        // before it means changing them too.
        var cases = new List<(long Ticket, byte[] Replay, string? Reason)>
        {
            (id, BoardCalls.Replay(BoardCalls.Fight(new BattleSetup(challenge.Seed, challenge.Rank)), BattleMode.Daily), $"modifier none is not its ticket's {challenge.Modifier}"),
            (id, elsewhere, $"modifier {BattleModifiers.Name(other)} is not its ticket's {challenge.Modifier}"),
            (id, Rewritten(fair, f => new ReplayFile
            {
                GameVersion = f.GameVersion, Rules = f.Rules, Mode = f.Mode, Date = f.Date, Seed = f.Seed, Rank = f.Rank, Modifier = f.Modifier,
                Placements = f.Placements, Pauses = f.Pauses, Outcome = f.Outcome with { Frames = f.Outcome.Frames - 60 },
                Hashes = [.. f.Hashes.Take(f.Hashes.Count - 1)], HashesSealed = true,
            }), "differs from its battle"),
            (rankedTicket.Id, Redated(fair, 3), $"seed {challenge.Seed} is not its ticket's {rankedTicket.Seed}"),
            (id, BoardCalls.Replay(BoardCalls.Fight(new BattleSetup(challenge.Seed, challenge.Rank, Modifier: DailyBattle.Modifier(challenge))), BattleMode.Ranked), "mode ranked is not its ticket's daily"),
            (id, Redated(fair, 1), null),
            (id, Redated(fair, 2), "ticket already used"),
        };
        var submitted = new List<long>();
        foreach (var (t, replay, _) in cases)
        {
            submitted.Add(await calls.SubmitAsync(player, t, replay));
            // Judged after each submission, so every verdict is settled before the next replay
            // arrives and the good one has used the ticket before the last is sent.
            await BoardCalls.VerifyAllAsync(database);
        }

        var early = await calls.StateAsync(player, tooSoon);
        Assert.Equal(("refused", $"sent 0 s after its ticket, but its battle lasts {lasted} s"), ((string?)early["state"], (string?)early["reason"]));
        for (var i = 0; i < cases.Count; i++)
        {
            var state = await calls.StateAsync(player, submitted[i]);
            // The index is part of the comparison so that a failure names its case. Only the start
            // of the reason is compared, which leaves room for details after it; for the verified
            // case the empty prefix matches whatever is there.
            Assert.Equal((i, cases[i].Reason is null ? "verified" : "refused", true),
                (i, (string?)state["state"], ((string?)state["reason"] ?? "").StartsWith(cases[i].Reason ?? "", StringComparison.Ordinal)));
        }

        var scored = (await calls.StateAsync(player, submitted[5]))["credit"]!;
        // Compared without tolerance: the server works out time and health by running the battle
        // again, and the same setup and placements must give the same numbers.
        Assert.Equal((challenge.DayText, true, battle.Stats.EndTime, battle.WinnerKingHealth),
            ((string?)scored["daily"], (bool)scored["won"]!, (double)scored["seconds"]!, (float)scored["whiteKingHealth"]!));
        var taken = await calls.JsonAsync(HttpMethod.Post, "v1/daily/ticket", player, HttpStatusCode.Conflict);
        Assert.Equal("DailyTaken", (string?)taken["error"]);
        var after = await calls.JsonAsync(HttpMethod.Get, "v1/daily", player);
        // The attempt shown is the one good submission, not one of the refused ones sent under the
        // same ticket.
        Assert.Equal((true, true, submitted[5]), ((bool)after["ticketTaken"]!, (bool)after["attempt"]!["won"]!, (long)after["attempt"]!["battle"]!));

        // A day's attempt is no ranked battle: it pays nothing and puts nobody on the ladder.
        Assert.Null(scored["cp"]);
        // The player also holds a ranked ticket by now, but the only replay sent under it was
        // refused, so the ladder has to be empty.
        Assert.Empty((await calls.JsonAsync(HttpMethod.Get, "v1/ladder", player))["entries"]!.AsArray());

        // The next day is a new challenge with a ticket of its own.
        clock.Advance(TimeSpan.FromDays(1));
        var tomorrow = await calls.JsonAsync(HttpMethod.Post, "v1/daily/ticket", player);
        // The clock now reads 10:00 on the following day, so the seed must be the one worked out
        // for that date.
        Assert.Equal(DailyChallenge.For(day.AddDays(1)).Seed, (int)tomorrow["seed"]!);
    }

    /// <summary>
    /// Covers the two ways an attempt can be spent without a finished battle, with one player for
    /// each so that neither affects the other's state.
    /// </summary>
    [SkippableFact]
    public async Task The_days_scored_attempt_is_used_once_its_ticket_is_handed_out_whether_its_battle_is_left_or_never_comes()
    {
        postgres.SkipUnlessAvailable();
        var database = await postgres.CreateDatabaseAsync();
        var day = new DateOnly(2027, 1, 5);
        var clock = new FakeTimeProvider(new DateTimeOffset(day.ToDateTime(new TimeOnly(9, 0)), TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(database, services: s => s.AddSingleton<TimeProvider>(clock));
        using var calls = new BoardCalls(server);
        var challenge = DailyChallenge.For(day);
        var (leaver, absent) = (await calls.SessionAsync(), await calls.SessionAsync());

        // Left 40 seconds in, before either King fell: the battle is sent as it stood.
        var id = (long)(await calls.DailyTicketAsync(leaver, "leaver"))["id"]!;
        // Ticked by hand, because BoardCalls.Fight would carry on to the end of the battle.
        var left = new BattleSim(BattleRuleSet.Standard, DailyBattle.Setup(challenge), new BotWhite());
        while (left.Time < 40) left.Tick();
        // Guards the scenario: if this day's battle were over within 40 seconds, the rest would be
        // testing a finished battle.
        Assert.True(left.Active);
        // The battle is still active, so its recording is stopped here before a replay is made
        // from it.
        left.Recording.Stop(left);
        await using (var db = NpgsqlDataSource.Create(database))
        {
            await using var backdate = db.CreateCommand("UPDATE battle_tickets SET issued_at = issued_at - interval '1 hour';");
            await backdate.ExecuteNonQueryAsync();
        }

        var sent = await calls.SubmitAsync(leaver, id, BoardCalls.Replay(left, BattleMode.Daily));
        // Read before verification on purpose: checking is true only while the replay waits, and
        // turns false once the attempt is filled in below.
        var waiting = await calls.JsonAsync(HttpMethod.Get, "v1/daily", leaver);
        Assert.Equal((true, true), ((bool)waiting["ticketTaken"]!, (bool)waiting["checking"]!));
        await BoardCalls.VerifyAllAsync(database);
        var verdict = await calls.StateAsync(leaver, sent);
        // An unfinished daily battle is verified and counts as a loss, credited with 0 for the
        // King's health although he was still standing.
        Assert.Equal(("verified", false, 0f), ((string?)verdict["state"], (bool)verdict["credit"]!["won"]!, (float)verdict["credit"]!["whiteKingHealth"]!));
        var after = await calls.JsonAsync(HttpMethod.Get, "v1/daily", leaver);
        Assert.Equal((false, false, sent), ((bool)after["checking"]!, (bool)after["attempt"]!["won"]!, (long)after["attempt"]!["battle"]!));
        // Used: no new ticket, and not the first one again either; a loss is no place on the board.
        await calls.DailyTicketAsync(leaver, "leaver-again", HttpStatusCode.Conflict);
        // While the ticket was unused, repeating its key returned the same ticket, as the test
        // above shows. Once its battle is judged, the same key gets a conflict.
        await calls.DailyTicketAsync(leaver, "leaver", HttpStatusCode.Conflict);
        Assert.Null((await calls.JsonAsync(HttpMethod.Get, "v1/daily/board", leaver))["me"]);

        // A ticket whose battle never comes (the game quit mid-battle) is the day's attempt all the same.
        await calls.DailyTicketAsync(absent, "absent");
        // A different key stands for a game that no longer knows the first one, so the server
        // cannot take it for a repeat.
        await calls.DailyTicketAsync(absent, "absent-after-a-restart", HttpStatusCode.Conflict);
        var never = await calls.JsonAsync(HttpMethod.Get, "v1/daily", absent);
        // A taken ticket with nothing being checked and no attempt is how a battle that never
        // arrived looks to the player.
        Assert.Equal((true, false, true), ((bool)never["ticketTaken"]!, (bool)never["checking"]!, never["attempt"] is null));

        // A ranked battle left before a King fell is still no battle to pay.
        var ranked = await calls.RankedTicketAsync(absent);
        var unfinished = new BattleSim(BattleRuleSet.Standard, new BattleSetup(ranked.Seed, ranked.Rank), new BotWhite());
        while (unfinished.Time < 40) unfinished.Tick();
        unfinished.Recording.Stop(unfinished);
        var refused = await calls.SubmitAsync(absent, ranked.Id, BoardCalls.Replay(unfinished, BattleMode.Ranked));
        await BoardCalls.VerifyAllAsync(database);
        Assert.Equal(("refused", "ended before a King fell"), ((string?)(await calls.StateAsync(absent, refused))["state"], (string?)(await calls.StateAsync(absent, refused))["reason"]));
    }

    /// <summary>
    /// Results are written straight into the table, since fought battles could hardly be made to
    /// tie on time and health as the ordering needs.
    /// </summary>
    [SkippableFact]
    public async Task A_days_board_lists_its_won_attempts_fastest_first_then_by_the_white_kings_health_and_shows_the_callers_place()
    {
        postgres.SkipUnlessAvailable();
        var database = await postgres.CreateDatabaseAsync();
        var day = new DateOnly(2027, 2, 10);
        // 23:00 UTC is late but still 10 February, so a board asked for without a day must be that
        // day's.
        var clock = new FakeTimeProvider(new DateTimeOffset(day.ToDateTime(new TimeOnly(23, 0)), TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(database, services: s => s.AddSingleton<TimeProvider>(clock));
        using var calls = new BoardCalls(server);
        // player, seconds, white King's health, won, minutes after the first verification, day
        var rows = new (int Player, double Seconds, float Health, bool Won, int Minute, DateOnly Day)[]
        {
            (0, 120.5, 900f, true, 0, day),
            (1, 98.25, 100f, true, 1, day),
            (2, 120.5, 2500f, true, 2, day),
            (3, 120.5, 900f, true, -1, day),
            (4, 60.0, 3000f, false, 0, day),
            (5, 30.0, 3000f, true, 0, day.AddDays(-1)),
            (6, 150.0, 10f, true, 3, day),
        };
        var tokens = new List<string>();
        await using (var db = NpgsqlDataSource.Create(database))
        {
            foreach (var row in rows)
            {
                // One session per row, in row order, so tokens[n] belongs to player n.
                tokens.Add(await calls.SessionAsync());
                await calls.SetNameAsync(tokens[^1], "Player " + row.Player);
                await using var insert = db.CreateCommand(
                    """
                    INSERT INTO daily_results (day, user_id, submission_id, won, seconds, white_health, verified_at)
                    VALUES (@day, @user, @battle, @won, @seconds, @health, @at);
                    """);
                insert.Parameters.AddWithValue("day", row.Day);
                insert.Parameters.AddWithValue("user", await calls.UserIdAsync(tokens[^1]));
                // The battle id is 500 plus the player's number, so the ids on a board show whose
                // entries they are.
                insert.Parameters.AddWithValue("battle", 500L + row.Player);
                insert.Parameters.AddWithValue("won", row.Won);
                insert.Parameters.AddWithValue("seconds", row.Seconds);
                insert.Parameters.AddWithValue("health", row.Health);
                // Minute -1 becomes 11:59, before the other rows. The kind is UTC because Npgsql
                // refuses any other for a timestamp with time zone.
                insert.Parameters.AddWithValue("at", new DateTime(2027, 2, 10, 12, 0, 0, DateTimeKind.Utc).AddMinutes(row.Minute));
                await insert.ExecuteNonQueryAsync();
            }
        }

        var board = await calls.JsonAsync(HttpMethod.Get, "v1/daily/board", tokens[0]);
        // Seven rows less the loss and the day before leave five.
        Assert.Equal(("2027-02-10", 5L), ((string?)board["day"], (long)board["total"]!));
        // 501 leads with 98.25 s. Of the three at 120.5 s, 502 comes first with 2500 health, then
        // 503 ahead of 500 because it was verified a minute earlier. 506 is last with 150 s.
        Assert.Equal([501L, 502L, 503L, 500L, 506L], board["entries"]!.AsArray().Select(e => (long)e!["battle"]!));
        Assert.Equal(("Player 0", 4L, true), ((string?)board["me"]!["name"], (long)board["me"]!["place"]!, (bool)board["me"]!["you"]!));

        // Skipping two entries and taking two gives third and fourth place. The caller is player
        // 6, who is not on this page, yet the place reported is still the one on the whole board,
        // 5.
        var second = await calls.JsonAsync(HttpMethod.Get, "v1/daily/board?day=2027-02-10&offset=2&limit=2", tokens[6]);
        Assert.Equal([503L, 500L], second["entries"]!.AsArray().Select(e => (long)e!["battle"]!));
        Assert.Equal(5L, (long)second["me"]!["place"]!);
        // A loss is no place on the board; another day has its own.
        Assert.Null((await calls.JsonAsync(HttpMethod.Get, "v1/daily/board", tokens[4]))["me"]);
        var yesterday = await calls.JsonAsync(HttpMethod.Get, "v1/daily/board?day=2027-02-09", tokens[5]);
        Assert.Equal([505L], yesterday["entries"]!.AsArray().Select(e => (long)e!["battle"]!));
        // Only the status matters here. A day written in another format is refused and not quietly
        // replaced by today's board.
        Assert.Equal(HttpStatusCode.BadRequest, (await calls.SendAsync(HttpMethod.Get, "v1/daily/board?day=10.02.2027", tokens[0])).StatusCode);
    }
}
