namespace Tarnholm.Platform.Cloud;

/// <summary>
/// The words of the password-reset message the store writes to its outbox. The store makes the code and its
/// expiry; the product using the store says what the message calls itself (<see cref="SqliteCloudOptions.ResetText"/>).
/// </summary>
public sealed class PasswordResetText
{
    /// <summary>The subject line.</summary>
    public required string Subject { get; init; }

    /// <summary>The plain-text body, given the one-time code and the moment it stops being valid.</summary>
    public required Func<string, DateTimeOffset, string> Body { get; init; }

    /// <summary>Wording that names no product, for a store opened without one (tools and tests).</summary>
    public static PasswordResetText Plain { get; } = new()
    {
        Subject = "Reset your password",
        Body = (code, expires) => FormattableString.Invariant($"""
            Someone asked to reset the password of your account.
            To choose a new password, enter this code:

                {code}

            The code is valid until {expires.UtcDateTime:yyyy-MM-dd HH:mm} UTC and can be used once.
            If you did not ask for this, ignore this message; your password stays as it is.

            """),
    };
}
