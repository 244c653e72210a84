namespace Tarnholm.Platform.Cloud;

/// <summary>A failed account operation. The message never contains a password, hash or token.</summary>
public sealed class AuthException : Exception
{
    public AuthException(AuthError error, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Error = error;
    }

    public AuthError Error { get; }

    internal static AuthException Credentials(AuthError error) =>
        new(error, "The e-mail address or password is incorrect.");
}
