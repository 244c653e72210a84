namespace Tarnholm.Contract;

/// <summary>
/// The game's password-reset message, as the player receives it: the same words whether the embedded store
/// writes it to its outbox or the server mails it.
/// </summary>
public static class PasswordResetMail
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
}
