using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Simulation;
using Tarnholm.Verifier;

namespace Tarnholm.LoadTest;

/// <summary>
/// The battle-submission mode: real battles fought by the simulation are submitted to a server on 127.0.0.1 at a
/// steady rate, one in five of them forged (an edited outcome, a moved placement, another seed, one sent again,
/// a cut file), while V verifiers share the queue; for each V it prints how many were verified and refused, any
/// verdict that was wrong, and the time from submission to verdict.
/// </summary>
internal static class VerifyRun
{
    public const string Usage = "usage: Tarnholm.LoadTest --battles N [--verifiers V[,V…]] [--rate PER_SECOND] --db CONNECTION";

    private static readonly string[] Forgeries = ["outcome", "placement", "seed", "resent", "cut"];

    public static async Task<int> MainAsync(string[] args)
    {
        int battles = 500, rate = 100;
        int[] verifierCounts = [1, 2, 4];
        string? database = null;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value\n{Usage}");
                int Number(string text, int min, int max) =>
                    int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
                        ? n
                        : throw new ArgumentException($"{args[i - 1]} takes whole numbers from {min} to {max}\n{Usage}");
                switch (args[i])
                {
                    case "--battles": battles = Number(Value(), 1, 100_000); break;
                    case "--rate": rate = Number(Value(), 1, 10_000); break;
                    case "--verifiers": verifierCounts = [.. Value().Split(',').Select(v => Number(v, 1, 64))]; break;
                    case "--db": database = LoadOptions.WithPassword(Value()); break;
                    default: throw new ArgumentException($"unknown option {args[i]}\n{Usage}");
                }
            }

