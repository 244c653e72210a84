using System.Text.RegularExpressions;

namespace Tarnholm.Platform.Cloud;

/// <summary>What an acceptable e-mail address and password look like.</summary>
public static partial class PasswordRules
{
    public const int MinimumLength = 6;

    /// <summary>The form addresses are compared in: trimmed, lower case.</summary>
    public static string EmailKey(string email) => email.Trim().ToLowerInvariant();

    /// <summary>
    /// One "@", no white space or control characters, a dot in the domain. Rejecting control
    /// characters also keeps an address safe to put in a message header.
    /// </summary>
    public static bool IsValidEmail(string email) => email.Length <= 254 && EmailPattern().IsMatch(email);

    internal static void CheckEmail(string? email)
    {
        if (string.IsNullOrWhiteSpace(email))
        {
            throw new AuthException(AuthError.MissingEmail, "An e-mail address is required.");
        }

        if (!IsValidEmail(email.Trim()))
        {
            throw new AuthException(AuthError.InvalidEmail, "The e-mail address is badly formatted.");
        }
    }

    internal static void CheckNewPassword(string? password)
    {
        if (string.IsNullOrEmpty(password))
        {
            throw new AuthException(AuthError.MissingPassword, "A password is required.");
        }

        if (password.Length < MinimumLength)
        {
            throw new AuthException(
                AuthError.WeakPassword, $"The password must have at least {MinimumLength} characters.");
        }
    }

    [GeneratedRegex(@"^[^@\s\p{C}]+@[^@\s\p{C}.]+(\.[^@\s\p{C}.]+)+$", RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();
}
