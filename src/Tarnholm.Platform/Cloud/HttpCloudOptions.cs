namespace Tarnholm.Platform.Cloud;

/// <summary>How the game reaches a cloud server.</summary>
public sealed class HttpCloudOptions
{
    public required Uri BaseAddress { get; init; }

    /// <summary>The signed-in session, kept between runs (owner-only).</summary>
    public required string SessionFile { get; init; }

    /// <summary>Unacknowledged writes (owner-only).</summary>
    public required string JournalFile { get; init; }

    /// <summary>How long one request may take before the server counts as unreachable.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>First wait before a write is sent again; it doubles up to <see cref="MaximumRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan MaximumRetryDelay { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A handler to share between clients (the load benchmark runs many); null: the client makes its own.</summary>
    public HttpMessageHandler? Handler { get; init; }
}
