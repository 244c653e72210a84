using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Tarnholm.Server;

/// <summary>Whether the server has warmed up; until then /health answers 503, so a load balancer sends nothing yet.</summary>
internal sealed class Readiness
{
    public volatile bool Ready;
}

/// <summary>
/// Before the server reports ready it plays a short session against itself on its own address: a guest account,
/// record writes and reads from several connections at once, then the account deleted. So the first players do not
/// pay for compiling the request path or for opening the first database connections.
/// </summary>
internal static class WarmUp
{
    private const int Parallel = 8;

    public static async Task RunAsync(Uri address, int requests, ILogger log, CancellationToken ct)
    {
        if (requests <= 0)
        {
            return;
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            using var signUp = await http.PostAsync("v1/auth/anonymous", null, ct);
            signUp.EnsureSuccessStatusCode();
            var session = JsonNode.Parse(await signUp.Content.ReadAsStringAsync(ct))!;
            var token = (string)session["token"]!;
            var userId = (string)session["user"]!["userId"]!;
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var next = 0;
            await Task.WhenAll(Enumerable.Range(0, Parallel).Select(async _ =>
            {
                for (var i = Interlocked.Increment(ref next); i <= requests; i = Interlocked.Increment(ref next))
                {
                    // The user name: a plain write also when the game's fields change only through actions.
                    var path = $"[\"users\",\"{userId}\",\"userName\"]";
                    using var request = new HttpRequestMessage(HttpMethod.Post, "v1/db/set")
                    {
                        Content = new StringContent($"{{\"path\":{path},\"value\":\"warm-up {i}\"}}", Encoding.UTF8, "application/json"),
                    };
                    request.Headers.Add(Endpoints.IdempotencyHeader, $"warm-up-{i}");
                    using var set = await http.SendAsync(request, ct);
                    set.EnsureSuccessStatusCode();
                    using var get = await http.PostAsync("v1/db/get", new StringContent($"{{\"path\":{path}}}", Encoding.UTF8, "application/json"), ct);
                    get.EnsureSuccessStatusCode();
                }
            }));
            using var delete = await http.DeleteAsync("v1/auth/account", ct);
            log.LogInformation("Warmed up with {Requests} record writes and reads in {Milliseconds} ms", requests, watch.ElapsedMilliseconds);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            // Serving cold is better than not serving.
            log.LogWarning("The warm-up did not finish ({Error}); serving without it", ex.Message);
        }
    }
}
