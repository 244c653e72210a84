/*
 * Runs the cloud client's account operations against the server and keeps the local session in
 * step. Sign-up, sign-in and new guest accounts end in StartSessionAsync, which takes over the
 * returned user and token, saves them and raises CurrentUserChanged. AuthCallAsync carries the
 * direct requests and turns failures into AuthException, while sign-out and deletion go through
 * the client's work queue. The current user and token are read together under the gate, which is
 * released before any await, so linking and deletion compare the account again before they change
 * it.
 */
using System.Net;
using System.Text.Json;
using Tarnholm.Contract;

namespace Tarnholm.Platform.Cloud;

public sealed partial class HttpCloudClient
{
    public async Task<AuthUser> CreateUserWithEmailAndPasswordAsync(
        string email, string password, string? displayName = null, CancellationToken cancellationToken = default)
    {
        CredentialRules.CheckEmail(email);
        CredentialRules.CheckNewPassword(password);
        var user = await StartSessionAsync("v1/auth/sign-up", new { email, password, displayName }, cancellationToken).ConfigureAwait(false);
        log.Info($"Account created: {user.UserId}");
        return user;
    }

    public async Task<AuthUser> SignInWithEmailAndPasswordAsync(
        string email, string password, CancellationToken cancellationToken = default)
    {
        // Sign-in checks the password with CheckPassword; CheckNewPassword is kept for the places
        // where a password is chosen: sign-up, linking and reset.
        CredentialRules.CheckEmail(email);
        CredentialRules.CheckPassword(password);

        var user = await StartSessionAsync("v1/auth/sign-in", new { email, password }, cancellationToken).ConfigureAwait(false);
        log.Info($"Signed in: {user.UserId}");
        return user;
    }

