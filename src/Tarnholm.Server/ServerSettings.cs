using Tarnholm.Contract;

namespace Tarnholm.Server;

/// <summary>
/// The server's settings, bound from appsettings.json, then TARNHOLM_SERVER_ environment variables
/// (nested keys with "__": TARNHOLM_SERVER_RateLimit__PermitLimit), then the command line.
/// Nothing secret has a built-in value: the connection string and SMTP password come from outside.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Npgsql connection string; "--db" on the command line.</summary>
    public string ConnectionString { get; set; } = string.Empty;

    /// <summary>PBKDF2 iterations for new password hashes. Never lower it in production; tests may.</summary>
    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    public TimeSpan ResetCodeLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>How long idempotency keys are kept; a journal older than this can no longer be replayed safely.</summary>
    public TimeSpan IdempotencyKeyLifetime { get; set; } = TimeSpan.FromDays(14);

    /// <summary>Largest request body accepted, in bytes (a whole player record is a few kilobytes).</summary>
    public long MaxRequestBytes { get; set; } = 256 * 1024;

    public RateLimitSettings RateLimit { get; set; } = new();

    public SmtpSettings Smtp { get; set; } = new();

    /// <summary>Where reset messages go when no SMTP server is configured.</summary>
    public string OutboxFolder { get; set; } = "outbox";

    /// <summary>The promo document the server honours (the game's promos.json form); empty: no code is valid.</summary>
    public string PromoFile { get; set; } = string.Empty;

    /// <summary>
    /// The record's game fields (gold, gems, energy, XP, level, CP, rank, items, equipment, calendars, redeemed codes,
    /// history) change only through actions; a plain write of one is refused. Display name and practice flag stay
    /// plain writes, checked per field. Off until every client in use sends actions.
    /// </summary>
    public bool RulesOnServer { get; set; }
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
