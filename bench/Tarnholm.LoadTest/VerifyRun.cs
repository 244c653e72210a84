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
/// The battle-submission mode: players on a server on 127.0.0.1 spend energy for their battles' tickets, fight them
/// with the simulation and submit the replays at a steady rate, one in five of them forged (an edited outcome, a
/// moved placement, another seed, another rank, one sent again, a cut file, someone else's ticket, a ticket already
/// paid), while V verifiers share the queue; for each V it prints how many were paid and refused, any ticket paid
/// wrongly or fair battle left unpaid, and the time from submission to verdict.
/// </summary>
internal static class VerifyRun
{
    public const string Usage = "usage: Tarnholm.LoadTest --battles N [--verifiers V[,V…]] [--rate PER_SECOND] [--daily] --db CONNECTION";

    private static readonly string[] Forgeries = ["outcome", "placement", "seed", "resent", "cut", "someone", "used", "rank"];

    /// <summary>A new player's energy: the tickets one account can take.</summary>
    private const int TicketsPerPlayer = 6;

    /// <summary>One submission: whose it is, under which ticket, and whether that ticket is owed its pay by it.</summary>
    internal sealed record Submission(string Token, long Ticket, byte[] Replay, bool Fair);

    private readonly record struct Ticket(long Id, int Seed, int Rank, string Token);

    public static async Task<int> MainAsync(string[] args)
    {
        int battles = 500, rate = 100;
        int[] verifierCounts = [1, 2, 4];
        var daily = false;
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
                    case "--daily": daily = true; break;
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
        await using var db = NpgsqlDataSource.Create(database);
        for (var round = 0; round < verifierCounts.Length; round++)
        {
            if (daily)
            {
                var (dayTickets, extra) = await DailyRun.TicketsAsync(http, db, battles, ct);
                Console.WriteLine("daily: " + await RoundAsync(http, db, DailyRun.Prepare(dayTickets, round), verifierCounts[round], rate, ct) + $" second_tickets={extra}");
                continue;
            }

            var tickets = await TicketsAsync(http, battles, ct);
            var submissions = Prepare(tickets);
            Console.WriteLine(await RoundAsync(http, db, submissions, verifierCounts[round], rate, ct));
        }

        return 0;
    }

