using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.RegularExpressions;

namespace Tarnholm.Contract;

/// <summary>
/// What an acceptable e-mail address and password look like, and how addresses are compared. The game's client
/// checks a form before sending it and the stores check it again on arrival, all with these rules and messages.
/// </summary>
public static partial class CredentialRules
{
    public const int MinimumLength = 6;
    public const int MaximumEmailLength = 254;

    public const string EmailRequired = "An e-mail address is required.";
    public const string EmailBadlyFormatted = "The e-mail address is badly formatted.";
    public const string PasswordRequired = "A password is required.";
    public static readonly string PasswordTooShort = $"The password must have at least {MinimumLength} characters.";

    /// <summary>
    /// The address as it is stored: trimmed and in Unicode composed form (NFC), so "é" typed as one character or
    /// as "e" plus an accent is the same address.
    /// </summary>
    public static string NormalizeEmail(string email)
    {
        var trimmed = email.Trim();
        try
        {
            return trimmed.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            // A lone surrogate cannot be normalized; such text fails the address pattern anyway.
            return trimmed;
        }
    }

    /// <summary>The form addresses are compared in: <see cref="NormalizeEmail"/>, then lower case.</summary>
    public static string EmailKey(string email) => NormalizeEmail(email).ToLowerInvariant();

    /// <summary>
    /// One "@", no white space or control characters, a dot in the domain. Rejecting control
    /// characters also keeps an address safe to put in a message header.
    /// </summary>
    public static bool IsValidEmail(string email) => email.Length <= MaximumEmailLength && EmailPattern().IsMatch(email);

    /// <summary>Refuses a missing or badly formatted address (checked in its normalized form).</summary>
    public static void CheckEmail([NotNull] string? email)
    {
        if (string.IsNullOrWhiteSpace(email))
        {
            throw new AuthException(AuthError.MissingEmail, EmailRequired);
        }

        if (!IsValidEmail(NormalizeEmail(email)))
        {
            throw new AuthException(AuthError.InvalidEmail, EmailBadlyFormatted);
        }
    }

    /// <summary>The password of a sign-in: only its presence is checked, so an old short password still signs in.</summary>
    public static void CheckPassword([NotNull] string? password)
    {
        if (string.IsNullOrEmpty(password))
        {
            throw new AuthException(AuthError.MissingPassword, PasswordRequired);
        }
    }

    /// <summary>A password being chosen: present and at least <see cref="MinimumLength"/> characters.</summary>
    public static void CheckNewPassword([NotNull] string? password)
    {
        CheckPassword(password);
        if (password.Length < MinimumLength)
        {
            throw new AuthException(AuthError.WeakPassword, PasswordTooShort);
        }
    }

    [GeneratedRegex(@"^[^@\s\p{C}]+@[^@\s\p{C}.]+(\.[^@\s\p{C}.]+)+$", RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();
}
