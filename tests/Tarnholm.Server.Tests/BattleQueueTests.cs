using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Simulation;
using Tarnholm.Verifier;

namespace Tarnholm.Server.Tests;

/// <summary>
/// Battles submitted to a real server as their replays, judged by verifiers sharing the queue in PostgreSQL: each
/// submission is taken once however many verifiers run, and every edit a player could make is refused with its reason.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class BattleQueueTests(PostgresFixture postgres) : IDisposable
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private static readonly Lazy<byte[][]> Battles = new(() => [.. Enumerable.Range(1, 6).Select(Fought)]);

    [SkippableFact]
    public async Task Two_verifiers_take_each_submission_once_and_refuse_the_forged_ones_with_their_reason()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await TestServer.StartAsync(postgres.ConnectionString);
        var token = await SessionAsync(server);
        var fair = Battles.Value;
        var kills = ReplayFile.Parse(fair[0]);
        var cases = new List<(byte[] Replay, string? Reason)>();
        foreach (var replay in fair) cases.Add((replay, null));
        cases.Add((fair[1], "sent before"));
        cases.Add((Edited(kills, f => f.Outcome = f.Outcome with { Kills = f.Outcome.Kills + 1 }), "differs from its battle"));
        cases.Add((Edited(kills, f => f.Seed += 1), "differs from its battle"));
        cases.Add((Edited(kills, f => f.Placements = [f.Placements[0] with { Cell = f.Placements[0].Cell ^ 1 }, .. f.Placements.Skip(1)]), "differs from its battle"));
        cases.Add(([.. fair[2].Take(fair[2].Length / 2)], "malformed"));
        cases.Add(("not a replay at all"u8.ToArray(), "malformed"));

        var ids = new List<long>();
        foreach (var (replay, _) in cases) ids.Add(await SubmitAsync(server, token, replay));

        await using var db = NpgsqlDataSource.Create(postgres.ConnectionString);
        var judged = new ConcurrentBag<Verdict>();
        async Task RunAsync()
        {
            var verifier = new BattleVerifier(db);
            while (await verifier.VerifyNextAsync(CancellationToken.None) is { } verdict) judged.Add(verdict);
        }

        await Task.WhenAll(RunAsync(), RunAsync()).WaitAsync(TimeSpan.FromSeconds(120));

        // The queue is the database's: submissions of other tests may be judged here too, but none twice.
        Assert.Equal(judged.Count, judged.Select(v => v.Id).Distinct().Count());
        Assert.Subset(judged.Select(v => v.Id).ToHashSet(), ids.ToHashSet());
        for (var i = 0; i < cases.Count; i++)
        {
            var answer = await StateAsync(server, token, ids[i]);
            var expected = cases[i].Reason is null ? "verified" : "refused";
            var reason = (string?)answer["reason"] ?? "";
            Assert.Equal((i, expected, true), (i, (string?)answer["state"], reason.StartsWith(cases[i].Reason ?? "", StringComparison.Ordinal)));
        }
    }

    [SkippableFact]
    public async Task A_submission_is_the_callers_own_and_needs_a_session()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await TestServer.StartAsync(postgres.ConnectionString);
        var owner = await SessionAsync(server);
        var other = await SessionAsync(server);
        // A battle of its own: the queue test's battles must reach the queue for the first time there.
        var replay = Fought(20);
        var id = await SubmitAsync(server, owner, replay);

        using var anonymous = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/battles")) { Content = new ByteArrayContent(replay) };
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(anonymous)).StatusCode);
        using var look = Request(HttpMethod.Get, server, $"v1/battles/{id}", other);
        Assert.Equal(HttpStatusCode.NotFound, (await http.SendAsync(look)).StatusCode);
    }

    public void Dispose() => http.Dispose();

    private static byte[] Fought(int seed)
    {
        var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(seed, Rank: 3), new BotWhite());
        while (battle.Active && battle.Time < 900) battle.Tick(paused: false);
        return SimulatedReplay.Of(battle, BattleMode.Ranked, cp: 30, new DateTime(2026, 5, 1, 12, 0, 0)).ToBytes();
    }

    // An edit written with a fresh checksum, as a player who knows the format would make it.
    private static byte[] Edited(ReplayFile file, Action<Forged> edit)
    {
        var forged = new Forged(file);
        edit(forged);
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

    private sealed class Forged(ReplayFile file)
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

    private async Task<long> SubmitAsync(TestServer server, string token, byte[] replay)
    {
        using var request = Request(HttpMethod.Post, server, "v1/battles", token);
        request.Content = new ByteArrayContent(replay);
        var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        return (long)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["id"]!;
    }

    private async Task<JsonNode> StateAsync(TestServer server, string token, long id)
    {
        using var request = Request(HttpMethod.Get, server, $"v1/battles/{id}", token);
        var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }
}
