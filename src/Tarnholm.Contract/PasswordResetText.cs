using System.Globalization;

namespace Tarnholm.Contract;

/// <summary>
/// The words of a password-reset message. The store makes the code and its expiry; the product using the store
/// says what the message calls itself (the game's is <see cref="PasswordResetMail.Text"/>).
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

    /// <summary>
    /// A whole message file for an outbox folder (headers and body, CRLF lines). The recipient has passed
    /// <see cref="CredentialRules.CheckEmail"/>, which refuses control characters, so it cannot add a header.
    /// </summary>
    public string Compose(string recipient, string code, DateTimeOffset expires, DateTimeOffset now) =>
        (string.Create(
            CultureInfo.InvariantCulture,
            $"To: {recipient}\nSubject: {Subject}\nDate: {now:R}\nContent-Type: text/plain; charset=utf-8\n\n")
        + Body(code, expires)).ReplaceLineEndings("\r\n");

    /// <summary>A message file's name: made here, never from the address, so no input can steer where it is written.</summary>
    public static string OutboxFileName(DateTimeOffset now) =>
        $"password-reset-{now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}.eml";
}
