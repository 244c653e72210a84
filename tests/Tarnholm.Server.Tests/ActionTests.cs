/*
 * Sends record actions to a real server over HTTP, with the clock held at Now and a seeded random
 * source, and compares the result with the same rule run over the embedded store. The other tests
 * stay with the server: idempotency keys, which plain writes are let through when RulesOnServer is
 * on, and a game client whose queued actions outlive a stopped server and a quit. StartServerAsync
 * comes first, then SessionAsync, whose token and user id the request helpers need. Server and
 * embedded run share the clock value, the seed and the promo list, and the comparison rests on
 * that.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Tarnholm.Platform.Services;
using Tarnholm.Rules;

namespace Tarnholm.Server.Tests;

/// <summary>
/// The meta-game's actions give the same record whichever store applies them: every case starts the embedded
/// SQLite store and a real server on PostgreSQL from the same record, at the same moment and with the same chance,
/// and the answer and the stored record must come out alike.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class ActionTests(PostgresFixture postgres) : IDisposable
{
    // A moment of today to the second (record dates keep whole seconds), so the sessions the server hands out stay live.
    private static readonly DateTime Now = TimeProvider.System.GetUtcNow().UtcDateTime is var now
        ? new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, DateTimeKind.Unspecified)
        : default;

    /// <summary>
    /// Goes into the embedded run's context directly and to the server as promos.json, so both know
    /// the same codes.
    /// </summary>
    private static readonly PromoOffer[] Promos = [new("TARNHOLM", 5000, 25, 1), new("KINGSGAMBIT", 20000, 0, -1)];

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each gets a folder of its own and
    /// cannot see another's promo file or client data.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnholm-tests", "actions-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// A case holds a start state, an action and the refusal as the server spells it, in camel
    /// case. The entries are static and shared, so an action must not be changed by the run that
    /// uses it. Two cases with the same sentence would leave just the later one, since the
    /// initializer assigns through the indexer.
    /// </summary>
    private static readonly Dictionary<string, (Action<UserData> Start, JsonObject Action, string Refusal)> Cases = new()
    {
        ["a basic item for its gold"] = (r => r.gold = 100000, Act(RecordActions.BuyItem, ("item", 3)), "none"),
        ["a basic item one gold short"] = (r => r.gold = 99999, Act(RecordActions.BuyItem, ("item", 3)), "shortOfGold"),
        ["a gold package"] = (r => r.gem = 10, Act(RecordActions.BuyGold, ("gold", 9500)), "none"),
        ["an amount that is no package"] = (r => r.gem = 10, Act(RecordActions.BuyGold, ("gold", 10000)), "unknown"),
        ["a gift box drawn by the store's chance"] = (r => r.gem = 50, Act(RecordActions.BuyGiftBox, ("box", 2)), "none"),
        ["the energy offer"] = (r => r.energy = 2, Act(RecordActions.BuyEnergy), "none"),
        ["an advert's energy at the cap"] = (_ => { }, Act(RecordActions.AdvertEnergy), "none"),
        ["the daily reward of a new player"] = (_ => { }, Act(RecordActions.ClaimDaily), "none"),
        ["the daily reward taken an hour ago"] = (r => r.dailyRewards = Now.AddHours(-1), Act(RecordActions.ClaimDaily), "notDue"),
        ["the first calendar day"] = (_ => { }, Act(RecordActions.ClaimWeekly, ("day", 1)), "none"),
        ["calendar day 4 the day after day 3"] = (r =>
        {
            r.weeklyRewards.days = RewardCalendar.ClaimedThrough(3);
            // 30 hours is more than a day, so the last claim falls on an earlier date at whatever
            // time of day the test runs.
            r.weeklyRewards.lastDate = Now.AddHours(-30);
        }, Act(RecordActions.ClaimWeekly, ("day", 4)), "none"),
        ["a calendar day out of turn"] = (_ => { }, Act(RecordActions.ClaimWeekly, ("day", 3)), "notDue"),
        ["a promo code"] = (_ => { }, Act(RecordActions.RedeemPromo, ("code", "TARNHOLM")), "none"),
        ["a promo code redeemed before"] = (r => r.usedPromo.Add("KINGSGAMBIT"), Act(RecordActions.RedeemPromo, ("code", "KINGSGAMBIT")), "alreadyUsed"),
        ["a code in another case"] = (_ => { }, Act(RecordActions.RedeemPromo, ("code", "tarnholm")), "unknown"),
        ["a battle started"] = (r => r.energy = 3, Act(RecordActions.SpendEnergy), "none"),
        ["a battle started without energy"] = (r => r.energy = 0, Act(RecordActions.SpendEnergy), "noEnergy"),
        ["energy regenerated over 45 minutes"] = (r => (r.energy, r.lastTime) = (2, Now.AddMinutes(-45)), Act(RecordActions.RegenerateEnergy), "none"),
        ["an owned bow equipped"] = (r => r.items[5] = 1, Act(RecordActions.Equip, ("slot", 2), ("item", 5)), "none"),
        ["a bow not owned"] = (_ => { }, Act(RecordActions.Equip, ("slot", 2), ("item", 5)), "notAllowed"),
        ["a weapon taken off"] = (r => r.inventory.weapons[5] = 6, Act(RecordActions.Unequip, ("slot", 5)), "none"),
        ["a won battle"] = (r => (r.level.xp, r.rank.cp) = (80, 90), Act(RecordActions.FinishBattle, ("won", true), ("cp", 21), ("kind", "ranked"), ("seconds", 95.5), ("placed", 7), ("kills", 4)), "none"),
        ["a win claiming more CP than a King's health gives"] = (_ => { }, Act(RecordActions.FinishBattle, ("won", true), ("cp", 999999), ("kind", "ranked")), "unknown"),
        ["a practice battle"] = (_ => { }, Act(RecordActions.FinishBattle, ("won", true), ("cp", 30), ("kind", "practice")), "nothingToPay"),
        ["a battle left while it ran"] = (r => r.rank.cp = 10, Act(RecordActions.LeaveBattle, ("kind", "ranked"), ("seconds", 12.0)), "none"),
        ["a pending level-up"] = (r => r.level.xp = 100, Act(RecordActions.LevelUp), "none"),
        ["an action that does not exist"] = (_ => { }, Act("setGold", ("gold", 999999)), "unknown"),
    };

    /// <summary>
    /// Hands out the sentences alone; the test looks up the rest. Strings can be serialized by the
    /// test runner and listed as separate cases, which delegates cannot.
    /// </summary>
    public static TheoryData<string> Table() => [.. Cases.Keys];

    /// <summary>
    /// The skippable attribute turns a skip raised inside the test into a skipped result; under a
    /// plain Theory it would count as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Table))]
    public async Task An_action_gives_the_same_record_in_the_embedded_store_and_on_the_server(string name)
    {
        postgres.SkipUnlessAvailable();
        var (start, action, refusal) = Cases[name];
        var record = new UserData { lastTime = Now.AddMinutes(-5) };
        // Runs after lastTime is set, so a case can replace it, as the regeneration case does with
        // 45 minutes ago.
        start(record);
        var document = RecordWriter.Document(record);

        var embedded = await EmbeddedAsync(document, action);
        // The rules stay off here because the start record is written whole by a plain write,
        // which a server with RulesOnServer answers with 403.
        await using var server = await StartServerAsync(rulesOnServer: false);
        var session = await SessionAsync(server);
        // An empty path addresses the user's record itself, so this replaces it whole with the
        // same document the embedded run started from.
        Assert.Equal(HttpStatusCode.NoContent, (await SetAsync(server, session, [], document)).StatusCode);
        var answer = await ActAsync(server, session, action, "case-1");

        Assert.Equal(refusal, (string?)answer["refusal"]);
        // Both stores are checked against each other as well as against the table, so a case where
        // they agree on the wrong refusal fails too.
        Assert.Equal(embedded.Refusal, (string?)answer["refusal"]);
        Assert.True(JsonNode.DeepEquals(embedded.Outcome, answer["outcome"]), $"outcome: {embedded.Outcome?.ToJsonString()} vs {answer["outcome"]?.ToJsonString()}");
        Assert.True(JsonNode.DeepEquals(embedded.Record, answer["record"]), $"record: {embedded.Record.ToJsonString()} vs {answer["record"]!.ToJsonString()}");
        // Reads the record back in a request of its own, which catches an answer that was right
        // but not saved.
        Assert.True(JsonNode.DeepEquals(embedded.Record, await StoredAsync(server, session)), "the server stores the record it answers with");
        if (refusal != "none")
        {
            // The server's record was just found equal to the embedded one, so comparing one of
            // them with the start document covers both.
            Assert.True(JsonNode.DeepEquals(document, embedded.Record), "a refused action changes nothing");
        }
    }

    [SkippableFact]
    public async Task An_action_sent_again_under_its_key_applies_once_and_gets_its_first_answer()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync(rulesOnServer: true);
        var session = await SessionAsync(server);
        var box = Act(RecordActions.BuyGiftBox, ("box", 0));
        // A new player has no gems and box 0 costs 10, so the promo code has to come first to pay
        // for it.
        var promo = await ActAsync(server, session, Act(RecordActions.RedeemPromo, ("code", "TARNHOLM")), "promo");

        var first = await ActAsync(server, session, box, "box-1");
        // The random source has moved on since the first call, so applying the box again could
        // draw another reward. The same text can be relied on only if the first answer was kept.
        var again = await ActAsync(server, session, box, "box-1");
        // The same key with a different action is neither applied nor given the old answer; it is
        // rejected with 422.
        var reused = await PostActionAsync(server, session, Act(RecordActions.BuyGold, ("gold", 9500)), "box-1");

        Assert.Equal(first.ToJsonString(), again.ToJsonString());
        Assert.Equal(HttpStatusCode.UnprocessableEntity, reused.StatusCode);
        var stored = await StoredAsync(server, session);
        // Starts from the gems the promo answer reports, takes the box's price once and adds what
        // the box paid in gems. With 25 gems and a box that pays gold, one application leaves 15
        // and a second would leave 5. A field missing from the stored record counts as 0.
        Assert.Equal((int)promo["record"]!["gem"]! - 10 + GemsOf(first), (int?)stored["gem"] ?? 0);
    }

    [SkippableFact]
    public async Task With_the_rules_on_the_server_only_the_name_and_the_practice_flag_are_plain_writes()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync(rulesOnServer: true);
        var session = await SessionAsync(server);
        // Takes the energy from 6 to 5, a value the last assert expects to find unchanged after
        // the writes.
        await ActAsync(server, session, Act(RecordActions.SpendEnergy), "start");

        // Paths are relative to the user's record, and the empty one is the record as a whole. 403
        // answers a write to something the rules decide, 400 a writable field with a bad value: a
        // name one character over the limit, a number as the name, a text as the flag.
        var writes = new (string[] Path, JsonNode? Value, HttpStatusCode Status)[]
        {
            (["gold"], 2000000000, HttpStatusCode.Forbidden),
            (["gem"], 999999, HttpStatusCode.Forbidden),
            (["rank", "cp"], 999999, HttpStatusCode.Forbidden),
            (["items", "3"], 50, HttpStatusCode.Forbidden),
            ([], new JsonObject { ["gold"] = 5 }, HttpStatusCode.Forbidden),
            (["userName"], "Ayla", HttpStatusCode.NoContent),
            (["userName"], new string('x', RulesTuning.Record.UserNameLimit + 1), HttpStatusCode.BadRequest),
            (["userName"], 12, HttpStatusCode.BadRequest),
            (["practiceDone"], true, HttpStatusCode.NoContent),
            (["practiceDone"], "yes", HttpStatusCode.BadRequest),
        };
        foreach (var (path, value, status) in writes)
        {
            // The path stands in both tuples so that a failing assert names the write it belongs
            // to.
            Assert.Equal((string.Join('/', path), status), (string.Join('/', path), (await SetAsync(server, session, path, value)).StatusCode));
        }

        var stored = await StoredAsync(server, session);
        // Gold 100 and energy 5 are what the record held before the writes, so the forbidden ones
        // left no trace, while the name and the flag hold their last accepted values.
        Assert.Equal((100, 0, 0, "Ayla", true, 5), ((int?)stored["gold"], (int?)stored["gem"] ?? 0, (int?)stored["rank"]?["cp"] ?? 0, (string?)stored["userName"], (bool?)stored["practiceDone"], (int?)stored["energy"]));
    }

    [SkippableFact]
    public async Task Actions_sent_by_the_game_while_the_server_is_down_apply_once_when_it_is_back_even_after_a_quit()
    {
        postgres.SkipUnlessAvailable();
        var server = await StartServerAsync(rulesOnServer: true);
        // Later servers are started at this same address, because the client goes on trying the
        // one it was connected to.
        var address = server.Address.ToString().TrimEnd('/');
        var client = await server.ConnectAsync(Path.Combine(folder, "game"));
        await client.SignInAnonymouslyAsync();
        var first = JsonNode.Parse(await client.ApplyActionAsync(Act(RecordActions.SpendEnergy)))!;
        Assert.Equal(("none", 5), ((string?)first["refusal"], (int?)first["record"]!["energy"]));
        // From here on nothing answers, so the next actions can only wait in the client.
        await server.DisposeAsync();

        // The tasks are kept and not awaited: they complete only once a server answers, so
        // awaiting them here would hang the test.
        var spent = client.ApplyActionAsync(Act(RecordActions.SpendEnergy));
        var equipped = client.ApplyActionAsync(Act(RecordActions.Equip, ("slot", 2), ("item", 5)));
        // Waits until the client itself reports waiting writes; checking the task straight after
        // the call would prove little, as no attempt might have been made yet.
        await Until(() => client.WritesWaiting);
        Assert.False(spent.IsCompleted);

        // The first comes through on the same run; the game quits before the second is sent, and sends it at its next start.
        await using (var back = await StartServerAsync(rulesOnServer: true, address))
        {
            var answer = JsonNode.Parse(await spent.WaitAsync(TimeSpan.FromSeconds(15)))!;
            Assert.Equal(("none", 4), ((string?)answer["refusal"], (int?)answer["record"]!["energy"]));
            // The bow is not owned, so the action is refused. A refusal is still an answer: it
            // completes the task and takes the action off the queue.
            Assert.Equal("notAllowed", (string?)JsonNode.Parse(await equipped.WaitAsync(TimeSpan.FromSeconds(15)))!["refusal"]);
            // The server is stopped before the third spend, so that the action has to be queued
            // and is still unsent when the client is disposed.
            await back.StopAsync();
            // The task is dropped because this client will not live to see its answer; the action
            // itself must survive in the client's folder.
            _ = client.ApplyActionAsync(Act(RecordActions.SpendEnergy));
            await Until(() => client.WritesWaiting);
            await client.DisposeAsync();
        }

        await using var again = await StartServerAsync(rulesOnServer: true, address);
        // The same folder as before is what lets the restarted game find its signed-in user and
        // the action left behind.
        await using var restarted = await again.ConnectAsync(Path.Combine(folder, "game"));
        await Until(() => restarted.PendingWrites == 0);
        var stored = JsonNode.Parse((await restarted.GetJsonAsync(["users", restarted.CurrentUser!.UserId]))!)!;
        // Three spends from 6 leave 3. A lost action would leave 4 and one applied twice 2. The
        // servers' clock stands still, so no regenerated energy can blur the count.
        Assert.Equal(3, (int?)stored["energy"]);
    }

    public void Dispose()
    {
        http.Dispose();
        // Clean-up must not fail a test: a file may still be held open, and a skipped test may not
        // have created the folder, which raises DirectoryNotFoundException, a kind of IOException.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The gems a gift box paid, or 0 when its outcome is of another kind or missing, so the caller
    /// can add it whatever was drawn.
    /// </summary>
    private static int GemsOf(JsonNode answer) => (string?)answer["outcome"]?["kind"] == "gems" ? (int)answer["outcome"]!["amount"]! : 0;

    private static JsonObject Act(string name, params (string Key, JsonNode? Value)[] arguments) => RecordActions.Of(name, arguments);

    // What the game does with the embedded store: read the record, apply the rule, write the record whole.
    private async Task<(string Refusal, JsonNode? Outcome, JsonNode Record)> EmbeddedAsync(JsonObject document, JsonObject action)
    {
        await using var cloud = await CloudUnderTest.CreateAsync("embedded", postgres);
        var id = (await cloud.Auth.SignInAnonymouslyAsync()).UserId;
        // A clone goes in because the caller still compares the document with the result, and a
        // JsonNode can have just one parent.
        await cloud.Database.SetValueAsync(["users", id], document.DeepClone());
        Assert.True(RecordReader.TryRead((await cloud.Database.GetJsonAsync(["users", id]))!, null, out var record, out _));
        // Now, the seed 7 and Promos must stay the same as in StartServerAsync, or the two runs
        // part ways. The action is cloned because the table's entry is shared.
        var ruling = RecordActions.Apply(record, (JsonObject)action.DeepClone(), new ActionContext(Now, new SeededChance(7), ItemCatalogue.Standard, Promos));
        if (ruling.Accepted)
        {
            await cloud.Database.SetValueAsync(["users", id], RecordWriter.Document(record));
        }

        // Brings the enum name to the server's spelling by lowering its first letter: ShortOfGold
        // becomes shortOfGold.
        var refusal = ruling.Refusal.ToString();
        // The record is read from the store and not taken from memory, so the comparison includes
        // what writing and reading do to it.
        return (char.ToLowerInvariant(refusal[0]) + refusal[1..], ruling.Value, JsonNode.Parse((await cloud.Database.GetJsonAsync(["users", id]))!)!);
    }

    /// <summary>
    /// Polls every 20 milliseconds and fails the test after 15 seconds, so a condition that does
    /// not come true cannot hang the run.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(15), "the condition did not come true in time");
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Starts a server with the promo list, the fixed clock and the seeded chance. Passing a url
    /// brings it up at a known address, which a restart under a connected client needs.
    /// </summary>
    private async Task<TestServer> StartServerAsync(bool rulesOnServer, string? url = null)
    {
        Directory.CreateDirectory(folder);
        var promoFile = Path.Combine(folder, "promos.json");
        var promos = new JsonArray([.. Promos.Select(p => (JsonNode)new JsonObject { ["code"] = p.Code, ["gold"] = p.Gold, ["gem"] = p.Gem, ["giftBox"] = p.GiftBox })]);
        await File.WriteAllTextAsync(promoFile, new JsonObject { ["promos"] = promos }.ToJsonString());
        return await TestServer.StartAsync(
            postgres.ConnectionString,
            url,
            settings: new Dictionary<string, string?> { ["PromoFile"] = promoFile, ["RulesOnServer"] = rulesOnServer ? "true" : "false" },
            services: services =>
            {
                // Now has an unspecified kind, so the zero offset is what declares it to be UTC.
                services.AddSingleton<TimeProvider>(new FixedClock(new DateTimeOffset(Now, TimeSpan.Zero)));
                // Each start makes a new source that begins its sequence afresh, like the one in
                // the embedded run, so the first box opened on either side gets the same draws.
                services.AddSingleton<IRandomSource>(new SeededChance(7));
            });
    }

    private async Task<(string Token, string UserId)> SessionAsync(TestServer server)
    {
        var response = await http.PostAsync(new Uri(server.Address, "v1/auth/anonymous"), null);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var json = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return ((string)json["token"]!, (string)json["user"]!["userId"]!);
    }

    /// <summary>
    /// Returns the response without checking it, since callers expect refused writes as well as
    /// accepted ones.
    /// </summary>
    private async Task<HttpResponseMessage> SetAsync(TestServer server, (string Token, string UserId) session, string[] path, JsonNode? value)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/db/set"))
        {
            Content = new StringContent(
                new JsonObject { ["path"] = new JsonArray([.. new[] { "users", session.UserId }.Concat(path).Select(k => (JsonNode)k)]), ["value"] = value?.DeepClone() }.ToJsonString(),
                Encoding.UTF8,
                "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.Token);
        return await http.SendAsync(request);
    }

    /// <summary>
    /// Gives the bare response for callers that expect an error status. The key goes in the
    /// Idempotency-Key header, so it is the caller who decides whether a call counts as a repeat.
    /// </summary>
    private async Task<HttpResponseMessage> PostActionAsync(TestServer server, (string Token, string UserId) session, JsonObject action, string key)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/db/action"))
        {
            Content = new StringContent(action.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.Token);
        request.Headers.Add("Idempotency-Key", key);
        return await http.SendAsync(request);
    }

    /// <summary>
    /// For actions the server should rule on. A refused action also comes back as 200 with the
    /// refusal in its body, so the status check here does not mean the action was accepted.
    /// </summary>
    private async Task<JsonNode> ActAsync(TestServer server, (string Token, string UserId) session, JsonObject action, string key)
    {
        var response = await PostActionAsync(server, session, action, key);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    private async Task<JsonNode> StoredAsync(TestServer server, (string Token, string UserId) session)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/db/get"))
        {
            Content = JsonContent.Create(new { path = new[] { "users", session.UserId } }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.Token);
        var response = await http.SendAsync(request);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Holds the time of day still. Timers and timestamps come from the base class and keep
    /// running, so waits inside the server still end.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>A seeded source, so both stores draw the same boxes.</summary>
    private sealed class SeededChance(int seed) : IRandomSource
    {
        /// <summary>
        /// Value and Range draw from this one sequence, so equal seeds give equal boxes only as
        /// long as both sides draw in the same order.
        /// </summary>
        private readonly Random random = new(seed);

        public float Value => (float)random.NextDouble();

        public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
    }
}
