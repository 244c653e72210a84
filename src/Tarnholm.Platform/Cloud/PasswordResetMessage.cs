using System.Globalization;

namespace Tarnholm.Platform.Cloud;

/// <summary>The password-reset message, the same whether the embedded store or the server sends it.</summary>
internal static class PasswordResetMessage
{
    public const string Subject = "Reset your Tarnholm password";

    /// <summary>The body alone, for a mail server that writes its own headers.</summary>
    public static string Body(string code, DateTimeOffset expires) => string.Create(
        CultureInfo.InvariantCulture,
        $"""
        Someone asked to reset the password of your Tarnholm account.
        To choose a new password, enter this code in the game:

            {code}

        The code is valid until {expires.UtcDateTime:yyyy-MM-dd HH:mm} UTC and can be used once.
        If you did not ask for this, ignore this message; your password stays as it is.

        """).ReplaceLineEndings("\r\n");

    /// <summary>A whole message file (headers and body, CRLF lines) for an outbox folder.</summary>
    public static string Compose(string recipient, string code, DateTimeOffset expires, DateTimeOffset now) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"To: {recipient}\r\nSubject: {Subject}\r\nDate: {now:R}\r\nContent-Type: text/plain; charset=utf-8\r\n\r\n")
        + Body(code, expires);

    /// <summary>The file name is made here, never from the address, so no input can steer where it is written.</summary>
    public static string OutboxFile(string outboxFolder, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        return Path.Combine(outboxFolder, $"password-reset-{stamp}-{Guid.NewGuid():N}.eml");
    }
}
