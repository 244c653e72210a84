namespace Tarnholm.Contract;

/// <summary>A failed account operation. The message never contains a password, hash or token.</summary>
public sealed class AuthException : Exception
{
    public AuthException(AuthError error, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Error = error;
    }

    public AuthError Error { get; }

    /// <summary>An unknown address or a wrong password: one text for both, so neither is told apart.</summary>
    public static AuthException Credentials(AuthError error) =>
        new(error, "The e-mail address or password is incorrect.");

    public static AuthException EmailInUse() =>
        new(AuthError.EmailAlreadyInUse, "The e-mail address is already used by another account.");

    public static AuthException AlreadyLinked() =>
        new(AuthError.AlreadyLinked, "The signed-in account already has an e-mail address.");

    public static AuthException InvalidResetCode() =>
        new(AuthError.InvalidActionCode, "The password-reset code is not valid or has expired.");
}
