using System.Diagnostics;
using System.Text.Json.Nodes;
using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;

namespace Tarnholm.LoadTest;

/// <summary>One simulated player, using the game's own HTTP client with a data folder of its own.</summary>
internal sealed class Player(int index, Uri server, string root, string run, HttpMessageHandler handler)
{
    public const string Password = "load-test-password";

    private readonly List<double> latencies = [];
    private readonly List<long> starts = [];
    private readonly HashSet<int> acknowledged = [];

    public int Index { get; } = index;

    public Uri Server { get; } = server;

    public string Folder { get; } = Path.Combine(root, "players", index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public HttpCloudClient? Client { get; private set; }

    public string UserId { get; private set; } = string.Empty;

    public IReadOnlyCollection<int> Acknowledged => acknowledged;

    public IReadOnlyList<double> Latencies => latencies;

    /// <summary>When each acknowledged write was issued (<see cref="Stopwatch.GetTimestamp"/>), beside its latency.</summary>
    public IReadOnlyList<long> Starts => starts;

    public int Failed { get; private set; }

    /// <summary>How long the sign-up and the sign-in after it took, each from the call to the server's answer.</summary>
    public (double SignUp, double SignIn) JoinLatencies { get; private set; }

    public static string Key(int write) => "w" + write.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public HttpCloudOptions Options(Uri address, string folder) => new()
    {
        BaseAddress = address,
        SessionFile = Path.Combine(folder, "cloud-session.json"),
        JournalFile = Path.Combine(folder, "cloud-journal.jsonl"),
        RequestTimeout = TimeSpan.FromSeconds(30),
        Handler = handler,
    };

    /// <summary>Sign up, sign out, sign in again: what a new player does on the first two starts.</summary>
    public async Task JoinAsync(CancellationToken ct)
    {
        Directory.CreateDirectory(Folder);
        Client = await HttpCloudClient.ConnectAsync(Options(Server, Folder), NullLog.Instance, ct);
        var email = $"load-{run}-{Index}@example.com";
        var watch = Stopwatch.StartNew();
        await Client.CreateUserWithEmailAndPasswordAsync(email, Password, $"Player {Index}", ct);
        var signUp = watch.Elapsed.TotalMilliseconds;
        Client.SignOut();
        watch.Restart();
        UserId = (await Client.SignInWithEmailAndPasswordAsync(email, Password, ct)).UserId;
        JoinLatencies = (signUp, watch.Elapsed.TotalMilliseconds);
        // The game reads the whole record after signing in.
        await Client.GetJsonAsync(["users", UserId], ct);
    }

    /// <summary>The record's changes of a few battles and purchases, each to its own key so a lost one shows.</summary>
    public async Task PlayAsync(int writes, int thinkMilliseconds, Action acknowledgedOne, CancellationToken ct)
    {
        var random = new Random(Index);
        var client = Client!;
        for (var w = 0; w < writes && !ct.IsCancellationRequested; w++)
        {
            if (thinkMilliseconds > 0)
            {
                await Task.Delay(thinkMilliseconds / 2 + random.Next(thinkMilliseconds + 1), ct);
            }

            var value = new JsonObject { ["gold"] = 100 + w, ["xp"] = w * 10, ["owner"] = UserId };
            var issued = Stopwatch.GetTimestamp();
            try
            {
                await client.SetValueAsync(["users", UserId, "progress", Key(w)], value, ct).WaitAsync(ct);
                latencies.Add(Stopwatch.GetElapsedTime(issued).TotalMilliseconds);
                starts.Add(issued);
                acknowledged.Add(w);
                acknowledgedOne();
            }
            catch (DatabaseException)
            {
                Failed++;
            }
        }
    }

    private sealed class NullLog : ILog
    {
        public static readonly NullLog Instance = new();

        public void Info(string message)
        {
        }

        public void Warn(string message)
        {
        }

        public void Error(string message) => Console.Error.WriteLine(message);
    }
}
