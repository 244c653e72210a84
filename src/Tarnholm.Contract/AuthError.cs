namespace Tarnholm.Contract;

/// <summary>Why an account operation failed.</summary>
public enum AuthError
{
    /// <summary>The store failed in a way the caller cannot fix (a database error).</summary>
    Internal,

    /// <summary>The account service could not be reached (here: the store is closed).</summary>
    NetworkRequestFailed,

    MissingEmail,
    InvalidEmail,
    MissingPassword,

    /// <summary>The password is shorter than <see cref="PasswordRules.MinimumLength"/> characters.</summary>
    WeakPassword,

    EmailAlreadyInUse,

    /// <summary>
    /// No account has this e-mail address. Kept apart from <see cref="WrongPassword"/> for callers
    /// that need it, but both carry the same message text and take the same time, so text shown or
    /// logged from the exception does not reveal whether an address has an account.
    /// </summary>
    UserNotFound,

    /// <summary>The password does not match. Same message as <see cref="UserNotFound"/>.</summary>
    WrongPassword,

    NoSignedInUser,

    /// <summary>Linking needs an anonymous account, and the signed-in account is not one.</summary>
    AlreadyLinked,

    /// <summary>A password-reset code is unknown, used or expired.</summary>
    InvalidActionCode,

    /// <summary>A server refused the attempt because too many came from this address or for this account; try later.</summary>
    TooManyRequests,
}
