namespace Tarnholm.Platform.Cloud;

public sealed class SqliteCloudOptions
{
    /// <summary>PBKDF2 iterations for new and upgraded password hashes. Tests may lower it; builds must not.</summary>
    public int PasswordIterations { get; init; } = PasswordHasher.DefaultIterations;

    /// <summary>How long the code in a password-reset message stays valid.</summary>
    public TimeSpan PasswordResetLifetime { get; init; } = TimeSpan.FromHours(1);

    public TimeProvider Time { get; init; } = TimeProvider.System;
}
