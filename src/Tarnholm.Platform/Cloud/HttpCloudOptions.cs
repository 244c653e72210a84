using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Cloud;

/// <summary>How the game reaches a cloud server.</summary>
public sealed class HttpCloudOptions
{
    public required Uri BaseAddress { get; init; }

    /// <summary>The signed-in account, kept between runs (owner-only); its session token lives in <see cref="Credentials"/>.</summary>
    public required string SessionFile { get; init; }

    /// <summary>
    /// Where session tokens are kept, encrypted; null: a store of its own beside <see cref="SessionFile"/>
    /// (credentials.bin and credentials.key). The game passes its one store, so two never overwrite each other.
    /// </summary>
    public ICredentialStore? Credentials { get; init; }

    /// <summary>Unacknowledged writes (owner-only).</summary>
    public required string JournalFile { get; init; }

    /// <summary>How long one request may take before the server counts as unreachable.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>First wait before a write is sent again; it doubles up to <see cref="MaximumRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan MaximumRetryDelay { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>First wait before a submitted battle's verdict is asked for; it grows to <see cref="MaximumVerdictPoll"/>.</summary>
    public TimeSpan FirstVerdictPoll { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>The longest wait between two questions after a battle's verdict: a player is looking at the result screen.</summary>
    public TimeSpan MaximumVerdictPoll { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How long the client asks after a submitted battle's verdict before it leaves the battle to the server.</summary>
    public TimeSpan VerdictWait { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>A handler to share between clients (the load benchmark runs many); null: the client makes its own.</summary>
    public HttpMessageHandler? Handler { get; init; }
}
