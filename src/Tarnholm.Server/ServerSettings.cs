using Tarnholm.Contract;

namespace Tarnholm.Server;

/// <summary>
/// The server's settings, bound from appsettings.json, then TARNHOLM_SERVER_ environment variables
/// (nested keys with "__": TARNHOLM_SERVER_RateLimit__PermitLimit), then the command line.
/// Nothing secret has a built-in value: the connection string and SMTP password come from outside.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>
    /// Npgsql connection string; "--db" on the command line, where it must carry no password (every local user
    /// can read a process's command line).
    /// </summary>
    public string ConnectionString { get; set; } = string.Empty;

    /// <summary>The database password, best from the environment (TARNHOLM_SERVER_DatabasePassword).</summary>
    public string DatabasePassword { get; set; } = string.Empty;

    /// <summary>A file holding the database password (one line), readable by its owner only.</summary>
    public string DatabasePasswordFile { get; set; } = string.Empty;

    /// <summary>PBKDF2 iterations for new password hashes. Never lower it in production; tests may.</summary>
    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    public TimeSpan ResetCodeLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>How long idempotency keys are kept; a journal older than this can no longer be replayed safely.</summary>
    public TimeSpan IdempotencyKeyLifetime { get; set; } = TimeSpan.FromDays(14);

    /// <summary>
    /// How long a battle's ticket waits for its replay. An unused ticket older than this is dropped (with what it
    /// would have paid), unless a submission naming it still waits in the queue; a paid one is kept with its
    /// submission. A battle fought offline is paid if its replay reaches the server within this time of its start.
    /// </summary>
    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Largest request body accepted, in bytes (a whole player record is a few kilobytes).</summary>
    public long MaxRequestBytes { get; set; } = 256 * 1024;

    public RateLimitSettings RateLimit { get; set; } = new();

    public SmtpSettings Smtp { get; set; } = new();

    /// <summary>
    /// Where reset messages go when no SMTP server is configured; empty: "outbox" in the server's own data folder
    /// (<see cref="DataFolder"/>).
    /// </summary>
    public string OutboxFolder { get; set; } = string.Empty;

    /// <summary>Which reverse proxies may say who the client is; none: forwarded headers are ignored.</summary>
    public ForwardedHeadersSettings ForwardedHeaders { get; set; } = new();

    /// <summary>How many requests the server sends itself at start, before it reports ready; 0 skips the warm-up.</summary>
    public int WarmUpRequests { get; set; } = 400;

    /// <summary>The promo document the server honours (the game's promos.json form); empty: no code is valid.</summary>
    public string PromoFile { get; set; } = string.Empty;

    /// <summary>
    /// The record's game fields (gold, gems, energy, XP, level, CP, rank, items, equipment, calendars, redeemed codes,
    /// history) change only through actions; a plain write of one is refused. Display name and practice flag stay
    /// plain writes, checked per field. On by default: the game sends actions only. Off lets a game from before
    /// that wrote its fields one by one keep playing, trusting it with them.
    /// </summary>
    public bool RulesOnServer { get; set; } = true;

    /// <summary>
    /// The server's own data folder: $XDG_STATE_HOME/tarnholm-server, or ~/.local/state/tarnholm-server, of the
    /// user running it.
    /// </summary>
    public static string DataFolder()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrWhiteSpace(state) || !Path.IsPathFullyQualified(state))
        {
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }

        return Path.Combine(state, "tarnholm-server");
    }

    public string ResolvedOutboxFolder() =>
        string.IsNullOrWhiteSpace(OutboxFolder) ? Path.Combine(DataFolder(), "outbox") : Path.GetFullPath(OutboxFolder);
}

/// <summary>
/// The reverse proxies trusted to report the client's address (X-Forwarded-For) and scheme (X-Forwarded-Proto),
/// as addresses or networks in CIDR form. A header from anyone else is ignored, so a client cannot pick the
/// address the rate limits count.
/// </summary>
public sealed class ForwardedHeadersSettings
{
    public string[] KnownProxies { get; set; } = [];

    public string[] KnownNetworks { get; set; } = [];

    public bool Enabled => KnownProxies.Length > 0 || KnownNetworks.Length > 0;
}

/// <summary>
/// Attempts at sign-in, sign-up and password reset allowed per window, counted per client address and
/// per e-mail address. The counters live in each instance's memory: behind a load balancer with N
/// instances a client may get up to N times the limit.
/// </summary>
public sealed class RateLimitSettings
{
    public int PermitLimit { get; set; } = 10;

    public int WindowSeconds { get; set; } = 60;
}

public sealed class SmtpSettings
{
    /// <summary>Empty: no SMTP server, reset messages are written to the outbox folder.</summary>
    public string Host { get; set; } = string.Empty;

    public int Port { get; set; } = 587;

    public bool EnableSsl { get; set; } = true;

    public string From { get; set; } = string.Empty;

    public string UserName { get; set; } = string.Empty;

    public string Password { get; set; } = string.Empty;
}