    // Tickets as the game takes them: a new player per six battles, each battle's energy spent through the action.
    private static async Task<List<Ticket>> TicketsAsync(HttpClient http, int count, CancellationToken ct)
    {
        var tickets = new List<Ticket>(count);
        string token = "";
        for (var i = 0; i < count; i++)
        {
            if (i % TicketsPerPlayer == 0)
            {
                using var signUp = await http.PostAsync("v1/auth/anonymous", null, ct);
                signUp.EnsureSuccessStatusCode();
                token = (string)JsonNode.Parse(await signUp.Content.ReadAsStringAsync(ct))!["token"]!;
            }

            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/db/action")
            {
                Content = new StringContent("""{"action":"spendEnergy"}""", System.Text.Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request, ct);
            response.EnsureSuccessStatusCode();
            var ticket = JsonNode.Parse(await response.Content.ReadAsStringAsync(ct))!["ticket"]
                ?? throw new InvalidOperationException("the server handed out no ticket for a spent energy");
            tickets.Add(new Ticket((long)ticket["id"]!, (int)ticket["seed"]!, (int)ticket["rank"]!, token));
        }

        return tickets;
    }

    private static List<Submission> Prepare(List<Ticket> tickets)
    {
        var list = new List<Submission>(tickets.Count);
        var fair = new List<Submission>();
        for (var i = 0; i < tickets.Count; i++)
        {
            var ticket = tickets[i];
            var replay = Fought(ticket.Seed, ticket.Rank);
            if (i % 5 != 4 || fair.Count == 0)
            {
                var honest = new Submission(ticket.Token, ticket.Id, replay, true);
                fair.Add(honest);
                list.Add(honest);
                continue;
            }

            var file = ReplayFile.Parse(replay);
            var last = fair[^1];
            // None of these is owed any pay: the ticket a forgery names is paid for its fair battle or not at all.
            var forged = Forgeries[i / 5 % Forgeries.Length] switch
            {
                "outcome" => Edited(file, outcome: file.Outcome with { Kills = file.Outcome.Kills + 1 }),
                "placement" when file.Placements.Count > 0 => Edited(file, placements: [file.Placements[0] with { Cell = file.Placements[0].Cell ^ 1 }, .. file.Placements.Skip(1)]),
                "seed" or "placement" => Edited(file, seed: file.Seed + 1),
                "rank" => Fought(ticket.Seed, ticket.Rank + 1),
                "cut" => replay[..(replay.Length / 2)],
                _ => null,
            };
            if (forged is not null && Forgeries[i / 5 % Forgeries.Length] is "outcome" or "placement" or "seed" && BattleVerifier.Judge(forged).Reason is null)
            {
                // A placement moved onto a cell where it is refused as the original was leaves the same battle: no forgery.
                forged = Edited(file, outcome: file.Outcome with { Kills = file.Outcome.Kills + 1 });
            }

            list.Add(Forgeries[i / 5 % Forgeries.Length] switch
            {
                // Sent again, and the same battle again under a ticket already paid: the ticket pays once.
                "resent" => last with { Fair = false },
                "used" => last with { Replay = Fought(ReplayFile.Parse(last.Replay).Seed, ReplayFile.Parse(last.Replay).Rank, new DateTime(2026, 5, 2)), Fair = false },
                // A battle fought fairly under another player's ticket.
                "someone" => new Submission(tickets[(i + TicketsPerPlayer) % tickets.Count].Token, ticket.Id, replay, false),
                _ => new Submission(ticket.Token, ticket.Id, forged!, false),
            });
        }

        return list;
    }

    private static async Task<string> RoundAsync(
        HttpClient http, NpgsqlDataSource db, List<Submission> submissions, int verifiers, int rate, CancellationToken ct)
    {
        var clock = Stopwatch.StartNew();
        var judged = new ConcurrentDictionary<long, (bool Paid, double At)>();
        var sent = new ConcurrentDictionary<long, (Submission Submission, double At)>();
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
            var submission = submissions[i];
            posts.Add(Task.Run(async () =>
            {
                var at = clock.Elapsed.TotalMilliseconds;
                using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/battles?ticket={submission.Ticket}") { Content = new ByteArrayContent(submission.Replay) };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", submission.Token);
                using var response = await http.SendAsync(request, ct);
                response.EnsureSuccessStatusCode();
                var id = (long)JsonNode.Parse(await response.Content.ReadAsStringAsync(ct))!["id"]!;
                sent[id] = (submission, at);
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

        // Pay is owed per ticket: once to a ticket with a fair battle, never to one with none. Which of two copies of a
        // fair battle pays does not matter; a ticket paid twice, or a forgery's ticket paid at all, is paid wrongly.
        var tickets = sent.GroupBy(s => s.Value.Submission.Ticket).Select(g => (
            Owed: g.Any(s => s.Value.Submission.Fair) ? 1 : 0,
            Paid: g.Count(s => judged[s.Key].Paid))).ToList();
        var latencies = sent.Select(s => judged[s.Key].At - s.Value.At).Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"verify: verifiers={verifiers} submitted={sent.Count} verified={judged.Count(j => sent.ContainsKey(j.Key) && j.Value.Paid)} refused={judged.Count(j => sent.ContainsKey(j.Key) && !j.Value.Paid)} " +
            $"wrongly_paid={tickets.Sum(t => Math.Max(0, t.Paid - t.Owed))} wrongly_refused={tickets.Count(t => t.Owed > t.Paid)} " +
            $"p50_ms={Percentile(latencies, 0.5):0.0} p99_ms={Percentile(latencies, 0.99):0.0} throughput={sent.Count / seconds:0}/s offered={sent.Count / submitted:0}/s");
    }

    private static byte[] Fought(int seed, int rank, DateTime? date = null)
    {
        var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(seed, rank), new BotWhite());
        while (battle.Active && battle.Time < 900) battle.Tick(paused: false);
        return SimulatedReplay.Of(battle, BattleMode.Ranked, cp: 30, date ?? new DateTime(2026, 5, 1, 12, 0, 0)).ToBytes();
    }

    // A forgery written with a fresh checksum, as a player who knows the format would make it.
    internal static byte[] Edited(ReplayFile file, int? seed = null, List<ReplayPlacement>? placements = null, ReplayOutcome? outcome = null) => new ReplayFile
    {
        GameVersion = file.GameVersion,
        Rules = file.Rules,
        Mode = file.Mode,
        Date = file.Date,
        Seed = seed ?? file.Seed,
        Rank = file.Rank,
        Modifier = file.Modifier,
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
