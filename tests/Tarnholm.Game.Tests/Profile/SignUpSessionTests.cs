/*
 * Counts how often a registration through the sign-in screen asks for an e-mail sign-in.
 * CountingAuth wraps the world's store and forwards every call, and the test puts it in place of
 * the account service before the screen is shown. It then registers, lets the follow-up login
 * finish and compares the count with the one expected for a new or a taken address.
 */
using Tarnholm.Contract;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>The account service as it is, counting the sign-ins asked of it (each one opens a session on a server).</summary>
internal sealed class CountingAuth(IAuthService inner) : IAuthService
{
    public int SignIns { get; private set; }

    public AuthUser? CurrentUser => inner.CurrentUser;

    /// <summary>
    /// Handlers are attached to the wrapped service itself, so it raises the event directly and
    /// nothing has to be relayed here.
    /// </summary>
    public event EventHandler<AuthUser?>? CurrentUserChanged
    {
        add => inner.CurrentUserChanged += value;
        remove => inner.CurrentUserChanged -= value;
    }

    public Task<AuthUser> CreateUserWithEmailAndPasswordAsync(string email, string password, string? displayName = null, CancellationToken cancellationToken = default) =>
        inner.CreateUserWithEmailAndPasswordAsync(email, password, displayName, cancellationToken);

    public Task<AuthUser> SignInWithEmailAndPasswordAsync(string email, string password, CancellationToken cancellationToken = default)
    {
        // Counted before the call, so a failed attempt counts as well. Account creation and
        // anonymous sign-in are left out.
        SignIns++;
        return inner.SignInWithEmailAndPasswordAsync(email, password, cancellationToken);
    }

    public Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default) => inner.SignInAnonymouslyAsync(cancellationToken);

    public Task<AuthUser> LinkAnonymousWithEmailAsync(string email, string password, string? displayName = null, CancellationToken cancellationToken = default) =>
        inner.LinkAnonymousWithEmailAsync(email, password, displayName, cancellationToken);

    public void SignOut() => inner.SignOut();

    public Task DeleteCurrentUserAsync(CancellationToken cancellationToken = default) => inner.DeleteCurrentUserAsync(cancellationToken);

    public Task SendPasswordResetEmailAsync(string email, CancellationToken cancellationToken = default) => inner.SendPasswordResetEmailAsync(email, cancellationToken);

    public Task ConfirmPasswordResetAsync(string code, string newPassword, CancellationToken cancellationToken = default) =>
        inner.ConfirmPasswordResetAsync(code, newPassword, cancellationToken);
}

/// <summary>A registration signs in once: the login after it goes on with the session the sign-up returned.</summary>
public class SignUpSessionTests
{
    /// <summary>
    /// A new address gets its session from the sign-up, so 0 sign-ins are expected. A taken address
    /// gets none, and the login with the right password must ask once.
    /// </summary>
    [Theory]
    [InlineData("new address", 0)]
    [InlineData("taken address, right password", 1)]
    public void The_login_after_a_registration_asks_for_a_session_only_when_the_sign_up_gave_none(string registration, int signIns)
    {
        using var p = new ProfileWorld();
        if (registration.StartsWith("taken", StringComparison.Ordinal))
        {
            p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("ayla@example.com", "secret-pw"));
            // Ends the session that creating the account opened; otherwise the case would not
            // start signed out.
            p.Run(() => p.Store.SignOut());
        }

        var counting = new CountingAuth(p.Store);
        p.Auth.Auth = counting;
        p.ShowSignIn();
        var screen = p.Screen;
        // Typed in mixed case on purpose: the taken case must match the account stored in lower
        // case.
        screen.registerEmailInputField.Text = "Ayla@Example.com";
        screen.registerPasswordInputField.Text = "secret-pw";

        p.Await(() => screen.RegisterUser());
        // Registration and login are separate tasks, so the count is final only when this one is
        // finished too.
        Assert.True(p.Finish(p.Auth.FollowUpLogin!));
        p.StepUntil(() => p.SceneName == AuthenticationManager.MenuScene);

        Assert.Equal(signIns, counting.SignIns);
        Assert.Equal("ayla@example.com", CredentialRules.EmailKey(p.Auth.User!.Email!));
        Assert.Equal(AuthenticationManager.LoginSucceeded, screen.loginMessage.Value);
        // The login event is expected in both cases, including the one that made no sign-in call.
        Assert.Contains(AnalyticsEvents.Login, p.Analytics.Events.Select(e => e.Name));
    }
}
