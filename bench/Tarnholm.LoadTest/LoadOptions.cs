using System.Globalization;

namespace Tarnholm.LoadTest;

/// <summary>The command line of the load benchmark.</summary>
internal sealed record LoadOptions
{
    public const string Usage =
        "usage: Tarnholm.LoadTest [--clients N] [--writes N] (--db CONNECTION | --url URL[,URL]) [--instances 1|2] [--kill-server]\n" +
        "                         [--think-ms MS] [--signup-parallel N] [--seconds S]";

    public int Clients { get; init; } = 1000;

    public int Writes { get; init; } = 20;

    public string? Database { get; init; }

    public IReadOnlyList<Uri> Urls { get; init; } = [];

    public int Instances { get; init; } = 1;

    public bool KillServer { get; init; }

    /// <summary>
    /// A player's pause between two changes (with ±50 % jitter); 0 sends them back to back. A second is already
    /// a busy player: a battle leaves a handful of changes at its end, minutes apart.
    /// </summary>
    public int ThinkMilliseconds { get; init; } = 1000;

    /// <summary>Sign-ups and sign-ins in flight at once (each costs the server a slow password hash).</summary>
    public int SignUpParallel { get; init; } = 32;

    /// <summary>The whole run stops by itself after this long.</summary>
    public int Seconds { get; init; } = 900;

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Number(int min, int max)
            {
                var name = args[i];
                var text = Value();
                return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
                    ? n
                    : throw new ArgumentException($"{name} must be a whole number from {min} to {max}");
            }

            options = args[i] switch
            {
                "--clients" => options with { Clients = Number(1, 100_000) },
                "--writes" => options with { Writes = Number(1, 10_000) },
                "--db" => options with { Database = Value() },
                "--url" => options with { Urls = [.. Value().Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Loopback)] },
                "--instances" => options with { Instances = Number(1, 2) },
                "--kill-server" => options with { KillServer = true },
                "--think-ms" => options with { ThinkMilliseconds = Number(0, 60_000) },
                "--signup-parallel" => options with { SignUpParallel = Number(1, 1024) },
                "--seconds" => options with { Seconds = Number(10, 7200) },
                "--help" or "-h" => throw new ArgumentException(Usage),
                _ => throw new ArgumentException($"unknown option {args[i]}\n{Usage}"),
            };
        }

        if ((options.Database is null) == (options.Urls.Count == 0))
        {
            throw new ArgumentException($"give either --db (the benchmark starts the servers) or --url (servers already running)\n{Usage}");
        }

        if (options.Database is { } database)
        {
            options = options with { Database = WithPassword(database) };
        }

        if (options.KillServer && options.Database is null)
        {
            throw new ArgumentException("--kill-server needs --db: only a server the benchmark started can be killed and started again");
        }

        if (options.Urls.Count > 0 && options.Instances != 1)
        {
            throw new ArgumentException("--instances applies to servers the benchmark starts; with --url, list every server instead");
        }

        return options;
    }

    // As the server does: a --db string without its password takes it from the environment or an owner-only file,
    // so it stays out of the process list (the servers started by the benchmark get it by environment).
    internal static string WithPassword(string connectionString)
    {
        var builder = new Npgsql.NpgsqlConnectionStringBuilder(connectionString);
        if (!string.IsNullOrEmpty(builder.Password))
        {
            return connectionString;
        }

        var file = Environment.GetEnvironmentVariable("TARNHOLM_SERVER_DatabasePasswordFile");
        builder.Password = !string.IsNullOrWhiteSpace(file)
            ? File.ReadAllText(file).TrimEnd('\r', '\n')
            : Environment.GetEnvironmentVariable("TARNHOLM_SERVER_DatabasePassword");
        return builder.ConnectionString;
    }

    // Load stays on this machine: an address elsewhere is refused rather than loaded.
    private static Uri Loopback(string text)
    {
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || !uri.IsLoopback)
        {
            throw new ArgumentException($"--url {text}: only http(s) addresses on 127.0.0.1 or localhost are loaded");
        }

        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }
}
