using Tarnholm.Contract;

namespace Tarnholm.Platform.Cloud;

/// <summary>
/// Accounts: e-mail and password accounts with a display name, anonymous accounts, linking,
/// sign-out, deletion and password reset. Every operation can be called from any thread;
/// failures come back as <see cref="AuthException"/>. Slow work (password hashing) never runs
/// on the caller's thread.
/// </summary>
public interface IAuthService
{
    /// <summary>The signed-in account, or null.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>Raised whenever <see cref="CurrentUser"/> changes: on a worker thread after an asynchronous operation, on the caller's thread after <see cref="SignOut"/>.</summary>
    event EventHandler<AuthUser?>? CurrentUserChanged;

    /// <summary>Creates an e-mail account and signs it in.</summary>
    Task<AuthUser> CreateUserWithEmailAndPasswordAsync(
        string email, string password, string? displayName = null, CancellationToken cancellationToken = default);

    Task<AuthUser> SignInWithEmailAndPasswordAsync(
        string email, string password, CancellationToken cancellationToken = default);

    /// <summary>Signs in a new anonymous account; when an anonymous account is already signed in it is returned.</summary>
    Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Turns the signed-in anonymous account into an e-mail account. Its id stays, so its record does too.
    /// </summary>
    Task<AuthUser> LinkAnonymousWithEmailAsync(
        string email, string password, string? displayName = null, CancellationToken cancellationToken = default);

    /// <summary>Signs out at once; the next operation sees no signed-in account.</summary>
    void SignOut();

    /// <summary>Deletes the signed-in account together with its record "users"/id, and signs out.</summary>
    Task DeleteCurrentUserAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Sends a password-reset message with a one-time code. An address without an account gets the
    /// same (successful) answer, so the call does not reveal which addresses have accounts.
    /// </summary>
    Task SendPasswordResetEmailAsync(string email, CancellationToken cancellationToken = default);

    /// <summary>Sets a new password with the code from a password-reset message.</summary>
    Task ConfirmPasswordResetAsync(string code, string newPassword, CancellationToken cancellationToken = default);
}
