using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Profile;

/// <summary>The form field a reason is shown under; <see cref="None"/> for reasons about the whole attempt.</summary>
public enum FormField
{
    None,
    Email,
    UserName,
    Password,
}

/// <summary>Why an account form was refused, said in the screen's words, and under which field.</summary>
public readonly record struct AuthReason(FormField Field, string Text)
{
    public static readonly AuthReason Nothing = new(FormField.None, "");
}

/// <summary>
/// Turns the account service's failures into the reasons the sign-in screen shows. Sign-in never tells whether an
/// address has an account: an unknown address and a wrong password give no reason beyond the failure text itself.
/// </summary>
public static class AuthReasons
{
    public const string EmailMissing = CredentialRules.EmailRequired;
    public const string EmailInvalid = "This is not a valid e-mail address.";
    public const string EmailTaken = "This e-mail address is already used by an account.";
    public const string PasswordMissing = CredentialRules.PasswordRequired;
    public static readonly string PasswordShort = $"The password needs at least {CredentialRules.MinimumLength} characters.";
    public const string ServiceDown = "The account service could not be reached. Please try again.";

    /// <summary>The reason for a refused registration or guest link.</summary>
    public static AuthReason ForSignUp(Exception error) => Code(error) switch
    {
        AuthError.EmailAlreadyInUse => new(FormField.Email, EmailTaken),
        { } code => Common(code),
        null => new(FormField.None, ServiceDown),
    };

    /// <summary>The reason for a refused sign-in: only what the typed fields alone show.</summary>
    public static AuthReason ForSignIn(Exception error) => Code(error) switch
    {
        AuthError.UserNotFound or AuthError.WrongPassword => AuthReason.Nothing,
        AuthError.WeakPassword or AuthError.EmailAlreadyInUse => AuthReason.Nothing,
        { } code => Common(code),
        null => new(FormField.None, ServiceDown),
    };

    private static AuthReason Common(AuthError code) => code switch
    {
        AuthError.MissingEmail => new(FormField.Email, EmailMissing),
        AuthError.InvalidEmail => new(FormField.Email, EmailInvalid),
        AuthError.MissingPassword => new(FormField.Password, PasswordMissing),
        AuthError.WeakPassword => new(FormField.Password, PasswordShort),
        AuthError.NetworkRequestFailed or AuthError.Internal => new(FormField.None, ServiceDown),
        _ => AuthReason.Nothing,
    };

    private static AuthError? Code(Exception error) => error switch
    {
        AuthException auth => auth.Error,
        AggregateException { InnerException: { } inner } => Code(inner),
        _ => null,
    };
}

/// <summary>The reason lines of one form: one under each field and one for the attempt as a whole.</summary>
public sealed class FormReasons
{
    public Text? Email { get; init; }
    public Text? UserName { get; init; }
    public Text? Password { get; init; }
    public Text? General { get; init; }

    public void Clear()
    {
        foreach (var line in new[] { Email, UserName, Password, General })
        {
            if (line is { IsAlive: true }) line.Value = "";
        }
    }

    /// <summary>Shows <paramref name="reason"/> under its field (or the general line) after clearing the others.</summary>
    public void Show(AuthReason reason)
    {
        Clear();
        var line = reason.Field switch
        {
            FormField.Email => Email,
            FormField.UserName => UserName,
            FormField.Password => Password,
            _ => General,
        } ?? General;
        if (line is { IsAlive: true }) line.Value = reason.Text;
    }

    /// <summary>The text under a field now (for tests and the screenshot checks).</summary>
    public string TextOf(FormField field) => (field switch
    {
        FormField.Email => Email,
        FormField.UserName => UserName,
        FormField.Password => Password,
        _ => General,
    })?.Value ?? "";
}