            if (database is null) throw new ArgumentException($"--db is needed: the benchmark starts the server over it\n{Usage}");
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(20));
        var ct = deadline.Token;
        var work = Path.Combine(Path.GetTempPath(), "tarnholm-verify-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(work);
        using var server = new ServerProcess(database, work, 0, permits: 10_000);
        await server.StartAsync(ct);
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(30) };
        var tokens = new List<string>();
        for (var p = 0; p < 16; p++)
        {
            var answer = await http.PostAsync("v1/auth/anonymous", null, ct);
            tokens.Add((string)JsonNode.Parse(await answer.Content.ReadAsStringAsync(ct))!["token"]!);
        }

        await using var db = NpgsqlDataSource.Create(database);
        // Every run fights battles of its own: a replay the database has seen before would be refused as sent before.
        var seedBase = System.Security.Cryptography.RandomNumberGenerator.GetInt32(0, int.MaxValue / 2);
        for (var round = 0; round < verifierCounts.Length; round++)
        {
            var submissions = Prepare(battles, seedBase + round * battles * 2);
            Console.WriteLine(await RoundAsync(http, tokens, db, submissions, verifierCounts[round], rate, ct));
        }

        return 0;
    }

    private static List<(byte[] Replay, bool Fair)> Prepare(int count, int firstSeed)
    {
        var list = new List<(byte[], bool)>(count);
        var fair = new List<byte[]>();
        for (var i = 0; i < count; i++)
        {
            var replay = Fought(firstSeed + i);
            if (i % 5 != 4 || fair.Count == 0)
            {
                fair.Add(replay);
                list.Add((replay, true));
                continue;
            }

            var file = ReplayFile.Parse(replay);
            var forged = Forgeries[i / 5 % Forgeries.Length] switch
            {
                "outcome" => Edited(file, outcome: file.Outcome with { Kills = file.Outcome.Kills + 1 }),
                "placement" when file.Placements.Count > 0 => Edited(file, placements: [file.Placements[0] with { Cell = file.Placements[0].Cell ^ 1 }, .. file.Placements.Skip(1)]),
                "seed" or "placement" => Edited(file, seed: file.Seed + 1),
                // Sent again: whichever copy the server stores second is the one sent before.
                "resent" => fair[^1],
                _ => replay[..(replay.Length / 2)],
            };

            // A placement moved onto a cell where it is refused as the original was leaves the same battle: no forgery.
            if (BattleVerifier.Judge(forged).Reason is null && !ReferenceEquals(forged, fair[^1]))
            {
                forged = Edited(file, outcome: file.Outcome with { Kills = file.Outcome.Kills + 1 });
            }

            list.Add((forged, ReferenceEquals(forged, fair[^1])));
        }

        return list;
    }

    private static async Task<string> RoundAsync(
        HttpClient http, List<string> tokens, NpgsqlDataSource db, List<(byte[] Replay, bool Fair)> submissions, int verifiers, int rate, CancellationToken ct)
    {
        var clock = Stopwatch.StartNew();
        var judged = new ConcurrentDictionary<long, (bool Verified, double At)>();
        var sent = new ConcurrentDictionary<long, (bool Fair, byte[] Replay, double At)>();
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var workers = Enumerable.Range(0, verifiers).Select(_ => Task.Run(async () =>
        {
            var verifier = new BattleVerifier(db);
            while (!stop.IsCancellationRequested)
            {
                if (await verifier.VerifyNextAsync(stop.Token) is { } verdict)
                {
                    judged[verdict.Id] = (verdict.Verified, clock.Elapsed.TotalMilliseconds);
                }
                else
                {
                    await Task.Delay(2, stop.Token);
                }
            }
        }, stop.Token)).ToList();

        var posts = new List<Task>();
        for (var i = 0; i < submissions.Count; i++)
        {
            var due = TimeSpan.FromSeconds(i / (double)rate);
            if (clock.Elapsed < due) await Task.Delay(due - clock.Elapsed, ct);
            var (replay, fair) = submissions[i];
            var token = tokens[i % tokens.Count];
            posts.Add(Task.Run(async () =>
            {
                var at = clock.Elapsed.TotalMilliseconds;
                using var request = new HttpRequestMessage(HttpMethod.Post, "v1/battles") { Content = new ByteArrayContent(replay) };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var response = await http.SendAsync(request, ct);
                response.EnsureSuccessStatusCode();
                var id = (long)JsonNode.Parse(await response.Content.ReadAsStringAsync(ct))!["id"]!;
                sent[id] = (fair, replay, at);
            }, ct));
        }

        await Task.WhenAll(posts);
        var submitted = clock.Elapsed.TotalSeconds;
        while (!sent.Keys.All(judged.ContainsKey)) await Task.Delay(5, ct);
        var seconds = clock.Elapsed.TotalSeconds;
        await stop.CancelAsync();
        try
        {
            await Task.WhenAll(workers);
        }
        catch (OperationCanceledException)
        {
        }

        // A battle is owed its verification when its file is its own battle's and no copy of it was stored first.
        var first = sent.GroupBy(s => s.Value.Replay).ToDictionary(g => g.Key, g => g.Min(s => s.Key));
        var mine = sent.Select(s => (Fair: s.Value.Fair && first[s.Value.Replay] == s.Key, Judged: judged[s.Key], Sent: s.Value.At)).ToList();
        var latencies = mine.Select(m => m.Judged.At - m.Sent).Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"verify: verifiers={verifiers} submitted={mine.Count} verified={mine.Count(m => m.Judged.Verified)} refused={mine.Count(m => !m.Judged.Verified)} " +
            $"wrongly_verified={mine.Count(m => !m.Fair && m.Judged.Verified)} wrongly_refused={mine.Count(m => m.Fair && !m.Judged.Verified)} " +
            $"p50_ms={Percentile(latencies, 0.5):0.0} p99_ms={Percentile(latencies, 0.99):0.0} throughput={mine.Count / seconds:0}/s offered={mine.Count / submitted:0}/s");
    }

    private static byte[] Fought(int seed)
    {
        var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(seed, Rank: seed % 20), new BotWhite());
        while (battle.Active && battle.Time < 900) battle.Tick(paused: false);
        return SimulatedReplay.Of(battle, BattleMode.Ranked, cp: 30, new DateTime(2026, 5, 1, 12, 0, 0)).ToBytes();
    }

    // A forgery written with a fresh checksum, as a player who knows the format would make it.
    private static byte[] Edited(ReplayFile file, int? seed = null, List<ReplayPlacement>? placements = null, ReplayOutcome? outcome = null) => new ReplayFile
    {
        GameVersion = file.GameVersion,
        Rules = file.Rules,
        Mode = file.Mode,
        Date = file.Date,
        Seed = seed ?? file.Seed,
        Rank = file.Rank,
        Cp = file.Cp,
        Placements = placements ?? file.Placements,
        Pauses = file.Pauses,
        AiRelease = file.AiRelease,
        Outcome = outcome ?? file.Outcome,
        Hashes = file.Hashes,
        HashesSealed = file.HashesSealed,
    }.ToBytes();

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
