using System.Globalization;
using Tarnholm.Platform.Cloud;

namespace Tarnholm.Server;

/// <summary>The password-reset message the server sends: the game's own wording, as the player knows it.</summary>
internal static class ResetMail
{
    public static PasswordResetText Text { get; } = new()
    {
        Subject = "Reset your Tarnholm password",
        Body = (code, expires) => FormattableString.Invariant($"""
            Someone asked to reset the password of your Tarnholm account.
            To choose a new password, enter this code in the game:

                {code}

            The code is valid until {expires.UtcDateTime:yyyy-MM-dd HH:mm} UTC and can be used once.
            If you did not ask for this, ignore this message; your password stays as it is.

            """),
    };

    /// <summary>A whole message file (headers and body, CRLF lines) for the outbox folder.</summary>
    public static string Compose(string recipient, string code, DateTimeOffset expires, DateTimeOffset now) =>
        (string.Create(
            CultureInfo.InvariantCulture,
            $"To: {recipient}\nSubject: {Text.Subject}\nDate: {now:R}\nContent-Type: text/plain; charset=utf-8\n\n")
        + Text.Body(code, expires)).ReplaceLineEndings("\r\n");

    /// <summary>The file name is made here, never from the address, so no input can steer where it is written.</summary>
    public static string OutboxFile(string outboxFolder, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        return Path.Combine(outboxFolder, $"password-reset-{stamp}-{Guid.NewGuid():N}.eml");
    }
}
