/*
 * Plays battles with the simulation, submits them as replay files and lets BattleVerifier judge
 * them from the database. A test signs in with SessionAsync, spends energy to get a Ticket, has
 * Fought play the battle for its seed and rank, and sends the file with SubmitAsync. Submitting
 * merely queues: the verdict exists after a verifier has run, so the tests loop on VerifyNextAsync
 * until it returns null before StateAsync reads the result. Edited and Moved make the forged
 * files. The database is shared with other tests, so checks go by ids and not by totals.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Tarnholm.Rules;
using Tarnholm.Simulation;
using Tarnholm.Verifier;

namespace Tarnholm.Server.Tests;

/// <summary>
/// Battles submitted to a real server as their replays, judged by verifiers sharing the queue in PostgreSQL: each
/// submission is taken once however many verifiers run, every edit a player could make (to the battle or to the
/// ticket it was fought under) is refused with its reason, and a matching battle is paid from its own fight, once.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class BattleQueueTests(PostgresFixture postgres) : IDisposable
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    [SkippableFact]
    public async Task Two_verifiers_take_each_submission_once_and_refuse_the_forged_ones_with_their_reason()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await TestServer.StartAsync(postgres.ConnectionString);
        var player = await SessionAsync(server);
        // One new player has energy for six battles and the table needs more tickets than that. A
        // second player also gives the rows that use somebody else's ticket.
        var other = await SessionAsync(server);
        // Each spent energy hands out a ticket; a new player has six.
        var mine = new List<Ticket>();
        // Six is the limit: a seventh spend would be refused and its answer would hold no ticket
        // to read.
        for (var i = 0; i < 6; i++) mine.Add(await TicketAsync(server, player));
        var theirs = new List<Ticket>();
        for (var i = 0; i < 5; i++) theirs.Add(await TicketAsync(server, other));

        var fair0 = Fought(mine[0]);
        var fair1 = Fought(mine[1]);
        // The reason is the beginning of the text expected, and null means the battle must be
        // verified. Most forged rows have a ticket of their own, so that they are refused for
        // their own fault and not because the ticket was already paid.
        var cases = new List<(string Token, long Ticket, byte[] Replay, string? Reason)>
        {
            (player, mine[0].Id, fair0, null),
            (player, mine[1].Id, fair1, null),
            (player, mine[1].Id, fair1, "sent before"),
            (player, mine[2].Id, Edited(Fought(mine[2]), f => f.Outcome = f.Outcome with { Kills = f.Outcome.Kills + 1 }), "differs from its battle"),
            (player, mine[3].Id, Moved(Fought(mine[3])), "differs from its battle"),
            (player, mine[4].Id, Edited(Fought(mine[4]), f => f.Seed += 1), $"seed {mine[4].Seed + 1} is not its ticket's {mine[4].Seed}"),
            // A battle fought fairly, but at another rank than the one its ticket was handed out for.
            (player, mine[5].Id, Fought(mine[5] with { Rank = mine[5].Rank + 1 }), $"rank {mine[5].Rank + 1} is not its ticket's {mine[5].Rank}"),
            (other, theirs[0].Id, Fought(theirs[0], mode: BattleMode.Practice), "mode practice is not its ticket's ranked"),
            // Training pays nothing: a training battle sent under a ranked battle's ticket is not paid either.
            (other, theirs[4].Id, Fought(theirs[4], mode: BattleMode.Training), "mode training is not its ticket's ranked"),
            (other, theirs[1].Id, Fought(theirs[1], seconds: 5), "ended before a King fell"),
            (other, theirs[2].Id, [.. fair0.Take(fair0.Length / 2)], "malformed"),
            (other, theirs[2].Id, "not a replay at all"u8.ToArray(), "malformed"),
            // Someone else's battle under its own ticket, and a ticket never handed out.
            (other, mine[0].Id, Fought(mine[0], date: new DateTime(2026, 5, 2)), "not a ticket of this player"),
            (other, 0, Fought(theirs[3]), "not a ticket of this player"),
        };

        var ids = new List<long>();
        // Sent one after another, so ids[i] belongs to cases[i] and the second copy of fair1 is
        // queued behind the first.
        foreach (var (token, ticket, replay, _) in cases) ids.Add(await SubmitAsync(server, token, ticket, replay));

        await using var db = NpgsqlDataSource.Create(postgres.ConnectionString);
        var judged = new ConcurrentBag<Verdict>();
        // Each run has its own verifier over the shared data source and stops when the queue has
        // nothing more for it. Two of them at once is what puts the taking of submissions to the
        // test.
        async Task RunAsync()
        {
            var verifier = new BattleVerifier(db);
            while (await verifier.VerifyNextAsync(CancellationToken.None) is { } verdict) judged.Add(verdict);
        }

        await Task.WhenAll(RunAsync(), RunAsync()).WaitAsync(TimeSpan.FromSeconds(120));

        // The queue is the database's: submissions of other tests may be judged here too, but none twice.
        Assert.Equal(judged.Count, judged.Select(v => v.Id).Distinct().Count());
        // Assert.Subset takes the larger set first: what was judged must include the ids sent here
        // and may include more.
        Assert.Subset(judged.Select(v => v.Id).ToHashSet(), ids.ToHashSet());
        for (var i = 0; i < cases.Count; i++)
        {
            var answer = await StateAsync(server, cases[i].Token, ids[i]);
            var expected = cases[i].Reason is null ? "verified" : "refused";
            var reason = (string?)answer["reason"] ?? "";
            // The row number stands in both tuples to name the failing case. For a verified row
            // the expected reason is empty, and as each text starts with an empty one that part
            // holds by itself; the state and the presence of a credit then decide.
            Assert.Equal((i, expected, true, cases[i].Reason is null), (i, (string?)answer["state"], reason.StartsWith(cases[i].Reason ?? "", StringComparison.Ordinal), answer["credit"] is not null));
        }
    }

    [SkippableFact]
    public async Task A_matching_battle_pays_what_it_was_worth_when_fought_again_and_its_ticket_pays_once()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await TestServer.StartAsync(postgres.ConnectionString);
        var player = await SessionAsync(server);
        var start = await ActAsync(server, player, RecordActions.Of(RecordActions.SpendEnergy));
        var ticket = TicketOf(start);
        // Plays the ticket's battle here first. The simulation repeats itself for the same seed
        // and rank, so this run tells what the verifier should find.
        var battle = Fight(ticket.Seed, ticket.Rank, BattleMode.Ranked, 900);
        var won = battle.Winner == "white";
        // The CP follows from the health the winning King has left, whichever side won.
        var worth = won ? BattleRules.WinCp(battle.WinnerKingHealth) : BattleRules.LoseCp(battle.WinnerKingHealth);
        // The file claims the most a battle can pay; what counts is the battle the verifier fights.
        var claimed = SimulatedReplay.Of(battle, BattleMode.Ranked, cp: BattleRules.WinCp(RulesTuning.Battle.KingHealth), new DateTime(2026, 5, 1, 12, 0, 0)).ToBytes();
        // The same battle under another date gives a different file. It is therefore not turned
        // away as sent before, and the check on the used ticket is reached.
        var again = Fought(ticket, date: new DateTime(2026, 5, 1, 13, 0, 0));

        await using var db = NpgsqlDataSource.Create(postgres.ConnectionString);
        var verifier = new BattleVerifier(db);
        var first = await SubmitAsync(server, player, ticket.Id, claimed);
        // Empties the queue before the second file is sent, so it is certain which of the two gets
        // paid.
        while (await verifier.VerifyNextAsync(CancellationToken.None) is not null)
        {
        }

        var second = await SubmitAsync(server, player, ticket.Id, again);
        while (await verifier.VerifyNextAsync(CancellationToken.None) is not null)
        {
        }

        // What the rank really moved: a new player's empty bar takes nothing from a loss.
        var before = start["record"]!;
        // Computes the change from the record as it was before the payment. Fields missing from a
        // new player's rank count as 0.
        var moved = RankRules.Compute((int?)before["rank"]?["rankNumber"] ?? 0, (int?)before["rank"]?["cp"] ?? 0, worth).Applied;
        var paid = await StateAsync(server, player, first);
        Assert.Equal(("verified", won, moved), ((string?)paid["state"], (bool)paid["credit"]!["won"]!, (int)paid["credit"]!["cp"]!));
        var refused = await StateAsync(server, player, second);
        // The reason must name the submission that was paid, which the test knows as first.
        Assert.Equal(("refused", $"ticket already used: paid for submission {first}"), ((string?)refused["state"], (string?)refused["reason"]));

        // This action is sent for its answer, which carries the whole record as it stands after
        // the payment.
        var after = (await ActAsync(server, player, RecordActions.Of(RecordActions.RegenerateEnergy)))["record"]!;
        var history = after["history"]!.AsArray();
        // Two submissions, one new history entry: the refused one left none.
        Assert.Equal((before["history"]?.AsArray().Count ?? 0) + 1, history.Count);
        // The gold is expected from the rule, with the bonus for a win and nothing for a loss. The
        // CP in the history and in the rank must be the ones the credit reported, so the three
        // places cannot drift apart.
        Assert.Equal(
            ((int)before["gold"]! + (won ? RulesTuning.Battle.WinGold : 0), won ? "win" : "lose", (int)paid["credit"]!["cp"]!, (int)paid["credit"]!["rankCp"]!),
            ((int)after["gold"]!, (string?)history[^1]!["result"], (int)history[^1]!["cp"]!, (int)after["rank"]!["cp"]!));
        Assert.NotEqual((int?)before["level"]?["xp"] ?? 0, (int?)after["level"]?["xp"] ?? 0);
    }

    [SkippableFact]
    public async Task A_submission_the_verifier_trips_over_is_refused_with_the_error_and_its_ticket_stays_unpaid()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await TestServer.StartAsync(postgres.ConnectionString);
        var player = await SessionAsync(server);
        var start = await ActAsync(server, player, RecordActions.Of(RecordActions.SpendEnergy));
        var ticket = TicketOf(start);
        var tripped = await SubmitAsync(server, player, ticket.Id, Fought(ticket));

        await using var db = NpgsqlDataSource.Create(postgres.ConnectionString);
        // Paying reads the clock; one that throws stands for any fault of the verifier's own.
        var broken = new BattleVerifier(db, new ThrowingClock());
        // This loop ends by itself only if the verifier catches the fault, closes the submission
        // and goes on. An exception that escaped would fail the test here.
        while (await broken.VerifyNextAsync(CancellationToken.None) is not null)
        {
        }

        var refused = await StateAsync(server, player, tripped);
        // The reason starts with the type of the exception, so a player's report can be matched to
        // a fault. The rest of the text is left open.
        Assert.Equal(("refused", true), ((string?)refused["state"], ((string?)refused["reason"] ?? "").StartsWith("verifier error: InvalidOperationException", StringComparison.Ordinal)));
        // Reads the record back through an answer; an unchanged history count shows that nothing
        // was credited before the fault.
        var record = (await ActAsync(server, player, RecordActions.Of(RecordActions.RegenerateEnergy)))["record"]!;
        Assert.Equal(start["record"]!["history"]?.AsArray().Count ?? 0, record["history"]?.AsArray().Count ?? 0);

        // The ticket was not used up: the same battle sent again (a new file) is paid by a sound verifier.
        var again = await SubmitAsync(server, player, ticket.Id, Fought(ticket, date: new DateTime(2026, 5, 1, 13, 0, 0)));
        // Without a second argument the verifier uses its normal clock, so the payment can go
        // through.
        var verifier = new BattleVerifier(db);
        while (await verifier.VerifyNextAsync(CancellationToken.None) is not null)
        {
        }

        Assert.Equal("verified", (string?)(await StateAsync(server, player, again))["state"]);
    }

    private sealed class ThrowingClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => throw new InvalidOperationException("the clock is gone");
    }

    [SkippableFact]
    public async Task A_submission_is_the_callers_own_and_needs_a_session_and_a_ticket()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await TestServer.StartAsync(postgres.ConnectionString);
        var owner = await SessionAsync(server);
        var other = await SessionAsync(server);
        var ticket = await TicketAsync(server, owner);
        var replay = Fought(ticket);
        var id = await SubmitAsync(server, owner, ticket.Id, replay);

        // Carries a valid ticket and a valid replay, so the missing session is the one thing that
        // can refuse it.
        using var anonymous = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, $"v1/battles?ticket={ticket.Id}")) { Content = new ByteArrayContent(replay) };
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(anonymous)).StatusCode);
        // Somebody else's submission is answered with 404, as an id that does not exist would be,
        // so the answer does not tell whether it exists.
        using var look = Request(HttpMethod.Get, server, $"v1/battles/{id}", other);
        Assert.Equal(HttpStatusCode.NotFound, (await http.SendAsync(look)).StatusCode);
        // Has a session and a replay but no ticket in the address, which is a malformed request:
        // 400.
        using var unnamed = Request(HttpMethod.Post, server, "v1/battles", owner);
        unnamed.Content = new ByteArrayContent(replay);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.SendAsync(unnamed)).StatusCode);
    }

    [SkippableFact]
    public async Task Each_spent_energy_hands_out_one_ticket_and_a_refused_spend_none()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await TestServer.StartAsync(postgres.ConnectionString);
        var player = await SessionAsync(server);
        var spend = RecordActions.Of(RecordActions.SpendEnergy);
        var tickets = new List<long>();
        // A key of its own for each spend makes them separate actions; under one shared key the
        // later ones would repeat the first answer.
        for (var i = 0; i < RulesTuning.Record.StartEnergy; i++) tickets.Add(TicketOf(await ActAsync(server, player, spend, $"spend-{i}")).Id);

        // A key not used before, so this is a real spend with the energy at zero.
        var empty = await ActAsync(server, player, spend, "spend-empty");
        // By now the player has no energy left. Run anew, this spend would be refused, so getting
        // a ticket back shows that the first answer was kept.
        var resent = await ActAsync(server, player, spend, "spend-0");

        Assert.Equal(tickets.Count, tickets.Distinct().Count());
        Assert.Equal(("noEnergy", null), ((string?)empty["refusal"], empty["ticket"]));
        // Sent again under its key, a spend answers as it did the first time: the same battle, not a second ticket.
        Assert.Equal(tickets[0], TicketOf(resent).Id);
    }

    [SkippableFact]
    public async Task A_submission_sent_again_under_its_key_is_queued_once_and_a_used_key_takes_no_other_battle()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await TestServer.StartAsync(postgres.ConnectionString);
        var player = await SessionAsync(server);
        var first = await TicketAsync(server, player);
        var second = await TicketAsync(server, player);
        var replay = Fought(first);

        var sent = await SubmitAsync(server, player, first.Id, replay, "battle-1");
        var again = await SubmitAsync(server, player, first.Id, replay, "battle-1");
        // Another ticket and another battle under the used key. Both are valid by themselves, so
        // the key alone is the reason for the 422.
        using var other = Request(HttpMethod.Post, server, $"v1/battles?ticket={second.Id}", player);
        other.Headers.Add("Idempotency-Key", "battle-1");
        other.Content = new ByteArrayContent(Fought(second));

        Assert.Equal(sent, again);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await http.SendAsync(other)).StatusCode);
        await using var db = NpgsqlDataSource.Create(postgres.ConnectionString);
        // Counts in the table itself, over both tickets: one row means that the repeat was not
        // queued and the battle under the used key left nothing behind.
        await using var count = db.CreateCommand("SELECT count(*) FROM battle_submissions WHERE ticket_id = ANY(@t);");
        count.Parameters.AddWithValue("t", new[] { first.Id, second.Id });
        Assert.Equal(1L, (long)(await count.ExecuteScalarAsync())!);
    }

    [SkippableFact]
    public async Task Housekeeping_drops_only_unused_tickets_past_their_lifetime_that_no_waiting_battle_names()
    {
        postgres.SkipUnlessAvailable();
        // The lifetime is a TimeSpan text of 30 days; the ages of 31 and 29 days set below lie on
        // either side of it.
        await using var server = await TestServer.StartAsync(postgres.ConnectionString, settings: new Dictionary<string, string?> { ["TicketLifetime"] = "30.00:00:00" });
        var player = await SessionAsync(server);
        var tickets = new List<Ticket>();
        for (var i = 0; i < 5; i++) tickets.Add(await TicketAsync(server, player));
        // One ticket for each situation: used, named by a queued battle, unused and too old,
        // unused and fresh, unused and just within its lifetime.
        var (paid, waiting, old, recent, late) = (tickets[0], tickets[1], tickets[2], tickets[3], tickets[4]);
        await using var db = NpgsqlDataSource.Create(postgres.ConnectionString);
        await SubmitAsync(server, player, paid.Id, Fought(paid));
        var verifier = new BattleVerifier(db);
        // Must finish before the waiting battle is sent, or that one would be judged as well and
        // its ticket would be used and no longer waiting.
        while (await verifier.VerifyNextAsync(CancellationToken.None) is not null)
        {
        }

        // A battle sent late, within the lifetime of its ticket but not judged yet, keeps its ticket whatever its age.
        var queued = await SubmitAsync(server, player, waiting.Id, Fought(waiting));
        // Backdates the tickets in the database, by its own clock, in place of waiting. The fresh
        // ticket is left as it was issued.
        await using (var age = db.CreateCommand("UPDATE battle_tickets SET issued_at = now() - interval '31 days' WHERE id = ANY(@old); UPDATE battle_tickets SET issued_at = now() - interval '29 days' WHERE id = @late;"))
        {
            age.Parameters.AddWithValue("old", new[] { paid.Id, waiting.Id, old.Id });
            age.Parameters.AddWithValue("late", late.Id);
            await age.ExecuteNonQueryAsync();
        }

        // Calls the clean-up directly, so the test does not depend on when the server would run
        // it.
        await server.Services.GetRequiredService<AccountStore>().PurgeAsync(CancellationToken.None);

        await using var left = db.CreateCommand("SELECT id FROM battle_tickets WHERE id = ANY(@all);");
        // Asks only for this test's tickets, because the table may hold those of others.
        left.Parameters.AddWithValue("all", tickets.Select(t => t.Id).ToArray());
        var kept = new HashSet<long>();
        await using (var reader = await left.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync()) kept.Add(reader.GetInt64(0));
        }

        // Of the three tickets aged 31 days only the unused one without a battle is gone.
        Assert.Equal(new HashSet<long> { paid.Id, waiting.Id, recent.Id, late.Id }, kept);
        // The battle sent at 29 days still pays; the one sent after its ticket went is refused like any unknown ticket.
        var lateId = await SubmitAsync(server, player, late.Id, Fought(late));
        var tooLate = await SubmitAsync(server, player, old.Id, Fought(old));
        while (await verifier.VerifyNextAsync(CancellationToken.None) is not null)
        {
        }

        // The queued battle comes out verified although its ticket is past its lifetime, which
        // would not be possible had the clean-up taken the ticket.
        Assert.Equal(
            ("verified", "verified", "refused", "not a ticket of this player"),
            ((string?)(await StateAsync(server, player, queued))["state"], (string?)(await StateAsync(server, player, lateId))["state"],
             (string?)(await StateAsync(server, player, tooLate))["state"], (string?)(await StateAsync(server, player, tooLate))["reason"]));
    }

    public void Dispose() => http.Dispose();

    /// <summary>
    /// What the server hands out for one spent energy. Being a value, it can be varied using a with
    /// expression, as the table does to play at a wrong rank, without changing the ticket in the
    /// list.
    /// </summary>
    private readonly record struct Ticket(long Id, int Seed, int Rank);

    /// <summary>
    /// Plays a battle without a screen until it ends or the given time is reached. Stopping at 5
    /// seconds leaves it undecided, which makes the replay that ended before a King fell. The
    /// result depends on nothing but the arguments, and the comparisons with the verifier rest on
    /// that.
    /// </summary>
    private static BattleSim Fight(int seed, int rank, BattleMode mode, double seconds)
    {
        var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(seed, rank, mode == BattleMode.Practice, TrainingLevel: mode == BattleMode.Training ? 1 : 0), new BotWhite());
        while (battle.Active && battle.Time < seconds) battle.Tick(paused: false);
        return battle;
    }

    /// <summary>
    /// The file claims 30 CP whatever the battle was worth and is verified all the same, so that
    /// claim is not part of the match. With the default date the same ticket gives the same file;
    /// pass another date to get a new file of the same battle.
    /// </summary>
    private static byte[] Fought(Ticket ticket, BattleMode mode = BattleMode.Ranked, double seconds = 900, DateTime? date = null) =>
        SimulatedReplay.Of(Fight(ticket.Seed, ticket.Rank, mode, seconds), mode, cp: 30, date ?? new DateTime(2026, 5, 1, 12, 0, 0)).ToBytes();

    // An edit written with a fresh checksum, as a player who knows the format would make it.
    internal static byte[] Edited(byte[] replay, Action<Forged> edit)
    {
        var file = ReplayFile.Parse(replay);
        var forged = new Forged(file);
        edit(forged);
        // Seed, placements and outcome come from the edit and the rest from the parsed file. The
        // hashes are therefore still those of the battle as it was fought. A field added to
        // ReplayFile has to be copied here too, or an edit would drop it unnoticed.
        return new ReplayFile
        {
            GameVersion = file.GameVersion,
            Rules = file.Rules,
            Mode = file.Mode,
            Date = file.Date,
            Seed = forged.Seed,
            Rank = file.Rank,
            Cp = file.Cp,
            Placements = forged.Placements,
            Pauses = file.Pauses,
            AiRelease = file.AiRelease,
            Outcome = forged.Outcome,
            Hashes = file.Hashes,
            HashesSealed = file.HashesSealed,
        }.ToBytes();
    }

    // The first placement moved to a nearby cell; onto one where it is refused as the original was, the battle would
    // stay the same and the edit would be none, so the next cell is taken.
    private static byte[] Moved(byte[] replay)
    {
        foreach (var step in new[] { 1, 2, 8, 16, 3, 9 })
        {
            // XOR with a step that is not zero gives a different cell each time: cell 10 becomes
            // 11 with step 1 and 2 with step 8. The replay must hold at least one placement.
            var moved = Edited(replay, f => f.Placements = [f.Placements[0] with { Cell = f.Placements[0].Cell ^ step }, .. f.Placements.Skip(1)]);
            // Judges the file without the queue. A null reason means it still matches its battle,
            // so the next step is tried.
            if (BattleVerifier.Judge(moved).Reason is not null) return moved;
        }

        // Fails here, with a clear message, and does not return a file that would be verified
        // where the table expects a refusal.
        throw new InvalidOperationException("no nearby cell changes the battle");
    }

    /// <summary>
    /// The parts of a replay that an edit may change, filled from the parsed file. The placements
    /// are copied into a new list, so an edit leaves the parsed ones alone.
    /// </summary>
    internal sealed class Forged(ReplayFile file)
    {
        public int Seed { get; set; } = file.Seed;
        public List<ReplayPlacement> Placements { get; set; } = [.. file.Placements];
        public ReplayOutcome Outcome { get; set; } = file.Outcome;
    }

    private async Task<string> SessionAsync(TestServer server)
    {
        var response = await http.PostAsync(new Uri(server.Address, "v1/auth/anonymous"), null);
        return (string)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["token"]!;
    }

    private static HttpRequestMessage Request(HttpMethod method, TestServer server, string path, string token)
    {
        var request = new HttpRequestMessage(method, new Uri(server.Address, path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    /// <summary>
    /// Without a key the request carries none, and each call counts as a new action; with one, a
    /// repeated call gets the first answer. A refusal arrives as 200 too, so the callers look into
    /// the body.
    /// </summary>
    private async Task<JsonNode> ActAsync(TestServer server, string token, JsonObject action, string? key = null)
    {
        using var request = Request(HttpMethod.Post, server, "v1/db/action", token);
        if (key is not null) request.Headers.Add("Idempotency-Key", key);
        request.Content = new StringContent(action.ToJsonString(), System.Text.Encoding.UTF8, "application/json");
        var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Call this on an accepted spend only: a refused one has no ticket, and reading it would
    /// throw.
    /// </summary>
    private static Ticket TicketOf(JsonNode answer)
    {
        var ticket = answer["ticket"]!;
        Assert.Equal("ranked", (string?)ticket["mode"]);
        return new Ticket((long)ticket["id"]!, (int)ticket["seed"]!, (int)ticket["rank"]!);
    }

    private async Task<Ticket> TicketAsync(TestServer server, string token) =>
        TicketOf(await ActAsync(server, token, RecordActions.Of(RecordActions.SpendEnergy)));

    /// <summary>
    /// 202 says that the file was queued and nothing about its worth: half a replay and plain text
    /// are accepted here as well and refused later by the verifier.
    /// </summary>
    private async Task<long> SubmitAsync(TestServer server, string token, long ticket, byte[] replay, string? key = null)
    {
        using var request = Request(HttpMethod.Post, server, $"v1/battles?ticket={ticket}", token);
        if (key is not null) request.Headers.Add("Idempotency-Key", key);
        request.Content = new ByteArrayContent(replay);
        var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        return (long)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["id"]!;
    }

    /// <summary>
    /// Needs the token of the player who sent the submission, since another one gets 404 and would
    /// fail the status check.
    /// </summary>
    private async Task<JsonNode> StateAsync(TestServer server, string token, long id)
    {
        using var request = Request(HttpMethod.Get, server, $"v1/battles/{id}", token);
        var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }
}