    public async Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default)
    {
        string? bearer;
        AuthUser? current;
        lock (gate)
        {
            (current, bearer) = (currentUser, token);
        }

        // The signed-in guest is kept while the server still knows its session; a guest deleted elsewhere gets a new account.
        if (current is { IsAnonymous: true } && bearer is not null)
        {
            // Only NoSignedInUser leads on to a new account. Other failures, such as an
            // unreachable server, go to the caller, so a guest who is merely offline is not
            // replaced.
            try
            {
                await AuthCallAsync(HttpMethod.Get, "v1/auth/me", null, bearer, cancellationToken).ConfigureAwait(false);
                return current;
            }
            catch (AuthException ex) when (ex.Error == AuthError.NoSignedInUser)
            {
                log.Info("The saved guest session is no longer valid; a new guest account is made.");
            }
        }

        var user = await StartSessionAsync("v1/auth/anonymous", null, cancellationToken).ConfigureAwait(false);
        log.Info($"Anonymous account created: {user.UserId}");
        return user;
    }

    public async Task<AuthUser> LinkAnonymousWithEmailAsync(
        string email, string password, string? displayName = null, CancellationToken cancellationToken = default)
    {
        string bearer;
        AuthUser current;
        lock (gate)
        {
            current = currentUser ?? throw NoUser();
            bearer = token ?? throw NoUser();
        }

        // Tested before the credentials, so an account that is already linked gets this error
        // whatever e-mail or password was passed.
        if (!current.IsAnonymous)
        {
            throw AuthException.AlreadyLinked();
        }

        CredentialRules.CheckEmail(email);
        CredentialRules.CheckNewPassword(password);
        var reply = await AuthCallAsync(HttpMethod.Post, "v1/auth/link", new { email, password, displayName }, bearer, cancellationToken)
            .ConfigureAwait(false);
        var linked = Deserialize<AuthUser>(reply);
        lock (gate)
        {
            // The user may have signed out or changed during the request; the linked user replaces
            // the current one only if the account is still the same.
            if (currentUser?.UserId == linked.UserId)
            {
                currentUser = linked;
            }
        }

        // Linking keeps the session: the token sent with the request is saved again, now with the
        // updated user.
        SaveSession(linked, bearer);
        log.Info($"Anonymous account linked to an e-mail address: {linked.UserId}");
        CurrentUserChanged?.Invoke(this, linked);
        return linked;
    }

    public void SignOut()
    {
        AuthUser? previous;
        string? bearer;
        lock (gate)
        {
            (previous, bearer) = (currentUser, token);
            (currentUser, token) = (null, null);
        }

        // Without a session there is nothing to end, so a second call returns with no journal
        // entry and no event.
        if (previous is null || bearer is null)
        {
            return;
        }

        // The saved session goes first, so the sign-out holds on this device even if the journal
        // write below fails; that failure is only logged.
        ForgetSession(options.SessionFile, credentials);
        try
        {
            // Queued behind the writes issued before it, so they still apply under this session; its token stays
            // in the credential store (never the journal) until the server has ended it, also across restarts.
            _ = Enqueue(() =>
            {
                // Works from the captured user and token, because the fields are already null by
                // now.
                var entry = journal.Append(JournalOperation.SignOut, previous.UserId, [], null, durable: unreachable);
                // The secret is named after the entry's idempotency key, which exists only once
                // Append has returned; the same key leads from the entry back to its token.
                credentials.Set(SignOutSecret(entry.IdempotencyKey), bearer);
                return new JournalWork(entry, bearer, null);
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            log.Warn($"Sign-out could not be kept for the server; the session ends when it expires: {ex.Message}");
        }

        log.Info($"Signed out: {previous.UserId}");
        CurrentUserChanged?.Invoke(this, null);
    }

    public async Task DeleteCurrentUserAsync(CancellationToken cancellationToken = default)
    {
        string bearer;
        AuthUser current;
        lock (gate)
        {
            current = currentUser ?? throw NoUser();
            bearer = token ?? throw NoUser();
        }

        // The last point where cancelling has an effect: the token is not handed to the queued
        // deletion.
        cancellationToken.ThrowIfCancellationRequested();
        // Fails at once when the server is unreachable and journaled changes are waiting, rather
        // than queueing the deletion behind them. With nothing journaled the deletion is still
        // tried.
        if (unreachable && HasJournaledWork())
        {
            throw new AuthException(AuthError.NetworkRequestFailed, "The cloud server could not be reached.");
        }

        try
        {
            // Awaited, unlike the queued sign-out: the local session is cleared only after the
            // deletion succeeds, and an exception here leaves the user signed in.
            await Enqueue(new DeleteWork(bearer)).ConfigureAwait(false);
        }
        catch (ObjectDisposedException ex)
        {
            throw new AuthException(AuthError.NetworkRequestFailed, "The cloud client is closed.", ex);
        }
        lock (gate)
        {
            if (currentUser?.UserId == current.UserId)
            {
                (currentUser, token) = (null, null);
            }
        }

        ForgetSession(options.SessionFile, credentials);
        log.Info($"Account deleted with its record: {current.UserId}");
        CurrentUserChanged?.Invoke(this, null);
    }

    public async Task SendPasswordResetEmailAsync(string email, CancellationToken cancellationToken = default)
    {
        CredentialRules.CheckEmail(email);
        await AuthCallAsync(HttpMethod.Post, "v1/auth/reset", new { email }, null, cancellationToken).ConfigureAwait(false);
        log.Info("Password reset asked of the cloud server.");
    }

    public async Task ConfirmPasswordResetAsync(string code, string newPassword, CancellationToken cancellationToken = default)
    {
        // A blank code is refused before the password is checked and without a request. A
        // successful reset starts no session; the user still has to sign in.
        if (string.IsNullOrWhiteSpace(code))
        {
            throw AuthException.InvalidResetCode();
        }

        CredentialRules.CheckNewPassword(newPassword);
        await AuthCallAsync(HttpMethod.Post, "v1/auth/reset/confirm", new { code, newPassword }, null, cancellationToken).ConfigureAwait(false);
        log.Info("Password changed with a reset code.");
    }

    /// <summary>
    /// Sends no bearer token, since the reply brings the new one. The caller gets the user only
    /// after the session is in place, saved and announced.
    /// </summary>
    private async Task<AuthUser> StartSessionAsync(string path, object? body, CancellationToken ct)
    {
        var reply = await AuthCallAsync(HttpMethod.Post, path, body, null, ct).ConfigureAwait(false);
        using var document = JsonDocument.Parse(reply.Body);
        var sessionToken = document.RootElement.GetProperty("token").GetString();
        var user = document.RootElement.GetProperty("user").Deserialize<AuthUser>(JsonSerializerOptions.Web);
        if (sessionToken is null || user is null)
        {
            throw new AuthException(AuthError.Internal, "The cloud server's answer has no session.");
        }

        // Both fields change under one lock, so no reader holding the gate sees one account's user
        // with another's token. Saving and the event come after the lock is released.
        lock (gate)
        {
            (currentUser, token) = (user, sessionToken);
        }

        SaveSession(user, sessionToken);
        CurrentUserChanged?.Invoke(this, user);
        return user;
    }

    /// <summary>
    /// Returns only replies with status 200 or 204 and throws for the rest. An unreachable server
    /// and a disposed client both become NetworkRequestFailed; cancellation is not caught and
    /// reaches the caller as it is.
    /// </summary>
    private async Task<RawReply> AuthCallAsync(HttpMethod method, string path, object? body, string? bearer, CancellationToken ct)
    {
        RawReply reply;
        try
        {
            // A null body sends no JSON at all, as for the guest calls.
            var json = body is null ? null : JsonSerializer.Serialize(body, JsonSerializerOptions.Web);
            reply = await SendAsync(method, path, json, bearer, null, ct).ConfigureAwait(false);
        }
        catch (ServerUnreachableException ex)
        {
            throw new AuthException(AuthError.NetworkRequestFailed, $"The cloud server could not be reached: {ex.Message}", ex);
        }
        catch (ObjectDisposedException ex)
        {
            throw new AuthException(AuthError.NetworkRequestFailed, "The cloud client is closed.", ex);
        }

        if (reply.Status is HttpStatusCode.OK or HttpStatusCode.NoContent)
        {
            return reply;
        }

        throw ErrorOf(reply, database: false);
    }

    /// <summary>
    /// A body holding the JSON literal null deserializes to null, which becomes an Internal error
    /// instead of reaching the caller.
    /// </summary>
    private static T Deserialize<T>(RawReply reply) =>
        JsonSerializer.Deserialize<T>(reply.Body, JsonSerializerOptions.Web)
        ?? throw new AuthException(AuthError.Internal, "The cloud server's answer could not be read.");

    private static AuthException NoUser() => new(AuthError.NoSignedInUser, "No account is signed in.");
}
