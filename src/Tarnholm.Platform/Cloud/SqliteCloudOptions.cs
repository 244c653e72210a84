using Tarnholm.Contract;

namespace Tarnholm.Platform.Cloud;

public sealed class SqliteCloudOptions
{
    /// <summary>PBKDF2 iterations for new and upgraded password hashes. Tests may lower it; builds must not.</summary>
    public int PasswordIterations { get; init; } = PasswordHasher.DefaultIterations;

    /// <summary>How long the code in a password-reset message stays valid.</summary>
    public TimeSpan PasswordResetLifetime { get; init; } = TimeSpan.FromHours(1);

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The words of the password-reset message; the game gives its own.</summary>
    public PasswordResetText ResetText { get; init; } = PasswordResetText.Plain;

    /// <summary>How long closing the store waits for the writes still queued (each statement waits at most 5 s for the file).</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(30);
}
