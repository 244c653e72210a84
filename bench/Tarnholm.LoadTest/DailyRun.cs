using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Simulation;

namespace Tarnholm.LoadTest;

/// <summary>
/// The battle-submission mode's daily round (<c>--daily</c>): each player takes the day's one scored ticket (asked
/// again under its key it comes back; a new request gets 409), everyone fights the day's battle, one in seven of the
/// fair attempts is left 40 seconds in (it counts, lost), and one in five submissions is forged: another modifier, an
/// edited outcome, a copy sent again, someone else's ticket, or a second attempt under a ticket already used.
/// </summary>
internal static class DailyRun
{
    private static readonly string[] Forgeries = ["modifier", "outcome", "resent", "someone", "used"];

    public readonly record struct Ticket(long Id, int Seed, int Rank, BattleModifier Modifier, string Token);

    /// <summary>A new player per ticket; how many second requests for the day were handed a ticket (none should be).</summary>
    public static async Task<(List<Ticket> Tickets, int SecondTickets)> TicketsAsync(HttpClient http, NpgsqlDataSource db, int count, CancellationToken ct)
    {
        var tickets = new List<Ticket>(count);
        var second = 0;
        for (var i = 0; i < count; i++)
        {
            using var signUp = await http.PostAsync("v1/auth/anonymous", null, ct);
            signUp.EnsureSuccessStatusCode();
            var token = (string)JsonNode.Parse(await signUp.Content.ReadAsStringAsync(ct))!["token"]!;
            var key = "daily-" + Guid.NewGuid().ToString("N");
            var (status, ticket) = await AskAsync(http, token, key, ct);
            if (status != HttpStatusCode.OK) throw new InvalidOperationException($"the day's ticket was refused to a new player: {(int)status}");
            var (again, resent) = await AskAsync(http, token, key, ct);
            if (again != HttpStatusCode.OK || (long)resent!["id"]! != (long)ticket!["id"]!) throw new InvalidOperationException("the same request sent again did not get its ticket back");
            if ((await AskAsync(http, token, key + "-new", ct)).Status != HttpStatusCode.Conflict) second++;
            if (!BattleModifiers.TryParse((string?)ticket["modifier"], out var modifier)) throw new InvalidOperationException("the day names an unknown modifier");
            tickets.Add(new Ticket((long)ticket["id"]!, (int)ticket["seed"]!, (int)ticket["rank"]!, modifier, token));
        }

        // The simulation fights a battle in milliseconds; a daily attempt sent sooner after its ticket than its battle
        // lasts is refused, so the tickets are made to look taken an hour ago.
        await using var backdate = db.CreateCommand("UPDATE battle_tickets SET issued_at = issued_at - interval '1 hour' WHERE mode = 'daily';");
        await backdate.ExecuteNonQueryAsync(ct);
        return (tickets, second);
    }

    private static async Task<(HttpStatusCode Status, JsonNode? Ticket)> AskAsync(HttpClient http, string token, string key, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/daily/ticket");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        request.Headers.Add("Idempotency-Key", key);
        using var response = await http.SendAsync(request, ct);
        return (response.StatusCode, response.StatusCode == HttpStatusCode.OK ? JsonNode.Parse(await response.Content.ReadAsStringAsync(ct)) : null);
    }

    public static List<VerifyRun.Submission> Prepare(List<Ticket> tickets, int round)
    {
        var list = new List<VerifyRun.Submission>(tickets.Count);
        if (tickets.Count == 0) return list;
        // Everyone fights the same day's battle; each player's file has its own date, as each game writes its own.
        var day = tickets[0];
        var won = Fight(new BattleSetup(day.Seed, day.Rank, Modifier: day.Modifier), stopAt: null);
        var left = Fight(new BattleSetup(day.Seed, day.Rank, Modifier: day.Modifier), stopAt: 40);
        var plain = Fight(new BattleSetup(day.Seed, day.Rank), stopAt: null);
        // Everyone's file is the same day's battle, so only its date tells it apart: each round (and each run over the
        // same database) dates its files from its own start, or one sent before would be refused as sent before.
        var start = new DateTime(2026, 1, 1).AddSeconds(BitConverter.ToUInt32(Guid.NewGuid().ToByteArray()) % 300_000_000).AddDays(round);
        VerifyRun.Submission? last = null;
        for (var i = 0; i < tickets.Count; i++)
        {
            var ticket = tickets[i];
            var date = start.AddSeconds(i);
            if (i % 5 != 4 || last is null)
            {
                var battle = i % 7 == 3 ? left : won;
                last = new VerifyRun.Submission(ticket.Token, ticket.Id, SimulatedReplay.Of(battle, BattleMode.Daily, 0, date).ToBytes(), true);
                list.Add(last);
                continue;
            }

            var file = SimulatedReplay.Of(won, BattleMode.Daily, 0, date);
            list.Add(Forgeries[i / 5 % Forgeries.Length] switch
            {
                "modifier" => new VerifyRun.Submission(ticket.Token, ticket.Id, SimulatedReplay.Of(plain, BattleMode.Daily, 0, date).ToBytes(), false),
                "outcome" => new VerifyRun.Submission(ticket.Token, ticket.Id, VerifyRun.Edited(file, outcome: file.Outcome with { Kills = file.Outcome.Kills + 1 }), false),
                "resent" => last with { Fair = false },
                "someone" => new VerifyRun.Submission(tickets[(i + 1) % tickets.Count].Token, ticket.Id, file.ToBytes(), false),
                // A second attempt under a ticket whose fair attempt was sent already.
                _ => last with { Replay = SimulatedReplay.Of(won, BattleMode.Daily, 0, date.AddMinutes(30)).ToBytes(), Fair = false },
            });
        }

        return list;
    }

    private static BattleSim Fight(BattleSetup setup, int? stopAt)
    {
        var battle = new BattleSim(BattleRuleSet.Standard, setup, new BotWhite());
        while (battle.Active && battle.Time < (stopAt ?? 900)) battle.Tick(paused: false);
        if (battle.Active) battle.Recording.Stop(battle);
        return battle;
    }
}
