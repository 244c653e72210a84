/*
 * Runs simulated players through sign-up, paced writes and read-back checks, against servers it
 * starts itself (--db) or finds running (--url), and reports latencies, losses and leaks between
 * accounts. The phases run strictly in turn: all players join, then all write, and only then are
 * the writes they recorded as acknowledged looked up through their own server, in PostgreSQL and
 * through a second instance where those apply. One cancellation token bounds the whole run, and
 * the finally block stops the servers and removes the work folder however it ends. The exit code
 * is 0 for a full pass, 1 for a failed run and 2 for a bad command line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Contract;
using Tarnholm.LoadTest;
using Tarnholm.Platform.Cloud;

// The load and fault benchmark: many simulated players on 127.0.0.1 against real servers, then a check
// that every acknowledged change is stored and no player reached another's record.
if (args.Contains("--battles"))
{
    // Handed over before LoadOptions sees the arguments, because its parser rejects --battles as
    // an unknown option.
    return await VerifyRun.MainAsync(args);
}

LoadOptions options;
try
{
    // A request for help arrives as an ArgumentException too, so it prints the usage and returns 2
    // like a mistyped option.
    options = LoadOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}

using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
var ct = deadline.Token;
// The run's name goes into the work folder and each player's e-mail address, so repeated runs over
// one database sign up different accounts.
var run = TimeProvider.System.GetUtcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6];
var work = Path.Combine(Path.GetTempPath(), "tarnholm-load-" + run);
Directory.CreateDirectory(work);
var servers = new List<ServerProcess>();
try
{
    if (options.Database is { } db)
    {
        for (var i = 0; i < options.Instances; i++)
        {
            // The limiter counts per address, and every simulated player comes from 127.0.0.1.
            var server = new ServerProcess(db, work, i, permits: options.Clients * 4 + 100);
            await server.StartAsync(ct);
            servers.Add(server);
        }
    }

    // Servers started here take precedence; with --url the servers list stays empty, so the
    // finally block has none to stop.
    var urls = servers.Count > 0 ? servers.Select(s => s.Address).ToList() : [.. options.Urls];
    using var handler = new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 2048,
        PooledConnectionLifetime = TimeSpan.FromMinutes(10),
        ConnectTimeout = TimeSpan.FromSeconds(5),
    };
    // Players are dealt to the servers in turn: with two addresses, player 5 uses the second. All
    // share one handler and so one connection pool.
    var players = Enumerable.Range(0, options.Clients).Select(i => new Player(i, urls[i % urls.Count], work, run, handler)).ToList();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"servers: {string.Join(' ', urls)}  clients={options.Clients} writes={options.Writes} think_ms={options.ThinkMilliseconds} kill={options.KillServer}"));

    var joinWatch = Stopwatch.StartNew();
    await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = options.SignUpParallel, CancellationToken = ct }, async (p, token) => await p.JoinAsync(token));
    var joinSeconds = joinWatch.Elapsed.TotalSeconds;
    // Sorted ascending because Percentile picks by position.
    var signUps = players.Select(p => p.JoinLatencies.SignUp).Order().ToArray();
    var signIns = players.Select(p => p.JoinLatencies.SignIn).Order().ToArray();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"signup: players={players.Count} seconds={joinSeconds:0.0} rate={players.Count / joinSeconds:0}/s sign_up_p50_ms={Percentile(signUps, 0.5):0} sign_up_p99_ms={Percentile(signUps, 0.99):0} sign_in_p50_ms={Percentile(signIns, 0.5):0} sign_in_p99_ms={Percentile(signIns, 0.99):0}"));

    // The largest run the options allow, 100,000 clients with 10,000 writes each, comes to
    // 1,000,000,000 and still fits an int.
    var total = options.Clients * options.Writes;
    var acked = 0;
    Task? killing = null;
    var killReport = string.Empty;
    void AcknowledgedOne()
    {
        // Players call this concurrently. Each increment returns a different number, so just one
        // call can meet the halfway mark and the kill starts at most once; with the default 1000
        // clients and 20 writes that is the 10,000th acknowledgement.
        var now = Interlocked.Increment(ref acked);
        if (options.KillServer && now == total / 2)
        {
            // Runs as a task of its own so that the player whose write reached the mark carries on
            // without waiting for the restart.
            killing = Task.Run(async () =>
            {
                var victim = servers[0];
                // Started before the kill, so the reported time includes the half-second pause as
                // well as the restart.
                var watch = Stopwatch.StartNew();
                victim.Kill();
                await Task.Delay(500, ct);
                await victim.StartAsync(ct);
                killReport = string.Create(CultureInfo.InvariantCulture,
                    $"kill: server on port {victim.Port} SIGKILLed after {now} acknowledged writes, serving again after {watch.Elapsed.TotalSeconds:0.0} s");
            }, ct);
        }
    }

    var writeWatch = Stopwatch.StartNew();
    // Read from the same clock as each player's Starts, which lets FirstSecond subtract one from
    // the other.
    var writeStart = Stopwatch.GetTimestamp();
    // A player sends its writes one after another and keeps its own lists, so only the shared
    // acked counter needs interlocked access. A refused write is counted in Failed and does not
    // end the phase.
    await Task.WhenAll(players.Select(p => Task.Run(() => p.PlayAsync(options.Writes, options.ThinkMilliseconds, AcknowledgedOne, ct), ct)));
    var writeSeconds = writeWatch.Elapsed.TotalSeconds;
    var writeLatencies = players.SelectMany(p => p.Latencies).Order().ToArray();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"writes: acknowledged={acked} seconds={writeSeconds:0.0} throughput={acked / writeSeconds:0}/s p50_ms={Percentile(writeLatencies, 0.5):0.0} p99_ms={Percentile(writeLatencies, 0.99):0.0} max_ms={(writeLatencies.Length == 0 ? 0 : writeLatencies[^1]):0.0} first_second_p99_ms={Percentile(FirstSecond(players, writeStart), 0.99):0.0}"));
    if (killing is not null)
    {
        // Waits until the killed server serves again before the checks read from it, and lets a
        // failed restart end the run. The task is already assigned here, since AcknowledgedOne ran
        // inside a player's awaited work.
        await killing;
        Console.WriteLine(killReport);
    }

    // Every acknowledged change must read back, and a look at a neighbour's record must be refused.
    var lost = 0;
    var crossUser = 0;
    await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = ct }, async (p, token) =>
    {
        // A missing record is read as an empty object, so all of that player's acknowledged writes
        // then count as lost.
        var own = JsonNode.Parse(await p.Client!.GetJsonAsync(["users", p.UserId, "progress"], token) ?? "{}") as JsonObject ?? [];
        Interlocked.Add(ref lost, p.Acknowledged.Count(w => own[Player.Key(w)] is null));
        // PlayAsync stamps each value with its writer's user id; another id here means records
        // were mixed. This adds one per player, however many values are wrong.
        if (own.Any(pair => (string?)pair.Value?["owner"] != p.UserId))
        {
            Interlocked.Increment(ref crossUser);
        }

        // The last player's neighbour is player 0. A lone player is its own neighbour and skips
        // the test, since reading its own record is allowed.
        var neighbour = players[(p.Index + 1) % players.Count];
        if (neighbour != p)
        {
            try
            {
                // Getting an answer at all is the failure. Only a permission refusal is accepted;
                // another database error leaves the loop and ends the run.
                await p.Client.GetJsonAsync(["users", neighbour.UserId], token);
                Interlocked.Increment(ref crossUser);
            }
            catch (DatabaseException ex) when (ex.Error == DatabaseError.PermissionDenied)
            {
            }
        }
    });

    if (options.Database is { } database)
    {
        var missing = await MissingInDatabaseAsync(database, players, ct);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"database: every acknowledged write looked up in PostgreSQL directly, missing={missing}"));
        // Takes the larger count, not the sum, because a write missing from both checks is one
        // loss seen twice.
        lost = Math.Max(lost, missing);
    }

    if (urls.Count > 1)
    {
        // Each player's session, taken to the other instance, must see the same record there.
        var unseen = 0;
        await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = ct }, async (p, token) =>
        {
            // Steps to the next address in the list, wrapping round: with two servers each player
            // is read through the one it did not write to.
            var other = urls[(urls.IndexOf(p.Server) + 1) % urls.Count];
            var folder = Path.Combine(p.Folder, "other-instance");
            Directory.CreateDirectory(folder);
            // The second client gets copies in its own folder, since the player's first client is
            // still open on the originals.
            foreach (var name in (string[])["cloud-session.json", "credentials.bin", "credentials.key"])
            {
                File.Copy(Path.Combine(p.Folder, name), Path.Combine(folder, name), overwrite: true);
            }

            await using var there = await HttpCloudClient.ConnectAsync(p.Options(other, folder), new Tarnholm.Platform.Services.MemoryLog(), token);
            var seen = JsonNode.Parse(await there.GetJsonAsync(["users", p.UserId, "progress"], token) ?? "{}") as JsonObject ?? [];
            Interlocked.Add(ref unseen, p.Acknowledged.Count(w => seen[Player.Key(w)] is null));
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"instances: {urls.Count}, every player's record read through the other instance, unseen={unseen}"));
        lost = Math.Max(lost, unseen);
    }

    var latencies = writeLatencies;
    var failed = players.Sum(p => p.Failed);
    if (failed > 0)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"refused: {failed} writes were refused by the server") +
            (options.Urls.Count > 0 ? " (servers given by --url must run with TARNHOLM_SERVER_RulesOnServer=false: the players make plain writes)" : ""));
    }

    foreach (var p in players)
    {
        // Clients are closed before the finally block deletes the folder that holds their session
        // and journal files.
        await p.Client!.DisposeAsync();
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"load: clients={options.Clients} writes={total} acknowledged={acked} lost={lost} cross_user={crossUser} p50_ms={Percentile(latencies, 0.5):0.0} p99_ms={Percentile(latencies, 0.99):0.0} throughput={acked / writeSeconds:0}/s"));
    // Refused writes fail the run too, even with nothing lost, because they leave acked short of
    // total.
    return lost == 0 && crossUser == 0 && acked == total ? 0 : 1;
}
catch (AuthException ex) when (ex.Error == AuthError.TooManyRequests)
{
    // Every simulated player comes from 127.0.0.1, so a server's own limit per address is met at once.
    Console.Error.WriteLine(
        $"load: the server refused sign-ins as too many ({ex.Message}); start the servers given by --url with " +
        $"TARNHOLM_SERVER_RateLimit__PermitLimit={options.Clients * 4 + 100} or more");
    return 1;
}
catch (OperationCanceledException) when (deadline.IsCancellationRequested)
{
    Console.Error.WriteLine($"load: stopped after the --seconds limit of {options.Seconds} s");
    return 1;
}
finally
{
    // Servers were started with the work folder, so they are stopped before it is deleted.
    foreach (var server in servers)
    {
        server.Dispose();
    }

    try
    {
        // A folder that cannot be deleted is left behind, so that cleaning up does not change the
        // run's result.
        Directory.Delete(work, recursive: true);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
    }
}

// Nearest-rank percentile over values already in ascending order, with q above 0: the median of 5
// values is ceil(2.5) - 1 = index 2, the third. No values give 0.
static double Percentile(double[] sorted, double q) =>
    sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

// The writes issued in the write phase's first second: where a cold server used to pay for compiling.
static double[] FirstSecond(List<Player> players, long phaseStart) =>
    [.. players.SelectMany(p => p.Starts.Zip(p.Latencies))
        .Where(w => Stopwatch.GetElapsedTime(phaseStart, w.First) < TimeSpan.FromSeconds(1)).Select(w => w.Second).Order()];

// Reads the stored documents straight from the table, so the count does not depend on what a
// server answers.
static async Task<int> MissingInDatabaseAsync(string connectionString, List<Player> players, CancellationToken ct)
{
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync(ct);
    await using var command = new NpgsqlCommand("SELECT user_id, document FROM records WHERE user_id = ANY(@ids);", connection);
    // All user ids travel as one array, so a single query fetches every player's document.
    command.Parameters.AddWithValue("ids", players.Select(p => p.UserId).ToArray());
    var documents = new Dictionary<string, JsonNode?>();
    await using (var reader = await command.ExecuteReaderAsync(ct))
    {
        while (await reader.ReadAsync(ct))
        {
            documents[reader.GetString(0)] = JsonNode.Parse(reader.GetString(1));
        }
    }

    // A player without a row has all its acknowledged writes counted as missing, and so has one
    // whose document lacks the progress part.
    return players.Sum(p => p.Acknowledged.Count(w =>
        !documents.TryGetValue(p.UserId, out var doc) || doc?["progress"]?[Player.Key(w)] is null));
}
