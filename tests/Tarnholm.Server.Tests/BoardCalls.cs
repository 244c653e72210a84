/*
 * Drives a running test server over HTTP and fights battles locally so there is something to send
 * it. A test gets a token from SessionAsync, a ticket from DailyTicketAsync or RankedTicketAsync,
 * turns a battle from Fight into bytes with Replay, and passes ticket and bytes to SubmitAsync.
 * That only queues the replay: VerifyAllAsync then judges it directly on the database, and
 * StateAsync reads the verdict. Tokens are passed in on each call and not kept, so one instance
 * can act for several players.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Rules;
using Tarnholm.Simulation;
using Tarnholm.Verifier;

namespace Tarnholm.Server.Tests;

/// <summary>A player's calls to a real server for the ladder and daily tests, and battles fought for them.</summary>
internal sealed class BoardCalls(TestServer server) : IDisposable
{
    /// <summary>
    /// One client for the instance's whole life. The timeout turns a server that never answers into
    /// a failed call after 30 s instead of the default 100 s.
    /// </summary>
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public async Task<string> SessionAsync()
    {
        var response = await http.PostAsync(new Uri(server.Address, "v1/auth/anonymous"), null);
        return (string)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["token"]!;
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        // Disposing the request also disposes its content, so a body passed in serves one call
        // only. The response has been read in full by then and stays readable.
        using var request = new HttpRequestMessage(method, new Uri(server.Address, path)) { Content = content };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await http.SendAsync(request);
    }

    public async Task<JsonNode> JsonAsync(HttpMethod method, string path, string token, HttpStatusCode expected = HttpStatusCode.OK)
    {
        var response = await SendAsync(method, path, token);
        var text = await response.Content.ReadAsStringAsync();
        // Checked before parsing, so a wrong status is reported with the server's own text. A test
        // of a refusal passes the status it expects and gets the error body back.
        Assert.True(expected == response.StatusCode, $"{method} {path}: {(int)response.StatusCode} {text}");
        return JsonNode.Parse(text)!;
    }

    /// <summary>Asks for the day's scored ticket under <paramref name="key"/> (none: a request without one).</summary>
    public async Task<JsonNode> DailyTicketAsync(string token, string? key, HttpStatusCode expected = HttpStatusCode.OK)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/daily/ticket"));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (key is not null) request.Headers.Add("Idempotency-Key", key);
        var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(expected == response.StatusCode, $"daily ticket under {key}: {(int)response.StatusCode} {text}");
        return JsonNode.Parse(text)!;
    }

    public async Task SetNameAsync(string token, string name)
    {
        // The path names one field of the user's record, so the user id is first fetched with the
        // same token.
        var body = new JsonObject { ["path"] = new JsonArray("users", await UserIdAsync(token), "userName"), ["value"] = name };
        var response = await SendAsync(HttpMethod.Post, "v1/db/set", token, new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
    }

    public async Task<string> UserIdAsync(string token) => (string)(await JsonAsync(HttpMethod.Get, "v1/auth/me", token))["userId"]!;

    /// <summary>A ranked battle's ticket: the energy spent for it.</summary>
    public async Task<(long Id, int Seed, int Rank)> RankedTicketAsync(string token)
    {
        var body = new StringContent(RecordActions.Of(RecordActions.SpendEnergy).ToJsonString(), System.Text.Encoding.UTF8, "application/json");
        var response = await SendAsync(HttpMethod.Post, "v1/db/action", token, body);
        // The reply to the spending action carries the ticket. Its seed and rank are what the
        // battle must be fought with to match it.
        var ticket = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["ticket"]!;
        return ((long)ticket["id"]!, (int)ticket["seed"]!, (int)ticket["rank"]!);
    }

    public async Task<long> SubmitAsync(string token, long ticket, byte[] replay)
    {
        var response = await SendAsync(HttpMethod.Post, $"v1/battles?ticket={ticket}", token, new ByteArrayContent(replay));
        // Accepted means received, not judged. The id returned is the submission's, which
        // StateAsync takes, and not the ticket's.
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        return (long)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["id"]!;
    }

    public Task<JsonNode> StateAsync(string token, long submission) => JsonAsync(HttpMethod.Get, $"v1/battles/{submission}", token);

    /// <summary>Judges everything queued.</summary>
    public static async Task VerifyAllAsync(string connectionString)
    {
        await using var db = NpgsqlDataSource.Create(connectionString);
        var verifier = new BattleVerifier(db);
        // A null result means the queue is empty and ends the loop. The limit of 1000 keeps a
        // queue that never empties from hanging the test run.
        for (var i = 0; i < 1000 && await verifier.VerifyNextAsync(CancellationToken.None) is not null; i++)
        {
        }
    }

    public static BattleSim Fight(BattleSetup setup)
    {
        // Ticks until the battle ends or its time reaches 900, so the result may still be active
        // and without a winner; a caller that needs a win has to check Winner.
        var battle = new BattleSim(BattleRuleSet.Standard, setup, new BotWhite());
        while (battle.Active && battle.Time < 900) battle.Tick();
        return battle;
    }

    /// <summary>
    /// The date is fixed and not read from the clock, so two replays of one battle do not differ by
    /// it. A test that needs a distinct file has to change the date, as DailyTests does.
    /// </summary>
    public static byte[] Replay(BattleSim battle, BattleMode mode) =>
        SimulatedReplay.Of(battle, mode, cp: 0, new DateTime(2027, 1, 3, 12, 0, 0)).ToBytes();

    public void Dispose() => http.Dispose();
}
